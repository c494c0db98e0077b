using System.Numerics;

namespace Tovrin.Engine;

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// A capsule (always upright, along world y) that moves only through <see cref="Move"/>, sliding along
/// solids and never passing through them, and knows whether it stands on something.
/// </summary>
public sealed class CharacterController : CapsuleCollider
{
    /// <summary>How close below the capsule a walkable surface still counts as standing on it.</summary>
    public float SkinWidth { get; set; } = 0.08f;
    /// <summary>The highest ledge the controller steps onto while walking on the ground.</summary>
    public float StepOffset { get; set; } = 1.5f;
    /// <summary>The steepest surface (degrees) that counts as ground; steeper ones block like walls.</summary>
    public float SlopeLimit { get; set; } = 45f;
    /// <summary>When false, <see cref="Move"/> ignores solids (flight).</summary>
    public bool DetectCollisions { get; set; } = true;

    public bool IsGrounded { get; private set; }
    public CollisionFlags CollisionFlags { get; private set; }
    /// <summary>The displacement of the last move divided by the frame time.</summary>
    public Vector3 Velocity { get; private set; }

    internal override WorldShape ComputeWorldShape()
    {
        var m = Transform.LocalToWorld;
        return Build(m, Vector3.Transform(Center, m), upright: true);
    }

    /// <summary>Moves by <paramref name="motion"/> (world units), stopping at solids; returns what was touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            Log.Warning($"CharacterController on '{Name}' ignored a move by {motion}.");
            motion = Vector3.Zero;
        }

        var world = World;
        Vector3 moved;
        CollisionFlags flags;
        if (world == null || !DetectCollisions)
        {
            moved = motion;
            flags = CollisionFlags.None;
        }
        else
        {
            moved = world.Solver.Move(this, world, motion, IsGrounded, out flags);
        }

        if (moved != Vector3.Zero) Transform.Position += moved;
        Velocity = Time.deltaTime > 0f ? moved / Time.deltaTime : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    /// <summary>Forgets the grounded state (after the game teleports the controller).</summary>
    public void ResetGrounded()
    {
        IsGrounded = false;
        CollisionFlags = CollisionFlags.None;
    }
}
