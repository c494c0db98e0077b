/*
 * Holds the generator's JSON sizes, the constants of the track checks and the running game's
 * values to one another, so that a size changed in one place alone fails here. The constructor
 * finds and parses the JSON, and Number reads single values from it. The first two tests compare
 * numbers, and the last measures the colliders of the shipped pieces.
 */
using System.Text.Json;
using Tovrin.Engine;
using Tovrin.Run;
using Tovrin.Tracks;
using Tovrin.Tracks.Content;

namespace Tovrin.GameTests.Tracks;

/// <summary>
/// The sizes the track generator builds to (tools/track_dimensions.json) are the sizes the game runs
/// with: lanes, cars, barrier heights, the runner's jump and lane change, the speed ramp.
/// </summary>
public sealed class TrackDimensionsTests : IClassFixture<ShippedTrack>
{
    private readonly ShippedTrack _shipped;
    private readonly JsonElement _dimensions;

    public TrackDimensionsTests(ShippedTrack shipped)
    {
        _shipped = shipped;
        // Climbs from the test's output folder to the one holding the solution file, so the depth
        // of the build folders does not matter. Past the root dir is null, which the assertion
        // reports.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tovrin.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // The element reads from its JsonDocument, so the document must not be disposed while the
        // tests use it.
        _dimensions = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir!.FullName, "tools", "track_dimensions.json"))).RootElement;
    }

    /// <summary>
    /// A missing name throws, so renaming an entry in the JSON fails the tests that read it.
    /// </summary>
    private float Number(string name) => _dimensions.GetProperty(name).GetSingle();

    [Fact]
    public void The_generator_builds_to_the_lanes_cars_and_speeds_of_the_code()
    {
        Assert.Equal(PieceValidator.LaneX, _dimensions.GetProperty("laneX").EnumerateArray().Select(e => e.GetSingle()).ToArray());
        Assert.Equal(MovingTrain.CarLength, Number("carLength"));
        var speed = new Game.SpeedInfo();
        Assert.Equal((speed.min, speed.max, speed.rampUpDuration), (Number("speedMin"), Number("speedMax"), Number("speedRampSeconds")));
        // SpeedInfo was matched to the JSON just above, so this ties RunnerReach to both.
        Assert.Equal((RunnerReach.SpeedMin, RunnerReach.SpeedMax, RunnerReach.SpeedRampSeconds), (speed.min, speed.max, speed.rampUpDuration));
        Assert.Equal((RunnerReach.Gravity, RunnerReach.JumpHeight, RunnerReach.LaneChangeLength),
            (Number("gravity"), Number("jumpHeight"), Number("laneChangeLength")));
        Assert.Contains(_shipped.Pieces, p => p.pieceType == PieceType.ZStaight && p.zSize == Number("pieceLength"));
    }

    [Fact]
    public void The_runner_jumps_changes_lane_and_measures_distance_as_the_checks_assume()
    {
        using var game = new GameScene(startRun: false);
        Assert.Equal((RunnerReach.Gravity, RunnerReach.JumpHeight), (game.Runner.gravity, game.Runner.jumpHeightNormal));
        Assert.Equal(RunnerReach.LaneChangeLength, game.Game.running.characterChangeTrackLength);
        Assert.Equal(Number("unitsPerMetre"), game.Game.distancePerMeter);
        // The run's speed after a distance: the ramp is even in time, so the distance grows with its square.
        var t = 120f;
        // Holds only while the speed is still rising, so t must stay within SpeedRampSeconds.
        var z = RunnerReach.SpeedMin * t + 0.5f * (RunnerReach.SpeedMax - RunnerReach.SpeedMin) / RunnerReach.SpeedRampSeconds * t * t;
        // SpeedCurve starts from time and SpeedAt from distance; at matching t and z they must
        // agree to two decimals.
        Assert.Equal(game.Game.SpeedCurve(t, game.Game.speed), RunnerReach.SpeedAt(z), 2);
        Assert.Equal(RunnerReach.SpeedMax, RunnerReach.SpeedAt(1e7f));
    }

    [Fact]
    public void The_shipped_obstacles_have_the_heights_the_checks_sort_them_by()
    {
        var seen = new HashSet<string>();
        foreach (var piece in _shipped.Pieces)
        foreach (var o in piece.GameObject.SelfAndDescendants())
        {
            if (o.GetComponent<Collider>() is not { IsTrigger: false } c) continue;
            // Heights are measured from the piece's own base, since a piece may stand at any
            // height.
            var y0 = c.Bounds.Min.Y - piece.Transform.Position.Y;
            var y1 = c.Bounds.Max.Y - piece.Transform.Position.Y;
            // Both barrier kinds carry the same tag, so the parent's name tells them apart.
            var group = o.Transform.Parent?.GameObject.Name;
            if (o.Tag == "HitBarrier" && group == "jumpBarrier") { Assert.Equal(Number("jumpBarrierTop"), y1, 3); seen.Add("jump"); }
            if (o.Tag == "HitBarrier" && group == "rollBarrier") { Assert.Equal(Number("rollBarrierBottom"), y0, 3); seen.Add("roll"); }
            if (o.Tag == "HitTrain") { Assert.Equal(Number("trainHeight"), y1 - y0, 3); seen.Add("train"); }
        }
        // Without this, a renamed group or tag would skip its assertions and the test would pass
        // having measured nothing.
        Assert.Equal(3, seen.Count);
        Assert.True(Number("jumpBarrierTop") <= WayThrough.JumpableHeight && Number("rollBarrierBottom") >= WayThrough.RollableBottom);
        Assert.True(Number("trainHeight") > Number("jumpHeight"), "trains are too high to jump: roofs are reached by ramps");
    }
}
