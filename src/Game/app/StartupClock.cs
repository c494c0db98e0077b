using System.Diagnostics;

namespace Tovrin.App;

/// <summary>How long the process has been running: start-up figures for the report.</summary>
public static class StartupClock
{
    public static double SecondsSinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }
}
