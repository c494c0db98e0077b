using Tovrin.Engine;

namespace Tovrin.Pickups;

/// <summary>A halo around a pickup: every renderer below it is shown or hidden together.</summary>
public sealed class PickupGlow : Behaviour
{
    public bool IsShown { get; private set; } = true;

    public void Show() => SetShown(true);
    public void Hide() => SetShown(false);

    /// <summary>Kept from call to call, so showing a coin's halo allocates nothing.</summary>
    private List<MeshRenderer> _renderers = new();

    private void SetShown(bool shown)
    {
        IsShown = shown;
        _renderers.Clear();
        GameObject.GetComponentsInChildren(_renderers, includeInactive: true);
        foreach (var r in _renderers) r.Enabled = shown;
        _renderers.Clear();
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _renderers = new List<MeshRenderer>();
    }
}
