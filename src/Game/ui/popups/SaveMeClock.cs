namespace Tovrin.UI.Popups;

/// <summary>
/// The save-me offer's ten seconds: the clock's fill, when the cancel starts to work (after one second),
/// and the time-out (when the time left is no longer above −0.2 s, so 10.2 s after the offer appeared).
/// </summary>
public sealed class SaveMeClock
{
    public const float ANIMATION_DURATION = 10f;
    public const float CancelAfter = 1f;
    public const float Overrun = 0.2f;

    public float timeLeft { get; private set; }
    public bool IsRunning { get; private set; }
    /// <summary>How full the clock is drawn, 1 to 0.</summary>
    public float Fill { get; private set; }

    public void Start()
    {
        timeLeft = ANIMATION_DURATION;
        Fill = 1f;
        IsRunning = true;
    }

    public void Stop() => IsRunning = false;

    /// <summary>One frame of <paramref name="deltaTime"/> seconds; true on the frame the offer runs out.</summary>
    public bool Step(float deltaTime)
    {
        if (!IsRunning) return false;
        Fill = Math.Clamp(timeLeft / ANIMATION_DURATION, 0f, 1f);
        timeLeft -= deltaTime;
        if (timeLeft > -Overrun) return false;
        IsRunning = false;
        return true;
    }

    /// <summary>The cancel works once a second has gone.</summary>
    public bool CanCancel => IsRunning && timeLeft < ANIMATION_DURATION - CancelAfter;
}

/// <summary>Which of the offer's buttons show for a price of <c>n</c> keys, and whether the one shown sits in the middle.</summary>
public readonly record struct SaveMeLayout(bool VideoButton, bool KeyButton, bool Centred)
{
    public static SaveMeLayout For(int keysNeeded) => keysNeeded switch
    {
        > 2 => new SaveMeLayout(false, true, true),
        1 => new SaveMeLayout(true, false, true),
        _ => new SaveMeLayout(true, true, false),
    };
}
