using System.Diagnostics;

namespace Tovrin.Desktop;

/// <summary>
/// Holds the window to a frame rate by deadlines a fixed period apart: it sleeps until shortly before the
/// frame's deadline (to that moment on the clock, see <see cref="PreciseSleep"/>) and spins the last stretch,
/// so a loaded machine's late wake-ups do not make the frame late, and a frame that ran late is followed by a
/// shorter wait, so the rate holds on average. A frame more
/// than a period behind starts the deadlines afresh (no burst of short frames to catch up).
/// </summary>
internal sealed class FramePacer
{
    // Sleeping ends this long before the deadline, and the rest is spun: 0.5 ms when the sleep ends at the moment
    // asked for, 2 ms when it is whole milliseconds.
    private static readonly long SpinTicks = Stopwatch.Frequency / (PreciseSleep.IsExact ? 2000 : 500);
    private readonly long _period;
    private long _deadline;

    /// <summary>A pacer for <paramref name="framesPerSecond"/> frames a second; 0 or less never waits.</summary>
    public FramePacer(int framesPerSecond)
    {
        _period = framesPerSecond > 0 ? Stopwatch.Frequency / framesPerSecond : 0;
        if (_period > 0) PreciseSleep.TightenTimerSlack(); // made on the window's thread, the one that waits
    }

    /// <summary>Waits for this frame's deadline, then sets the next one.</summary>
    public void Wait()
    {
        if (_period == 0) return;
        var now = Stopwatch.GetTimestamp();
        var deadline = _deadline == 0 ? now : _deadline;
        if (deadline - now > SpinTicks) PreciseSleep.Until(deadline - SpinTicks);
        // Spun without yielding: a thread that yields is put behind every other one waiting for its core, and on
        // a loaded machine that is often further than the deadline.
        while (Stopwatch.GetTimestamp() < deadline) Thread.SpinWait(20);
        var woke = Stopwatch.GetTimestamp();
        LastLateMs = (woke - deadline) * 1000.0 / Stopwatch.Frequency;
        _deadline = NextDeadline(deadline, woke, _period);
    }

    /// <summary>How far past its deadline the last wait ended, in ms (0 without a cap).</summary>
    public double LastLateMs { get; private set; }

    /// <summary>The deadline after <paramref name="deadline"/>, or a period from now when the frame ran more than a period late.</summary>
    internal static long NextDeadline(long deadline, long now, long period) =>
        now - deadline > period ? now + period : deadline + period;
}
