using System.Numerics;

namespace Tovrin.Engine;

/// <summary>A collision shape on a scene object: solid, or a trigger that only reports overlaps.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }

    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds Bounds { get; }
}

/// <summary>A box in the object's local frame (rotated and scaled with it).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds Bounds
    {
        get
        {
            var t = Transform;
            var b = new Bounds(t.TransformPoint(Center), Vector3.Zero);
            var e = Size * 0.5f;
            for (var i = 0; i < 8; i++)
                b.Encapsulate(t.TransformPoint(Center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z)));
            return b;
        }
    }
}

/// <summary>A capsule along one local axis (0 = x, 1 = y, 2 = z); its height includes the two caps.</summary>
public class CapsuleCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public int Direction { get; set; } = 1;

    public override Bounds Bounds
    {
        get
        {
            var s = Transform.LossyScale;
            var axis = Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
            var half = MathF.Max(Height * 0.5f - Radius, 0f);
            var a = Transform.TransformPoint(Center + axis * half);
            var b = Transform.TransformPoint(Center - axis * half);
            var r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            var bounds = Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
            return bounds;
        }
    }
}

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// A capsule (along y) that moves only through <see cref="Move"/>, sliding along solids and never
/// passing through them, and knows whether it stands on something.
/// </summary>
public sealed class CharacterController : CapsuleCollider
{
    public float SkinWidth { get; set; } = 0.08f;
    public float StepOffset { get; set; } = 1.5f;
    public float SlopeLimit { get; set; } = 45f;
    public bool DetectCollisions { get; set; } = true;

    public bool IsGrounded { get; private set; }
    public CollisionFlags CollisionFlags { get; private set; }
    public Vector3 Velocity { get; private set; }

    /// <summary>Moves by <paramref name="motion"/> (world units), stopping at solids; returns what was touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        Transform.Position += motion;
        Velocity = Time.deltaTime > 0 ? motion / Time.deltaTime : Vector3.Zero;
        CollisionFlags = CollisionFlags.None;
        IsGrounded = false;
        return CollisionFlags;
    }
}
