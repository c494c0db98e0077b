using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tovrin.Desktop;

/// <summary>
/// Sleeping to a point in time rather than for a number of whole milliseconds. On Linux the thread sleeps on
/// the monotonic clock (the one the stopwatch reads) until that very moment, and a thread can have its timer
/// slack (how late the kernel may wake it to group wake-ups, 50 µs by default) cut to 1 µs; elsewhere, or when
/// the C library does not have the calls, it sleeps the whole milliseconds before the moment, and says so once.
/// </summary>
internal static partial class PreciseSleep
{
    private const int ClockMonotonic = 1;
    private const int AbsoluteTime = 1; // TIMER_ABSTIME
    private const int SetTimerSlack = 29; // PR_SET_TIMERSLACK
    private const long NanosPerSecond = 1_000_000_000;

    private static readonly bool Exact = OperatingSystem.IsLinux() && Stopwatch.Frequency == NanosPerSecond && TrySetUp();

    /// <summary>Whether sleeps end at the moment asked for (false: in whole milliseconds, up to one early).</summary>
    public static bool IsExact => Exact;

    /// <summary>Sleeps until the stopwatch reads <paramref name="timestamp"/> (returns at once when it is past).</summary>
    public static void Until(long timestamp)
    {
        if (Exact)
        {
            var time = new TimeSpec { Seconds = timestamp / NanosPerSecond, Nanoseconds = timestamp % NanosPerSecond };
            // Interrupted by a signal (EINTR): go on sleeping to the same moment.
            while (ClockNanosleep(ClockMonotonic, AbsoluteTime, in time, IntPtr.Zero) == 4) { }
            return;
        }
        var ms = (timestamp - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency;
        if (ms > 0) Thread.Sleep((int)ms);
    }

    /// <summary>Cuts the calling thread's timer slack to 1 µs (Linux; best effort, a thread of its own setting).</summary>
    public static void TightenTimerSlack()
    {
        if (!Exact) return;
        try { SetSlack(SetTimerSlack, 1, 0, 0, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private static bool TrySetUp()
    {
        try
        {
            // The stopwatch must read the same clock the sleep waits on.
            if (ClockGetTime(ClockMonotonic, out var now) != 0) return Fallback("the monotonic clock could not be read");
            var difference = Math.Abs(now.Seconds * NanosPerSecond + now.Nanoseconds - Stopwatch.GetTimestamp());
            if (difference > NanosPerSecond / 100) return Fallback("the stopwatch does not read the monotonic clock");
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Fallback("the C library has no clock_nanosleep (" + e.GetType().Name + ")");
        }
    }

    private static bool Fallback(string why)
    {
        Tovrin.Engine.Log.Info("The frame pacer sleeps in whole milliseconds: " + why + ".");
        return false;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int ClockNanosleep(int clock, int flags, in TimeSpec request, IntPtr remaining);

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [LibraryImport("libc", EntryPoint = "prctl")]
    private static partial int SetSlack(int option, ulong value, ulong arg3, ulong arg4, ulong arg5);
}
