using System.Diagnostics;
using System.Text.Json;
using Tovrin.Common;

using static Tovrin.DesktopTests.WindowDriver;

namespace Tovrin.DesktopTests;

/// <summary>The game program itself, started as players and CI start it.</summary>
[Collection(DisplayCollection.Name)]
public class ProcessTests
{
    /// <summary>The game says this once a run has left its intro and the runner takes input.</summary>
    private const string RunUnderWay = "Run under way.";

    private static (int Code, string Out, string Err) RunGame(IDictionary<string, string?> environment, params string[] args) =>
        GameProcess.Run(environment, args);

    [LinuxFact]
    public void Without_a_display_the_window_mode_says_so_and_fails()
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var (code, _, err) = RunGame(env, "--frames", "1");
        Assert.NotEqual(0, code);
        Assert.Contains("no display", err);
    }

    [Theory]
    [InlineData("--bogus", 2)]
    [InlineData("--help", 0)]
    public void The_command_line_is_checked_before_anything_starts(string arg, int expected)
    {
        var (code, output, err) = RunGame(new Dictionary<string, string?>(), arg);
        Assert.Equal(expected, code);
        if (expected == 2) Assert.Contains("Unknown option '--bogus'", err);
        else Assert.Contains("--headless", output);
    }

    [Fact]
    public void Headless_needs_no_display_and_writes_the_report()
    {
        using var folder = new TempFolder("desktop");
        var dir = folder.Path;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var report = Path.Combine(dir, "r.json");
        var (code, _, err) = RunGame(env, "--headless", "--frames", "30", "--data-dir", dir, "--report", report);
        Assert.True(code == 0, err);
        Assert.Equal(30, JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("frames").GetInt32());
    }

    [DisplayFact]
    public void A_window_run_stops_after_its_frames_with_a_screenshot_and_a_report()
    {
        using var folder = new TempFolder("desktop");
        var dir = folder.Path;
        var shot = Path.Combine(dir, "shots", "last.png");
        var report = Path.Combine(dir, "r.json");
        var (code, _, err) = RunGame(new Dictionary<string, string?>(),
            "--frames", "20", "--data-dir", dir, "--screenshot", shot, "--report", report);
        Assert.True(code == 0, err);
        var png = File.ReadAllBytes(shot);
        Assert.Equal(0x89, png[0]);
        Assert.Equal("PNG", System.Text.Encoding.ASCII.GetString(png, 1, 3));
        var json = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal("window", json.GetProperty("mode").GetString());
        // --frames counts the game's fixed steps; a window frame takes one to four of them.
        Assert.Equal(20, json.GetProperty("frames").GetInt32());
        Assert.InRange(json.GetProperty("windowFrames").GetInt32(), 5, 20);
        Assert.InRange(json.GetProperty("maxStepsPerFrame").GetInt32(), 1, 4);
    }

    /// <summary>
    /// With no sound device (as under xvfb on a machine without a sound card) the game says so once and the
    /// native sound libraries say nothing; with one, nothing at all is said about sound.
    /// </summary>
    [DisplayFact]
    public void A_window_run_says_at_most_one_line_about_sound()
    {
        using var folder = new TempFolder("desktop");
        var (code, output, err) = RunGame(new Dictionary<string, string?>(), "--frames", "5", "--data-dir", folder.Path);
        Assert.True(code == 0, err);
        var lines = (output + "\n" + err).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(lines, l => l.Contains("ALSA", StringComparison.Ordinal));
        var aboutSound = lines.Where(l => System.Text.RegularExpressions.Regex.IsMatch(l, "audio|sound|pcm|pulse|jack", System.Text.RegularExpressions.RegexOptions.IgnoreCase)).ToArray();
        Assert.True(aboutSound.Length <= 1, "more than one line about sound:\n" + string.Join('\n', aboutSound));
    }

    /// <summary>Report figures that say how the run was shown and timed, not what it simulated.</summary>
    private static readonly HashSet<string> ShowingFigures = new(RunReport.MachineFields)
    {
        "mode", "frameTimeMeasure", "windowFrames", "maxStepsPerFrame",
    };

    private static JsonElement RunAndReadReport(string dir, string name, IEnumerable<string> args)
    {
        var report = Path.Combine(dir, name + ".json");
        var (code, _, err) = RunGame(new Dictionary<string, string?>(),
            args.Concat(new[] { "--data-dir", Path.Combine(dir, name + "-data"), "--report", report }).ToArray());
        Assert.True(code == 0, err);
        Assert.Single(err.Split('\n'), line => line.Contains(RunUnderWay)); // one run, one line
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone();
    }

    /// <summary>A window steps the game on the same fixed step as a headless run, so a seed and a script play the same run.</summary>
    [DisplayFact]
    public void A_window_run_simulates_what_a_headless_run_with_the_same_seed_and_input_does()
    {
        using var folder = new TempFolder("desktop");
        var dir = folder.Path;
        string[] run = { "--seed", "2024", "--input", "1.5:left,2.5:jump,3.5:roll,4.5:right,5.5:right", "--seconds", "8" };
        var window = RunAndReadReport(dir, "window", run);
        var headless = RunAndReadReport(dir, "headless", run.Append("--headless"));

        Assert.Equal("window", window.GetProperty("mode").GetString());
        Assert.Equal("headless", headless.GetProperty("mode").GetString());
        Assert.True(window.GetProperty("windowFrames").GetInt32() > 0);
        Assert.False(headless.TryGetProperty("windowFrames", out _));
        Assert.Equal(1, headless.GetProperty("maxStepsPerFrame").GetInt32());
        // The run really happened: the runner covered ground and did what the script said.
        Assert.Equal(480, window.GetProperty("frames").GetInt32());
        Assert.True(window.GetProperty("meters").GetDouble() > 0);
        Assert.True(window.GetProperty("score").GetDouble() > 0);
        Assert.True(window.GetProperty("jumps").GetInt32() + window.GetProperty("rolls").GetInt32()
                    + window.GetProperty("laneChanges").GetInt32() > 0);

        Assert.Equal(SimulationFigures(headless), SimulationFigures(window));
    }

    private static Dictionary<string, string> SimulationFigures(JsonElement report) =>
        report.EnumerateObject()
            .Where(p => !ShowingFigures.Contains(p.Name))
            .ToDictionary(p => p.Name, p => p.Value.GetRawText());

    /// <summary>Keys tapped faster than a frame and a mouse drag both reach the runner.</summary>
    [ToolFact("xdotool")]
    public void Quick_key_taps_and_a_mouse_swipe_reach_the_game()
    {
        using var folder = new TempFolder("desktop");
        var dir = folder.Path;
        var report = Path.Combine(dir, "r.json");
        // The script starts a run at once (its one action comes long after the end).
        using var game = GameProcess.Start(new Dictionary<string, string?>(),
            "--seconds", "9", "--flat-track", "--input", "60:jump", "--data-dir", dir, "--report", report);
        // Keys during the loading screen and the intro are not steering; they count once the run is under way.
        Assert.True(game.WaitForLogLine(RunUnderWay, TimeSpan.FromSeconds(90)), "the run did not get under way:\n" + game.ErrorText);
        var window = Xdotool("search", "--sync", "--name", "^Tovrin$").Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(window), "the window did not appear");
        // Each tap is pressed and released within a frame, several in the same one: each is a lane change.
        Xdotool("key", "Left", "Right", "a", "d");
        // A swipe is a drag across a few frames, at a finger's pace: it goes on long after its start is
        // seen, so however the frames fall the game sees it begin and then move far enough.
        var swipe = new List<string> { "mousemove", "--window", window, "300", "600", "mousedown", "1" };
        for (var x = 280; x >= 100; x -= 20)
            swipe.AddRange(new[] { "sleep", "0.03", "mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), "600" });
        swipe.AddRange(new[] { "mouseup", "1" });
        Xdotool(swipe.ToArray());
        var (code, _, err) = game.WaitForExit();
        Assert.True(code == 0, err);
        var json = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal(5, json.GetProperty("laneChanges").GetInt32());
    }
}
