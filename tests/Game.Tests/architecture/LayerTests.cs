using System.Reflection;
using Tovrin.Common;

namespace Tovrin.GameTests.Architecture;

/// <summary>The game's folders as layers: a namespace may use its own layer and the ones below it, never one above.</summary>
public sealed class LayerTests
{
    // Lowest first. To try a finer split, split a row and run the tests: the failure lists every use in the way.
    private static readonly string[][] Layers =
    [
        ["Tovrin.Common"],
        ["Tovrin.Text"],
        ["Tovrin.Online"],
        ["Tovrin.Profile"],
        ["Tovrin.Audio"],
        ["Tovrin.Platform"],
        // The run world: these folders use one another today, so they are one layer.
        ["Tovrin.Progression", "Tovrin.Powerups", "Tovrin.Pickups", "Tovrin.Tracks", "Tovrin.Runner", "Tovrin.Run"],
        ["Tovrin.Tracks.Content"],
        ["Tovrin.UI", "Tovrin.UI.Screens", "Tovrin.UI.Popups", "Tovrin.UI.Daily", "Tovrin.UI.Shop", "Tovrin.UI.Meta", "Tovrin.UI.Hints"],
        ["Tovrin.App", "Tovrin.App.Autoplay"],
    ];

    private static readonly Assembly Game = typeof(RunReport).Assembly;

    [Fact]
    public void Every_namespace_of_the_game_sits_in_exactly_one_layer()
    {
        var listed = Layers.SelectMany(l => l).ToList();
        var namespaces = TypeUses.Namespaces(Game);
        var faults = namespaces.Where(n => !listed.Contains(n)).Select(n => $"{n} is in no layer: give it a place in the table")
            .Concat(listed.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => $"{g.Key} is in {g.Count()} layers"))
            .Concat(listed.Distinct().Where(n => !namespaces.Contains(n)).Select(n => $"{n} is in the table but the game has no such namespace"))
            .Order(StringComparer.Ordinal).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void No_game_type_uses_a_higher_layer()
    {
        var layerOf = Layers.SelectMany((names, level) => names.Select(n => (n, level))).ToDictionary(x => x.n, x => x.level);
        int? Level(Type t) => layerOf.TryGetValue(Ns(t), out var level) ? level : null; // an unplaced namespace fails the test above
        var wrongWay = TypeUses.Read(Game)
            .Where(p => Level(p.User) < Level(p.Used))
            .GroupBy(p => $"{Ns(p.User)} uses {Ns(p.Used)}, a higher layer:")
            .OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => g.Key + string.Concat(g.Select(p => $"\n  {p.User.FullName} uses {p.Used.FullName}").Order(StringComparer.Ordinal)))
            .ToList();
        Assert.True(wrongWay.Count == 0, string.Join("\n", wrongWay));
    }

    private static string Ns(Type type) => type.Namespace ?? "";
}
