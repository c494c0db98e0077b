using System.Diagnostics;
using System.Text.Json;

namespace Tovrin.DesktopTests;

/// <summary>A rewarded video in the real window: a click on a shop offer plays it, and the game goes on after it.</summary>
[Collection(DisplayCollection.Name)]
public sealed class VideoWindowTests
{
    private static void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(20_000)) p.Kill();
    }

    [ToolFact("xdotool")]
    public void A_shop_offer_clicked_in_the_window_plays_one_video_and_the_run_of_frames_still_ends()
    {
        using var folder = new TempFolder("desktop");
        var report = Path.Combine(folder.Path, "r.json");
        using var game = GameProcess.Start(new Dictionary<string, string?>(),
            "--screen", "CoinsUI_shop", "--video-seconds", "1", "--frames", "600", "--window", "540x960",
            "--data-dir", folder.Path, "--report", report);
        Assert.True(game.WaitForLogLine("Started with the page 'CoinsUI_shop'", TimeSpan.FromSeconds(90)), "the shop did not open:\n" + game.ErrorText);
        // The coin offer's price button: canvas (360, 576) on a 540-wide window is 0.75 of that.
        Xdotool("search", "--sync", "--name", "^Tovrin$", "mousemove", "--window", "%1", "270", "432",
            "sleep", "0.2", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
        Assert.True(game.WaitForLogLine("ShowVideo", TimeSpan.FromSeconds(30)), "the click asked for no video:\n" + game.ErrorText);

        var (code, _, err) = game.WaitForExit();
        Assert.True(code == 0, err);
        var json = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal(1, json.GetProperty("rewardedVideos").GetInt32());
        Assert.Equal(600, json.GetProperty("frames").GetInt32()); // stepping went on after the video
        Assert.DoesNotContain("[error]", err);
    }
}
