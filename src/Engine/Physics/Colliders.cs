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
        set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); }
    }

    /// <summary>The world-space box around the shape.</summary>
    public Bounds Bounds => ComputeWorldShape().ToBounds();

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

    internal override WorldShape ComputeWorldShape() => WorldShape.FromLocalBox(Transform.LocalToWorld, _center, _size);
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

    internal override WorldShape ComputeWorldShape()
    {
        var m = Transform.LocalToWorld;
        var axisLocal = _direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        var axisWorld = Vector3.TransformNormal(axisLocal, m);
        return Build(Vector3.Transform(_center, m), axisWorld, LateralScale(m, _direction));
    }

    /// <summary>The capsule around a centre along an axis whose length is the scale along it.</summary>
    private protected WorldShape Build(Vector3 center, Vector3 scaledAxis, float lateralScale)
    {
        var axisScale = scaledAxis.Length();
        var axis = axisScale > 1e-12f ? scaledAxis / axisScale : Vector3.UnitY;
        var radius = MathF.Abs(_radius) * lateralScale;
        var half = MathF.Max(MathF.Abs(_height) * axisScale * 0.5f - radius, 0f);
        return WorldShape.Capsule(center - axis * half, center + axis * half, radius);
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
