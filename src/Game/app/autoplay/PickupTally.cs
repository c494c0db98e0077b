using Tovrin.Run;

namespace Tovrin.App.Autoplay;

/// <summary>The pickups a run took, by kind, as the run report lists them.</summary>
public static class PickupTally
{
    /// <summary>Report names of the kinds, in the order they are listed.</summary>
    public static readonly IReadOnlyList<string> Kinds =
        new[] { "jetpack", "coinMagnet", "doubleScore", "shield", "key", "mysteryBox", "superMysteryBox", "letter" };

    public static IReadOnlyDictionary<string, int> Of(GameStats stats) => new Dictionary<string, int>
    {
        ["jetpack"] = stats.flypackPickups,
        ["coinMagnet"] = stats.coinMagnetsPickups,
        ["doubleScore"] = stats.doubleMultiplierPickups,
        ["shield"] = stats.shieldPickups,
        ["key"] = stats.saveMeSymbolPickup,
        ["mysteryBox"] = stats.chestPickups,
        ["superMysteryBox"] = stats.superChestPickups,
        ["letter"] = stats.letterPickups,
    };

    /// <summary>The counts as a report entry (an object of kind → count).</summary>
    public static IReadOnlyDictionary<string, object?> AsReport(IReadOnlyDictionary<string, int> counts) =>
        counts.ToDictionary(kv => kv.Key, kv => (object?)kv.Value);

    /// <summary>The kinds summed over several runs (every kind listed, 0 when none was taken).</summary>
    public static IReadOnlyDictionary<string, int> Sum(IEnumerable<IReadOnlyDictionary<string, int>> runs)
    {
        var total = Kinds.ToDictionary(k => k, _ => 0);
        foreach (var run in runs)
            foreach (var (kind, n) in run)
                total[kind] = total.GetValueOrDefault(kind) + n;
        return total;
    }
}
