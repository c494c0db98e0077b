/*
 * Tests the decisions that turn a contact into an outcome, on hand-made boxes with no scene
 * running. ImpactXOf, ImpactYOf and ImpactZOf say where the runner struck, and IsMovingTowards
 * whether the runner was heading in. Such values and some flags make up a SolidHit, which
 * PlanSolidHit turns into an ordered list of actions. The head-on train test walks that whole path
 * from positions to plan; the others feed one step by itself. Runner and Obstacle share
 * coordinates: the obstacle starts at z 100 and spans x -8 to 8.
 */
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Runner;
using static Tovrin.Runner.Character;

namespace Tovrin.GameTests.Runner;

public sealed class CollisionRulesTests
{
    // The runner's hit capsule: 5 wide, 11 high, feet at y, centred on x/z.
    private static Bounds Runner(float x, float y, float z) =>
        Bounds.FromMinMax(new Vector3(x - 2.5f, y, z - 2.5f), new Vector3(x + 2.5f, y + 11f, z + 2.5f));

    // A 16-wide obstacle standing in the middle lane (x -8..8), from z 100.
    private static Bounds Obstacle(float bottom, float top, float length) =>
        Bounds.FromMinMax(new Vector3(-8f, bottom, 100f), new Vector3(8f, top, 100f + length));

    [Theory]
    // runner x -> impact side (w = 17 × 0.33 = 5.61 from each edge)
    [InlineData(0f, ImpactX.Middle)]
    [InlineData(-2f, ImpactX.Middle)]   // overlap -4.5..0.5, centre 6 from the left edge
    [InlineData(-9f, ImpactX.Left)]     // overlap -8..-6.5, centre 0.75 from the left edge
    [InlineData(-4f, ImpactX.Left)]     // overlap -6.5..-1.5, centre 4 from the left edge: inside the left third
    [InlineData(9f, ImpactX.Right)]
    [InlineData(5f, ImpactX.Right)]     // overlap 2.5..7.5, centre 13 > 16 - 5.61
    public void ImpactX_by_where_the_overlap_lies(float runnerX, ImpactX expected)
    {
        // At z 99 the body spans 96.5 to 101.5 and reaches 1.5 into the obstacle, so the boxes
        // overlap in every case and only x decides.
        var runner = Runner(runnerX, 0f, 99f);
        var obstacle = Obstacle(0f, 24f, 52f);
        Assert.Equal(expected, CollisionRules.ImpactXOf(runner, obstacle, 17f));
    }

    /// <summary>
    /// Here r is the height of the overlap's centre above the feet, divided by the body's 11. The
    /// part of the obstacle above the head is cut off first, so a train of 24 gives 5.5 / 11 = 0.5,
    /// the same as a barrier of 11.
    /// </summary>
    [Theory]
    [InlineData(0f, 7f, ImpactY.Lower)]    // a low barrier: overlap 0..7 centre 3.5 → r 0.32
    [InlineData(0f, 24f, ImpactY.Middle)]  // a train: overlap covers the whole body
    [InlineData(8.5f, 20f, ImpactY.Upper)] // a roll barrier: overlap 8.5..11 centre 9.75 → r 0.89
    [InlineData(0f, 11f, ImpactY.Middle)]  // a jump barrier of full height
    public void ImpactY_by_the_height_of_the_overlap(float bottom, float top, ImpactY expected) =>
        Assert.Equal(expected, CollisionRules.ImpactYOf(Runner(0f, 0f, 99f), Obstacle(bottom, top, 52f)));

    /// <summary>
    /// Both limits belong to the middle: the long obstacle runs from 100 to 152, so 115 and 137 are
    /// still Middle. For the short one the tolerance shrinks from 15 to 2 and both limits meet at
    /// 102, leaving Before and After on either side.
    /// </summary>
    [Theory]
    // long obstacle (52): tolerance 15 at both ends
    [InlineData(52f, 98f, ImpactZ.Before)]
    [InlineData(52f, 114.9f, ImpactZ.Before)]
    [InlineData(52f, 115f, ImpactZ.Middle)]
    [InlineData(52f, 137f, ImpactZ.Middle)]
    [InlineData(52f, 137.1f, ImpactZ.After)]
    // short obstacle (4): tolerance is half its length; its middle cannot be reached
    [InlineData(4f, 101.9f, ImpactZ.Before)]
    [InlineData(4f, 102.1f, ImpactZ.After)]
    public void ImpactZ_by_how_far_along_the_runner_is(float length, float runnerZ, ImpactZ expected) =>
        Assert.Equal(expected, CollisionRules.ImpactZOf(runnerZ, Obstacle(0f, 24f, length), 15f));

    /// <summary>
    /// The answer is true when the sign of centreX - runnerX equals the movement. From -5 to 0 the
    /// sign is 1, so movement 1 heads in and -1 does not; with equal x the sign is 0, which matches
    /// no movement.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f, 1, true)]
    [InlineData(-5f, 0f, -1, false)]
    [InlineData(5f, 0f, -1, true)]
    [InlineData(5f, 0f, 0, false)]
    [InlineData(0f, 0f, 0, true)] // square in front counts as heading into it
    public void Moving_towards(float runnerX, float centreX, int movement, bool expected) =>
        Assert.Equal(expected, CollisionRules.IsMovingTowards(runnerX, centreX, movement));

    [Theory]
    [InlineData("JumpTrain", ObstacleType.JumpTrain)]
    [InlineData("JumpStone", ObstacleType.JumpStone)]
    [InlineData("RollBarrier", ObstacleType.RollBarrier)]
    [InlineData("JumpBarrier", ObstacleType.JumpBarrier)]
    [InlineData("HitTrain", ObstacleType.None)]
    [InlineData("", ObstacleType.None)]
    public void Lane_marker_tags(string tag, ObstacleType expected) => Assert.Equal(expected, CollisionRules.ObstacleTypeOf(tag));

    [Theory]
    [InlineData("HitReal", CriticalHitType.Piece)]
    [InlineData("HitTrain", CriticalHitType.Train)]
    [InlineData("HitStone", CriticalHitType.Stone)]
    [InlineData("HitBarrier", CriticalHitType.Barrier)]
    [InlineData("HitMovingTrain", CriticalHitType.MovingTrain)]
    [InlineData("FallSide", CriticalHitType.FallSide)]
    [InlineData("FallCliff", CriticalHitType.FallCliff)]
    [InlineData("Untagged", CriticalHitType.None)]
    public void Death_tags(string tag, CriticalHitType expected) => Assert.Equal(expected, CollisionRules.CriticalHitTypeOf(tag));

    /// <summary>
    /// Each case holds a name for the failure message, the hit, and the actions in the order they
    /// must come.
    /// </summary>
    public static IEnumerable<object[]> SolidHits()
    {
        // name, hit, expected kinds
        yield return ["head-on train", Hit(ImpactX.Middle, ImpactY.Middle, ImpactZ.Before),
            new[] { HitActionKind.Stumble, HitActionKind.CriticalHit }];
        yield return ["head-on train with shield", Hit(ImpactX.Middle, ImpactY.Middle, ImpactZ.Before) with { ShieldActive = true },
            new[] { HitActionKind.ShieldDisplace }];
        yield return ["roll barrier at head height", Hit(ImpactX.Middle, ImpactY.Upper, ImpactZ.Before),
            new[] { HitActionKind.Stumble, HitActionKind.CriticalHit }];
        yield return ["low barrier at the feet", Hit(ImpactX.Middle, ImpactY.Lower, ImpactZ.Before),
            new[] { HitActionKind.Hop, HitActionKind.Stumble }];
        // The hop stays; only the stumble is swallowed by the shield.
        yield return ["low barrier with shield", Hit(ImpactX.Middle, ImpactY.Lower, ImpactZ.Before) with { ShieldActive = true },
            new[] { HitActionKind.Hop, HitActionKind.ShieldAbsorb }];
        yield return ["moving train head-on", Hit(ImpactX.Middle, ImpactY.Middle, ImpactZ.Before) with { MovingTrain = true },
            new[] { HitActionKind.HitByTrain, HitActionKind.CriticalHit }];
        yield return ["lane change into a train's side", Hit(ImpactX.Right, ImpactY.Middle, ImpactZ.Middle) with { SideHit = true, ChangingLane = true },
            new[] { HitActionKind.BounceBack, HitActionKind.Stumble }];
        // Two absorbs, one in place of the bounce and one in place of the stumble.
        yield return ["side with shield", Hit(ImpactX.Left, ImpactY.Middle, ImpactZ.Middle) with { SideHit = true, ChangingLane = true, ShieldActive = true },
            new[] { HitActionKind.ShieldAbsorb, HitActionKind.ShieldAbsorb }];
        // Touching a side without changing lane is ordinary running next to an obstacle and must
        // cause nothing.
        yield return ["running alongside, middle", Hit(ImpactX.Middle, ImpactY.Middle, ImpactZ.Middle) with { SideHit = true },
            Array.Empty<HitActionKind>()];
        yield return ["corner while changing lane, heading in at the front", Hit(ImpactX.Left, ImpactY.Middle, ImpactZ.Before) with { ChangingLane = true, MovingTowards = true },
            new[] { HitActionKind.ForceBounceBack, HitActionKind.Stumble }];
        // A moving train kills where a standing one would only push the runner back, and the
        // stumble still follows as the last action.
        yield return ["corner of a moving train while changing lane", Hit(ImpactX.Left, ImpactY.Middle, ImpactZ.Before) with { ChangingLane = true, MovingTowards = true, MovingTrain = true },
            new[] { HitActionKind.HitByTrain, HitActionKind.CriticalHit, HitActionKind.Stumble }];
        yield return ["corner, bounce-only layer, moving away", Hit(ImpactX.Right, ImpactY.Middle, ImpactZ.After) with { ChangingLane = true, BounceOnlyLayer = true },
            new[] { HitActionKind.ForceBounceBack, HitActionKind.Stumble }];
        yield return ["corner while changing lane, alongside and heading in", Hit(ImpactX.Left, ImpactY.Middle, ImpactZ.Middle) with { ChangingLane = true, MovingTowards = true },
            new[] { HitActionKind.Stumble }];
        yield return ["corner while not changing lane, at the front", Hit(ImpactX.Right, ImpactY.Middle, ImpactZ.Before),
            new[] { HitActionKind.Stumble, HitActionKind.CriticalHit }];
        yield return ["behind the end", Hit(ImpactX.Middle, ImpactY.Middle, ImpactZ.After), Array.Empty<HitActionKind>()];
    }

    /// <summary>
    /// The seven flags all start false; a case switches on the ones it needs through a with
    /// expression, so those it does not list are off.
    /// </summary>
    private static SolidHit Hit(ImpactX x, ImpactY y, ImpactZ z) => new(x, y, z, false, false, false, false, false, false, false);

    [Theory]
    [MemberData(nameof(SolidHits))]
    public void Solid_hit_decision(string name, SolidHit hit, HitActionKind[] expected)
    {
        var plan = CollisionRules.PlanSolidHit(hit);
        // Comparing sequences checks order and count too, so an extra or swapped action fails.
        Assert.True(expected.SequenceEqual(plan.Select(a => a.Kind)), $"{name}: got {string.Join(", ", plan.Select(a => a.Kind))}");
    }

    /// <summary>The stumble plays on the side and at the height that was struck.</summary>
    [Theory]
    [InlineData(ImpactX.Right, ImpactY.Middle, ImpactZ.After, true, StumbleHorizontalHit.RightCorner, StumbleVerticalHit.Middle)]
    [InlineData(ImpactX.Left, ImpactY.Middle, ImpactZ.After, true, StumbleHorizontalHit.LeftCorner, StumbleVerticalHit.Middle)]
    [InlineData(ImpactX.Middle, ImpactY.Lower, ImpactZ.Before, false, StumbleHorizontalHit.Center, StumbleVerticalHit.Lower)]
    [InlineData(ImpactX.Middle, ImpactY.Middle, ImpactZ.Before, false, StumbleHorizontalHit.Center, StumbleVerticalHit.Middle)]
    [InlineData(ImpactX.Middle, ImpactY.Upper, ImpactZ.Before, false, StumbleHorizontalHit.Center, StumbleVerticalHit.Upper)]
    public void Stumble_side_and_height(ImpactX x, ImpactY y, ImpactZ z, bool changingLane,
        StumbleHorizontalHit horizontal, StumbleVerticalHit vertical)
    {
        var plan = CollisionRules.PlanSolidHit(Hit(x, y, z) with { ChangingLane = changingLane });
        var stumble = Assert.Single(plan, a => a.Kind == HitActionKind.Stumble);
        Assert.Equal((horizontal, vertical), (stumble.Horizontal, stumble.Vertical));
    }

    [Fact]
    public void Side_bounce_is_quicker_on_the_tutorial_track_and_stumbles_on_the_struck_side()
    {
        var hit = Hit(ImpactX.Right, ImpactY.Middle, ImpactZ.Middle) with { SideHit = true, ChangingLane = true };
        var normal = CollisionRules.PlanSolidHit(hit);
        var tutorial = CollisionRules.PlanSolidHit(hit with { OnTutorialTrack = true });
        Assert.Equal(0.5f, normal[0].Duration);
        Assert.Equal(0.2f, tutorial[0].Duration);
        // A side hit gives Right, where the corner contacts of the test above give RightCorner.
        Assert.Equal(StumbleHorizontalHit.Right, normal[1].Horizontal);
    }

    [Theory]
    // A train in the runner's lane, 230 units/s, frames of 1/20 s and of the 1/15 s clamp:
    // the runner's z at report time may lie up to one frame's travel inside the front.
    [InlineData(1f / 20f)]
    [InlineData(1f / 15f)]
    public void A_head_on_train_is_a_death_at_low_frame_rates(float dt)
    {
        var train = Obstacle(0f, 24f, 52f);
        // Half the capsule's depth is 2.5, so at 97.4 a gap of 0.1 is left.
        var zBefore = train.Min.Z - 2.6f; // the capsule just short of the front
        // At 1/20 s this is 97.4 + 11.5 = 108.9, at 1/15 s about 112.7.
        var zAfter = zBefore + 230f * dt;  // carried into the train by one long frame
        // The position after the move is passed first, the one before it second. The contact is
        // judged from the result, not from where the frame ended.
        var contactZ = CollisionRules.ContactZ(zAfter, zBefore);
        var runner = Runner(0f, 0f, contactZ);
        var z = CollisionRules.ImpactZOf(contactZ, train, 15f);
        var towards = CollisionRules.IsMovingTowards(0f, train.Center.X, 0);
        var side = CollisionRules.IsSideHit(z, towards, runner.Center.Z, train.Min.Z);
        Assert.Equal(ImpactZ.Before, z);
        Assert.False(side);
        // Only the side and towards flags are measured; the other five are off, so no shield, lane
        // change or moving train plays a part.
        var plan = CollisionRules.PlanSolidHit(new SolidHit(CollisionRules.ImpactXOf(runner, train, 17f),
            CollisionRules.ImpactYOf(runner, train), z, side, false, towards, false, false, false, false));
        Assert.Contains(plan, a => a.Kind == HitActionKind.CriticalHit);

        // Measured where the runner ended up instead, the same contact would have been a harmless side hit.
        var late = CollisionRules.ImpactZOf(zAfter, train, 15f);
        // Both end positions, 108.9 and 112.7, are short of 115 and still count as Before, so it
        // is the second half that has to hold: IsSideHit is true that far past the front at 100.
        Assert.True(late != ImpactZ.Before || CollisionRules.IsSideHit(late, towards, zAfter, train.Min.Z));
    }

    /// <summary>
    /// The barrier with 8.5 of room beneath is rolled under, the one standing on the ground is
    /// jumped over. The two train rows share a box and differ only in the runner's height, 0 or 10.
    /// </summary>
    [Theory]
    [InlineData("HitReal", 0f, 24f, 0f, ShieldDisplacement.MoveToRevivePosition)]
    [InlineData("HitBarrier", 8.5f, 20f, 0f, ShieldDisplacement.Roll)]
    [InlineData("HitBarrier", 0f, 11f, 0f, ShieldDisplacement.Jump)]
    [InlineData("HitTrain", 0f, 24f, 0f, ShieldDisplacement.RemoveObstacle)]
    [InlineData("HitTrain", 0f, 24f, 10f, ShieldDisplacement.Jump)] // already high up: hop over
    public void Shield_displacement_goes_over_under_or_through(string tag, float bottom, float top, float runnerY, ShieldDisplacement expected) =>
        Assert.Equal(expected, CollisionRules.ChooseShieldDisplacement(tag, Obstacle(bottom, top, 52f), runnerY, 20f));

    /// <summary>
    /// Feet a little below the roof at 24 still count as on it: 0.6 under passes, 4 under does not.
    /// At z 120 the runner is well within the roof's length, 100 to 204.
    /// </summary>
    [Theory]
    [InlineData(24f, true)]    // running on the roof
    [InlineData(23.4f, true)]  // reaching it off the end of a ramp
    [InlineData(20f, false)]   // a jump that falls short of the roof
    [InlineData(0f, false)]
    public void Standing_on_a_roof_is_not_a_hit(float feetY, bool standing) =>
        Assert.Equal(standing, CollisionRules.IsStandingOn(Runner(0f, feetY, 120f), Obstacle(0f, 24f, 104f)));
}
