/*
 * Sorts a contact with a solid obstacle into a side hit, a corner clip or a head-on hit, then
 * makes the runner bounce, stumble, hop or crash. SolidObstacleHit measures the contact on three
 * axes from the two bounds, and the first matching case returns, so their order decides the
 * outcome. An active shield replaces a stumble by being spent, and replaces a crash by moving the
 * runner or the obstacle out of the way.
 */
using Tovrin.Common;
using Tovrin.Engine;

namespace Tovrin;

/// <summary>Where the runner struck a solid obstacle, and what that means: a bounce, a stumble or a crash.</summary>
public sealed partial class Character
{
    /// <summary>
    /// Takes the middle of the shared x span, measured from the obstacle's left edge. The side
    /// zones are a third of a lane wide, not of the obstacle, so on a narrow one they overlap and
    /// Right, tested first, wins.
    /// </summary>
    public ImpactX MeasureImpactX(Bounds a, Bounds b)
    {
        var overlapMin = MathF.Max(a.Min.X, b.Min.X);
        var overlapMax = MathF.Min(a.Max.X, b.Max.X);
        var p = (overlapMin + overlapMax) * 0.5f - b.Min.X;
        var w = ColliderTrackWidth * 0.33f;
        if (p > b.Size.X - w) return ImpactX.Right;
        return p < w ? ImpactX.Left : ImpactX.Middle;
    }

    /// <summary>
    /// Here the overlap is taken as a share of the runner's height: a runner from 0 to 10 against
    /// an obstacle from 0 to 4 gives 0.2, so Lower. A runner without height counts as Middle.
    /// </summary>
    public static ImpactY MeasureImpactY(Bounds a, Bounds b)
    {
        var overlapMin = MathF.Max(a.Min.Y, b.Min.Y);
        var overlapMax = MathF.Min(a.Max.Y, b.Max.Y);
        var r = a.Size.Y > 0f ? ((overlapMin + overlapMax) * 0.5f - a.Min.Y) / a.Size.Y : 0.5f;
        if (r < 0.33f) return ImpactY.Lower;
        return r < 0.66f ? ImpactY.Middle : ImpactY.Upper;
    }

    public ImpactZ MeasureImpactZ(float runnerZ, Bounds b)
    {
        var length = b.Max.Z - b.Min.Z;
        // Up to 30 long, everything past the midpoint is After: an obstacle from z 100 to 110
        // gives After at 106.
        var tolerance = length > 30f ? stumbleCornerTolerance : length / 2f;
        if (runnerZ > b.Max.Z - tolerance) return ImpactZ.After;
        return runnerZ >= b.Min.Z + stumbleCornerTolerance ? ImpactZ.Middle : ImpactZ.Before;
    }

    private void SolidObstacleHit(Collider collider)
    {
        if (characterCollider == null) return;
        var a = characterCollider.Bounds;
        var b = collider.Bounds;
        var other = collider.GameObject;
        var name = other.Name;
        var impactX = MeasureImpactX(a, b);
        var impactY = MeasureImpactY(a, b);
        var impactZ = MeasureImpactZ(Transform.Position.Z, b);

        var worldX = Transform.Position.X;
        var changing = trackMovement != 0;
        var movingTowards = (worldX < b.Center.X && trackMovement > 0) || (worldX > b.Center.X && trackMovement < 0) || worldX == b.Center.X;
        // A contact near the front is still a side hit if the runner steers towards the obstacle
        // and its centre has reached the front face; otherwise it is judged as a corner or head-on
        // hit below.
        var sideHit = impactZ == ImpactZ.Middle || (impactZ == ImpactZ.Before && movingTowards && a.Center.Z >= b.Min.Z);
        var bounceOnly = other.Layer == Layers.HitBounceOnly;
        var tutorial = track?.IsRunningOnTutorialTrack ?? false;

        if (sideHit)
        {
            if (changing)
            {
                if (ShieldActive) AbsorbWithShield();
                else ChangeTrack(-trackMovement, tutorial ? 0.2f : 0.5f);
            }
            // A Middle impact from the side causes no stumble, only the bounce above if a lane
            // change was under way.
            if (impactX == ImpactX.Right) StumbleOrAbsorb(StumbleHorizontalHit.Right, StumbleVerticalHit.Middle, name);
            else if (impactX == ImpactX.Left) StumbleOrAbsorb(StumbleHorizontalHit.Left, StumbleVerticalHit.Middle, name);
            return;
        }

        if (impactX != ImpactX.Middle && changing)
        {
            if (movingTowards && impactZ == ImpactZ.Before)
            {
                if (other.Tag == "HitMovingTrain") CrashIntoMovingTrain(collider);
                else if (bounceOnly) StumbleOrAbsorb(StumbleHorizontalHit.Center, StumbleVerticalHit.Lower, name);
                else ForceChangeTrack(-trackMovement, 0.5f);
            }
            else if (bounceOnly)
            {
                ForceChangeTrack(-trackMovement, 0.5f);
            }
            StumbleOrAbsorb(impactX == ImpactX.Right ? StumbleHorizontalHit.RightCorner : StumbleHorizontalHit.LeftCorner,
                StumbleVerticalHit.Middle, name);
            return;
        }

        // Only front contacts go on from here; those past the far end are ignored.
        if (impactZ != ImpactZ.Before) return;
        // Tested before the train tag, so even a moving train struck low gives a hop and a
        // stumble, not a crash.
        if (impactY == ImpactY.Lower)
        {
            verticalSpeed = CalculateJumpVerticalSpeed(8f);
            StumbleOrAbsorb(StumbleHorizontalHit.Center, StumbleVerticalHit.Lower, name);
        }
        else if (other.Tag == "HitMovingTrain")
        {
            CrashIntoMovingTrain(collider);
        }
        else if (ShieldActive)
        {
            HandleShieldDisplace(collider);
        }
        else
        {
            HandleStumble(StumbleType.Normal, StumbleHorizontalHit.Center,
                impactY == ImpactY.Middle ? StumbleVerticalHit.Middle : StumbleVerticalHit.Upper, name);
            NotifyCriticalHit();
        }
    }

    private void StumbleOrAbsorb(StumbleHorizontalHit h, StumbleVerticalHit v, string name)
    {
        if (ShieldActive) AbsorbWithShield();
        else HandleStumble(StumbleType.Normal, h, v, name);
    }

    private void CrashIntoMovingTrain(Collider collider)
    {
        // The return keeps a shielded runner from also reporting the fatal hit.
        if (ShieldActive)
        {
            HandleShieldDisplace(collider);
            return;
        }
        HitByTrainSequence();
        NotifyCriticalHit();
    }

    /// <summary>The shield takes the hit and the runner is put past the obstacle.</summary>
    public void HandleShieldDisplace(Collider collider)
    {
        AbsorbWithShield();
        var b = collider.Bounds;
        var y = Transform.Position.Y;
        // The order matters: passing under is tried before jumping over, and an obstacle that
        // allows neither is switched off. With the runner at y 0 and jumpHeightNormal 20, a bottom
        // at 7 means a roll and a top at 15 a jump.
        if (collider.GameObject.Tag == "HitReal") MoveCharacterToRevivePosition(false);
        else if (b.Min.Y > y + 6f) Roll();
        else if (b.Max.Y < y + jumpHeightNormal - 2f) StartJump();
        else collider.GameObject.SetActive(false);
    }
}
