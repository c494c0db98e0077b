using System.Diagnostics;

namespace Tovrin.App;

/// <summary>How long the process has been running: start-up figures for the report.</summary>
public static class StartupClock
{
    // The process start is read from the system once; later readings add the stopwatch's time to it.
    private static readonly double StartOffsetSeconds = ReadProcessAge();
    private static readonly long OffsetTakenAt = Stopwatch.GetTimestamp();

    public static double SecondsSinceProcessStart() =>
        StartOffsetSeconds + Stopwatch.GetElapsedTime(OffsetTakenAt).TotalSeconds;

    private static double ReadProcessAge()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }
}
