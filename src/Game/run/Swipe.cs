using System.Numerics;

namespace Tovrin.Run;

/// <summary>Directions a swipe (or a steering key) can have.</summary>
public enum SwipeDir
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
    None = 4,
}

/// <summary>One touch being tracked: where and when it started and where it is now, in screen pixels (y up).</summary>
public sealed class Swipe
{
    public Vector3 start;
    public Vector3 end;
    public float startTime;
    public float endTime;
}
