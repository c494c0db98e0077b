/*
 * Hands colliders straight to the runner's contact handlers and checks what the run makes of them:
 * a crash, a stumble, a shield save, a taken coin, a dodge or a fall. A test typically builds a
 * box with Obstacle, passes it to OnCharacterColliderEnter, then reads events, the state of the
 * run and the statistics, so the contact doesn't have to arise from movement. Results that take
 * time are reached by stepping frames with Tick. xUnit creates a new instance for every test case,
 * so the scene and the list of critical hits start fresh each time. WatchCriticals must run before
 * the contact, because hits raised earlier are not recorded.
 */
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Powerups;
using Tovrin.Run;
using Tovrin.Runner;
using Tovrin.Tracks;
using static Tovrin.Runner.Character;
using Tovrin.Common;

namespace Tovrin.GameTests.Runner;

/// <summary>Contacts delivered to the runner during a run, and what the run makes of them.</summary>
public sealed class CollisionTests : IDisposable
{
    private readonly GameScene _f = new();

    /// <summary>
    /// xUnit calls this after each test case, whether it passed or failed, so one scene is released
    /// before the next case of this class builds its own.
    /// </summary>
    public void Dispose() => _f.Dispose();

    private Character Runner => _f.Runner;

    /// <summary>An obstacle box in a lane (0..2), from z over a length, between two heights.</summary>
    private BoxCollider Obstacle(int lane, float z, float length, float bottom, float top, string tag = "HitTrain",
        string name = "collider", int? layer = null, bool trigger = false, float width = 16f)
    {
        var o = new GameObject(name) { Tag = tag, Layer = layer ?? Layers.HIT };
        // Lanes 0, 1 and 2 lie at x = -20, 0 and 20. The object sits at ground height at the front
        // edge of the box, and the collider's centre carries the rest of the offset.
        o.Transform.Position = new Vector3(-20f + 20f * lane, 0f, z);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        // The centre is half the length ahead of the object, so z is the front face and not the
        // middle. A roll barrier from 8.5 to 20 gets centre height 14.25 and height 11.5.
        box.Center = new Vector3(0f, (bottom + top) / 2f, length / 2f);
        box.Size = new Vector3(width, top - bottom, length);
        return box;
    }

    /// <summary>
    /// Puts the runner fully in a lane with no lane change under way. The current, target and
    /// fractional lane must agree with the position, or the runner would count as being between
    /// lanes.
    /// </summary>
    private void PlaceRunner(int lane, float z, float y = 0f)
    {
        Runner.trackIndex = Runner.trackIndexTarget = lane;
        Runner.trackIndexPosition = lane;
        // Runner.x is measured from lane 0, so it runs 0, 20, 40 while the world position runs
        // -20, 0, 20.
        Runner.x = 20f * lane;
        _f.SetRunnerPosition(new Vector3(-20f + 20f * lane, y, z));
    }

    private readonly List<CriticalHitType> _criticals = new();

    /// <summary>
    /// Each call adds another subscription, so calling it twice in a test would record every hit
    /// twice.
    /// </summary>
    private void WatchCriticals() => Runner.OnCriticalHit += _criticals.Add;

    [Fact]
    public void A_head_on_train_kills_as_a_train_crash()
    {
        WatchCriticals();
        var z = Runner.Transform.Position.Z;
        // The front face is 2.6 units ahead of the runner and the box is 24 high, so this is a
        // frontal hit with no way over it.
        var train = Obstacle(Runner.trackIndex, z + 2.6f, 52f, 0f, 24f);
        Runner.OnCharacterColliderEnter(train);
        Assert.Equal(new[] { CriticalHitType.Train }, _criticals);
        Assert.True(_f.Game.isDead);
        Assert.Equal(DieType.Hit, _f.Game.dieType);
        Assert.Equal("HitTrain", Runner.lastHitTag);
    }

    [Theory]
    // One long frame (20 FPS and the 1/15 s clamp) at top speed has carried the runner into the front.
    [InlineData(1f / 20f)]
    [InlineData(1f / 15f)]
    public void A_head_on_train_reported_after_a_long_frame_is_still_a_death(float dt)
    {
        WatchCriticals();
        var start = Runner.Transform.Position.Z;
        var train = Obstacle(1, start + 2.6f, 52f, 0f, 24f);
        PlaceRunner(1, start);
        var p = Runner.Transform.Position;
        // At 230 units a second the runner moves 11.5 units in 1/20 s and about 15.3 in 1/15 s,
        // which leaves it 8.9 or 12.7 units behind the train's front. Only the position before the
        // move still shows that the train was met head-on. Writing the transform directly, not
        // through SetRunnerPosition, keeps that earlier position.
        Runner.Transform.Position = p + new Vector3(0f, 0f, 230f * dt); // zBeforeMove stays at the start
        Runner.OnCharacterColliderEnter(train);
        Assert.Equal(new[] { CriticalHitType.Train }, _criticals);
    }

    [Fact]
    public void Changing_lane_into_a_trains_side_bounces_back_and_stumbles_and_a_second_bump_kills()
    {
        PlaceRunner(1, Runner.Transform.Position.Z);
        Runner.ChangeTrack(1, 0.25f);
        _f.Tick(3); // part of the way towards lane 2
        Assert.Equal(1, Runner.trackMovement);
        // The train starts 20 units behind the runner and is 100 long, so its front is already
        // passed and the contact can only be with its side.
        var train = Obstacle(2, Runner.Transform.Position.Z - 20f, 100f, 0f, 24f);
        Runner.OnCharacterColliderEnter(train);
        Assert.True(Runner.isStumbling);
        Assert.Equal(-1, Runner.trackMovement); // heading back
        _f.Tick(40);
        Assert.Equal(1, Runner.trackIndex);
        Assert.False(_f.Game.isDead);
        // Any one of the three signs of a stumble is enough here, since the speed may already have
        // recovered after 40 frames.
        Assert.True(Runner.StumbleSpeedFactor < 1f || _f.Game.currentSpeed < _f.Game.currentLevelSpeed || Runner.isStumbling);

        Runner.ChangeTrack(1, 0.25f);
        _f.Tick(3);
        // The runner has moved on since the first bump, so the second train is placed from its
        // present position to be alongside it again.
        var train2 = Obstacle(2, Runner.Transform.Position.Z - 20f, 100f, 0f, 24f);
        Runner.OnCharacterColliderEnter(train2);
        _f.Tick(20); // the second stumble kills 0.2 s later
        Assert.True(_f.Game.isDead);
        Assert.Equal(DieType.Stumble, _f.Game.dieType);
    }

    [Fact]
    public void A_first_stumble_slows_the_runner_for_a_while_and_wears_off()
    {
        _f.Tick(2);
        var before = _f.Game.currentSpeed;
        Runner.HandleStumble(StumbleType.Normal, StumbleHorizontalHit.Center, StumbleVerticalHit.Lower, "blocker_jump");
        _f.Tick();
        // The slowdown has to exceed a tenth: from 120 units a second the speed must drop below
        // 108.
        Assert.True(_f.Game.currentSpeed < before * 0.9f, $"{_f.Game.currentSpeed} vs {before}");
        _f.Tick(120);
        // Speed and stumble state recover separately. The speed is back at the level's value while
        // the runner still counts as stumbling, so a second bump at this point would still be
        // dangerous.
        Assert.Equal(_f.Game.currentLevelSpeed, _f.Game.currentSpeed, 3);
        Assert.True(Runner.isStumbling); // still within the decay time
        _f.Tick(60 * 4);
        Assert.False(Runner.isStumbling);
        Assert.False(_f.Game.isDead);

        // After the decay a new stumble is a first stumble again.
        Runner.HandleStumble(StumbleType.Normal, StumbleHorizontalHit.Center, StumbleVerticalHit.Lower, "blocker_jump");
        // Thirty frames are enough for a stumble death to show, as the delay before one is 0.2 s.
        _f.Tick(30);
        Assert.False(_f.Game.isDead);
    }

    [Fact]
    public void The_stumble_decay_survives_a_lane_change()
    {
        Runner.HandleStumble(StumbleType.Normal, StumbleHorizontalHit.Center, StumbleVerticalHit.Lower, "blocker_jump");
        // The wear-off must not depend on a routine that a lane change cancels; otherwise the
        // runner would stay stumbling and the next bump would kill however late it came.
        Runner.ChangeTrack(1, 0.25f); // cancels the runner's own routines
        _f.Tick(60 * 6);
        Assert.False(Runner.isStumbling);
    }

    [Fact]
    public void A_low_barrier_at_the_feet_hops_and_stumbles_but_does_not_kill()
    {
        WatchCriticals();
        var barrier = Obstacle(Runner.trackIndex, Runner.Transform.Position.Z + 2.6f, 3f, 0f, 3f, "HitBarrier", "blocker_jump");
        Runner.OnCharacterColliderEnter(barrier);
        Assert.Empty(_criticals);
        Assert.True(Runner.isStumbling);
        // This is the launch speed that lifts a body 8 units against gravity, from v = sqrt(2 * g
        // * h), so the hop clears the 3 unit barrier.
        Assert.Equal(MathF.Sqrt(2f * 8f * Runner.gravity), Runner.verticalSpeed, 3);
    }

    [Theory]
    [InlineData(0f, 11f, "over")]   // a jump barrier: lifted over
    [InlineData(8.5f, 20f, "under")] // a roll barrier: ducked under
    [InlineData(0f, 24f, "through")] // a train: taken away
    public void The_shield_absorbs_a_crash_and_gets_the_runner_past(float bottom, float top, string how)
    {
        WatchCriticals();
        var shield = Shield.Instance!;
        shield.isActive = true;
        // Clearing the flag first means that the Stop found afterwards can only come from this
        // contact.
        shield.stop = CharacterAttachment.StopFlag.None;
        var piece = new GameObject("piece").AddComponent<TrackPiece>();
        var obstacle = Obstacle(Runner.trackIndex, Runner.Transform.Position.Z + 2.6f, 4f, bottom, top, "HitBarrier", "blocker_standard");
        obstacle.GameObject.AddComponent<FlagObject>();
        obstacle.Transform.SetParent(piece.Transform);
        // The height is read after parenting, so the drop measured in the "through" case is caused
        // by the contact alone.
        var y = obstacle.Transform.Position.Y;

        Runner.OnCharacterColliderEnter(obstacle);

        Assert.Empty(_criticals);
        Assert.False(Runner.isStumbling);
        Assert.Equal(CharacterAttachment.StopFlag.Stop, shield.stop);
        switch (how)
        {
            case "over": Assert.True(Runner.isJumping); break;
            case "under": Assert.True(Runner.isRolling); break;
            // An obstacle that can be neither jumped nor ducked is moved more than 500 units down,
            // out of the runner's way.
            default: Assert.True(obstacle.Transform.Position.Y < y - 500f); break;
        }
    }

    [Fact]
    public void A_fall_zone_kills_even_with_a_shield()
    {
        WatchCriticals();
        Shield.Instance!.isActive = true;
        var falls = new List<string>();
        Runner.OnFallIntoCliff += falls.Add;
        var zone = Obstacle(1, Runner.Transform.Position.Z, 50f, -30f, -5f, "FallCliff", "fall", trigger: true);
        Runner.OnCharacterColliderEnter(zone);
        // The event carries the name of the zone object, "fall", while the kind of death follows
        // from its tag.
        Assert.Equal(new[] { "fall" }, falls);
        Assert.Equal(new[] { CriticalHitType.FallCliff }, _criticals);
        Assert.Equal(DieType.FallCliff, _f.Game.dieType);
    }

    /// <summary>
    /// The tag alone differs between the cases, as the box is the same. An unknown tag gives
    /// CriticalHitType.None yet still kills as an ordinary hit, and only a moving train raises
    /// OnHitByTrain.
    /// </summary>
    [Theory]
    [InlineData("HitReal", CriticalHitType.Piece, DieType.HitPiece)]
    [InlineData("HitTrain", CriticalHitType.Train, DieType.Hit)]
    [InlineData("HitStone", CriticalHitType.Stone, DieType.Hit)]
    [InlineData("HitBarrier", CriticalHitType.Barrier, DieType.Hit)]
    [InlineData("HitMovingTrain", CriticalHitType.MovingTrain, DieType.Hit)]
    [InlineData("Untagged", CriticalHitType.None, DieType.Hit)]
    public void Each_crash_is_typed_by_the_tag_of_what_was_hit(string tag, CriticalHitType type, DieType death)
    {
        WatchCriticals();
        var hitByTrain = 0;
        Runner.OnHitByTrain += () => hitByTrain++;
        var obstacle = Obstacle(Runner.trackIndex, Runner.Transform.Position.Z + 2.6f, 52f, 0f, 24f, tag);
        Runner.OnCharacterColliderEnter(obstacle);
        Assert.Equal(new[] { type }, _criticals);
        Assert.Equal(death, _f.Game.dieType);
        Assert.Equal(tag == "HitMovingTrain" ? 1 : 0, hitByTrain);
    }

    [Theory]
    [InlineData("FallSide", DieType.FallSide)]
    [InlineData("FallCliff", DieType.FallCliff)]
    public void Falls_are_typed_by_their_zone(string tag, DieType death)
    {
        // Both cases share one object name, so the difference in the kind of death must come from
        // the tag.
        var zone = Obstacle(1, Runner.Transform.Position.Z, 50f, -30f, -5f, tag, "fallIntoWater", trigger: true);
        Runner.OnCharacterColliderEnter(zone);
        Assert.Equal(death, _f.Game.dieType);
    }

    [Fact]
    public void A_death_in_the_air_waits_for_the_ground()
    {
        var offers = 0;
        _f.Game.Events.SaveMeOfferRequested += () => offers++;
        _f.SetRunnerPosition(Runner.Transform.Position + new Vector3(0f, 40f, 0f));
        // The box is 80 high so that its front also covers a runner lifted by 40.
        var obstacle = Obstacle(Runner.trackIndex, Runner.Transform.Position.Z + 2.6f, 52f, 0f, 80f);
        Runner.OnCharacterColliderEnter(obstacle);
        Assert.True(_f.Game.isDead);
        _f.Tick(5);
        Assert.True(Runner.Transform.Position.Y > 30f); // still falling
        Assert.Equal(0, offers);
        // The run counts as dead at once, but the offer to continue is held back until the runner
        // has come down, and is then made exactly once.
        _f.Tick(240);
        Assert.Equal(1, offers);
    }

    [Fact]
    public void A_coin_is_taken_only_within_the_runners_height_band()
    {
        var pool = CoinPool.Instance!;
        Transform Coin(float y)
        {
            var c = pool.GetCoin();
            c.Position = Runner.Transform.Position + new Vector3(0f, y, 5f);
            c.GameObject.GetComponent<TrackObject>()!.Activate();
            return c;
        }
        var high = Coin(95f);
        var low = Coin(50f);
        // The runner is raised only after both coins are placed, because Coin measures from its
        // current height. The high coin is then level with the runner and the low one 45 units
        // beneath it.
        _f.SetRunnerPosition(Runner.Transform.Position with { Y = 95f });
        var coins = GameStats.Instance.coins;
        Runner.OnCharacterColliderEnter(low.GameObject.GetComponent<Collider>()!);
        Assert.Equal(coins, GameStats.Instance.coins);
        Assert.False(Runner.isStumbling); // a pickup out of reach is no obstacle either
        Runner.OnCharacterColliderEnter(high.GameObject.GetComponent<Collider>()!);
        Assert.Equal(coins + 1, GameStats.Instance.coins);
        Assert.Equal(1, GameStats.Instance.coinsInAir >= 1 ? 1 : 0);
    }

    [Fact]
    public void Contacts_are_ignored_outside_a_run_and_during_a_scripted_move()
    {
        WatchCriticals();
        var train = Obstacle(Runner.trackIndex, Runner.Transform.Position.Z + 2.6f, 52f, 0f, 24f);
        Runner.stopColliding = true;
        Runner.OnCharacterColliderEnter(train);
        // Each condition is restored before the next is tried, so each has to block the contact on
        // its own.
        Runner.stopColliding = false;
        _f.Game.IsInGame.Value = false;
        Runner.OnCharacterColliderEnter(train);
        _f.Game.IsInGame.Value = true;
        Assert.Empty(_criticals);
        Assert.False(Runner.isStumbling);
    }

    [Fact]
    public void Passing_a_lane_marker_in_the_same_lane_counts_a_dodge()
    {
        var passed = new List<ObstacleType>();
        var guards = 0;
        Runner.OnPassedObstacle += passed.Add;
        Runner.OnRollGuard += () => guards++;
        // The marker is a trigger on the default layer, so it reports a passage and is not an
        // obstacle to crash into. The dodge is judged by comparing the lane on entry with the lane
        // on exit.
        var marker = Obstacle(Runner.trackIndex, Runner.Transform.Position.Z, 10f, 0f, 20f, "RollBarrier", "marker", Layers.Default, trigger: true);
        var dodges = GameStats.Instance.dodgeBarrier;
        Runner.OnCharacterColliderEnter(marker);
        Runner.OnCharacterColliderExit(marker);
        Assert.Equal(new[] { ObstacleType.RollBarrier }, passed);
        Assert.Equal(1, guards);
        Assert.Equal(dodges + 1, GameStats.Instance.dodgeBarrier);

        // Entered in one lane and left in another: no dodge, but the roll guard still reports.
        var jump = Obstacle(Runner.trackIndex, Runner.Transform.Position.Z, 10f, 0f, 20f, "JumpBarrier", "marker", Layers.Default, trigger: true);
        Runner.OnCharacterColliderEnter(jump);
        // The remainder keeps the lane within 0 to 2: lane 1 becomes 2, and lane 2 becomes 0.
        Runner.trackIndex = (Runner.trackIndex + 1) % 3;
        Runner.OnCharacterColliderExit(jump);
        // The list still holds just the entry from the first marker.
        Assert.Single(passed);
    }

    [Fact]
    public void A_stumble_obstacle_trigger_stumbles_and_a_bush_stumbles_low()
    {
        var seen = new List<(StumbleType, StumbleVerticalHit, string)>();
        Runner.OnStumble += (t, _, v, n) => seen.Add((t, v, n));
        Runner.OnCharacterColliderEnter(Obstacle(1, Runner.Transform.Position.Z, 5f, 0f, 5f, "Untagged", "bush", trigger: true));
        // The box is untagged, so its name is what marks it as a bush. Single also fails if the
        // contact raised more than one stumble.
        Assert.Equal((StumbleType.Bush, StumbleVerticalHit.Lower, "bush"), seen.Single());
    }

    [Fact]
    public void A_runner_that_falls_out_of_the_world_dies_of_a_fall()
    {
        WatchCriticals();
        _f.SetRunnerPosition(Runner.Transform.Position with { Y = -150f });
        // No collider is delivered here; one frame at a height of -150 is enough for the run to
        // treat it as a fall.
        _f.Tick();
        Assert.Equal(new[] { CriticalHitType.FallCliff }, _criticals);
        Assert.Equal(DieType.FallCliff, _f.Game.dieType);
        _f.Tick(400); // and the death is shown although there is no ground down there
        Assert.True(_f.Game.IsInTopMenu.Value || !_f.Game.IsInGame.Value);
    }
}
