using Tovrin.Engine;

namespace Tovrin.Common;

/// <summary>Forwards the trigger contacts of the collider it sits beside as events.</summary>
public sealed class OnTriggerObject : Behaviour
{
    public event Action<Collider>? OnEnter;
    public event Action<Collider>? OnExit;

    protected override void OnTriggerEnter(Collider other) => OnEnter?.Invoke(other);
    protected override void OnTriggerExit(Collider other) => OnExit?.Invoke(other);
}
