namespace Tovrin.Engine;

/// <summary>
/// One host's clocks. <see cref="time"/> and <see cref="deltaTime"/> are scaled by <see cref="timeScale"/>
/// (0 pauses them); the unscaled pair keeps running. The scene calls <see cref="Advance"/> once a frame.
/// </summary>
public sealed class GameClock
{
    private static readonly System.Diagnostics.Stopwatch Clock = System.Diagnostics.Stopwatch.StartNew();

    private float _timeScale = 1f;
    private float _realOffset = -Now();

    /// <summary>Scaled seconds since start-up at the beginning of this frame.</summary>
    public float time { get; private set; }
    /// <summary>Scaled seconds this frame took (after clamping to <see cref="maximumDeltaTime"/>).</summary>
    public float deltaTime { get; private set; }
    /// <summary>Real seconds since start-up at the beginning of this frame.</summary>
    public float unscaledTime { get; private set; }
    /// <summary>Real seconds this frame took, unclamped.</summary>
    public float unscaledDeltaTime { get; private set; }
    /// <summary>Real seconds since this clock started (or was reset), right now (not frozen within a frame).</summary>
    public float realtimeSinceStartup => Now() + _realOffset;

    public int frameCount { get; private set; }

    /// <summary>The time scale; 0 pauses scaled time, updates still run with a zero delta.</summary>
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>The largest real frame time that game time will advance by in one frame.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 15f;

    /// <summary>When set, every frame advances by exactly this many real seconds (the fixed game step).</summary>
    public float? fixedStep { get; set; }

    /// <summary>Starts a new frame that took <paramref name="realDelta"/> real seconds.</summary>
    public void Advance(float realDelta)
    {
        if (fixedStep is { } step) realDelta = step;
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        unscaledDeltaTime = realDelta;
        unscaledTime += realDelta;
        deltaTime = MathF.Min(realDelta, maximumDeltaTime) * _timeScale;
        time += deltaTime;
        frameCount++;
    }

    /// <summary>Back to the start-up state (a new host session, tests).</summary>
    public void Reset()
    {
        time = deltaTime = unscaledTime = unscaledDeltaTime = 0f;
        frameCount = 0;
        _timeScale = 1f;
        maximumDeltaTime = 1f / 15f;
        fixedStep = null;
        _realOffset = -Now();
    }

    private static float Now() => (float)(Clock.ElapsedTicks / (double)System.Diagnostics.Stopwatch.Frequency);
}

/// <summary>The clocks of the running host (<see cref="HostContext.Clock"/>).</summary>
public static class Time
{
    private static GameClock C => HostContext.Current.Clock;

    public static float time => C.time;
    public static float deltaTime => C.deltaTime;
    public static float unscaledTime => C.unscaledTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float realtimeSinceStartup => C.realtimeSinceStartup;
    public static int frameCount => C.frameCount;

    public static float timeScale
    {
        get => C.timeScale;
        set => C.timeScale = value;
    }

    public static float maximumDeltaTime
    {
        get => C.maximumDeltaTime;
        set => C.maximumDeltaTime = value;
    }

    public static float? fixedStep
    {
        get => C.fixedStep;
        set => C.fixedStep = value;
    }

    public static void Advance(float realDelta) => C.Advance(realDelta);

    public static void Reset() => C.Reset();
}
