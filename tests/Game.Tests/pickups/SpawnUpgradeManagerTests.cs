using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Powerups;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Pickups;

/// <summary>The power-up spawner's spacing, weights and draw, with one metre per world unit.</summary>
public sealed class SpawnUpgradeManagerTests : IDisposable
{
    private readonly GameHostScope _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Letters : IDailyLetterOffer
    {
        public char NewLetter { get; set; }
        public TimeSpan TimeLeft { get; set; }
    }

    /// <summary>Rows of (weight, minimum metres) per kind; kinds not given have no row.</summary>
    private static Func<PropType, Upgrade?> Rows(params (PropType kind, int weight, int minimum)[] rows) =>
        kind => rows.Where(r => r.kind == kind).Select(r => new Upgrade { spawnProbability = r.weight, minimumMeters = r.minimum }).FirstOrDefault();

    private static SpawnUpgradeManager Manager(Func<PropType, Upgrade?> rows, Letters? letters = null, int seed = 1) =>
        new(new Rng(seed), letters ?? new Letters(), rows, () => 1f);

    private static readonly Func<PropType, Upgrade?> OnlyShield = Rows((PropType.shield, 10, 0));

    [Theory]
    // Every z is a spawn point met in order; "-" is an empty point.
    [InlineData("240", "-")] // nothing in the first 250 m
    [InlineData("250", "-")] // and not at 250 exactly: only beyond it
    [InlineData("260 500 560 561", "shield - - shield")] // 300 m between items, beyond 260 + 300
    [InlineData("260 860 870", "shield shield -")]
    public void Items_stand_beyond_250_metres_and_300_metres_apart(string zs, string expected)
    {
        var m = Manager(OnlyShield);
        Assert.Equal(expected, Run(m, zs));
    }

    [Fact]
    public void A_kind_keeps_its_own_minimum_while_others_may_stand_between()
    {
        // The shield waits 1000 m after 600; the magnet, hardly ever drawn beside the far heavier shield, fills in.
        var m = Manager(Rows((PropType.shield, 1_000_000, 1000), (PropType.coinmagnet, 1, 0)));
        Assert.Equal("shield magnet magnet shield", Run(m, "600 901 1202 1601"));
        Assert.Equal(2601f, m.pickups.Single(p => p.Kind == PropType.shield).spawnZ); // 1601 + its own 1000
    }

    [Theory]
    // The shield waits 1000 m after each one; between, nothing can be drawn.
    [InlineData("300 700 1299 1301", "shield - - shield", 1601f)]
    // Only kinds of weight 0 are free: the point stays empty and does not push the next item back.
    [InlineData("300 700", "shield -", 600f)]
    public void A_point_with_nothing_eligible_stays_empty_and_does_not_push_the_next_item_back(string zs, string expected, float nextFrom)
    {
        var m = Manager(Rows((PropType.shield, 10, 1000), (PropType.gem, 0, 0)));
        Assert.Equal(expected, Run(m, zs));
        Assert.Equal(nextFrom, m.spawnZ);
    }

    [Fact]
    public void Kinds_of_weight_zero_never_stand()
    {
        var m = Manager(Rows((PropType.shield, 0, 0), (PropType.gem, 0, 0)));
        Assert.Equal("- - -", Run(m, "300 400 5000"));
        Assert.Equal(250f, m.spawnZ);
    }

    [Theory]
    [InlineData('\0', 3600, "shield")] // no word today
    [InlineData('R', 0, "shield")]     // the word's time ran out
    [InlineData('R', 3600, "letters")] // a letter to find: it wins
    public void Letters_stand_only_while_a_letter_is_left_and_the_word_lasts(char letter, int secondsLeft, string expected)
    {
        var letters = new Letters { NewLetter = letter, TimeLeft = TimeSpan.FromSeconds(secondsLeft) };
        var m = Manager(Rows((PropType.letters, 1, 0), (PropType.shield, 10, 0)), letters);
        Assert.Equal(expected, m.Choose(300f)?.Kind.ToString());
    }

    [Fact]
    public void Letters_that_run_out_of_time_stop_and_say_so_once()
    {
        var letters = new Letters { NewLetter = 'R', TimeLeft = TimeSpan.FromHours(1) };
        var m = Manager(Rows((PropType.letters, 1, 0), (PropType.shield, 10, 0)), letters);
        Assert.Equal(PropType.letters, m.Choose(300f)?.Kind);
        letters.TimeLeft = TimeSpan.Zero;
        Assert.Equal(PropType.shield, m.Choose(700f)?.Kind);
        Assert.Equal(PropType.shield, m.Choose(1100f)?.Kind);
        Assert.Equal(1, _host.Log.Entries.Count(e => e.Message == "time ran out sorry, no more letters for you"));
    }

    [Fact]
    public void A_missing_row_weighs_nothing_and_is_logged_once()
    {
        var m = Manager(Rows((PropType.gem, 5, 0)));
        Assert.All(m.pickups.Where(p => p.Kind != PropType.gem), p => Assert.Equal(0, p.spawnProbability));
        Assert.Equal(PropType.gem, m.Choose(300f)?.Kind);
        var lines = _host.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains("no row for")).Select(e => e.Message).ToList();
        Assert.Equal(6, lines.Count);
        Assert.Equal(6, lines.Distinct().Count());
    }

    [Fact]
    public void Huge_weights_beside_the_letter_do_not_overflow_the_draw()
    {
        var letters = new Letters { NewLetter = 'R', TimeLeft = TimeSpan.FromHours(1) };
        var rows = Rows((PropType.letters, 1, 0), (PropType.shield, int.MaxValue, 0), (PropType.gem, int.MaxValue, 0),
            (PropType.chest, int.MaxValue, 0), (PropType.coinmagnet, int.MaxValue, 0), (PropType.flypack, int.MaxValue, 0),
            (PropType.doubleMultiplier, int.MaxValue, 0));
        var seen = new HashSet<PropType>();
        for (var seed = 0; seed < 200; seed++)
        {
            var m = Manager(rows, letters, seed);
            seen.Add(m.Choose(300f)!.Kind);
        }
        Assert.True(seen.Count >= 6, string.Join(",", seen)); // every heavy kind comes up; the letter is rare beside them
    }

    [Fact]
    public void The_same_seed_places_the_same_items()
    {
        var rows = Rows((PropType.shield, 20, 0), (PropType.gem, 10, 0), (PropType.coinmagnet, 30, 0), (PropType.chest, 10, 0));
        var zs = string.Join(" ", Enumerable.Range(1, 40).Select(i => (i * 310).ToString()));
        var a = Run(Manager(rows, seed: 7), zs);
        Assert.Equal(a, Run(Manager(rows, seed: 7), zs));
        Assert.NotEqual(a, Run(Manager(rows, seed: 8), zs));
    }

    [Fact]
    public void Restart_forgets_the_previous_run()
    {
        var m = Manager(Rows((PropType.shield, 10, 5000)));
        Assert.Equal("shield -", Run(m, "300 5000"));
        m.Restart();
        Assert.Equal("- shield", Run(m, "200 300"));
    }

    [Fact]
    public void At_a_spawn_point_only_the_chosen_item_joins_the_laid_objects_and_the_rest_switch_off()
    {
        var spawn = new GameObject("spawnPoint").AddComponent<SpawnUpgrade>();
        GameObject Item(string name)
        {
            var o = new GameObject(name);
            o.Transform.SetParent(spawn.Transform, false);
            return o;
        }
        spawn.shield = Item("shield");
        spawn.gem = Item("gem");
        spawn.mysteryBox = Item("mysteryBox");
        spawn.Transform.Position = new System.Numerics.Vector3(0, 0, 300);
        var objects = new List<GameObject>();

        Manager(Rows((PropType.gem, 10, 0))).Select(spawn, objects);

        Assert.Equal(new[] { spawn.gem }, objects);
        Assert.False(spawn.shield.ActiveSelf);
        Assert.False(spawn.mysteryBox.ActiveSelf);
    }

    /// <summary>Meets the spawn points at the given z in order; returns the kinds placed ("-" for none, "magnet" for the coin magnet).</summary>
    private static string Run(SpawnUpgradeManager m, string zs) =>
        string.Join(" ", zs.Split(' ').Select(z => m.Choose(float.Parse(z, System.Globalization.CultureInfo.InvariantCulture)) switch
        {
            null => "-",
            { Kind: PropType.coinmagnet } => "magnet",
            var p => p.Kind.ToString(),
        }));
}
