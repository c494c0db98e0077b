using Tovrin.Engine;
using Tovrin.Tracks;

namespace Tovrin.Pickups;

/// <summary>
/// Base of everything the runner can collect. A pickup is switched on and off with its track piece
/// through the <see cref="TrackObject"/> on its object, and is taken through <see cref="NotifyPickup"/>.
/// </summary>
public abstract class IPickup : TrackObjectListener
{
    /// <summary>The trigger the runner touches.</summary>
    public Collider? pickupCollider;
    /// <summary>The visible body.</summary>
    public MeshRenderer? meshRenderer;
    /// <summary>A halo shown with the body.</summary>
    public PickupGlow? glow;
    /// <summary>The pickup can be collected now.</summary>
    public bool canPickup;

    // The object's hook is found and its handlers made by the listener base; a pickup reacts in
    // OnActivate/OnDeactivate.
    protected sealed override void HandleActivate() => OnActivate();
    protected sealed override void HandleDeactivate() => OnDeactivate();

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
