using System.Numerics;

namespace Tovrin.Engine;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a transform and components.
/// Objects made while a <see cref="Scene"/> is current belong to it; objects made with no
/// scene are templates that take no part in frames until cloned into a scene.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _destroyed;

    public GameObject(string name = "GameObject") : this(name, Scene.Current) { }

    public GameObject(string name, Scene? scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        scene?.AddRoot(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; private set; }
    public bool IsDestroyed => _destroyed;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf || t.GameObject._destroyed) return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (value == _activeSelf || _destroyed) return;
        var was = ActiveInHierarchy;
        _activeSelf = value;
        HierarchyActivityMayHaveChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.IsAttached) throw new InvalidOperationException("The component already belongs to an object.");
        component.Attach(this);
        _components.Add(component);
        if (component is Behaviour b)
        {
            Scene?.Register(b);
            if (ActiveInHierarchy && Scene != null) b.Activate();
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t) list.Add(t);
        return list;
    }

    /// <summary>The first matching component on this object or below it (depth first); inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) // by index: a foreach over the read-only list would box its enumerator
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds the matching components on this object and below it to <paramref name="results"/> (a list kept for the purpose).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        CollectInChildren(results, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components) if (c is T t) list.Add(t);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every object from this one down, this one first.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Transform.Children)
            foreach (var o in child.GameObject.SelfAndDescendants())
                yield return o;
    }

    public override string ToString() => Name;

    // ---- creation from a template -------------------------------------------------------

    /// <summary>A deep copy of <paramref name="template"/> and its children in the current scene.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null) =>
        ObjectCloner.Clone(template, Scene.Current, parent, null, null);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Clone(template, Scene.Current, parent, position, rotation);

    /// <summary>Copies <paramref name="template"/> now, outside any scene; <see cref="PreparedCopy.Place"/> brings the copy to life later.</summary>
    public static PreparedCopy Prepare(GameObject template) => ObjectCloner.Prepare(template);

    /// <summary>Destroys the object and its children at the end of the frame (at once when no frame is running).</summary>
    public static void Destroy(GameObject target)
    {
        if (target._destroyed) return;
        if (target.Scene is { IsInFrame: true } scene) scene.QueueDestroy(target);
        else target.DestroyNow();
    }

    public static void Destroy(Component component)
    {
        if (component.GameObject == null) return;
        component.GameObject.RemoveComponent(component);
    }

    internal void DestroyNow()
    {
        if (_destroyed) return;
        var children = Borrow(Transform.Children, out var childCount);
        try { for (var i = 0; i < childCount; i++) ((Transform)children[i]).GameObject.DestroyNow(); }
        finally { GiveBack(children, childCount); }
        var wasActive = ActiveInHierarchy;
        var components = Borrow(_components, out var count);
        try
        {
            for (var i = 0; i < count; i++)
                if (components[i] is Behaviour b)
                {
                    if (wasActive) b.Deactivate();
                    b.DestroyNotify();
                    Scene?.Unregister(b);
                }
        }
        finally { GiveBack(components, count); }
        _destroyed = true;
        Transform.SetParent(null, false);
        Scene?.RemoveRoot(this);
    }

    // Passes over children or components that callbacks may change work on a copy borrowed from a pool.
    private static object[] Borrow<TItem>(IReadOnlyList<TItem> items, out int count) where TItem : class
    {
        count = items.Count;
        var copy = System.Buffers.ArrayPool<object>.Shared.Rent(Math.Max(count, 1));
        for (var i = 0; i < count; i++) copy[i] = items[i];
        return copy;
    }

    private static void GiveBack(object[] copy, int count)
    {
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<object>.Shared.Return(copy);
    }

    private void RemoveComponent(Component component)
    {
        if (!_components.Remove(component)) return;
        if (component is Behaviour b)
        {
            if (ActiveInHierarchy) b.Deactivate();
            b.DestroyNotify();
            Scene?.Unregister(b);
        }
    }

    // ---- cloning support ---------------------------------------------------------------

    internal void SetActiveQuiet(bool value) => _activeSelf = value;
    internal void SetSceneQuiet(Scene? scene) => Scene = scene;

    internal void AttachClone(Component clone)
    {
        clone.Attach(this);
        _components.Add(clone);
    }

    // ---- hierarchy bookkeeping ---------------------------------------------------------

    internal void OnParentChanged(GameObject? newParent)
    {
        if (newParent == null) Scene?.AddRoot(this);
        else
        {
            Scene?.RemoveRoot(this);
            if (newParent.Scene != Scene) MoveToScene(newParent.Scene);
        }
    }

    internal void MoveToScene(Scene? scene)
    {
        foreach (var o in SelfAndDescendants().ToArray())
        {
            foreach (var c in o._components) if (c is Behaviour b) o.Scene?.Unregister(b);
            o.Scene = scene;
            foreach (var c in o._components) if (c is Behaviour b) scene?.Register(b);
        }
    }

    /// <summary>Sends enable/disable notifications to everything whose effective activity changed.</summary>
    internal void HierarchyActivityMayHaveChanged(bool wasActiveInHierarchy)
    {
        var now = ActiveInHierarchy;
        if (now == wasActiveInHierarchy || Scene == null) return;
        PropagateActivity(now, isOrigin: true);
    }

    private void PropagateActivity(bool active, bool isOrigin = false)
    {
        if (!isOrigin && !_activeSelf) return; // this subtree's effective state did not change
        if (Scene is { } scene)
        {
            PropagateActivity(active, scene);
            return;
        }
        var components = Borrow(_components, out var count);
        try
        {
            for (var i = 0; i < count; i++)
                if (components[i] is Behaviour b)
                {
                    if (active) b.Activate();
                    else b.Deactivate();
                }
        }
        finally { GiveBack(components, count); }
        var children = Borrow(Transform.Children, out var childCount);
        try { for (var i = 0; i < childCount; i++) ((Transform)children[i]).GameObject.PropagateActivity(active); }
        finally { GiveBack(children, childCount); }
    }

    /// <summary>The same pass with the scene's kept copies (a piece switches a few hundred objects at once); a leaf copies no children.</summary>
    private void PropagateActivity(bool active, Scene scene)
    {
        var componentCopies = scene.ComponentCopies;
        var count = _components.Count;
        if (count > 0)
        {
            var components = componentCopies.Take(_components);
            try
            {
                for (var i = 0; i < count; i++)
                    if (components[i] is Behaviour b)
                    {
                        if (active) b.Activate();
                        else b.Deactivate();
                    }
            }
            finally { componentCopies.Give(components, count); }
        }
        var childCount = Transform.ChildCount;
        if (childCount == 0) return;
        var childCopies = scene.ChildCopies;
        var children = childCopies.Take(Transform.ChildList);
        try { for (var i = 0; i < childCount; i++) children[i].GameObject.PropagateActivity(active); }
        finally { childCopies.Give(children, childCount); }
    }
}
