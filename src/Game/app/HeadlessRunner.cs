using System.Diagnostics;
using Tovrin.Audio;
using Tovrin.Engine;

namespace Tovrin.App;

/// <summary>
/// The --headless loop: no window, a fixed step of 1/60 s, frames back to back as fast as they go.
/// The frame time recorded is the simulation step alone.
/// </summary>
public static class HeadlessRunner
{
    /// <summary>Runs until the frame or time limit (or Ctrl+C) and returns the process exit code.</summary>
    public static int Run(GameOptions options, IGameSceneBuilder? builder = null)
    {
        SilentAudioBackend.ForHost("a headless run has no sound device");
        var host = new GameHost(options, builder);
        double? firstStepSeconds = null;
        host.Reporting += report => report.Set("firstStepSeconds", firstStepSeconds is { } f ? Math.Round(f, 3) : null);
        using var signals = new StopSignals(host.RequestStop);
        host.LoadAll();
        if (options.Frames == null && options.Seconds == null)
            Log.Info("Running headless until stopped (Ctrl+C).");

        while (!host.ShouldStop)
        {
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            host.Frame(host.FixedStep);
            var elapsed = Stopwatch.GetElapsedTime(started);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            host.Stats.Record(elapsed.TotalMilliseconds, allocated);
            if (firstStepSeconds == null)
            {
                firstStepSeconds = StartupClock.SecondsSinceProcessStart();
                StartupPhases.Current?.Finish("first step");
            }
        }
        return host.Shutdown();
    }
}
