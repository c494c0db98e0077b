namespace Tovrin.Engine;

/// <summary>
/// The game clocks. <see cref="time"/> and <see cref="deltaTime"/> are scaled by <see cref="timeScale"/>
/// (0 pauses them); the unscaled pair keeps running. The frame loop calls <see cref="Advance"/> once a frame.
/// </summary>
public static class Time
{
    /// <summary>Scaled seconds since start-up at the beginning of this frame.</summary>
    public static float time { get; private set; }
    /// <summary>Scaled seconds this frame took (after clamping to <see cref="maximumDeltaTime"/>).</summary>
    public static float deltaTime { get; private set; }
    /// <summary>Real seconds since start-up at the beginning of this frame.</summary>
    public static float unscaledTime { get; private set; }
    /// <summary>Real seconds this frame took, unclamped.</summary>
    public static float unscaledDeltaTime { get; private set; }
    /// <summary>Real seconds since start-up right now (not frozen within a frame).</summary>
    public static float realtimeSinceStartup => (float)(Clock.ElapsedTicks / (double)System.Diagnostics.Stopwatch.Frequency) + _realOffset;

    public static int frameCount { get; private set; }

    /// <summary>The global time scale; 0 pauses scaled time, updates still run with a zero delta.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>The largest real frame time that game time will advance by in one frame.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 15f;

    /// <summary>When set, every frame advances by exactly this many real seconds (headless runs, tests).</summary>
    public static float? fixedStep { get; set; }

    private static float _timeScale = 1f;
    private static float _realOffset;
    private static readonly System.Diagnostics.Stopwatch Clock = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>Starts a new frame that took <paramref name="realDelta"/> real seconds.</summary>
    public static void Advance(float realDelta)
    {
        if (fixedStep is { } step) realDelta = step;
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        unscaledDeltaTime = realDelta;
        unscaledTime += realDelta;
        deltaTime = MathF.Min(realDelta, maximumDeltaTime) * _timeScale;
        time += deltaTime;
        frameCount++;
    }

    /// <summary>Back to the start-up state (tests, a new headless session).</summary>
    public static void Reset()
    {
        time = deltaTime = unscaledTime = unscaledDeltaTime = 0f;
        frameCount = 0;
        _timeScale = 1f;
        maximumDeltaTime = 1f / 15f;
        fixedStep = null;
        _realOffset = -(float)(Clock.ElapsedTicks / (double)System.Diagnostics.Stopwatch.Frequency);
    }
}
