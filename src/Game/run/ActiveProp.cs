using Tovrin.Common;
namespace Tovrin.Run;

/// <summary>A running power-up and the time it has left (negative while a hoverboard cools down).</summary>
public sealed class ActiveProp
{
    public PropType type;
    public float timeLeft;
    public float timeActivated;
}
