using System.Numerics;

namespace Tovrin.Engine.UI;

/// <summary>
/// One element of the UI tree: a rectangle at <see cref="Position"/> (its top-left corner in the
/// parent's space, canvas units) of <see cref="Size"/>, scaled about its centre by <see cref="Scale"/>,
/// faded with <see cref="Alpha"/>. A node that is not active is neither drawn nor pressed, and neither
/// are its children. Plain objects can be attached as components and found again by type (a screen's
/// back-key setting, a button's command).
/// </summary>
public class UINode
{
    private readonly List<UINode> _children = new();
    private readonly List<object> _components = new();
    private bool _active = true;

    public UINode(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }
    public UINode? Parent { get; private set; }
    public IReadOnlyList<UINode> Children => _children;

    /// <summary>Top-left corner in the parent's space.</summary>
    public Vector2 Position;
    public Vector2 Size;
    /// <summary>Uniform scale about the node's centre; the children scale with it.</summary>
    public float Scale = 1f;
    /// <summary>Opacity, multiplied down the tree.</summary>
    public float Alpha = 1f;

    /// <summary>A node that catches presses without doing anything with them (a popup's backdrop).</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>Arrow keys and the d-pad move the focus inside this node (off for the in-run HUD, whose arrows steer).</summary>
    public bool NavigationEnabled { get; set; } = true;

    /// <summary>The control that takes the focus first when the keyboard is used inside the node's scope.</summary>
    public bool IsDefaultFocus { get; set; }

    public bool ActiveSelf => _active;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.Parent)
                if (!n._active) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_active == active) return;
        _active = active;
        OnActiveChanged(active);
    }

    protected virtual void OnActiveChanged(bool active) { }

    public UIRect LocalRect => new(0f, 0f, Size.X, Size.Y);

    /// <summary>The node's rectangle in its parent's space.</summary>
    public UIRect Frame
    {
        get => new(Position.X, Position.Y, Size.X, Size.Y);
        set { Position = new Vector2(value.X, value.Y); Size = new Vector2(value.W, value.H); }
    }

    /// <summary>A shift of the node and its children that does not move its layout (a pressed button sinks).</summary>
    protected virtual Vector2 VisualOffset => Vector2.Zero;

    // ---- the tree ------------------------------------------------------------------------

    public T Add<T>(T child) where T : UINode
    {
        ArgumentNullException.ThrowIfNull(child);
        if (ReferenceEquals(child, this)) throw new InvalidOperationException("A UI node cannot be its own child.");
        for (var n = Parent; n != null; n = n.Parent)
            if (ReferenceEquals(n, child)) throw new InvalidOperationException($"'{child.Name}' is above '{Name}' in the tree.");
        child.Parent?._children.Remove(child);
        child.Parent = this;
        _children.Add(child);
        return child;
    }

    public void RemoveFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    /// <summary>Moves the node to the end of its parent's children (drawn last of them, over its siblings).</summary>
    public void BringToFront()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    /// <summary>The root of the tree this node is in.</summary>
    public UINode Top
    {
        get
        {
            var n = this;
            while (n.Parent != null) n = n.Parent;
            return n;
        }
    }

    public bool IsInside(UINode? ancestor)
    {
        if (ancestor == null) return false;
        for (var n = this; n != null; n = n.Parent)
            if (ReferenceEquals(n, ancestor)) return true;
        return false;
    }

    /// <summary>The first node under this one (itself included) with the name and type, depth first.</summary>
    public T? Find<T>(string name) where T : UINode
    {
        if (this is T self && Name == name) return self;
        foreach (var c in _children)
            if (c.Find<T>(name) is { } found) return found;
        return null;
    }

    public UINode? Find(string name) => Find<UINode>(name);

    /// <summary>This node and everything under it, parents before children.</summary>
    public IEnumerable<UINode> SelfAndDescendants(bool includeInactive = true)
    {
        if (!includeInactive && !_active) yield break;
        yield return this;
        foreach (var c in _children.ToArray())
            foreach (var d in c.SelfAndDescendants(includeInactive))
                yield return d;
    }

    public IEnumerable<T> Descendants<T>(bool includeInactive = true) where T : UINode =>
        SelfAndDescendants(includeInactive).OfType<T>();

    // ---- components ----------------------------------------------------------------------

    public T AddComponent<T>(T component) where T : class
    {
        _components.Add(component);
        if (component is IUINodeComponent attached) attached.Attached(this);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public bool RemoveComponent(object component) => _components.Remove(component);

    // ---- placement -----------------------------------------------------------------------

    /// <summary>Where the node's local coordinates land on the canvas (its parents' placement included).</summary>
    public UITransform WorldTransform
    {
        get
        {
            var parent = Parent?.WorldTransform ?? UITransform.Identity;
            return ChildTransform(parent);
        }
    }

    /// <summary>The node's placement under a parent placed at <paramref name="parent"/>.</summary>
    internal UITransform ChildTransform(in UITransform parent)
    {
        var half = Size * 0.5f;
        var local = Position + VisualOffset + half * (1f - Scale);
        return new UITransform(parent.Offset + local * parent.Scale, parent.Scale * Scale, parent.Alpha * Math.Clamp(Alpha, 0f, 1f));
    }

    public UIRect WorldRect => WorldTransform.Map(LocalRect);

    /// <summary>Centres the node in its parent (or on the canvas when it has none) on one or both axes.</summary>
    public void CenterIn(UINode? parent, bool horizontally = true, bool vertically = true)
    {
        var room = parent?.Size ?? UIRoot.CanvasSize;
        Position = new Vector2(horizontally ? (room.X - Size.X) * 0.5f : Position.X, vertically ? (room.Y - Size.Y) * 0.5f : Position.Y);
    }

    // ---- hooks ---------------------------------------------------------------------------

    /// <summary>Called once a frame while the node is active in the hierarchy, with the unscaled frame time.</summary>
    protected virtual void OnUpdate(float deltaSeconds) { }

    /// <summary>Draws the node itself (the children draw themselves after it).</summary>
    protected virtual void OnDraw(IUIRenderer renderer, in UITransform transform) { }

    /// <summary>True when presses land on this node (buttons, lists, text fields, blockers).</summary>
    protected virtual bool TakesPointer => BlocksPointer;

    /// <summary>True when the keyboard focus can rest on this node.</summary>
    public virtual bool CanFocus => false;

    /// <summary>The pointer went down on the node.</summary>
    protected virtual void PointerDown(Vector2 local) { }

    /// <summary>The pointer, pressed on this node, moved (local coordinates).</summary>
    protected virtual void PointerDrag(Vector2 local, Vector2 canvasDelta) { }

    /// <summary>The pointer, pressed on this node, came up; <paramref name="inside"/> when over the node.</summary>
    protected virtual void PointerUp(bool inside) { }

    /// <summary>The press was taken away (a list started scrolling, the node was hidden).</summary>
    protected virtual void PointerCancel() { }

    protected virtual void HoverChanged(bool hovered) { }

    /// <summary>The wheel turned over the node; true when it used it.</summary>
    protected virtual bool Wheel(float amount) => false;

    /// <summary>Enter or gamepad A with the focus on this node.</summary>
    protected virtual void Activate() { }

    // The root calls the hooks through these.
    internal void InvokeUpdate(float dt) => OnUpdate(dt);
    internal void InvokeDraw(IUIRenderer r, in UITransform t) => OnDraw(r, t);
    internal bool InvokeTakesPointer => TakesPointer;
    internal void InvokePointerDown(Vector2 local) => PointerDown(local);
    internal void InvokePointerDrag(Vector2 local, Vector2 delta) => PointerDrag(local, delta);
    internal void InvokePointerUp(bool inside) => PointerUp(inside);
    internal void InvokePointerCancel() => PointerCancel();
    internal void InvokeHoverChanged(bool hovered) => HoverChanged(hovered);
    internal bool InvokeWheel(float amount) => Wheel(amount);
    internal void InvokeActivate() => Activate();

    public override string ToString() => $"{GetType().Name} '{Name}'";
}

/// <summary>A component that wants to know the node it was attached to.</summary>
public interface IUINodeComponent
{
    void Attached(UINode owner);
}

/// <summary>A UI element with one main colour, for colour tweens.</summary>
public interface IUIColored
{
    Color Color { get; set; }
}

/// <summary>
/// A group with its own draw depth: within each layer of the root (background, screens, popups,
/// overlay), panels are drawn from the lowest depth to the highest, and presses land on the highest.
/// Nodes that are in no panel belong to the nearest panel above them.
/// </summary>
public class UIPanel : UINode
{
    public UIPanel(string name = "") : base(name) { }

    public int Depth { get; set; }
}
