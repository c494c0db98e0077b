using System.Diagnostics;
using System.Globalization;

namespace Tovrin.DesktopTests;

/// <summary>Plays the real window as a player does, with xdotool: key presses, clicks on the canvas, and waits on the game's log.</summary>
internal static class WindowDriver
{
    /// <summary>How long a step of a window test may wait for the game.</summary>
    public static readonly TimeSpan Step = TimeSpan.FromSeconds(60);

    public static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(20_000)) p.Kill();
        return output.Trim();
    }

    public static int Count(string text, string fragment)
    {
        var n = 0;
        for (var i = text.IndexOf(fragment, StringComparison.Ordinal); i >= 0; i = text.IndexOf(fragment, i + fragment.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>Waits until the log holds <paramref name="fragment"/> at least <paramref name="times"/> times.</summary>
    public static void Wait(GameProcess game, string fragment, int times)
    {
        var clock = Stopwatch.StartNew();
        while (Count(game.ErrorText, fragment) < times)
        {
            Assert.True(clock.Elapsed < Step, $"'{fragment}' did not come {times} time(s); the log:\n{game.ErrorText}");
            game.WaitForLogLine("\u0001never", TimeSpan.FromMilliseconds(100));
        }
    }

    /// <summary>Presses a key until the log shows its effect (a press a busy window misses is pressed again).</summary>
    public static void KeyUntil(GameProcess game, string window, string key, string fragment, int times)
    {
        for (var attempt = 0; attempt < 12 && Count(game.ErrorText, fragment) < times; attempt++)
        {
            Xdotool("key", "--window", window, key);
            var clock = Stopwatch.StartNew();
            while (Count(game.ErrorText, fragment) < times && clock.Elapsed < TimeSpan.FromMilliseconds(800))
                game.WaitForLogLine("\u0001never", TimeSpan.FromMilliseconds(100));
        }
        Wait(game, fragment, times);
    }

    /// <summary>A press and release of the left button at a point of the 720 by 1280 canvas, in a window <paramref name="windowWidth"/> wide.</summary>
    public static void Click(string window, float canvasX, float canvasY, int windowWidth = 540)
    {
        var s = windowWidth / 720f;
        var x = ((int)(canvasX * s)).ToString(CultureInfo.InvariantCulture);
        var y = ((int)(canvasY * s)).ToString(CultureInfo.InvariantCulture);
        Xdotool("mousemove", "--window", window, x, y, "sleep", "0.1", "mousedown", "1", "sleep", "0.25", "mouseup", "1");
    }

    /// <summary>Clicks the points in turn until the log shows their effect (a click a busy window misses is clicked again).</summary>
    public static void ClickUntil(GameProcess game, string window, string fragment, params (float X, float Y)[] points)
    {
        for (var attempt = 0; attempt < 6 && Count(game.ErrorText, fragment) < 1; attempt++)
        {
            foreach (var (x, y) in points) Click(window, x, y);
            game.WaitForLogLine(fragment, TimeSpan.FromSeconds(3));
        }
        Wait(game, fragment, 1);
    }
}
