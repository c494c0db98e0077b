using Tovrin.Engine;

namespace Tovrin.Tracks;

/// <summary>
/// The activation hooks of a switchable object inside a track piece. The laying routine raises
/// <see cref="OnActivate"/> when the piece is laid; taking the piece out raises <see cref="OnDeactivate"/>.
/// </summary>
public sealed class TrackObject : Behaviour
{
    // Each hook keeps its first two handlers in slots of their own and only the rest as one combined delegate:
    // an object's behaviours subscribe when it first wakes (a coin: the pickup and its turning), and combining
    // made a new delegate and list for every second subscriber in the frame that woke it.
    private HandlerSlots _onActivate, _onDeactivate;

    public event Action? OnActivate
    {
        add => _onActivate.Add(value);
        remove => _onActivate.Remove(value);
    }

    public event Action? OnDeactivate
    {
        add => _onDeactivate.Add(value);
        remove => _onDeactivate.Remove(value);
    }

    public void Activate() => _onActivate.Invoke();
    public void Deactivate() => _onDeactivate.Invoke();

    protected override void OnCloned(Component source)
    {
        _onActivate = default;
        _onDeactivate = default;
        base.OnCloned(source);
    }

    /// <summary>
    /// Handlers in the order they were added, called as an event's combined delegate would call them: those
    /// there when the call starts, in order; removing one takes out its last occurrence.
    /// </summary>
    private struct HandlerSlots
    {
        private Action? _first, _second, _rest;

        public void Add(Action? handler)
        {
            if (handler == null) return;
            if (_rest != null || _second != null) _rest += handler;
            else if (_first != null) _second = handler;
            else _first = handler;
        }

        public void Remove(Action? handler)
        {
            if (handler == null) return;
            if (_rest != null)
            {
                var before = _rest;
                _rest -= handler;
                if (!ReferenceEquals(before, _rest)) return;
            }
            if (_second != null && _second.Equals(handler)) _second = null;
            else if (_first != null && _first.Equals(handler)) _first = null;
        }

        public readonly void Invoke()
        {
            var first = _first;
            var second = _second;
            var rest = _rest;
            first?.Invoke();
            second?.Invoke();
            rest?.Invoke();
        }
    }

    /// <summary>The object's hook, added when it has none.</summary>
    public static TrackObject On(GameObject o) => o.GetComponent<TrackObject>() ?? o.AddComponent<TrackObject>();
}

/// <summary>
/// A behaviour that reacts when its piece is laid (<see cref="HandleActivate"/>) and taken out
/// (<see cref="HandleDeactivate"/>). It finds or adds the object's <see cref="TrackObject"/> hook when it wakes.
/// </summary>
public abstract class TrackObjectListener : Behaviour
{
    protected TrackObject? trackObject;
    // The handlers, made with the object (pieces are built at load, coins copied ahead) rather than when it
    // first wakes in the middle of a run.
    private Action? _handleActivate, _handleDeactivate;

    protected TrackObjectListener()
    {
        _handleActivate = HandleActivate;
        _handleDeactivate = HandleDeactivate;
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _handleActivate = HandleActivate;
        _handleDeactivate = HandleDeactivate;
    }

    // A handler copied from another object (its template) is not this one's.
    private Action? Own(Action? handler) => ReferenceEquals(handler?.Target, this) ? handler : null;

    protected override void Awake()
    {
        trackObject = TrackObject.On(GameObject);
        trackObject.OnActivate += (_handleActivate = Own(_handleActivate) ?? HandleActivate);
        trackObject.OnDeactivate += (_handleDeactivate = Own(_handleDeactivate) ?? HandleDeactivate);
    }

    protected override void OnDestroy()
    {
        if (trackObject == null) return;
        trackObject.OnActivate -= (_handleActivate = Own(_handleActivate) ?? HandleActivate);
        trackObject.OnDeactivate -= (_handleDeactivate = Own(_handleDeactivate) ?? HandleDeactivate);
    }

    protected abstract void HandleActivate();
    protected virtual void HandleDeactivate() { }
}

/// <summary>Marks the root of an obstacle that can be moved out of the way (revive, shield, hoverboard crash).</summary>
public sealed class FlagObject : Behaviour
{
}
