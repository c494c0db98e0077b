using Tovrin.Engine;
using Tovrin.Tracks;

namespace Tovrin.Pickups;

/// <summary>
/// Base of everything the runner can collect. A pickup is switched on and off with its track piece
/// through the <see cref="TrackObject"/> on its object, and is taken through <see cref="NotifyPickup"/>.
/// </summary>
public abstract class IPickup : Behaviour
{
    /// <summary>The trigger the runner touches.</summary>
    public Collider? pickupCollider;
    /// <summary>The visible body.</summary>
    public MeshRenderer? meshRenderer;
    /// <summary>A halo shown with the body.</summary>
    public PickupGlow? glow;
    /// <summary>The pickup can be collected now.</summary>
    public bool canPickup;

    private TrackObject? _trackObject;

    // The handlers, made with the object (coins are copied ahead) rather than when it first wakes.
    private Action? _onActivate, _onDeactivate;

    protected IPickup()
    {
        _onActivate = OnActivate;
        _onDeactivate = OnDeactivate;
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _onActivate = OnActivate;
        _onDeactivate = OnDeactivate;
    }

    // A handler copied from another object (its template) is not this one's.
    private Action? Own(Action? handler) => ReferenceEquals(handler?.Target, this) ? handler : null;

    protected override void Awake()
    {
        _trackObject = GetComponent<TrackObject>() ?? GameObject.AddComponent<TrackObject>();
        _trackObject.OnActivate += (_onActivate = Own(_onActivate) ?? OnActivate);
        _trackObject.OnDeactivate += (_onDeactivate = Own(_onDeactivate) ?? OnDeactivate);
    }

    protected override void OnDestroy()
    {
        if (_trackObject == null) return;
        _trackObject.OnActivate -= (_onActivate = Own(_onActivate) ?? OnActivate);
        _trackObject.OnDeactivate -= (_onDeactivate = Own(_onDeactivate) ?? OnDeactivate);
    }

    public void SetVisible(bool visible)
    {
        if (meshRenderer != null) meshRenderer.Enabled = visible;
        if (glow != null)
        {
            if (visible) glow.Show();
            else glow.Hide();
        }
    }

    /// <summary>Switches the object on and makes it collectable.</summary>
    public virtual void Activate()
    {
        GameObject.SetActive(true);
        if (pickupCollider != null) pickupCollider.Enabled = true;
        SetVisible(true);
        canPickup = true;
    }

    /// <summary>Hides it and switches the object off.</summary>
    public virtual void Deactivate()
    {
        SetVisible(false);
        GameObject.SetActive(false);
        canPickup = false;
    }

    /// <summary>Its piece was laid.</summary>
    public virtual void OnActivate()
    {
        if (pickupCollider != null) pickupCollider.Enabled = true;
        SetVisible(true);
        canPickup = true;
    }

    /// <summary>Its piece was taken out.</summary>
    public virtual void OnDeactivate()
    {
        SetVisible(false);
        canPickup = false;
    }

    /// <summary>The runner (or a magnet) took it. Every kind first checks <see cref="canPickup"/>.</summary>
    public virtual void NotifyPickup(PickupParticles? particles)
    {
        if (pickupCollider != null) pickupCollider.Enabled = false;
        SetVisible(false);
        canPickup = false;
    }
}
