using System.Diagnostics;
using System.Text.Json;

namespace Tovrin.DesktopTests;

/// <summary>The game program itself, started as players and CI start it.</summary>
public class ProcessTests
{
    private static (int Code, string Out, string Err) RunGame(IDictionary<string, string?> environment, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Tovrin.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in environment)
        {
            if (v == null) start.Environment.Remove(k);
            else start.Environment[k] = v;
        }
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not stop"); }
        return (p.ExitCode, output.Result, error.Result);
    }

    [Fact]
    public void Without_a_display_the_window_mode_says_so_and_fails()
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var (code, _, err) = RunGame(env, "--frames", "1");
        if (!OperatingSystem.IsLinux()) return;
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
        using var dir = new TempFolder("desktop");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var report = dir.File("r.json");
        var (code, _, err) = RunGame(env, "--headless", "--frames", "30", "--data-dir", dir.Path, "--report", report);
        Assert.True(code == 0, err);
        Assert.Equal(30, JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("frames").GetInt32());
    }

    [DisplayFact]
    public void A_window_run_stops_after_its_frames_with_a_screenshot_and_a_report()
    {
        using var dir = new TempFolder("desktop");
        var shot = Path.Combine(dir.Path, "shots", "last.png");
        var report = dir.File("r.json");
        var (code, _, err) = RunGame(new Dictionary<string, string?>(),
            "--frames", "20", "--data-dir", dir.Path, "--screenshot", shot, "--report", report);
        Assert.True(code == 0, err);
        var png = File.ReadAllBytes(shot);
        Assert.Equal(0x89, png[0]);
        Assert.Equal("PNG", System.Text.Encoding.ASCII.GetString(png, 1, 3));
        var json = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal("window", json.GetProperty("mode").GetString());
        Assert.Equal(20, json.GetProperty("frames").GetInt32());
    }

    private static bool HasXdotool() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool")));

    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(20_000)) p.Kill();
        return output.Trim();
    }

    /// <summary>Keys tapped faster than a frame and a mouse drag both reach the runner.</summary>
    [DisplayFact]
    public void Quick_key_taps_and_a_mouse_swipe_reach_the_game()
    {
        if (!HasXdotool()) return; // nothing to type with; CI installs it
        using var dir = new TempFolder("desktop");
        var report = dir.File("r.json");
        var game = Task.Run(() => RunGame(new Dictionary<string, string?>(),
            "--seconds", "9", "--flat-track", "--input", "60:jump", "--data-dir", dir.Path, "--report", report));
        var window = Xdotool("search", "--sync", "--name", "^Tovrin$").Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(window), "the window did not appear");
        Thread.Sleep(2500); // the window shows the loading screen first; let the run get going
        // Each tap is pressed and released within one frame; the pause between taps lets each lane change finish.
        Xdotool("key", "--delay", "400", "Left", "Right", "a", "d");
        Thread.Sleep(400);
        Xdotool("mousemove", "--window", window, "300", "600", "mousedown", "1", "sleep", "0.1",
            "mousemove", "--window", window, "200", "600", "sleep", "0.1", "mouseup", "1");
        var (code, _, err) = game.Result;
        Assert.True(code == 0, err);
        var json = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal(5, json.GetProperty("laneChanges").GetInt32());
    }
}
