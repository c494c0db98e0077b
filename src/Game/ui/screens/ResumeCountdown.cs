namespace Tovrin.UI.Screens;

/// <summary>
/// The 3, 2, 1 shown before a paused run goes on. It runs on real time, so it counts while the game's
/// clock stands still: each step takes the real seconds since the last one (never negative), uses them in
/// whole milliseconds and carries the rest over. From 3 at 1.75 units a second it lasts about 1.71 s.
/// </summary>
public sealed class ResumeCountdown
{
    public const float StartSeconds = 3f;
    public const float Rate = 1.75f;

    private double _carry;

    /// <summary>The units left (3 down to below 0).</summary>
    public float Seconds { get; private set; }

    public bool IsCounting { get; private set; }

    public void Begin()
    {
        Seconds = StartSeconds;
        _carry = 0;
        IsCounting = true;
    }

    public void Cancel() => IsCounting = false;

    /// <summary>Advances by <paramref name="realElapsed"/> real seconds; true on the step the countdown ends (time to resume).</summary>
    public bool Step(double realElapsed)
    {
        if (!IsCounting) return false;
        _carry += Math.Max(realElapsed, 0.0);
        var wholeMs = Math.Floor(_carry * 1000.0 + 1e-9);
        _carry -= wholeMs / 1000.0;
        Seconds -= (float)(Rate * wholeMs / 1000.0);
        if (Seconds >= 0f) return false;
        IsCounting = false;
        return true;
    }

    /// <summary>The number on screen: 3, 2 or 1.</summary>
    public int Shown => Math.Max((int)MathF.Ceiling(Seconds), 0);

    /// <summary>The pulse of the number: 1 at each new number, growing to 1.5 just before the next.</summary>
    public float PulseScale => 1f + 0.5f * (1f - (Seconds - MathF.Floor(Seconds)));
}
