using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tovrin.App;
using Tovrin.Engine;
using Tovrin.Profile;

using static Tovrin.DesktopTests.WindowDriver;

namespace Tovrin.DesktopTests;

/// <summary>
/// The whole loop in the real window, played with real key presses and mouse clicks: menu, play, a crash,
/// the save-me offer taken with the video, a second crash and the offer declined, the game-over page with
/// its count-up, play again, pause with Escape, resume with its countdown, and home. Each step is checked
/// by what the game reports: its log lines and the report's screensShown.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class LoopWindowTests
{
    private const int Width = 540, Height = 960;

    [ToolFact("xdotool")]
    public void A_player_goes_through_the_whole_loop_with_keys_and_clicks()
    {
        using var folder = new TempFolder("loop");
        var dir = folder.Path;
        var report = Path.Combine(dir, "r.json");
        SeasonedProfile(dir);
        using var game = GameProcess.Start(new Dictionary<string, string?>(),
            "--window", $"{Width}x{Height}", "--seed", "3", "--seconds", "150", "--data-dir", dir, "--report", report);

        Wait(game, "Screen: FrontUI", 1);
        var window = Xdotool("search", "--sync", "--name", "^Tovrin$").Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(window), "the window did not appear");
        Thread.Sleep(1000);
        ClickUntil(game, window, 360, 710, "Play pressed on the menu.", 1);
        Wait(game, "Run under way.", 1);

        Wait(game, "Screen: SaveMePopup", 1); // the runner runs into something by itself
        Thread.Sleep(500);
        ClickUntil(game, window, 360, 782, "Rewarded video watched: save me.", 1);
        Wait(game, "Screen: SaveMePopup", 2);
        Thread.Sleep(1000);
        // "No thanks" works once the offer has shown for a second of game time: on a busy display that
        // can take longer, and the player presses again.
        KeyUntil(game, window, "Escape", "The save-me offer was declined.", 1);

        Wait(game, "Screen: CelebrationPopup", 1); // the first run is a new best
        KeyUntil(game, window, "Return", "Celebration collected", 1);
        Wait(game, "Counting up over", 1);
        Wait(game, "Count-up done.", 1);
        Xdotool("key", "--window", window, "Return"); // play again
        Wait(game, "Run under way.", 2);

        Thread.Sleep(300);
        KeyUntil(game, window, "Escape", "Screen: PauseUI", 1);
        Thread.Sleep(300);
        ClickUntil(game, window, 360, 942, "Resume countdown: 3, 2, 1.", 1);
        Wait(game, "Run resumed after the countdown.", 1);
        KeyUntil(game, window, "Escape", "Screen: PauseUI", 2);
        Thread.Sleep(300);
        ClickUntil(game, window, 360, 1078, "Screen: FrontUI", 2); // home
        Wait(game, "Hint shown: Hoverboard.", 1); // the boards the player owns get their hint on the menu after a run
        KeyUntil(game, window, "Return", "Hint closed: Hoverboard.", 1);
        Thread.Sleep(500);
        Xdotool("key", "--window", window, "Escape"); // the menu's back key leaves the game

        var (code, _, err) = game.WaitForExit();
        Assert.True(code == 0, err);
        var shown = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("screensShown")
            .EnumerateArray().Select(e => e.GetString()).ToList();
        string[] loop =
        [
            "FrontUI", "IngameUI", "SaveMePopup", "IngameUI", "SaveMePopup", "IngameUI", "CelebrationPopup", "GameoverUI",
            "IngameUI", "PauseUI", "IngameUI", "PauseUI", "HoverboardHintPopup", "FrontUI",
        ];
        Assert.True(InOrder(shown, loop), "screens shown: " + string.Join(", ", shown));
        Assert.DoesNotContain("[error]", err);
    }

    /// <summary>A profile past the first runs (the tutorial done, the save-me offer on), installed today.</summary>
    private static void SeasonedProfile(string dir)
    {
        var previous = HostContext.Current;
        HostContext.BeginNew();
        try
        {
            DataFolder.Path = dir;
            GameStartup.RegisterProfileServices(HostContext.Current.Services);
            var p = PlayerInfo.Instance;
            p.tutorialCompleted = true;
            p.isSaveMePopupEnabled = true;
            p.firstInstallDate = DateTime.UtcNow; // the first day: the menu offers no video popup yet
            p.SaveIfDirty();
            Assert.Null(p.LastSaveFailure);
        }
        finally { HostContext.Enter(previous); }
    }

    private static bool InOrder(IReadOnlyList<string?> shown, IReadOnlyList<string> expected)
    {
        var at = 0;
        foreach (var name in shown)
            if (at < expected.Count && name == expected[at]) at++;
        return at == expected.Count;
    }

    /// <summary>
    /// Clicks until the log shows the click's effect: a click that falls into a frame the window is still
    /// busy with (a slow software display) can be missed, as a player's tap can be, and the player taps again.
    /// </summary>
    private static void ClickUntil(GameProcess game, string window, float canvasX, float canvasY, string fragment, int times)
    {
        for (var attempt = 0; attempt < 5 && Count(game.ErrorText, fragment) < times; attempt++)
        {
            Click(window, canvasX, canvasY);
            var clock = Stopwatch.StartNew();
            while (Count(game.ErrorText, fragment) < times && clock.Elapsed < TimeSpan.FromSeconds(3))
                game.WaitForLogLine("\u0001never", TimeSpan.FromMilliseconds(100));
        }
        Wait(game, fragment, times);
    }

}
