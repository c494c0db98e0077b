/*
 * Covers two ways into a power-up: the --powerup option, from its parsing to a run that starts
 * with it, and a pickup taken on the track. The parsing tests call GameOptions alone, while the
 * others build a GameScene and read the result from the power-up's own component or from
 * run.Stats. Each kind shows that it is on in a different place, so the switches below map kinds
 * to checks.
 */
using Tovrin.App;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Powerups;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Powerups;

/// <summary>--powerup KIND starts the run with a power-up; a power-up pickup starts its effect and counts once.</summary>
public sealed class StartPowerupTests
{
    [Theory]
    [InlineData("jetpack", StartPowerupKind.jetpack)]
    [InlineData("headstart", StartPowerupKind.headstart)]
    [InlineData("magnet", StartPowerupKind.magnet)]
    [InlineData("double", StartPowerupKind.@double)]
    [InlineData("shield", StartPowerupKind.shield)]
    [InlineData("tramcar", StartPowerupKind.tramcar)]
    public void The_option_names_each_power_up(string name, StartPowerupKind expected)
    {
        Assert.True(GameOptions.TryParse(new[] { "--powerup", name }, out var options, out var error), error);
        Assert.Equal(expected, options.StartPowerup);
    }

    /// <summary>
    /// Names must match exactly, capitals included, and a number is refused although .NET's own
    /// enum parsing would accept one.
    /// </summary>
    [Theory]
    [InlineData("Jetpack")]
    [InlineData("2")]
    [InlineData("hoverboard")]
    [InlineData("")]
    public void An_unknown_power_up_is_refused_with_the_list_of_kinds(string name)
    {
        Assert.False(GameOptions.TryParse(new[] { "--powerup", name }, out _, out var error));
        // The whole message is compared, so adding, renaming or reordering a kind means changing
        // this text too.
        Assert.Equal($"Option --powerup needs one of jetpack, headstart, magnet, double, shield, tramcar, not '{name}'.", error);
    }

    [Theory]
    [InlineData(StartPowerupKind.jetpack)]
    [InlineData(StartPowerupKind.headstart)]
    [InlineData(StartPowerupKind.magnet)]
    [InlineData(StartPowerupKind.@double)]
    [InlineData(StartPowerupKind.shield)]
    [InlineData(StartPowerupKind.tramcar)]
    public void A_run_started_with_a_power_up_has_it_running(StartPowerupKind kind)
    {
        using var run = new GameScene(startRun: false, options: new GameOptions { StartPowerup = kind });
        run.Game.StartNewRun();
        run.RunFor(2f); // the intro, then the power-up
        var scene = run.Scene;
        // Jetpack and headstart share the Flypack component and are told apart by headStart. The
        // last arm stands for the tramcar, so a new kind needs an arm of its own or it is checked
        // as a tramcar ride.
        var on = kind switch
        {
            StartPowerupKind.jetpack => scene.Instance<Flypack>() is { isActive: true, headStart: false },
            StartPowerupKind.headstart => scene.Instance<Flypack>() is { isActive: true, headStart: true },
            StartPowerupKind.magnet => scene.Instance<CoinMagnetAttachment>()!.isActive,
            StartPowerupKind.@double => run.Stats.IsDoubleScoreRunning,
            StartPowerupKind.shield => scene.Instance<Shield>()!.isActive,
            _ => scene.Instance<Tramcar>()!.isRiding,
        };
        Assert.True(on);
        Assert.Null(scene.Find("StartPowerup")); // only the first run starts with it
    }

    [Theory]
    [InlineData(typeof(ShieldPickup), PropType.shield)]
    [InlineData(typeof(CoinMagnetPickup), PropType.coinmagnet)]
    [InlineData(typeof(DoubleScoreMultiplierPickup), PropType.doubleMultiplier)]
    [InlineData(typeof(FlypackPickup), PropType.flypack)]
    public void A_power_up_pickup_starts_its_power_up_and_counts_and_scores_once(Type kind, PropType type)
    {
        using var run = new GameScene();
        var o = new GameObject(kind.Name);
        o.AddComponent<TrackObject>();
        var pickup = (IPickup)o.AddComponent((Component)Activator.CreateInstance(kind)!);
        pickup.meshRenderer = o.AddComponent<MeshRenderer>();
        // Activated last, when the pickup and its renderer are already on the object.
        o.GetComponent<TrackObject>()!.Activate();
        var score = run.Stats.score;

        // Notified twice on purpose: the count of 1 below holds only if the second call is
        // ignored.
        pickup.NotifyPickup(null);
        pickup.NotifyPickup(null);
        // The attachments are updated by hand to start the effect without a whole frame; a flight
        // needs the full frame that follows.
        run.Game.attachment.Update();
        if (type == PropType.flypack) run.Frame();

        Assert.Single(run.Stats.GetActivePowerups(), p => p.type == type);
        Assert.Equal(1, run.Stats.pickedUpPowerups);
        // A lower bound, since the score may also grow from other sources.
        Assert.True(run.Stats.score >= score + 30);
        var counted = type switch
        {
            PropType.shield => run.Stats.shieldPickups,
            PropType.coinmagnet => run.Stats.coinMagnetsPickups,
            PropType.doubleMultiplier => run.Stats.doubleMultiplierPickups,
            _ => run.Stats.flypackPickups,
        };
        Assert.Equal(1, counted);
    }
}
