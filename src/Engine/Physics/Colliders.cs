using System.Numerics;

namespace Tovrin.Engine;

/// <summary>
/// A collision shape on a scene object: solid, or a trigger that only reports overlaps.
/// It takes part in physics while it is enabled on an active object of a scene.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;

    internal ColliderProxy? Proxy;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Proxy != null) Proxy.IsTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The world-space box around the shape.</summary>
    public Bounds Bounds =>
        // An enabled collider that has not moved since the physics last read its shape has it at hand.
        Proxy is { Active: true, ShapeStale: false, ShapeBroken: false } p ? p.Shape.ToBounds() : ComputeWorldShape().ToBounds();

    /// <summary>The physics world this collider currently takes part in, or null.</summary>
    public PhysicsWorld? World => Proxy is { Active: true } p ? p.World : null;

    internal abstract WorldShape ComputeWorldShape();

    /// <summary>Size or trigger flag changed: the physics re-reads the shape and rechecks contacts.</summary>
    protected void ShapeChanged()
    {
        if (Proxy is { Active: true } p) p.World.MarkMoved(p);
    }

    internal void OnPoseChanged()
    {
        if (Proxy is { Active: true } p) p.World.MarkMoved(p);
    }

    protected internal sealed override void OnEnable()
    {
        GameObject.Scene?.Physics.Register(this);
    }

    protected internal sealed override void OnDisable()
    {
        Proxy?.World.Unregister(this);
    }

    protected internal override void OnCloned(Component source)
    {
        // The copy shares nothing with the original's physics state.
        Proxy = null;
        base.OnCloned(source);
    }
}

/// <summary>A box in the object's local frame (rotated and scaled with it): an oriented box in the world.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    private ShapeFrame _frame;

    internal override WorldShape ComputeWorldShape() => WorldShape.FromLocalBox(Transform.LocalToWorld, _center, _size, ref _frame);
}

/// <summary>A capsule along one local axis (0 = x, 1 = y, 2 = z); its height includes the two caps.</summary>
public class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }
    public int Direction { get => _direction; set { _direction = value; ShapeChanged(); } }

    private ShapeFrame _frame;

    internal override WorldShape ComputeWorldShape()
    {
        var m = Transform.LocalToWorld;
        return Build(m, Vector3.Transform(_center, m), upright: false);
    }

    /// <summary>
    /// The capsule around a centre along its axis (the local one, or world up when <paramref name="upright"/>),
    /// whose length is the scale along it. What depends on the frame's rotation and scale alone is kept while
    /// those and the capsule's sizes are the same bits, so a capsule that only moved works out its ends alone.
    /// </summary>
    private protected WorldShape Build(in Matrix4x4 m, Vector3 center, bool upright)
    {
        var row1 = new Vector3(m.M11, m.M12, m.M13);
        var row2 = new Vector3(m.M21, m.M22, m.M23);
        var row3 = new Vector3(m.M31, m.M32, m.M33);
        var key = new Vector3(_radius, _height, upright ? -1f : _direction);
        if (!_frame.Holds(row1, row2, row3, key))
        {
            Vector3 scaledAxis;
            float lateralScale;
            if (upright)
            {
                scaledAxis = Vector3.UnitY * row2.Length();
                lateralScale = LateralScale(m, 1);
            }
            else
            {
                var axisLocal = _direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
                scaledAxis = Vector3.TransformNormal(axisLocal, m);
                lateralScale = LateralScale(m, _direction);
            }
            var axisScale = scaledAxis.Length();
            var axis = axisScale > 1e-12f ? scaledAxis / axisScale : Vector3.UnitY;
            var radius = MathF.Abs(_radius) * lateralScale;
            var half = MathF.Max(MathF.Abs(_height) * axisScale * 0.5f - radius, 0f);
            _frame = new ShapeFrame { Valid = true, Row1 = row1, Row2 = row2, Row3 = row3, Key = key, HalfSegment = axis * half, Radius = radius };
        }
        return WorldShape.Capsule(center - _frame.HalfSegment, center + _frame.HalfSegment, _frame.Radius);
    }

    /// <summary>The radius scales with the larger of the two scales across the capsule's axis.</summary>
    private protected static float LateralScale(in Matrix4x4 m, int direction)
    {
        var sx = new Vector3(m.M11, m.M12, m.M13).Length();
        var sy = new Vector3(m.M21, m.M22, m.M23).Length();
        var sz = new Vector3(m.M31, m.M32, m.M33).Length();
        return direction switch { 0 => MathF.Max(sy, sz), 2 => MathF.Max(sx, sy), _ => MathF.Max(sx, sz) };
    }
}
