using System.Numerics;

namespace Tovrin.Engine.UI;

/// <summary>
/// The UI's animations, stepped by the root once a frame on unscaled time (menus move while the run
/// is paused). A new tween of the same kind on the same node replaces the old one. Every tween ends
/// exactly on its target and then calls its <c>done</c> callback.
/// </summary>
public sealed class UITweens
{
    private readonly List<Tween> _tweens = new();

    public int Count => _tweens.Count;

    public bool IsAnimating(object target) => _tweens.Exists(t => ReferenceEquals(t.Target, target));

    /// <summary>Stops every tween of <paramref name="target"/> where it is; their callbacks are not called.</summary>
    public void Cancel(object target)
    {
        for (var i = _tweens.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_tweens[i].Target, target)) _tweens.RemoveAt(i);
    }

    /// <summary>Jumps every tween of <paramref name="target"/> to its end (callbacks included).</summary>
    public void Finish(object target)
    {
        foreach (var t in _tweens.Where(t => ReferenceEquals(t.Target, target)).ToArray())
        {
            _tweens.Remove(t);
            t.Complete();
        }
    }

    /// <summary>
    /// Moves the node towards <paramref name="target"/> as a spring without overshoot: each frame the
    /// position covers 1 − e^(−strength·dt) of the way that is left; it settles within half a unit.
    /// </summary>
    public void SpringPosition(UINode node, Vector2 target, float strength = 5f, Action? done = null) =>
        Start(new ExpSpring(node, target, strength, done));

    /// <summary>Moves the node from <paramref name="from"/> to where it is meant to be with a slight overshoot.</summary>
    public void SlideIn(UINode node, Vector2 from, Vector2 to, float settleSeconds = 0.3f, Action? done = null)
    {
        node.Position = from;
        Start(new DampedSpring(node, Kind.Position, new Vector4(from, 0f, 0f), new Vector4(to, 0f, 0f), settleSeconds, done));
    }

    /// <summary>Scales the node from <paramref name="from"/> to <paramref name="to"/> with a slight overshoot (a popup appearing).</summary>
    public void PopScale(UINode node, float from, float to, float settleSeconds = 0.3f, Action? done = null)
    {
        node.Scale = from;
        Start(new DampedSpring(node, Kind.Scale, new Vector4(from, 0f, 0f, 0f), new Vector4(to, 0f, 0f, 0f), settleSeconds, done));
    }

    public void ScaleTo(UINode node, float to, float seconds, Action? done = null) =>
        Start(new Timed(node, Kind.Scale, seconds, done, node.Scale, to, (n, v) => ((UINode)n).Scale = v));

    public void AlphaTo(UINode node, float to, float seconds, Action? done = null) =>
        Start(new Timed(node, Kind.Alpha, seconds, done, node.Alpha, to, (n, v) => ((UINode)n).Alpha = v));

    public void ColorTo(IUIColored target, Color to, float seconds, Action? done = null)
    {
        var from = target.Color;
        Start(new Timed(target, Kind.Color, seconds, done, 0f, 1f, (n, v) => ((IUIColored)n).Color = Color.Lerp(from, to, v)));
    }

    /// <summary>Calls <paramref name="step"/> with 0..1 over the time, eased out, for anything else that moves.</summary>
    public void Value(object owner, float seconds, Action<float> step, Action? done = null) =>
        Start(new Timed(owner, Kind.Value, seconds, done, 0f, 1f, (_, v) => step(v)));

    public void Update(float deltaSeconds)
    {
        if (_tweens.Count == 0) return;
        var dt = float.IsFinite(deltaSeconds) ? Math.Clamp(deltaSeconds, 0f, 0.25f) : 0f;
        // A copy taken into a kept list (stepping or completing one may start, cancel or finish others);
        // an update from inside a callback takes a copy of its own.
        var stepping = _stepping.Count == 0 ? _stepping : new List<Tween>();
        stepping.AddRange(_tweens);
        try
        {
            foreach (var t in stepping)
            {
                if (!_tweens.Contains(t)) continue;
                if (!t.Step(dt)) continue;
                _tweens.Remove(t);
                t.Complete();
            }
        }
        finally { stepping.Clear(); }
    }

    private readonly List<Tween> _stepping = new();

    private void Start(Tween tween)
    {
        for (var i = _tweens.Count - 1; i >= 0; i--)
        {
            var t = _tweens[i];
            if (ReferenceEquals(t.Target, tween.Target) && t.Kind == tween.Kind && t.Kind != Kind.Value) _tweens.RemoveAt(i);
        }
        _tweens.Add(tween);
    }

    private enum Kind { Position, Scale, Alpha, Color, Value }

    private abstract class Tween(object target, Kind kind, Action? done)
    {
        public object Target { get; } = target;
        public Kind Kind { get; } = kind;

        /// <summary>Advances; true when it has reached its end.</summary>
        public abstract bool Step(float dt);

        protected abstract void Snap();

        public void Complete()
        {
            Snap();
            done?.Invoke();
        }
    }

    private sealed class ExpSpring(UINode node, Vector2 target, float strength, Action? done) : Tween(node, Kind.Position, done)
    {
        public override bool Step(float dt)
        {
            var share = 1f - MathF.Exp(-MathF.Max(strength, 0.01f) * dt);
            node.Position += (target - node.Position) * share;
            return Vector2.Distance(node.Position, target) < 0.5f;
        }

        protected override void Snap() => node.Position = target;
    }

    /// <summary>A spring with a damping ratio of 0.65: a small overshoot, settled in about the time given.</summary>
    private sealed class DampedSpring : Tween
    {
        private readonly UINode _node;
        private readonly Vector4 _to;
        private readonly float _omega;
        private readonly float _settle;
        private Vector4 _value, _speed;
        private float _age;

        public DampedSpring(UINode node, Kind kind, Vector4 from, Vector4 to, float settleSeconds, Action? done) : base(node, kind, done)
        {
            _node = node;
            _value = from;
            _to = to;
            _settle = MathF.Max(settleSeconds, 0.05f);
            _omega = 4.6f / (0.65f * _settle);
        }

        public override bool Step(float dt)
        {
            _age += dt;
            // Small sub-steps keep the spring stable at any frame time.
            var steps = Math.Max(1, (int)MathF.Ceiling(dt / 0.004f));
            var h = dt / steps;
            for (var i = 0; i < steps; i++)
            {
                var accel = (_to - _value) * (_omega * _omega) - _speed * (2f * 0.65f * _omega);
                _speed += accel * h;
                _value += _speed * h;
            }
            Apply(_value);
            return _age >= _settle * 1.6f;
        }

        private void Apply(Vector4 v)
        {
            if (Kind == Kind.Scale) _node.Scale = v.X;
            else _node.Position = new Vector2(v.X, v.Y);
        }

        protected override void Snap() => Apply(_to);
    }

    private sealed class Timed(object target, Kind kind, float seconds, Action? done, float from, float to, Action<object, float> apply) : Tween(target, kind, done)
    {
        private float _age;

        public override bool Step(float dt)
        {
            _age += dt;
            var t = seconds <= 0f ? 1f : Math.Clamp(_age / seconds, 0f, 1f);
            var eased = 1f - (1f - t) * (1f - t);
            apply(Target, from + (to - from) * eased);
            return t >= 1f;
        }

        protected override void Snap() => apply(Target, to);
    }
}
