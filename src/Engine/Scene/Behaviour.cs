using System.Collections;

namespace Tovrin.Engine;

/// <summary>
/// A component with a lifecycle. While its object belongs to a scene:
/// <see cref="Awake"/> once, when the object is first active; <see cref="OnEnable"/>/<see cref="OnDisable"/>
/// whenever it becomes active-and-enabled or stops being so; <see cref="Start"/> before its first
/// <see cref="Update"/>; <see cref="LateUpdate"/> after all routines of the frame; <see cref="OnDestroy"/> once.
/// Lower <see cref="ExecutionOrder"/> updates first. Game code overrides the hooks as <c>protected override</c>.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private bool _awake;
    private bool _notifiedEnabled;
    private bool _destroyed;

    internal bool Started;
    internal long Sequence;
    /// <summary><see cref="ExecutionOrder"/> as it was when the behaviour joined its scene: the key its scene sorts by.</summary>
    internal int SortOrder;
    /// <summary>Which of its scene's update lists the behaviour is in, and which still hold a slot for it.</summary>
    internal byte ListBits, SlotBits;
    /// <summary>The scene whose lists <see cref="SlotBits"/> speak of.</summary>
    internal Scene? ListScene;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsAttached || GameObject.Scene == null || !_awake || !GameObject.ActiveInHierarchy) return;
            if (value) NotifyEnable();
            else NotifyDisable();
        }
    }

    /// <summary>True while the behaviour is enabled on an object that is active in its hierarchy.</summary>
    public bool IsActiveAndEnabled => _notifiedEnabled;

    public bool IsDestroyed => _destroyed;

    /// <summary>Update order within a frame; the run controller uses a low number to step first.</summary>
    public virtual int ExecutionOrder => 0;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    // ---- routines ----------------------------------------------------------------------

    /// <summary>Starts a routine; its first step runs now, inside this call.</summary>
    public Routine StartRoutine(IEnumerator body, string? name = null)
    {
        var routine = new Routine(body, this, name);
        var scene = GameObject.Scene ?? Scene.Current;
        scene?.AddRoutine(routine);
        routine.Step();
        return routine;
    }

    /// <summary>Runs <paramref name="body"/> on <paramref name="routine"/> again (it has ended and left the scene); its first step runs now.</summary>
    internal void RestartRoutine(Routine routine, IEnumerator body)
    {
        routine.Restart(body);
        var scene = GameObject.Scene ?? Scene.Current;
        scene?.AddRoutine(routine);
        routine.Step();
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Cancel();
    }

    /// <summary>Cancels every routine this behaviour started by the given name.</summary>
    public void StopRoutine(string name)
    {
        GameObject.Scene?.CancelRoutines(this, name);
    }

    public void StopAllRoutines() => GameObject.Scene?.CancelRoutines(this, null);

    // ---- lifecycle plumbing used by GameObject and Scene -------------------------------

    internal void ResetForClone()
    {
        _awake = false;
        _notifiedEnabled = false;
        _destroyed = false;
        Started = false;
        ListBits = 0;
        SlotBits = 0;
        ListScene = null;
    }

    internal void Activate()
    {
        if (_destroyed) return;
        if (!_awake)
        {
            _awake = true;
            Awake();
            if (_destroyed || !GameObject.ActiveInHierarchy) return;
        }
        if (_enabled) NotifyEnable();
    }

    internal void Deactivate()
    {
        if (_notifiedEnabled) NotifyDisable();
    }

    internal void DestroyNotify()
    {
        if (_destroyed) return;
        _destroyed = true;
        GameObject.Scene?.CancelRoutines(this, null);
        if (_awake) OnDestroy();
    }

    private void NotifyEnable()
    {
        if (_notifiedEnabled) return;
        _notifiedEnabled = true;
        GameObject.Scene?.BehaviourEnabled(this);
        OnEnable();
    }

    private void NotifyDisable()
    {
        if (!_notifiedEnabled) return;
        _notifiedEnabled = false;
        GameObject.Scene?.BehaviourDisabled(this);
        OnDisable();
    }
}
