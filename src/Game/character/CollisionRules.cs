using Tovrin.Engine;
using static Tovrin.Runner.Character;

namespace Tovrin.Runner;

/// <summary>What the runner does about one solid contact, in the order the steps must run.</summary>
public enum HitActionKind
{
    /// <summary>The shield takes the contact (its stop flag is set); nothing else for this step.</summary>
    ShieldAbsorb,
    /// <summary>Back towards the previous lane with a normal (queueable) lane change.</summary>
    BounceBack,
    /// <summary>Back towards the previous lane with a lane change that cannot be queued.</summary>
    ForceBounceBack,
    Stumble,
    /// <summary>A little hop: the feet caught a low obstacle.</summary>
    Hop,
    HitByTrain,
    CriticalHit,
    /// <summary>The shield is used up and moves the runner over, under or past the obstacle.</summary>
    ShieldDisplace,
}

public readonly record struct HitAction(
    HitActionKind Kind,
    StumbleHorizontalHit Horizontal = StumbleHorizontalHit.Center,
    StumbleVerticalHit Vertical = StumbleVerticalHit.Middle,
    float Duration = 0f);

/// <summary>How a spent shield gets the runner past what it hit.</summary>
public enum ShieldDisplacement { MoveToRevivePosition, Roll, Jump, RemoveObstacle }

/// <summary>Everything the solid-obstacle decision looks at.</summary>
public readonly record struct SolidHit(
    ImpactX X,
    ImpactY Y,
    ImpactZ Z,
    bool SideHit,
    bool ChangingLane,
    bool MovingTowards,
    bool MovingTrain,
    bool BounceOnlyLayer,
    bool ShieldActive,
    bool OnTutorialTrack);

/// <summary>
/// The pure part of obstacle contacts: where the runner struck an obstacle, which tag means which
/// kind of obstacle or death, and what to do about a solid contact. Kept free of scene state so the
/// whole table can be checked with plain numbers.
/// </summary>
public static class CollisionRules
{
    public const float BounceTime = 0.5f;
    public const float TutorialBounceTime = 0.2f;
    /// <summary>Height of the hop when the feet catch a low obstacle.</summary>
    public const float HopHeight = 8f;

    public static ObstacleType ObstacleTypeOf(string tag) => tag switch
    {
        "JumpTrain" => ObstacleType.JumpTrain,
        "JumpStone" => ObstacleType.JumpStone,
        "RollBarrier" => ObstacleType.RollBarrier,
        "JumpBarrier" => ObstacleType.JumpBarrier,
        _ => ObstacleType.None,
    };

    public static CriticalHitType CriticalHitTypeOf(string tag) => tag switch
    {
        "HitReal" => CriticalHitType.Piece,
        "HitTrain" => CriticalHitType.Train,
        "HitStone" => CriticalHitType.Stone,
        "HitBarrier" => CriticalHitType.Barrier,
        "HitMovingTrain" => CriticalHitType.MovingTrain,
        "FallSide" => CriticalHitType.FallSide,
        "FallCliff" => CriticalHitType.FallCliff,
        _ => CriticalHitType.None,
    };

    /// <summary>How far into an obstacle's top the runner's feet may sink and still count as standing on it.</summary>
    public const float StandingTolerance = 1f;

    /// <summary>
    /// The runner's feet are on (or just at) the obstacle's top: it runs on a train roof or reached it off a
    /// ramp. The hit capsule reaches down to the feet, so it touches a roof it stands on; that is no hit.
    /// </summary>
    public static bool IsStandingOn(Bounds runner, Bounds obstacle) => runner.Min.Y >= obstacle.Max.Y - StandingTolerance;

    /// <summary>Fall-zone trigger names; a fall kills whatever protects the runner.</summary>
    public static bool IsFallZoneName(string name) => name is "fall" or "fallIntoWater" or "fallInMine";

    /// <summary>Sideways: which third of the obstacle the overlap with the runner lies in.</summary>
    public static ImpactX ImpactXOf(Bounds runner, Bounds obstacle, float colliderTrackWidth)
    {
        var lo = MathF.Max(runner.Min.X, obstacle.Min.X);
        var hi = MathF.Min(runner.Max.X, obstacle.Max.X);
        var p = (lo + hi) * 0.5f - obstacle.Min.X;
        var w = colliderTrackWidth * 0.33f;
        if (p > obstacle.Size.X - w) return ImpactX.Right;
        if (p < w) return ImpactX.Left;
        return ImpactX.Middle;
    }

    /// <summary>Vertically: where on the runner's body the overlap lies (feet, middle, head).</summary>
    public static ImpactY ImpactYOf(Bounds runner, Bounds obstacle)
    {
        var lo = MathF.Max(runner.Min.Y, obstacle.Min.Y);
        var hi = MathF.Min(runner.Max.Y, obstacle.Max.Y);
        var centre = (lo + hi) * 0.5f;
        var r = runner.Size.Y > 0f ? (centre - runner.Min.Y) / runner.Size.Y : 0.5f;
        if (r < 0.33f) return ImpactY.Lower;
        if (r < 0.66f) return ImpactY.Middle;
        return ImpactY.Upper;
    }

    /// <summary>Along the track: did the runner meet the obstacle's front, its length, or its end.</summary>
    public static ImpactZ ImpactZOf(float runnerZ, Bounds obstacle, float cornerTolerance)
    {
        var length = obstacle.Max.Z - obstacle.Min.Z;
        var t = length > 30f ? cornerTolerance : length * 0.5f;
        if (runnerZ > obstacle.Max.Z - t) return ImpactZ.After;
        if (runnerZ >= obstacle.Min.Z + cornerTolerance) return ImpactZ.Middle;
        return ImpactZ.Before;
    }

    /// <summary>The runner is heading into the obstacle sideways, or stands square in front of it.</summary>
    public static bool IsMovingTowards(float runnerX, float obstacleCentreX, int trackMovement) =>
        (runnerX < obstacleCentreX && trackMovement > 0) ||
        (runnerX > obstacleCentreX && trackMovement < 0) ||
        runnerX == obstacleCentreX;

    public static bool IsSideHit(ImpactZ z, bool movingTowards, float runnerCentreZ, float obstacleMinZ) =>
        z == ImpactZ.Middle || (z == ImpactZ.Before && movingTowards && runnerCentreZ >= obstacleMinZ);

    /// <summary>
    /// The z at which the runner met the obstacle. Contacts are reported after the frame's move, so
    /// a long frame can carry the runner well into an obstacle's front; measured from where the move
    /// started, a head-on contact stays a head-on contact at any frame rate.
    /// </summary>
    public static float ContactZ(float runnerZ, float zBeforeLastMove) => MathF.Min(runnerZ, zBeforeLastMove);

    /// <summary>Scenery is stepped round; a high obstacle is rolled under, a low one jumped, anything else removed.</summary>
    public static ShieldDisplacement ChooseShieldDisplacement(string obstacleTag, Bounds obstacle, float runnerY, float jumpHeightNormal)
    {
        if (obstacleTag == "HitReal") return ShieldDisplacement.MoveToRevivePosition;
        if (obstacle.Min.Y > runnerY + 6f) return ShieldDisplacement.Roll;
        if (obstacle.Max.Y < runnerY + jumpHeightNormal - 2f) return ShieldDisplacement.Jump;
        return ShieldDisplacement.RemoveObstacle;
    }

    /// <summary>The steps for one solid contact, in order.</summary>
    public static List<HitAction> PlanSolidHit(in SolidHit hit) => PlanSolidHit(hit, new List<HitAction>(4));

    /// <summary>As above, into <paramref name="plan"/> (emptied first), which it returns.</summary>
    public static List<HitAction> PlanSolidHit(in SolidHit hit, List<HitAction> plan)
    {
        plan.Clear();
        var shield = hit.ShieldActive;

        void StumbleOrAbsorb(StumbleHorizontalHit h, StumbleVerticalHit v) =>
            plan.Add(shield ? new HitAction(HitActionKind.ShieldAbsorb) : new HitAction(HitActionKind.Stumble, h, v));

        void CrashOrDisplace(StumbleHorizontalHit h, StumbleVerticalHit v)
        {
            if (shield) { plan.Add(new HitAction(HitActionKind.ShieldDisplace)); return; }
            plan.Add(new HitAction(HitActionKind.Stumble, h, v));
            plan.Add(new HitAction(HitActionKind.CriticalHit));
        }

        void TrainOrDisplace()
        {
            if (shield) { plan.Add(new HitAction(HitActionKind.ShieldDisplace)); return; }
            plan.Add(new HitAction(HitActionKind.HitByTrain));
            plan.Add(new HitAction(HitActionKind.CriticalHit));
        }

        if (hit.SideHit)
        {
            if (hit.ChangingLane)
            {
                if (shield) plan.Add(new HitAction(HitActionKind.ShieldAbsorb));
                else plan.Add(new HitAction(HitActionKind.BounceBack, Duration: hit.OnTutorialTrack ? TutorialBounceTime : BounceTime));
            }
            if (hit.X == ImpactX.Right) StumbleOrAbsorb(StumbleHorizontalHit.Right, StumbleVerticalHit.Middle);
            else if (hit.X == ImpactX.Left) StumbleOrAbsorb(StumbleHorizontalHit.Left, StumbleVerticalHit.Middle);
            return plan;
        }

        if (hit.X != ImpactX.Middle && hit.ChangingLane)
        {
            if (hit.MovingTowards && hit.Z == ImpactZ.Before)
            {
                if (hit.MovingTrain) TrainOrDisplace();
                else if (hit.BounceOnlyLayer) StumbleOrAbsorb(StumbleHorizontalHit.Center, StumbleVerticalHit.Lower);
                else plan.Add(new HitAction(HitActionKind.ForceBounceBack, Duration: BounceTime));
            }
            else if (hit.BounceOnlyLayer)
            {
                plan.Add(new HitAction(HitActionKind.ForceBounceBack, Duration: BounceTime));
            }
            StumbleOrAbsorb(hit.X == ImpactX.Right ? StumbleHorizontalHit.RightCorner : StumbleHorizontalHit.LeftCorner,
                StumbleVerticalHit.Middle);
            return plan;
        }

        if (hit.Z != ImpactZ.Before) return plan;
        if (hit.Y == ImpactY.Lower)
        {
            plan.Add(new HitAction(HitActionKind.Hop));
            StumbleOrAbsorb(StumbleHorizontalHit.Center, StumbleVerticalHit.Lower);
        }
        else if (hit.MovingTrain) TrainOrDisplace();
        else if (hit.Y == ImpactY.Middle) CrashOrDisplace(StumbleHorizontalHit.Center, StumbleVerticalHit.Middle);
        else CrashOrDisplace(StumbleHorizontalHit.Center, StumbleVerticalHit.Upper);
        return plan;
    }
}
