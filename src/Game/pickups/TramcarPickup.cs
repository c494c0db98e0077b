using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Tracks;

namespace Tovrin.Pickups;

/// <summary>
/// The start or end point of a tramcar ride. The ride itself is the scene's <see cref="ITramcarRide"/>:
/// it hears when the point is laid and when the runner takes it.
/// </summary>
public sealed class TramcarPickup : Behaviour
{
    public Collider? tigger;
    public bool canPickup;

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
        Collaborators.Require<ITramcarRide>(this).Laid(this);
    }

    private void HandleDeactivate() => canPickup = false;

    public void NotifyTake()
    {
        if (!canPickup) return;
        if (tigger != null) tigger.Enabled = false;
        Collaborators.Require<ITramcarRide>(this).Taken(this);
        canPickup = false;
    }
}
