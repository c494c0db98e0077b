using Tovrin.Engine;

namespace Tovrin.Common;

/// <summary>An unscaled clock that keeps running while the game is paused.</summary>
public sealed class RealTimeTracker : Behaviour
{
    /// <summary>Real seconds since start-up at the last frame.</summary>
    public static float time => Instance._time;

    /// <summary>Real seconds the last frame took, clamped to [0, 1].</summary>
    public static float deltaTime => Instance._deltaTime;

    private float _time;
    private float _deltaTime;

    public override int ExecutionOrder => -1000;

    private static RealTimeTracker Instance
    {
        get
        {
            if (Scene.Current?.Instance<RealTimeTracker>() is { } tracker) return tracker;
            tracker = new GameObject("_RealTimeTracker").AddComponent<RealTimeTracker>();
            tracker._time = Time.unscaledTime;
            return tracker;
        }
    }

    protected override void Update()
    {
        _deltaTime = Mathf.Clamp(Time.unscaledTime - _time, 0f, 1f);
        _time = Time.unscaledTime;
    }
}
