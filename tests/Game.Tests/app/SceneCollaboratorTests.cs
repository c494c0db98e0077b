/*
 * Exercises the services that pickups, tracks and the game look up in a ServiceRegistry, using a
 * real GameScene and a LogCapture made afresh for each test. Pickups are laid on a bare track
 * object and notified directly, and the tests then read the log, GameStats and the pickup's own
 * state. The last two theories cover the registries: one checks which class is registered for each
 * interface, the other removes one service and expects its user to throw.
 */
using System.Reflection;
using Tovrin.App;
using Tovrin.Engine;
using Tovrin.Online;
using Tovrin.Pickups;
using Tovrin.Powerups;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Run;
using Tovrin.Tracks;

namespace Tovrin.GameTests.App;

/// <summary>
/// The features a game scene plugs in: those not in the game yet say once (per scene) that they are
/// off and keep the game as it was; a scene that lacks one fails loudly where it is needed.
/// </summary>
public sealed class SceneCollaboratorTests : IDisposable
{
    /// <summary>
    /// Initialisers run in textual order, so the scene is built before the log starts capturing,
    /// and lines logged during construction are not counted by Said.
    /// </summary>
    private readonly GameScene _game = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _game.Dispose();
    }

    private int Said(string line) => _log.Entries.Count(e => e.Level == LogLevel.Info && e.Message == line);

    /// <summary>
    /// Lays a pickup of a type known only at run time, which needs a parameterless constructor for
    /// Activator. The TrackObject is added before the pickup and activated last, once the pickup
    /// and its renderer are in place, so that activation finds a complete object.
    /// </summary>
    private static IPickup LaidPickup(Type kind)
    {
        var o = new GameObject(kind.Name);
        o.AddComponent<TrackObject>();
        var pickup = (IPickup)o.AddComponent((Component)Activator.CreateInstance(kind)!);
        pickup.meshRenderer = o.AddComponent<MeshRenderer>();
        o.GetComponent<TrackObject>()!.Activate();
        return pickup;
    }

    /// <summary>
    /// Reads an int counter by name, whether GameStats exposes it as a property or a field. Single
    /// throws if the name is missing or ambiguous, so a renamed counter fails here instead of being
    /// skipped.
    /// </summary>
    private static int Counter(string name)
    {
        var stats = GameStats.Instance;
        var member = typeof(GameStats).GetMember(name, BindingFlags.Public | BindingFlags.Instance).Single();
        return (int)(member is PropertyInfo p ? p.GetValue(stats)! : ((FieldInfo)member).GetValue(stats)!);
    }

    [Theory]
    [InlineData(typeof(SuperShoesPickup), "superShoesPickups", 0, "Super shoes have no effect in this game: they are only counted.")]
    [InlineData(typeof(SpringJumpPickup), null, 0, "Spring jumps have no effect in this game: they are only collected.")]
    public void A_pickup_whose_feature_is_off_says_so_once_and_is_counted_and_scored_as_before(Type kind, string? counter, int score, string line)
    {
        var scoreBefore = GameStats.Instance.score;
        // A null counter means that the pickup has none to check; the 0 is a filler that is not
        // compared later.
        var countBefore = counter == null ? 0 : Counter(counter);
        var first = LaidPickup(kind);
        var second = LaidPickup(kind);

        first.NotifyPickup(null);
        second.NotifyPickup(null);

        // Two pickups are collected but one line is expected, while the counter must rise by 2.
        // With a score of 0 in both rows, the total must stay where it was.
        Assert.Equal(1, Said(line));
        Assert.Equal(scoreBefore + 2 * score, GameStats.Instance.score);
        if (counter != null) Assert.Equal(countBefore + 2, Counter(counter));
        Assert.False(first.canPickup);
        Assert.False(second.canPickup);
    }

    [Fact]
    public void A_spawn_point_near_the_start_stays_empty_and_letters_are_no_longer_a_stand_in()
    {
        var spawn = new GameObject("spawnPoint").AddComponent<SpawnUpgrade>();
        var shield = new GameObject("shield");
        shield.Transform.SetParent(spawn.Transform, false);
        var gem = new GameObject("gem");
        gem.Transform.SetParent(spawn.Transform, false);
        spawn.shield = shield;
        spawn.gem = gem;
        var chosen = new List<GameObject>();

        spawn.PerformRandomizer(chosen);
        // Switches the gem back on so that the second call has something to hide; otherwise the
        // final assert could pass on what the first call left behind.
        gem.SetActive(true);
        spawn.PerformRandomizer(chosen); // laid again, still within the first 250 m

        Assert.Empty(chosen);
        Assert.False(shield.ActiveSelf);
        Assert.False(gem.ActiveSelf);
        Assert.Equal(0, Said("Daily-word letters are not on the track yet: spawn points never hold a letter."));
    }

    [Fact]
    public void Each_scene_says_it_again()
    {
        LaidPickup(typeof(SuperShoesPickup)).NotifyPickup(null);
        // The log belongs to the test and not to a scene, so it captures both scenes and the total
        // is 2: one line from each. A "said already" flag kept for the whole process would give 1.
        using var next = new GameScene(startRun: false);
        LaidPickup(typeof(SuperShoesPickup)).NotifyPickup(null);
        Assert.Equal(2, Said("Super shoes have no effect in this game: they are only counted."));
    }

    [Theory]
    [InlineData(typeof(IRunProfileSource), typeof(PlayerRunProfileSource), false)]
    [InlineData(typeof(IPowerupEffects), typeof(PowerupEffects), false)]
    [InlineData(typeof(IRunRewards), typeof(RunRewards), false)]
    [InlineData(typeof(ISpawnSelection), typeof(SpawnUpgradeManager), false)]
    [InlineData(typeof(ITramcarRide), typeof(TramcarRide), false)]
    [InlineData(typeof(ITrackRunnerLink), typeof(SceneRunnerLink), false)]
    [InlineData(typeof(IProfileCatalogue), typeof(GameProfileCatalogue), true)]
    [InlineData(typeof(IWeeklyScoreBoard), typeof(LeaderboardWeekClock), true)]
    [InlineData(typeof(IDailyWord), typeof(DailyWord), true)]
    [InlineData(typeof(IScoreBooster), typeof(Tovrin.Run.RunScoreBooster), true)]
    [InlineData(typeof(ICelebrationQueue), typeof(Tovrin.UI.Popups.CelebrationOnScreens), true)]
    [InlineData(typeof(ICurrencyShortage), typeof(StoreCurrencyShortage), true)]
    [InlineData(typeof(IFreeRewardPopup), typeof(Tovrin.UI.Popups.FreeRewardOnScreens), true)]
    public void The_game_registers_each_collaborator_where_the_host_or_the_scene_is_built(Type service, Type expected, bool hostWide)
    {
        // Host-wide services live in the registry of HostContext, the others in the scene's own
        // registry; looking in the wrong one would not show where the service was registered.
        var registry = hostWide ? HostContext.Current.Services : _game.Scene.Services;
        // The interface is known only as a Type, so the generic Find has to be closed over it by
        // reflection. IsType then demands the exact class, and a subclass would fail.
        var found = typeof(ServiceRegistry).GetMethod(nameof(ServiceRegistry.Find))!.MakeGenericMethod(service).Invoke(registry, null);
        Assert.IsType(expected, found);
    }

    [Theory]
    [InlineData(nameof(IPowerupEffects))]
    [InlineData(nameof(IRunRewards))]
    [InlineData(nameof(ISpawnSelection))]
    [InlineData(nameof(ITramcarRide))]
    [InlineData(nameof(IRunProfileSource))]
    [InlineData(nameof(ITrackRunnerLink))]
    public void A_scene_without_a_collaborator_fails_loudly_where_it_is_needed(string missing)
    {
        var services = _game.Scene.Services;
        // Choosing an arm removes the service at once but only returns the action, which runs
        // later inside Assert.Throws. A failed removal is therefore reported by its own assert and
        // cannot be mistaken for the expected exception. The default arm covers ITrackRunnerLink,
        // so a new InlineData row needs its own arm.
        Action use = missing switch
        {
            nameof(IPowerupEffects) => Remove<IPowerupEffects>(() => LaidPickup(typeof(ShieldPickup)).NotifyPickup(null)),
            nameof(IRunRewards) => Remove<IRunRewards>(() => LaidPickup(typeof(GemPickup)).NotifyPickup(null)),
            nameof(ISpawnSelection) => Remove<ISpawnSelection>(() => new GameObject("spawn").AddComponent<SpawnUpgrade>().PerformRandomizer(new List<GameObject>())),
            nameof(ITramcarRide) => Remove<ITramcarRide>(() =>
            {
                var o = new GameObject("tramcar");
                var laid = o.AddComponent<TrackObject>();
                o.AddComponent<TramcarPickup>();
                laid.Activate();
            }),
            nameof(IRunProfileSource) => Remove<IRunProfileSource>(() => _game.Game.StartNewRun()),
            _ => Remove<ITrackRunnerLink>(() => new GameObject("track").AddComponent<Track>()),
        };

        var e = Assert.Throws<InvalidOperationException>(use);
        // InvalidOperationException is a common type, so the message must also name the missing
        // interface to show that the right lookup failed.
        Assert.Contains(missing, e.Message);

        Action Remove<T>(Action act) where T : class
        {
            // Proves that the service was registered beforehand; otherwise the test could pass
            // without having taken anything away.
            Assert.True(services.Remove<T>());
            return act;
        }
    }
}
