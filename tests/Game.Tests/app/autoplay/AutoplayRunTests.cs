using System.Text.Json;
using Tovrin.App;

namespace Tovrin.GameTests.App.Autoplay;

public sealed class AutoplayRunTests
{
    [Fact]
    public void Autoplay_plays_through_the_keyboard_and_reports_every_run()
    {
        using var run = new GameHostScope();
        var path = run.File("report.json");
        Assert.True(GameOptions.TryParse(new[] { "--headless", "--autoplay", "--seconds", "60", "--seed", "4", "--data-dir", run.DataFolderPath, "--report", path },
            out var options, out var error), error);
        Assert.Equal(0, HeadlessRunner.Run(options));
        var report = JsonDocument.Parse(File.ReadAllText(path)).RootElement;

        Assert.True(report.GetProperty("runsPlayed").GetInt32() >= 1);
        var runs = report.GetProperty("runs").EnumerateArray().ToList();
        Assert.Equal(report.GetProperty("runsPlayed").GetInt32(), runs.Count);
        foreach (var field in new[] { "meters", "score", "coins", "jumps", "rolls", "laneChanges", "laneDistance", "groundDistance",
                     "airDistance", "jumpsOverTrain", "stumbles", "deathType", "hitTag", "hitName", "obstacle", "seconds", "finished" })
            Assert.True(runs[0].TryGetProperty(field, out _), "missing " + field);
        // The runs that ended are counted by the kind of obstacle they ended on.
        var ended = runs.Where(r => r.GetProperty("finished").GetBoolean()).ToList();
        var byObstacle = report.GetProperty("deathsByObstacle").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
        Assert.Equal(ended.Count, byObstacle.Values.Sum());
        foreach (var r in ended)
            Assert.Contains(r.GetProperty("obstacle").GetString() is { Length: > 0 } o ? o : "unknown", byObstacle.Keys);
        // The runner is counted on the ground and in the air through the whole session, not only until its first landing.
        Assert.True(runs.Sum(r => r.GetProperty("groundDistance").GetDouble()) > 0.5 * runs.Sum(r => r.GetProperty("meters").GetDouble()));
        Assert.True(runs.Sum(r => r.GetProperty("airDistance").GetDouble()) > 0);
        foreach (var r in runs) // every metre is run on a lane or in the air (a tutorial pull-back makes some count twice)
            Assert.True(r.GetProperty("laneDistance").GetDouble() + r.GetProperty("airDistance").GetDouble() >= r.GetProperty("meters").GetDouble() - 2);
        Assert.True(report.GetProperty("totalCoins").GetInt32() > 0);
        Assert.True(report.GetProperty("totalJumps").GetInt32() > 0);
        Assert.True(report.GetProperty("totalLaneChanges").GetInt32() > 0);
        // Coins handed out stay bounded by what the laid pieces hold.
        Assert.InRange(report.GetProperty("coinsHandedOutMost").GetInt32(), 1, 600);
    }

    [Fact]
    public void The_autoplay_option_is_a_flag()
    {
        Assert.True(GameOptions.TryParse(new[] { "--autoplay" }, out var options, out _));
        Assert.True(options.Autoplay);
        Assert.False(GameOptions.TryParse(new[] { "--autoplay=yes" }, out _, out var error));
        Assert.Contains("takes no value", error);
    }
}
