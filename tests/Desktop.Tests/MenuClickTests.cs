using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

using static Tovrin.DesktopTests.WindowDriver;

namespace Tovrin.DesktopTests;

/// <summary>The menus in a real window, pressed with a real mouse and keyboard.</summary>
[Collection(DisplayCollection.Name)]
public sealed class MenuClickTests
{
    /// <summary>A click on PLAY starts a run; Escape then brings up the pause page. The report lists the pages in order.</summary>
    [ToolFact("xdotool")]
    public void A_click_on_play_starts_a_run_and_escape_pauses_it()
    {
        using var folder = new TempFolder("desktop");
        var report = Path.Combine(folder.Path, "r.json");
        using var game = GameProcess.Start(new Dictionary<string, string?>(),
            "--window", "540x960", "--seconds", "10", "--flat-track", "--data-dir", folder.Path, "--report", report);
        Assert.True(game.WaitForLogLine("The main menu is up.", TimeSpan.FromSeconds(90)), "no main menu:\n" + game.ErrorText);
        var window = Xdotool("search", "--sync", "--name", "^Tovrin$").Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(window), "the window did not appear");
        // PLAY's centre on the 720 × 1280 canvas is (360, 710): three quarters of that in a 540 × 960 window.
        var x = (360 * 0.75).ToString(CultureInfo.InvariantCulture);
        var y = (710 * 0.75).ToString(CultureInfo.InvariantCulture);
        // A window that has only just appeared may not take the pointer yet: the pointer first rests on it a moment.
        Xdotool("mousemove", "--window", window, x, y, "sleep", "1", "mousemove", "--window", window, x, y, "mousedown", "1", "sleep", "0.1", "mouseup", "1");
        Assert.True(game.WaitForLogLine("Run under way.", TimeSpan.FromSeconds(30)), "the click did not start a run:\n" + game.ErrorText);
        Xdotool("key", "--window", window, "Escape");
        var (code, _, err) = game.WaitForExit();
        Assert.True(code == 0, err);
        var shown = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("screensShown").EnumerateArray().Select(e => e.GetString()).ToArray();
        Assert.Equal(new[] { "FrontUI", "IngameUI", "PauseUI" }, shown);
    }
}
