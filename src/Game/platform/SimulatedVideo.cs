namespace Tovrin.Platform;

/// <summary>
/// The state of a simulated rewarded video, on real time: a countdown of <see cref="Length"/> seconds,
/// then a short reward cue of <see cref="CueSeconds"/>. The desktop draws it from these values.
/// </summary>
public sealed class SimulatedVideo
{
    public const double CueSeconds = 0.8;

    public bool IsShowing { get; private set; }
    /// <summary>The countdown's length in seconds.</summary>
    public double Length { get; private set; }
    /// <summary>Real seconds since the video began.</summary>
    public double Elapsed { get; private set; }

    public double Remaining => Math.Max(Length - Elapsed, 0);
    /// <summary>The countdown is over and the reward cue shows.</summary>
    public bool InCue => IsShowing && Elapsed >= Length;
    /// <summary>The number the countdown shows: 3, 2, 1 for a video of three seconds.</summary>
    public int Number => (int)Math.Ceiling(Remaining - 1e-9);
    /// <summary>How far the countdown has gone, 0..1.</summary>
    public float CountdownProgress => Length <= 0 ? 1f : (float)Math.Clamp(Elapsed / Length, 0, 1);
    /// <summary>How far the reward cue has gone, 0..1 (0 during the countdown).</summary>
    public float CueProgress => (float)Math.Clamp((Elapsed - Length) / CueSeconds, 0, 1);

    internal void Start(double length)
    {
        IsShowing = true;
        Length = length;
        Elapsed = 0;
    }

    /// <summary>Real time passes; true when the video ends with this call.</summary>
    internal bool Advance(double realSeconds)
    {
        if (!IsShowing) return false;
        // A long stall (a dragged window) counts as it is; time that is not a number does not count.
        if (double.IsFinite(realSeconds) && realSeconds > 0) Elapsed += realSeconds;
        if (Elapsed < Length + CueSeconds) return false;
        IsShowing = false;
        return true;
    }
}
