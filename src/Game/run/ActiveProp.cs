using Tovrin.Common;
namespace Tovrin.Run;

/// <summary>A running power-up and the time it has left (negative while a hoverboard cools down).</summary>
public sealed class ActiveProp
{
    public PropType type;
    public float timeLeft;
    public float timeActivated;
    /// <summary>The seconds it had when it started (0 for a power-up without a timer).</summary>
    public float duration;

    /// <summary>The share of its time still left, from 1 down to 0 (0 without a timer).</summary>
    public float FractionLeft => duration > 0f ? Math.Clamp(timeLeft / duration, 0f, 1f) : 0f;
}
