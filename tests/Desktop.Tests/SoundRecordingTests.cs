using System.Text.Json;
using Xunit.Abstractions;

namespace Tovrin.DesktopTests;

/// <summary>A test that records the game's sound; skipped, with the reason, when the machine cannot.</summary>
public sealed class RecordingFactAttribute : FactAttribute
{
    public RecordingFactAttribute()
    {
        if (PulseSink.WhyNot() is { } reason) Skip = reason;
    }
}

/// <summary>
/// The game heard through a sound device: a private PulseAudio server with a null sink stands in for the
/// sound card, and its monitor is recorded while the window plays the menu and then a minute of autoplay.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class SoundRecordingTests(ITestOutputHelper output)
{
    // Sounds a player hears as events: pickups, crashes, stumbles.
    private static readonly string[] EventSounds =
    {
        "coin", "powerup_pickup", "key", "mystery_box", "crash", "die", "die_girl",
        "stumble_girl", "stumble_man", "stumble_bush_girl", "stumble_bush_man", "stumble_side_girl", "stumble_side_man",
    };

    [RecordingFact]
    public void A_window_run_sounds_of_its_events_over_music_that_is_muffled_in_the_menu_and_clear_in_the_run()
    {
        using var folder = new TempFolder("sound-recording");
        using var pulse = new PulseSink(folder.File("pulse"));

        // The menu alone: no autoplay, so the game waits there with its muffled music.
        var menu = RecordWindowRun(pulse, folder.File("menu.raw"), "--seconds", "6", "--data-dir", folder.File("menu-data"));
        // A minute of play.
        var reportPath = folder.File("report.json");
        var run = RecordWindowRun(pulse, folder.File("run.raw"), "--autoplay", "--seconds", "60", "--seed", "11",
            "--report", reportPath, "--data-dir", folder.File("run-data"));

        var menuOnset = menu.Onset() ?? throw new Xunit.Sdk.XunitException("The menu is silent: nothing reached the sound device.");
        var runOnset = run.Onset() ?? throw new Xunit.Sdk.XunitException("The run is silent: nothing reached the sound device.");
        Assert.True(run.Db(runOnset, run.Seconds - runOnset) > -40f, $"the run is barely audible: {run.Db(runOnset, run.Seconds - runOnset):0.0} dB");

        var timeline = ReadTimeline(reportPath);
        var start = timeline.First(e => e.What == "jingle_start").At;
        var events = timeline.Where(e => EventSounds.Contains(e.What)).Select(e => e.At).ToList();
        Assert.True(events.Count >= 5, $"only {events.Count} pickups and crashes in a minute of play");

        // Lay the game's clock over the recording: the start jingle is the first thing heard. Audio latency
        // is not known exactly, so the best fit within a few tenths of a second is taken.
        var musicUp = start + 3.6f; // the start jingle's duck is over
        var quiet = QuietTimes(timeline, musicUp, timeline[^1].At).ToList();
        Assert.True(quiet.Count >= 5, "hardly a moment without an effect to compare with");
        var (offset, eventDb) = Enumerable.Range(-30, 61).Select(d => runOnset - start + d * 0.01f)
            .Select(o => (o, db: events.Where(t => t > musicUp).Select(t => run.Db(t + o, 0.12f)).DefaultIfEmpty(-120f).Average()))
            .MaxBy(x => x.db);
        var quietDb = quiet.Select(t => run.Db(t + offset, 0.12f)).Average();
        output.WriteLine($"{events.Count} pickups and crashes at {eventDb:0.0} dB, {quiet.Count} moments of music alone at {quietDb:0.0} dB (device latency fit {offset - (runOnset - start):0.00} s)");
        Assert.True(eventDb > quietDb + 2f, $"pickups and crashes at {eventDb:0.0} dB, the moments between them at {quietDb:0.0} dB");

        // The menu's music is the run's tune through a low-pass: far less bright than the music of the run.
        var menuBrightness = menu.Brightness(menuOnset + 0.5f, menu.Seconds - menuOnset - 1f);
        var runBrightness = quiet.Select(t => run.Brightness(t + offset, 0.12f)).Average();
        output.WriteLine($"brightness: menu music {menuBrightness:0.000}, run music {runBrightness:0.000}");
        Assert.True(menu.Db(menuOnset + 0.5f, 3f) > -50f, "the menu music is not heard");
        Assert.True(menuBrightness < runBrightness * 0.6f, $"menu brightness {menuBrightness:0.000}, run music {runBrightness:0.000}");
    }

    private static Recording RecordWindowRun(PulseSink pulse, string file, params string[] args)
    {
        var recorder = pulse.Record(file);
        (int Code, string Out, string Err) result;
        // A minute of game time can take much longer on a slow or busy machine.
        try { result = GameProcess.Run(TimeSpan.FromMinutes(8), pulse.Environment, args); }
        finally { PulseSink.Stop(recorder); }
        Assert.True(result.Code == 0, $"the game exited with {result.Code}:\n{result.Err}");
        Assert.DoesNotContain("Sound is silent", result.Err); // it found the sink as its device
        return Recording.LoadRaw(file, PulseSink.Rate);
    }

    private static List<(float At, string What)> ReadTimeline(string reportPath)
    {
        // The real times: a slow window's game time falls behind the recording's clock.
        using var json = JsonDocument.Parse(File.ReadAllText(reportPath));
        var real = json.RootElement.GetProperty("soundTimelineReal").EnumerateArray().Select(t => (float)t.GetDouble()).ToList();
        return json.RootElement.GetProperty("soundTimeline").EnumerateArray()
            .Select((e, i) => (real[i], e[1].GetString()!)).ToList();
    }

    /// <summary>Moments, every quarter of a second, with no effect just before or just after: only the music plays.</summary>
    private static IEnumerable<float> QuietTimes(List<(float At, string What)> timeline, float from, float to)
    {
        var effects = timeline.Where(e => !e.What.StartsWith("music", StringComparison.Ordinal) && !e.What.StartsWith("hum", StringComparison.Ordinal))
            .Select(e => e.At).ToList();
        for (var t = from; t < to; t += 0.25f)
            if (!effects.Any(e => e > t - 1f && e < t + 0.2f)) yield return t;
    }
}
