namespace Tovrin.Engine;

/// <summary>
/// The live world: root objects, the behaviours to update, the routines to resume and the physics.
/// <see cref="Tick"/> runs one frame in this order: main-thread callbacks, trigger callbacks,
/// Start of new behaviours, Update (by execution order), resumed routines, LateUpdate, destruction.
/// </summary>
public sealed class Scene
{
    private readonly HashSet<GameObject> _roots = new();
    // Every behaviour of the scene, then only the active-and-enabled ones, and of those the ones that have not
    // started yet, that have an Update and that have a LateUpdate: a frame walks only the last three.
    private readonly OrderedBehaviours _all = new(1);
    private readonly OrderedBehaviours _active = new(2);
    private readonly OrderedBehaviours _pending = new(4);
    private readonly OrderedBehaviours _updating = new(8);
    private readonly OrderedBehaviours _late = new(16);
    private readonly Snapshot _startStep = new(), _updateStep = new(), _lateStep = new();
    private static readonly Predicate<Behaviour> HasStarted = b => b.Started;
    // How many behaviours of each exact type the scene holds: a search for a sealed type that has none ends at once.
    private readonly Dictionary<Type, int> _typeCounts = new();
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

    /// <summary>Kept copies for the passes that switch objects on and off (<see cref="GameObject.SetActive"/>).</summary>
    internal CopyStack<Component> ComponentCopies { get; } = new();
    internal CopyStack<Transform> ChildCopies { get; } = new();

    /// <summary>The mesh renderers that are active and enabled, for whatever draws the scene.</summary>
    public RendererList Renderers { get; } = new();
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

            // Behaviours that join the scene while others start wait for the next frame to start and update.
            // One that an earlier Start switched on starts in the same frame, before any Update.
            var joinedBefore = _sequence;
            if (_pending.RefreshKeys() | _updating.RefreshKeys() | _late.RefreshKeys()) ResortAll();
            bool startedAny;
            do
            {
                startedAny = false;
                _startStep.Take(_pending);
                for (var i = 0; i < _startStep.Count; i++)
                {
                    var b = _startStep.Items[i];
                    if (!b.Started && b.IsActiveAndEnabled && b.Sequence <= joinedBefore)
                    {
                        b.Started = true;
                        startedAny = true;
                        try { b.Start(); }
                        catch (Exception e) { Report(b, e); }
                    }
                }
                _pending.RemoveWhere(HasStarted);
            } while (startedAny);

            _updateStep.Take(_updating);
            for (var i = 0; i < _updateStep.Count; i++)
            {
                var b = _updateStep.Items[i];
                if (b.IsActiveAndEnabled && b.Sequence <= joinedBefore)
                {
                    try { b.Update(); }
                    catch (Exception e) { Report(b, e); }
                }
            }

            ResumeRoutines();

            _lateStep.Take(_late);
            for (var i = 0; i < _lateStep.Count; i++)
            {
                var b = _lateStep.Items[i];
                if (b.IsActiveAndEnabled)
                {
                    try { b.LateUpdate(); }
                    catch (Exception e) { Report(b, e); }
                }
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

    private static readonly Predicate<Routine> IsFinished = r =>
    {
        if (!r.IsDone) return false;
        r.Listed = false; // a pooled routine may be started again from now on
        return true;
    };

    /// <summary>A copy of a list's members taken before a pass over them, so the pass can change the list.</summary>
    private sealed class Snapshot
    {
        public Behaviour[] Items = Array.Empty<Behaviour>();
        public int Count;
        private int _version = -1;

        public void Take(OrderedBehaviours list)
        {
            if (list.Version == _version) return;
            Count = list.CopyTo(ref Items);
            // What a shorter copy no longer covers is let go, so destroyed behaviours are not held on to.
            Array.Clear(Items, Count, Items.Length - Count);
            _version = list.Version;
        }
    }

    // ---- registration --------------------------------------------------------------------

    internal void Register(Behaviour b)
    {
        if (_all.Contains(b) && b.ListScene == this) return;
        // Slots it may still have in the scene it came from are dropped there first: the bits are shared.
        if (b.ListScene != null && b.ListScene != this) b.ListScene.Purge(b);
        b.ListScene = this;
        if (b is Collider collider) Physics.Prepare(collider);
        else if (b is MeshRenderer renderer) renderer.PrepareRoom();
        if (b is CharacterController) Physics.HierarchyChanged();
        b.Sequence = ++_sequence;
        b.SortOrder = b.ExecutionOrder;
        _all.Add(b);
        var type = b.GetType();
        var ofType = _typeCounts.GetValueOrDefault(type);
        _typeCounts[type] = ofType + 1;
        // The type's hooks are looked up when its first behaviour joins (pieces are built at load), not when
        // one is first switched on in the middle of a run.
        if (ofType == 0) BehaviourHooks.Of(type);
        if (b.IsActiveAndEnabled) BehaviourEnabled(b);
    }

    internal void Unregister(Behaviour b)
    {
        if (!_all.Contains(b) || b.ListScene != this) return;
        BehaviourDisabled(b);
        if (b is CharacterController) Physics.HierarchyChanged();
        _all.Remove(b);
        var type = b.GetType();
        if (_typeCounts.TryGetValue(type, out var n)) _typeCounts[type] = n - 1;
    }

    private void Purge(Behaviour b)
    {
        _all.Purge(b); _active.Purge(b); _pending.Purge(b); _updating.Purge(b); _late.Purge(b);
    }

    /// <summary>The behaviour became active and enabled: it joins the lists a frame walks.</summary>
    internal void BehaviourEnabled(Behaviour b)
    {
        if (!_all.Contains(b) || b.ListScene != this) return;
        _active.Add(b);
        if (!b.Started) _pending.Add(b);
        var hooks = BehaviourHooks.Of(b.GetType());
        if ((hooks & BehaviourHooks.Update) != 0) _updating.Add(b);
        if ((hooks & BehaviourHooks.LateUpdate) != 0) _late.Add(b);
    }

    internal void BehaviourDisabled(Behaviour b)
    {
        if (b.ListScene != this) return;
        _active.Remove(b);
        _pending.Remove(b);
        _updating.Remove(b);
        _late.Remove(b);
    }

    private void ResortAll()
    {
        _all.RefreshKeys(); _active.RefreshKeys();
        _all.Resort(); _active.Resort(); _pending.Resort(); _updating.Resort(); _late.Resort();
    }

    /// <summary>
    /// Merges the behaviours that joined since into the scene's lists now (otherwise the first read after
    /// merges them): after building thousands of objects, call it where the merge's pass and the lists'
    /// growth do not land in a frame that matters.
    /// </summary>
    public void SettleBehaviourLists()
    {
        _all.Settle(); _active.Settle(); _pending.Settle(); _updating.Settle(); _late.Settle();
    }

    /// <summary>How many behaviours the scene holds, and how many of them a frame steps (tests and the report).</summary>
    public (int All, int Active, int Updating, int LateUpdating) BehaviourCounts =>
        (Count(_all), Count(_active), Count(_updating), Count(_late));

    private static int Count(OrderedBehaviours list)
    {
        var n = 0;
        for (var i = 0; i < list.SlotCount; i++) if (list.Contains(list.SlotAt(i))) n++;
        return n;
    }

    internal void RegisterClone(Behaviour b) => Register(b);
    internal void RemoveRootInternal(GameObject o) => _roots.Remove(o);

    internal void AddRoot(GameObject o) => _roots.Add(o);
    internal void RemoveRoot(GameObject o) => _roots.Remove(o);

    internal void AddRoutine(Routine r)
    {
        r.Listed = true;
        _routines.Add(r);
    }

    internal void CancelRoutines(Behaviour owner, string? name)
    {
        // By index over the routines there now (cancelling takes none out; those it starts are left alone), no copy.
        var count = _routines.Count;
        for (var i = 0; i < count && i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Owner == owner && (name == null || r.Name == name)) r.Cancel();
        }
    }

    internal void QueueDestroy(GameObject o) { if (!_destroyQueue.Contains(o)) _destroyQueue.Add(o); }

    private readonly List<GameObject> _destroying = new();

    private void FlushDestroyQueue()
    {
        try
        {
            while (_destroyQueue.Count > 0)
            {
                _destroying.AddRange(_destroyQueue);
                _destroyQueue.Clear();
                foreach (var o in _destroying) o.DestroyNow();
                _destroying.Clear();
            }
        }
        finally { _destroying.Clear(); }
    }

    // ---- queries -------------------------------------------------------------------------

    /// <summary>Every behaviour of the type that is currently active and enabled, in update order.</summary>
    public ActiveBehaviourSet<T> ActiveBehaviours<T>() where T : class => new(_active);

    /// <summary>Puts behaviours gathered some other way (from the physics world, say) in update order.</summary>
    public static void SortInUpdateOrder<T>(List<T> items) where T : Behaviour => items.Sort(UpdateOrderOf<T>.Compare);

    private static class UpdateOrderOf<T> where T : Behaviour
    {
        public static readonly Comparison<T> Compare = static (a, b) =>
        {
            var byOrder = a.SortOrder.CompareTo(b.SortOrder);
            return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
        };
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
        if (typeof(T).IsSealed && _typeCounts.GetValueOrDefault(typeof(T)) == 0) return null;
        var list = includeInactive ? _all : _active;
        for (var i = 0; i < list.SlotCount; i++)
        {
            var b = list.SlotAt(i);
            if (b is T t && list.Contains(b) && (includeInactive || b.IsActiveAndEnabled)) return t;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        var list = includeInactive ? _all : _active;
        for (var i = 0; i < list.SlotCount; i++)
        {
            var b = list.SlotAt(i);
            if (b is T t && list.Contains(b) && (includeInactive || b.IsActiveAndEnabled)) found.Add(t);
        }
        return found;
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
        foreach (var r in _routines) r.Listed = false;
        _routines.Clear();
        Services.Clear();
    }
}

