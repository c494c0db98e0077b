using System.Numerics;

namespace Tovrin.Engine;

/// <summary>
/// The character controller's swept move. The motion is split into a step up (when walking on the
/// ground), the horizontal part and the vertical part; each is cut into sub-steps no longer than half
/// the capsule's radius, and after every sub-step the capsule is pushed out of the solids it entered.
/// A sub-step can sink at most half a radius into a solid, so the push always leaves on the near side
/// and nothing is tunnelled through, whatever the speed or frame time.
///
/// Ground (a surface no steeper than the slope limit) pushes straight up, so running over the seam of
/// two floor boxes or up a ramp never loses speed or catches on an edge; walls push horizontally, so
/// the capsule slides along them.
/// </summary>
internal sealed class ControllerSolver
{
    private const int MaxIterations = 4;
    private const int MaxSubSteps = 1024;
    /// <summary>Penetration up to this depth counts as touching, not as a collision.</summary>
    private const float TouchDepth = 1e-4f;

    private readonly List<ColliderProxy> _solids = new();
    private Vector3 _bottomOffset, _topOffset;
    private float _radius;
    private float _stepLength;
    private float _cosSlope;

    public Vector3 Move(CharacterController controller, PhysicsWorld world, Vector3 motion, bool wasGrounded,
        out CollisionFlags flags)
    {
        flags = CollisionFlags.None;
        var shape = controller.ComputeWorldShape();
        var start = shape.Center;
        _bottomOffset = shape.P0 - start;
        _topOffset = shape.P1 - start;
        _radius = shape.Radius;
        _stepLength = MathF.Max(_radius * 0.5f, 1e-3f);
        var slope = Math.Clamp(controller.SlopeLimit, 0f, 89f);
        _cosSlope = MathF.Cos(slope * Mathf.Deg2Rad);

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        var horizontalLength = horizontal.Length();
        var onGround = wasGrounded && motion.Y <= 0f;
        var stepOffset = MathF.Max(controller.StepOffset, 0f);
        var rise = onGround && horizontalLength > 1e-6f ? stepOffset : 0f;
        // Walking down a slope or off a low step keeps the feet on the ground.
        var snap = onGround ? stepOffset + horizontalLength * MathF.Tan(MathF.Min(slope, 60f) * Mathf.Deg2Rad) : 0f;
        var skin = MathF.Max(controller.SkinWidth, 0f);

        var lower = Vector3.Min(Vector3.Zero, motion);
        var upper = Vector3.Max(Vector3.Zero, motion);
        lower.Y = MathF.Min(0f, motion.Y) - snap - skin;
        upper.Y = MathF.Max(0f, motion.Y) + rise;
        var margin = new Vector3(_stepLength + skin);
        world.QuerySolids(shape.Min + lower - margin, shape.Max + upper + margin, controller, _solids);
        if (_solids.Count == 0) return motion;

        var center = start;
        if (rise > 0f) rise = Rise(ref center, rise);

        if (horizontalLength > 0f)
        {
            var steps = SubSteps(horizontalLength);
            var step = horizontal / steps;
            for (var i = 0; i < steps; i++)
            {
                center += step;
                flags |= Resolve(ref center, horizontalPhase: true);
            }
        }

        var vertical = motion.Y - rise;
        if (vertical != 0f) flags |= MoveVertically(ref center, vertical);

        if ((flags & CollisionFlags.Below) == 0 && snap > 0f)
        {
            var trial = center;
            var trialFlags = MoveVertically(ref trial, -snap);
            if ((trialFlags & CollisionFlags.Below) != 0)
            {
                center = trial;
                flags |= trialFlags;
            }
        }

        if ((flags & CollisionFlags.Below) == 0 && motion.Y <= 0f && TouchesGround(center, skin))
            flags |= CollisionFlags.Below;

        _solids.Clear();
        return center - start;
    }

    private int SubSteps(float length) => Math.Clamp((int)MathF.Ceiling(length / _stepLength), 1, MaxSubSteps);

    private WorldShape CapsuleAt(Vector3 center) => WorldShape.Capsule(center + _bottomOffset, center + _topOffset, _radius);

    /// <summary>Lifts the capsule by up to <paramref name="height"/>, stopping below anything overhead; returns the height gained.</summary>
    private float Rise(ref Vector3 center, float height)
    {
        var steps = SubSteps(height);
        var step = height / steps;
        var risen = 0f;
        for (var i = 0; i < steps; i++)
        {
            var trial = center + new Vector3(0f, step, 0f);
            if (BlockedOverhead(trial)) break;
            center = trial;
            risen += step;
        }
        return risen;
    }

    private bool BlockedOverhead(Vector3 center)
    {
        var capsule = CapsuleAt(center);
        foreach (var solid in _solids)
        {
            if (!capsule.AabbOverlaps(solid.Shape)) continue;
            if (Geometry.CapsulePenetration(capsule, solid.Shape, 0f, out var normal, out var depth) &&
                depth > TouchDepth && normal.Y < -0.1f) return true;
        }
        return false;
    }

    /// <summary>Moves up (positive) or down (negative); stops at the first ground below or ceiling above.</summary>
    private CollisionFlags MoveVertically(ref Vector3 center, float distance)
    {
        var flags = CollisionFlags.None;
        var steps = SubSteps(MathF.Abs(distance));
        var step = new Vector3(0f, distance / steps, 0f);
        var stopAt = distance < 0f ? CollisionFlags.Below : CollisionFlags.Above;
        for (var i = 0; i < steps; i++)
        {
            center += step;
            var hit = Resolve(ref center, horizontalPhase: false);
            flags |= hit;
            if ((hit & stopAt) != 0) break;
        }
        return flags;
    }

    /// <summary>Pushes the capsule out of every solid it has sunk into; returns the kinds of contact.</summary>
    private CollisionFlags Resolve(ref Vector3 center, bool horizontalPhase)
    {
        var flags = CollisionFlags.None;
        for (var iteration = 0; iteration < MaxIterations; iteration++)
        {
            var pushed = false;
            var capsule = CapsuleAt(center);
            foreach (var solid in _solids)
            {
                if (!capsule.AabbOverlaps(solid.Shape)) continue;
                if (!Geometry.CapsulePenetration(capsule, solid.Shape, 0f, out var normal, out var depth) || depth <= TouchDepth)
                    continue;

                Vector3 push;
                if (normal.Y >= _cosSlope)
                {
                    // Ground: straight up, by as much as the surface rises under the capsule.
                    push = new Vector3(0f, depth / normal.Y, 0f);
                    flags |= CollisionFlags.Below;
                }
                else if (normal.Y <= -_cosSlope)
                {
                    push = normal * depth;
                    flags |= CollisionFlags.Above;
                }
                else
                {
                    flags |= CollisionFlags.Sides;
                    var across = new Vector3(normal.X, 0f, normal.Z);
                    // Walking into a wall or a too-steep slope: back off horizontally only, so it cannot be climbed.
                    push = horizontalPhase ? across * (depth / across.LengthSquared()) : normal * depth;
                }
                center += push;
                capsule = CapsuleAt(center);
                pushed = true;
            }
            if (!pushed) break;
        }
        return flags;
    }

    private bool TouchesGround(Vector3 center, float skin)
    {
        if (skin <= 0f) return false;
        var capsule = CapsuleAt(center - new Vector3(0f, skin, 0f));
        foreach (var solid in _solids)
        {
            if (!capsule.AabbOverlaps(solid.Shape)) continue;
            if (Geometry.CapsulePenetration(capsule, solid.Shape, 0f, out var normal, out var depth) &&
                depth > TouchDepth && normal.Y >= _cosSlope) return true;
        }
        return false;
    }
}
