using System.Numerics;
using Tovrin.Engine;
using Tovrin.Tracks;

namespace Tovrin.Pickups;

/// <summary>
/// Spins a pickup about the vertical axis. Neighbouring pickups turn out of phase because the
/// angle depends on where each one was laid. The coin pool turns every enabled one each frame.
/// </summary>
public sealed class PickupRotate : Behaviour
{
    public Transform? target;
    /// <summary>Degrees per second.</summary>
    public float speed = 180f;
    public float rotatePhase = 0.9f;
    /// <summary>World z recorded at activation.</summary>
    public float z;

    private TrackObject? _trackObject;
    private CoinPool? _registeredWith;

    // Made with the object (coins are copied ahead), not when it first wakes.
    private Action? _handleActivate;

    public PickupRotate() => _handleActivate = HandleActivate;

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _handleActivate = HandleActivate;
    }

    // A handler copied from another object (its template) is not this one's.
    private Action? Own(Action? handler) => ReferenceEquals(handler?.Target, this) ? handler : null;

    protected override void Awake()
    {
        target ??= Transform;
        _trackObject = GetComponent<TrackObject>();
        if (_trackObject != null) _trackObject.OnActivate += (_handleActivate = Own(_handleActivate) ?? HandleActivate);
        Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (_trackObject != null) _trackObject.OnActivate -= (_handleActivate = Own(_handleActivate) ?? HandleActivate);
    }

    private void HandleActivate()
    {
        z = Transform.Position.Z;
        Enabled = true;
    }

    protected override void OnEnable()
    {
        _registeredWith = CoinPool.Instance;
        _registeredWith?.activeRotatePickups.Add(this);
    }

    protected override void OnDisable()
    {
        _registeredWith?.activeRotatePickups.Remove(this);
        _registeredWith = null;
    }

    /// <summary>Sets the spin for the given game time.</summary>
    public void Turn(float time)
    {
        if (target == null) return;
        var degrees = time * speed + rotatePhase * z;
        target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Mathf.Wrap360(degrees) * Mathf.Deg2Rad);
    }
}
