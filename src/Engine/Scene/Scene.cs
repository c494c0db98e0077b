namespace Tovrin.Engine;

/// <summary>
/// The live world: root objects, the behaviours to update, the routines to resume and the physics.
/// <see cref="Tick"/> runs one frame in this order: main-thread callbacks, trigger callbacks,
/// Start of new behaviours, Update (by execution order), resumed routines, LateUpdate, destruction.
/// </summary>
public sealed class Scene
{
    private readonly HashSet<GameObject> _roots = new();
    private readonly List<Behaviour> _behaviours = new();
    private Behaviour[] _updateOrder = Array.Empty<Behaviour>();
    private bool _orderDirty;
    private readonly List<Routine> _routines = new();
    private readonly List<GameObject> _destroyQueue = new();
    private long _sequence;

    public Scene(string name = "Scene")
    {
        Name = name;
        Context = HostContext.Current;
        Physics = new PhysicsWorld(this);
    }

    /// <summary>The running host's scene, the one new objects join; hosts and tests set it.</summary>
    public static Scene? Current
    {
        get => HostContext.Current.Scene;
        set => HostContext.Current.Scene = value;
    }

    /// <summary>The host this scene belongs to: its clocks, input and main-thread queue.</summary>
    public HostContext Context { get; }

    /// <summary>
    /// The collaborators the game plugged into this scene when it built it (the track, the power-up effects,
    /// ...). They go with the scene.
    /// </summary>
    public ServiceRegistry Services { get; } = new();

    public string Name { get; }
    public PhysicsWorld Physics { get; }
    public IReadOnlyCollection<GameObject> Roots => _roots;
    public bool IsInFrame { get; private set; }

    /// <summary>Makes a fresh scene current (tests, a new headless session); the clocks are reset separately with <see cref="Time.Reset"/>.</summary>
    public static Scene CreateCurrent(string name = "Scene")
    {
        Current = new Scene(name);
        return Current;
    }

    // ---- the frame -----------------------------------------------------------------------

    public void Tick(float realDeltaSeconds)
    {
        // A scene always runs as part of its own host, whoever calls it.
        if (HostContext.Current != Context) HostContext.Enter(Context);
        Context.Clock.Advance(realDeltaSeconds);
        IsInFrame = true;
        try
        {
            Context.MainThread.RunPending();
            Physics.Step();

            var order = UpdateOrder();
            foreach (var b in order)
                if (!b.Started && b.IsActiveAndEnabled)
                {
                    b.Started = true;
                    try { b.Start(); }
                    catch (Exception e) { Report(b, e); }
                }
            foreach (var b in order)
                if (b.IsActiveAndEnabled)
                {
                    try { b.Update(); }
                    catch (Exception e) { Report(b, e); }
                }

            ResumeRoutines();

            foreach (var b in UpdateOrder())
                if (b.IsActiveAndEnabled)
                {
                    try { b.LateUpdate(); }
                    catch (Exception e) { Report(b, e); }
                }
        }
        finally
        {
            IsInFrame = false;
            FlushDestroyQueue();
        }
    }

    private void ResumeRoutines()
    {
        if (_routines.Count == 0) return;
        // Routines started while resuming wait for the next frame (their first step already ran).
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && !r.SteppedThisFrame) r.Step();
        }
        _routines.RemoveAll(IsFinished);
    }

    private static void Report(Behaviour b, Exception e) =>
        Log.Error($"{b.GetType().Name} on '{(b.IsAttached ? b.GameObject.Name : "?")}' failed: {e}");

    private static readonly Predicate<Routine> IsFinished = r => r.IsDone;

    private Behaviour[] UpdateOrder()
    {
        if (!_orderDirty) return _updateOrder;
        _updateOrder = _behaviours.OrderBy(b => b.ExecutionOrder).ThenBy(b => b.Sequence).ToArray();
        _orderDirty = false;
        return _updateOrder;
    }

    // ---- registration --------------------------------------------------------------------

    internal void Register(Behaviour b)
    {
        b.Sequence = ++_sequence;
        _behaviours.Add(b);
        _orderDirty = true;
    }

    internal void Unregister(Behaviour b)
    {
        if (_behaviours.Remove(b)) _orderDirty = true;
    }

    internal void RegisterClone(Behaviour b) => Register(b);
    internal void RemoveRootInternal(GameObject o) => _roots.Remove(o);

    internal void AddRoot(GameObject o) => _roots.Add(o);
    internal void RemoveRoot(GameObject o) => _roots.Remove(o);

    internal void AddRoutine(Routine r) => _routines.Add(r);

    internal void CancelRoutines(Behaviour owner, string? name)
    {
        foreach (var r in _routines.ToArray())
            if (r.Owner == owner && (name == null || r.Name == name)) r.Cancel();
    }

    internal void QueueDestroy(GameObject o) { if (!_destroyQueue.Contains(o)) _destroyQueue.Add(o); }

    private void FlushDestroyQueue()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch) o.DestroyNow();
        }
    }

    // ---- queries -------------------------------------------------------------------------

    /// <summary>Every behaviour of the type that is currently active and enabled.</summary>
    public IEnumerable<T> ActiveBehaviours<T>() where T : class
    {
        foreach (var b in UpdateOrder())
            if (b is T t && b.IsActiveAndEnabled) yield return t;
    }

    /// <summary>
    /// The scene's one <typeparamref name="T"/> (active or not), found on first use and kept until it is
    /// destroyed or the scene is cleared. Behind the game's <c>Instance</c> accessors.
    /// </summary>
    public T? Instance<T>() where T : Behaviour
    {
        if (Services.Find<T>() is { IsDestroyed: false } cached) return cached;
        var found = FindObjectOfType<T>(includeInactive: true);
        if (found != null) Services.Register(found);
        else Services.Remove<T>();
        return found;
    }

    /// <summary>The first active behaviour of the type, or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var b in UpdateOrder())
            if (b is T t && (includeInactive || b.IsActiveAndEnabled)) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var b in UpdateOrder())
            if (b is T t && (includeInactive || b.IsActiveAndEnabled)) list.Add(t);
        return list;
    }

    /// <summary>An active object by name, or by "/"-path from a root.</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
            foreach (var root in _roots)
                if (root.Name == parts[0] && root.ActiveInHierarchy)
                {
                    var t = parts.Length > 1 ? root.Transform.Find(parts[1]) : root.Transform;
                    if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
                }
            return null;
        }
        foreach (var root in _roots.ToArray())
            foreach (var o in root.SelfAndDescendants())
                if (o.Name == nameOrPath && o.ActiveInHierarchy) return o;
        return null;
    }

    public List<GameObject> FindWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var root in _roots.ToArray())
            foreach (var o in root.SelfAndDescendants())
                if (o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        return list;
    }

    /// <summary>Destroys every object and forgets the scene's collaborators (a scene change).</summary>
    public void Clear()
    {
        foreach (var root in _roots.ToArray()) root.DestroyNow();
        _routines.Clear();
        Services.Clear();
    }
}
