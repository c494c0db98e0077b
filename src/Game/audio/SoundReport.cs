using Tovrin.Common;
using Tovrin.Engine;

namespace Tovrin.Audio;

/// <summary>
/// The report's sound figures: how often each sound played ("soundsPlayed") and when
/// ("soundTimeline": [game seconds, name] pairs), so a recording of the run can be laid beside its events.
/// With a sound device, "soundTimelineReal" adds the real second each entry reached the device: a slow
/// window lets game time fall behind real time, and a recording runs on real time. (It depends on the
/// machine, so runs without a device, which are compared for determinism, leave it out.)
/// </summary>
public static class SoundReport
{
    public static void AddTo(RunReport report, Scene scene)
    {
        if (scene.Instance<SoundManager>() is not { } sound) return;
        report.Set("soundsPlayed", sound.PlayCounts.OrderBy(p => p.Key, StringComparer.Ordinal).ToDictionary(p => p.Key, p => (object?)p.Value));
        report.Set("soundTimeline", sound.Timeline.Select(e => new object?[] { Math.Round(e.at, 3), e.what }).ToList());
        if (sound.Backend is not SilentAudioBackend)
            report.Set("soundTimelineReal", sound.TimelineReal.Select(t => (object?)Math.Round(t, 3)).ToList());
    }
}
