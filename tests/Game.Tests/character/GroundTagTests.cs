using System.Numerics;
using Tovrin.Engine;
using Tovrin.Common;
using Tovrin.Powerups;
using Tovrin.Progression;
using Tovrin.Runner;

namespace Tovrin.GameTests.Runner;

/// <summary>What the runner stands on after its landings, and the distances and jumps that depend on it.</summary>
public sealed class GroundTagTests : IDisposable
{
    private readonly GameScene _f = new();

    public void Dispose() => _f.Dispose();

    private Character Runner => _f.Runner;
    private Running Running => _f.Game.running;

    private void SettleOnGround() =>
        _f.RunUntil(() => Runner.characterController.IsGrounded && Runner.IsGrounded.Value, 2f);

    /// <summary>Jumps and steps until the runner has landed again.</summary>
    private void JumpAndLand()
    {
        var landings = 0;
        void Count(Transform _) => landings++;
        Runner.OnLanding += Count;
        _f.Frame(Key.Up);
        _f.RunUntil(() => landings > 0, 2f);
        Runner.OnLanding -= Count;
        _f.Tick(); // the first frame on the ground
    }

    /// <summary>A solid slab under the centre lane from the runner on, its top at <paramref name="top"/>.</summary>
    private void Slab(string tag, float top)
    {
        var o = new GameObject("Slab") { Tag = tag };
        o.Transform.Position = new Vector3(0f, top, Runner.z - 20f);
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, -2f, 1500f);
        box.Size = new Vector3(16f, 4f, 3000f);
    }

    [Theory]
    [InlineData("Ground", Running.RunPositions.ground)]
    [InlineData("Station", Running.RunPositions.station)]
    [InlineData("HitStone", Running.RunPositions.stone)]
    public void Every_landing_finds_the_surface_and_its_distance_counts(string tag, Running.RunPositions expected)
    {
        if (tag != "Ground")
        {
            Slab(tag, 24f);
            _f.SetRunnerPosition(Runner.Transform.Position with { Y = 24f });
        }
        SettleOnGround();
        for (var landing = 1; landing <= 2; landing++)
        {
            JumpAndLand();
            Assert.Equal(expected, Running.currentRunPosition);
        }

        var stats = _f.Stats;
        float Surface() => expected switch
        {
            Running.RunPositions.ground => stats.metersRunGround,
            Running.RunPositions.station => stats.metersRunStation,
            _ => stats.metersRunStone,
        };
        var surface = Surface();
        var lane = stats.metersRunCenterTrack;
        var air = stats.metersFly;
        _f.RunFor(0.5f);
        Assert.InRange(Surface() - surface, 50f, 70f); // half a second at 120 units a second
        Assert.InRange(stats.metersRunCenterTrack - lane, 50f, 70f);
        Assert.Equal(air, stats.metersFly);
    }

    [Theory]
    [InlineData(false, "0123456", 0)]   // no board up: nothing is ridden
    [InlineData(true, "0123456", 7)]    // seven different trains
    [InlineData(true, "0101", 2)]       // a train still remembered counts once
    [InlineData(true, "01234560", 8)]   // the first has been forgotten (six are remembered)
    [InlineData(true, "0123450", 6)]
    public void Trains_landed_on_count_as_ridden_only_on_a_board(bool boardUp, string trains, int ridden)
    {
        Helmet.Instance!.isActive = boardUp;
        var roofs = Enumerable.Range(0, 7).Select(i => new GameObject("Train" + i).AddComponent<BoxCollider>()).ToArray();
        var before = TasksManager.Instance.Total(TaskTarget.LandOnTrainInRow);
        foreach (var c in trains) Running.LandedOnTrain(roofs[c - '0']);
        Assert.Equal(ridden, _f.Stats.grindedTrains);
        Assert.Equal(trains.Length, TasksManager.Instance.Total(TaskTarget.LandOnTrainInRow) - before);
    }

    [Fact]
    public void Jumps_over_a_train_count_after_the_first_landing_too()
    {
        SettleOnGround();
        // A train shape under the runner's path, below the floor: only the jump probe (train layer) sees it.
        var train = new GameObject("Train") { Tag = "HitTrain", Layer = Layers.HIT };
        train.Transform.Position = new Vector3(0f, -30f, Runner.z);
        var box = train.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0f, 1500f);
        box.Size = new Vector3(16f, 20f, 3000f);

        JumpAndLand();
        JumpAndLand();

        Assert.Equal(2, _f.Stats.jumpsOverTrain);
    }
}
