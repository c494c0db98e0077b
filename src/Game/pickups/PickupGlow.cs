using Tovrin.Engine;

namespace Tovrin.Pickups;

/// <summary>A halo around a pickup: every renderer below it is shown or hidden together.</summary>
public sealed class PickupGlow : Behaviour
{
    public bool IsShown { get; private set; } = true;

    public void Show() => SetShown(true);
    public void Hide() => SetShown(false);

    private void SetShown(bool shown)
    {
        IsShown = shown;
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Enabled = shown;
    }
}
