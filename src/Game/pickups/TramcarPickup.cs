using Tovrin.Engine;
using Tovrin.Tracks;

namespace Tovrin.Pickups;

/// <summary>
/// The start or end point of a tramcar ride. The ride itself plugs in through <see cref="OnTaken"/>;
/// without it the pickup only records that it was taken.
/// </summary>
public sealed class TramcarPickup : Behaviour
{
    public Collider? tigger;
    public bool canPickup;

    /// <summary>Called with the pickup when the runner takes it (the ride starts or ends).</summary>
    public static Action<TramcarPickup>? OnTaken;
    /// <summary>Called when the pickup is laid, so the ride can place its car here.</summary>
    public static Action<TramcarPickup>? OnLaid;

    private TrackObject? _trackObject;

    protected override void Awake()
    {
        _trackObject = GetComponent<TrackObject>() ?? GameObject.AddComponent<TrackObject>();
        _trackObject.OnActivate += HandleActivate;
        _trackObject.OnDeactivate += HandleDeactivate;
    }

    protected override void OnDestroy()
    {
        if (_trackObject == null) return;
        _trackObject.OnActivate -= HandleActivate;
        _trackObject.OnDeactivate -= HandleDeactivate;
    }

    private void HandleActivate()
    {
        if (tigger != null) tigger.Enabled = true;
        canPickup = true;
        OnLaid?.Invoke(this);
    }

    private void HandleDeactivate() => canPickup = false;

    public void NotifyTake()
    {
        if (!canPickup) return;
        if (tigger != null) tigger.Enabled = false;
        OnTaken?.Invoke(this);
        canPickup = false;
    }
}
