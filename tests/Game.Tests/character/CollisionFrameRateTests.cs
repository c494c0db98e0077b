/*
 * Runs the real game at 15 to 60 frames a second with the runner at 230 units a second, and checks
 * what a contact leads to. RunAtTopSpeed builds the scene, Solid places an obstacle in the
 * runner's lane, and the obstacle tests tick until death or a frame limit while collecting
 * OnCriticalHit events. At 15 frames a second one step covers about 15.3 units, far more than the
 * thin barriers are deep.
 */
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Run;
using Tovrin.Tracks;
using static Tovrin.Runner.Character;
using Tovrin.Common;

namespace Tovrin.GameTests.Runner;

/// <summary>Real runs into obstacles at top speed and low frame rates: the physics finds the contact, the rules judge it.</summary>
public sealed class CollisionFrameRateTests
{
    private static GameScene RunAtTopSpeed(float fps)
    {
        var f = new GameScene(fps, startRun: false);
        // Equal minimum and maximum pin the speed; both are set before StartRun so that the run
        // begins with them.
        f.Game.speed.min = f.Game.speed.max = 230f;
        f.Game.CurrentSpeedInfo.min = f.Game.CurrentSpeedInfo.max = 230f;
        f.StartRun();
        f.Tick();
        Assert.InRange(f.Game.currentSpeed, 229f, 231f);
        return f;
    }

    private static BoxCollider Solid(GameScene f, float z, float depth, float height, string tag, string name)
    {
        var lane = f.Runner.trackIndex;
        var o = new GameObject(name) { Tag = tag, Layer = Layers.HIT };
        // Lanes 0, 1 and 2 lie at x -20, 0 and 20.
        o.Transform.Position = new Vector3(-20f + 20f * lane, 0f, z);
        var box = o.AddComponent<BoxCollider>();
        // Shifting the centre by half the size puts the front face at z and the bottom on the
        // ground.
        box.Center = new Vector3(0f, height / 2f, depth / 2f);
        box.Size = new Vector3(16f, height, depth);
        return box;
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(15f)]
    [InlineData(60f)]
    public void A_head_on_train_at_230_is_a_death_not_a_side_bounce(float fps)
    {
        using var f = RunAtTopSpeed(fps);
        var hits = new List<CriticalHitType>();
        f.Runner.OnCriticalHit += hits.Add;
        var start = f.Runner.Transform.Position.Z;
        var train = Solid(f, start + 150f + 7.3f, 104f, 24f, "HitTrain", "train");
        // Sixty ticks are enough: even at 60 frames a second they cover 230 units, and the train's
        // front is 157.3 away.
        for (var i = 0; i < 60 && !f.Game.isDead; i++) f.Tick();
        Assert.Equal(new[] { CriticalHitType.Train }, hits);
        Assert.Equal(1, f.Runner.trackIndex);
        Assert.True(f.Runner.Transform.Position.Z < train.Bounds.Min.Z + 15f, "the runner went into the train");
    }

    [Theory]
    [InlineData(20f, 3f)]
    [InlineData(15f, 3f)]
    [InlineData(15f, 1f)]
    public void A_thin_barrier_is_never_passed_through(float fps, float depth)
    {
        using var f = RunAtTopSpeed(fps);
        var hits = new List<CriticalHitType>();
        f.Runner.OnCriticalHit += hits.Add;
        var start = f.Runner.Transform.Position.Z;
        var barrier = Solid(f, start + 100f + 5.1f, depth, 10f, "HitBarrier", "blocker");
        for (var i = 0; i < 60 && !f.Game.isDead; i++) f.Tick();
        Assert.Equal(new[] { CriticalHitType.Barrier }, hits);
        Assert.True(f.Runner.Transform.Position.Z < barrier.Bounds.Max.Z, "the runner is beyond the barrier");
    }

    [Fact]
    public void A_coin_in_the_lane_is_taken_at_top_speed_and_low_frame_rate()
    {
        using var f = RunAtTopSpeed(15f);
        var pool = CoinPool.Instance!;
        var coins = GameStats.Instance.coins;
        var lane = f.Runner.trackIndex;
        for (var i = 0; i < 5; i++)
        {
            var c = pool.GetCoin();
            c.Position = new Vector3(-20f + 20f * lane, 5f, f.Runner.Transform.Position.Z + 60f + 37f * i);
            c.GameObject.GetComponent<TrackObject>()!.Activate();
        }
        // Two seconds at 15 frames a second cover about 460 units; the last coin lies 60 + 4 × 37
        // = 208 ahead.
        f.Tick(30);
        Assert.Equal(coins + 5, GameStats.Instance.coins);
    }
}
