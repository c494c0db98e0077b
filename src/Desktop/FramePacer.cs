using System.Diagnostics;

namespace Tovrin.Desktop;

/// <summary>
/// Holds the window to a frame rate by deadlines a fixed period apart: it sleeps until shortly before the
/// frame's deadline and spins the last stretch, so a loaded machine's late wake-ups do not make the frame
/// late, and a frame that ran late is followed by a shorter wait, so the rate holds on average. A frame more
/// than a period behind starts the deadlines afresh (no burst of short frames to catch up).
/// </summary>
internal sealed class FramePacer
{
    // Sleeping is left this long before the deadline; the rest is spun (a sleep can wake a few ms late).
    private static readonly long SpinTicks = Stopwatch.Frequency / 500; // 2 ms
    private readonly long _period;
    private long _deadline;

    /// <summary>A pacer for <paramref name="framesPerSecond"/> frames a second; 0 or less never waits.</summary>
    public FramePacer(int framesPerSecond) => _period = framesPerSecond > 0 ? Stopwatch.Frequency / framesPerSecond : 0;

    /// <summary>Waits for this frame's deadline, then sets the next one.</summary>
    public void Wait()
    {
        if (_period == 0) return;
        var now = Stopwatch.GetTimestamp();
        var deadline = _deadline == 0 ? now : _deadline;
        var sleep = deadline - now - SpinTicks;
        if (sleep > 0) Thread.Sleep((int)(sleep * 1000 / Stopwatch.Frequency));
        while (Stopwatch.GetTimestamp() < deadline) Thread.Yield();
        _deadline = NextDeadline(deadline, Stopwatch.GetTimestamp(), _period);
    }

    /// <summary>The deadline after <paramref name="deadline"/>, or a period from now when the frame ran more than a period late.</summary>
    internal static long NextDeadline(long deadline, long now, long period) =>
        now - deadline > period ? now + period : deadline + period;
}
