using System.Numerics;

namespace Tovrin.Engine.UI;

/// <summary>
/// The top of a scene's UI: four layers drawn in order (background panel, screens, popups, the host's
/// overlay), each of them sorted by the draw depth of its panels. Once a frame <see cref="Frame"/>
/// steps the tweens and the nodes, routes the pointer to the topmost node under it that takes presses
/// — only inside <see cref="InputScope"/> when one is set (the front popup, else the top screen) —
/// and moves the keyboard/gamepad focus. A press that begins on the UI is held by it
/// (<see cref="PointerCapturedByUI"/>), so the run does not read it as a swipe.
/// </summary>
public sealed class UIRoot
{
    /// <summary>The portrait canvas every screen is laid out on.</summary>
    public static readonly Vector2 CanvasSize = new(720f, 1280f);

    private readonly Dictionary<UINode, UINode> _focusMemory = new(ReferenceEqualityComparer.Instance);
    private UINode? _pressed;
    private UIScrollList? _pressList;
    private UINode? _hovered;
    private UINode? _lastScope;
    private Vector2 _lastPointer;
    private Vector2 _lastHoverPoint = new(float.NaN, float.NaN);
    private UINode? _lastHitScope;
    private float _clock;

    public UIRoot()
    {
        Node = new UINode("UIRoot") { Size = CanvasSize };
        BackgroundAnchor = Node.Add(new UINode("BackgroundAnchor") { Size = CanvasSize });
        ScreenAnchor = Node.Add(new UINode("ScreenAnchor") { Size = CanvasSize });
        PopupAnchor = Node.Add(new UINode("PopupAnchor") { Size = CanvasSize });
        OverlayAnchor = Node.Add(new UINode("OverlayAnchor") { Size = CanvasSize });
    }

    /// <summary>The scene's UI root, or null when the scene has none.</summary>
    public static UIRoot? Of(Scene? scene) => scene?.Services.Find<UIRoot>();

    /// <summary>The scene's UI root, made on first use.</summary>
    public static UIRoot For(Scene scene) => scene.Services.GetOrAdd<UIRoot>();

    public UINode Node { get; }
    public UINode BackgroundAnchor { get; }
    public UINode ScreenAnchor { get; }
    public UINode PopupAnchor { get; }
    public UINode OverlayAnchor { get; }

    /// <summary>Only nodes inside this one take the pointer and the focus (null: the whole tree).</summary>
    public UINode? InputScope { get; set; }

    /// <summary>A full-screen page covers the world: the host need not draw the 3D scene.</summary>
    public bool HidesWorld { get; set; }

    public UITweens Tweens { get; } = new();

    /// <summary>The node the keyboard and gamepad act on.</summary>
    public UINode? Focused { get; private set; }

    /// <summary>The focus ring shows: the keyboard or gamepad was used last (a press hides it).</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>A press that began on a node of the UI is still held.</summary>
    public bool PointerCapturedByUI => _pressed != null;

    /// <summary>This frame's press began on the UI.</summary>
    public bool PressBeganOnUI { get; private set; }

    /// <summary>Escape, Android's back or gamepad B was pressed this frame (and no text field took it).</summary>
    public bool BackPressed { get; private set; }

    public UINode? Hovered => _hovered;

    /// <summary>A person pressed an enabled button: a click released over it, or Confirm on the focused one.</summary>
    public event Action<UIButton>? ButtonPressed;

    // ---- the frame -----------------------------------------------------------------------

    public void Frame(UIInput input, float deltaSeconds)
    {
        var dt = float.IsFinite(deltaSeconds) ? Math.Clamp(deltaSeconds, 0f, 0.25f) : 0f;
        _clock += dt;
        BackPressed = false;
        PressBeganOnUI = false;

        Tweens.Update(dt);
        UpdateNodes(Node, dt);

        var scope = InputScope ?? Node;
        KeepFocusInScope(scope);
        if (_pressed != null && (!_pressed.ActiveInHierarchy || !_pressed.IsInside(scope))) CancelPress();
        if (_hovered != null && (!_hovered.ActiveInHierarchy || !_hovered.IsInside(scope))) SetHovered(null);

        RoutePointer(input, scope);
        RouteKeys(input, scope);
        UpdateFocusFlags();
    }

    private static void UpdateNodes(UINode node, float dt)
    {
        if (!node.ActiveSelf) return;
        node.InvokeUpdate(dt);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) UpdateNodes(children[i], dt);
    }

    // ---- the pointer -----------------------------------------------------------------------

    private void RoutePointer(UIInput input, UINode scope)
    {
        if (!input.HasPointer)
        {
            SetHovered(null);
            if (_pressed != null && !input.PointerDown) CancelPress();
            return;
        }
        // A still pointer over a still page hits what it hit before: the tree is only searched when something happens.
        var moved = input.Pointer != _lastHoverPoint || !ReferenceEquals(scope, _lastHitScope);
        var hit = input.PointerPressed || input.PointerReleased || input.Wheel != 0f || _pressed != null || moved
            ? HitTest(input.Pointer, scope)
            : _hovered;
        _lastHoverPoint = input.Pointer;
        _lastHitScope = scope;

        if (input.PointerPressed)
        {
            CancelPress();
            FocusVisible = false;
            if (Focused is UITextField { IsEditing: true } editing && !ReferenceEquals(editing, hit)) editing.EndEditing(keep: true);
            _pressed = hit;
            _lastPointer = input.Pointer;
            PressBeganOnUI = hit != null;
            if (hit != null)
            {
                _pressList = Ancestor<UIScrollList>(hit, scope);
                if (hit.CanFocus) Focused = hit;
                hit.InvokePointerDown(hit.WorldTransform.Unmap(input.Pointer));
            }
        }
        else if (_pressed != null && input.PointerDown)
        {
            var delta = input.Pointer - _lastPointer;
            _lastPointer = input.Pointer;
            if (delta != Vector2.Zero)
            {
                if (_pressList != null && _pressList.Drag(delta) && !ReferenceEquals(_pressed, _pressList))
                {
                    _pressed.InvokePointerCancel();
                    _pressed = _pressList;
                }
                else _pressed.InvokePointerDrag(_pressed.WorldTransform.Unmap(input.Pointer), delta);
            }
        }

        if (input.PointerReleased || (!input.PointerDown && _pressed != null && !input.PointerPressed))
        {
            var pressed = _pressed;
            _pressed = null;
            _pressList = null;
            var inside = ReferenceEquals(hit, pressed) || (hit != null && pressed != null && hit.IsInside(pressed));
            var clicks = inside && pressed is UIButton { IsEnabled: true };
            pressed?.InvokePointerUp(inside);
            if (clicks) ButtonPressed?.Invoke((UIButton)pressed!);
        }

        SetHovered(input.PointerDown ? _hovered : hit);

        if (input.Wheel != 0f)
            for (var n = hit ?? ScrollListUnder(input.Pointer, scope); n != null && n.IsInside(scope); n = n.Parent)
                if (n.InvokeWheel(input.Wheel)) break;
    }

    private void CancelPress()
    {
        _pressed?.InvokePointerCancel();
        _pressed = null;
        _pressList = null;
    }

    private void SetHovered(UINode? node)
    {
        if (ReferenceEquals(node, _hovered)) return;
        _hovered?.InvokeHoverChanged(false);
        _hovered = node;
        _hovered?.InvokeHoverChanged(true);
    }

    private static T? Ancestor<T>(UINode node, UINode scope) where T : UINode
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (n is T t) return t;
            if (ReferenceEquals(n, scope)) break;
        }
        return null;
    }

    private UIScrollList? ScrollListUnder(Vector2 point, UINode scope)
    {
        UIScrollList? found = null;
        Walk(scope, (node, t, clip) =>
        {
            if (node is UIScrollList list && Visible(t.Map(node.LocalRect), clip).Contains(point)) found = list;
        });
        return found;
    }

    /// <summary>The topmost node under the point that takes presses, within <paramref name="scope"/> (or anywhere).</summary>
    public UINode? HitTest(Vector2 point, UINode? scope = null)
    {
        UINode? found = null;
        Walk(scope ?? Node, (node, t, clip) =>
        {
            if (!node.InvokeTakesPointer) return;
            if (Visible(t.Map(node.LocalRect), clip).Contains(point)) found = node; // later in draw order wins
        });
        return found;
    }

    private static UIRect Visible(UIRect rect, UIRect? clip) => clip is { } c ? rect.Intersect(c) : rect;

    // ---- keys and focus ----------------------------------------------------------------------

    private void RouteKeys(UIInput input, UINode scope)
    {
        var keys = input.Keys;
        if (Focused is UITextField { IsEditing: true } field)
        {
            for (var i = 0; i < keys.Count; i++)
            {
                var key = keys[i];
                if (key == UIKey.Confirm) { field.EndEditing(keep: true); return; }
                if (key == UIKey.Back) { field.EndEditing(keep: false); return; }
            }
            field.Type(input.Typed, input.Has(UIKey.Erase));
            return;
        }

        for (var i = 0; i < keys.Count; i++)
        {
            switch (keys[i])
            {
                case UIKey.Back:
                    BackPressed = true;
                    break;
                case UIKey.Up or UIKey.Down or UIKey.Left or UIKey.Right or UIKey.Next:
                    if (!scope.NavigationEnabled) break;
                    FocusVisible = true;
                    MoveFocus(keys[i], scope);
                    break;
                case UIKey.Confirm:
                    if (!scope.NavigationEnabled) break;
                    var target = Focused ?? DefaultFocus(scope);
                    if (target == null) break;
                    Focused = target;
                    FocusVisible = true;
                    var confirms = target is UIButton { IsEnabled: true };
                    target.InvokeActivate();
                    if (confirms) ButtonPressed?.Invoke((UIButton)target);
                    break;
            }
        }
    }

    /// <summary>Puts the focus on <paramref name="node"/> (null clears it).</summary>
    public void SetFocus(UINode? node, bool visible = true)
    {
        Focused = node;
        FocusVisible = visible && node != null;
        if (node != null) ScrollToShow(node);
        UpdateFocusFlags();
    }

    private void KeepFocusInScope(UINode scope)
    {
        if (!ReferenceEquals(scope, _lastScope))
        {
            var first = _lastScope == null;
            if (!first && Focused != null) _focusMemory[_lastScope!] = Focused;
            // The focus set before the first frame stays; later each scope gets back its own.
            Focused = _focusMemory.TryGetValue(scope, out var remembered) ? remembered : first ? Focused : null;
            _lastScope = scope;
        }
        if (Focused != null && (!Focused.ActiveInHierarchy || !Focused.CanFocus || !Focused.IsInside(scope))) Focused = null;
    }

    // The nodes that can take the focus, parents before children, into a list kept from call to call (a page
    // coming up looked them up through an iterator per node and a new list).
    private readonly List<UINode> _focusables = new();

    private List<UINode> Focusables(UINode scope)
    {
        _focusables.Clear();
        AddFocusables(scope, _focusables);
        return _focusables;
    }

    private static void AddFocusables(UINode node, List<UINode> into)
    {
        if (!node.ActiveSelf) return;
        if (node.CanFocus) into.Add(node);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) AddFocusables(children[i], into);
    }

    private UINode? DefaultFocus(UINode scope)
    {
        var all = Focusables(scope);
        for (var i = 0; i < all.Count; i++)
            if (all[i].IsDefaultFocus) return all[i];
        return all.Count > 0 ? all[0] : null;
    }

    private void MoveFocus(UIKey key, UINode scope)
    {
        var all = Focusables(scope);
        if (all.Count == 0) return;
        if (Focused == null)
        {
            SetFocus(DefaultFocus(scope));
            return;
        }
        if (key == UIKey.Next)
        {
            var index = all.IndexOf(Focused);
            SetFocus(all[(index + 1) % all.Count]);
            return;
        }
        var from = Focused.WorldRect.Center;
        var dir = key switch
        {
            UIKey.Up => new Vector2(0f, -1f),
            UIKey.Down => new Vector2(0f, 1f),
            UIKey.Left => new Vector2(-1f, 0f),
            _ => new Vector2(1f, 0f),
        };
        UINode? best = null;
        var bestScore = float.MaxValue;
        foreach (var n in all)
        {
            if (ReferenceEquals(n, Focused)) continue;
            var d = n.WorldRect.Center - from;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            var across = MathF.Abs(dir.X * d.Y - dir.Y * d.X);
            var score = along + across * 2.5f;
            if (score < bestScore)
            {
                bestScore = score;
                best = n;
            }
        }
        if (best != null) SetFocus(best);
    }

    private void ScrollToShow(UINode node)
    {
        for (var n = node; n?.Parent != null; n = n.Parent)
            if (n.Parent.Parent is UIScrollList list && ReferenceEquals(n.Parent, list.Content))
            {
                list.ScrollIntoView(n);
                return;
            }
    }

    private UIButton? _flagged;

    private void UpdateFocusFlags()
    {
        var button = FocusVisible ? Focused as UIButton : null;
        if (ReferenceEquals(button, _flagged)) return;
        if (_flagged != null) _flagged.HasFocus = false;
        _flagged = button;
        if (button != null) button.HasFocus = true;
    }

    // ---- drawing -----------------------------------------------------------------------------

    /// <summary>
    /// Draws the layers, each by panel depth, then the focus ring. A window draws every frame: the panels are
    /// gathered into a list kept for it and the children walked by index, so drawing allocates nothing.
    /// </summary>
    public void Draw(IUIRenderer renderer)
    {
        var anchors = Node.Children;
        for (var a = 0; a < anchors.Count; a++)
        {
            var anchor = anchors[a];
            if (!anchor.ActiveSelf) continue;
            Groups(anchor, _drawGroups);
            for (var g = 0; g < _drawGroups.Count; g++)
            {
                var group = _drawGroups[g];
                DrawSubtree(renderer, group.Root, group.ParentTransform, group.Clip, isGroupRoot: true);
            }
        }
        _drawGroups.Clear(); // no nodes held on to between frames
        if (FocusVisible && Focused is { } focused && focused.ActiveInHierarchy)
        {
            var rect = focused.WorldRect.Inflate(7f);
            var pulse = 0.75f + 0.25f * MathF.Sin(_clock * 5f);
            var radius = focused is UIButton b ? MathF.Min(b.Radius, focused.Size.Y * 0.5f) + 7f : 12f;
            renderer.StrokeRect(rect, new Color(1f, 1f, 1f, pulse), radius, 4f);
        }
    }

    private readonly record struct Group(int Depth, int Sequence, UINode Root, UITransform ParentTransform, UIRect? Clip);

    private readonly List<Group> _drawGroups = new();

    /// <summary>The panels of one layer (the layer itself first) in the order they are drawn.</summary>
    private static List<Group> Groups(UINode anchor) => Groups(anchor, new List<Group>());

    /// <summary>Fills <paramref name="groups"/> with the panels of one layer (the layer itself first) in the order they are drawn.</summary>
    private static List<Group> Groups(UINode anchor, List<Group> groups)
    {
        groups.Clear();
        groups.Add(new Group(int.MinValue, 0, anchor, UITransform.Identity, null));
        Collect(groups, anchor, UITransform.Identity, null);
        groups.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Sequence.CompareTo(b.Sequence));
        return groups;

        static void Collect(List<Group> groups, UINode node, UITransform parent, UIRect? clip)
        {
            var t = node.ChildTransform(parent);
            var childClip = node is UIScrollList ? Clip(t.Map(node.LocalRect), clip) : clip;
            var children = node.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (!child.ActiveSelf) continue;
                if (child is UIPanel panel) groups.Add(new Group(panel.Depth, groups.Count, child, t, childClip));
                Collect(groups, child, t, childClip);
            }
        }
    }

    private static UIRect Clip(UIRect rect, UIRect? outer) => outer is { } o ? rect.Intersect(o) : rect;

    private static void DrawSubtree(IUIRenderer r, UINode node, UITransform parent, UIRect? clip, bool isGroupRoot)
    {
        if (!node.ActiveSelf) return;
        if (!isGroupRoot && node is UIPanel) return; // drawn in its own turn
        var t = node.ChildTransform(parent);
        if (t.Alpha <= 0.001f) return;
        node.InvokeDraw(r, t);
        if (node.Children.Count == 0) return;
        var clips = node is UIScrollList;
        if (clips) r.PushClip(Clip(t.Map(node.LocalRect), clip));
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) DrawSubtree(r, children[i], t, clips ? Clip(t.Map(node.LocalRect), clip) : clip, isGroupRoot: false);
        if (clips) r.PopClip();
    }

    /// <summary>Visits the nodes under <paramref name="top"/> in the order they are drawn, with their placement and clip.</summary>
    private void Walk(UINode top, Action<UINode, UITransform, UIRect?> visit)
    {
        // The scope's own layer order: find the anchor it is under and walk that layer's groups, keeping the scope's nodes.
        foreach (var anchor in Node.Children)
        {
            if (!anchor.ActiveSelf) continue;
            if (!top.IsInside(anchor) && !anchor.IsInside(top)) continue;
            foreach (var group in Groups(anchor))
                Visit(group.Root, group.ParentTransform, group.Clip, true);
        }

        void Visit(UINode node, UITransform parent, UIRect? clip, bool isGroupRoot)
        {
            if (!node.ActiveSelf) return;
            if (!isGroupRoot && node is UIPanel) return;
            var t = node.ChildTransform(parent);
            if (node.IsInside(top)) visit(node, t, clip);
            var childClip = node is UIScrollList ? Clip(t.Map(node.LocalRect), clip) : clip;
            foreach (var child in node.Children) Visit(child, t, childClip, false);
        }
    }
}
