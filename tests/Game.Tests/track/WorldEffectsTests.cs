/*
 * Covers what the world does around the runner: rain and distortion in Sky, the heights of stairs,
 * and moving trains. The tests set objects up in the bare scene of the base class, place the
 * runner through Runner and advance time with Tick, at 60 frames a second. Environment events go
 * through TrackDatas, whose listeners the base class clears around each test. Distortion is read
 * back from the shader globals, where Sky leaves it.
 */
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Tracks;

public sealed class WorldEffectsTests : TrackTestBase
{
    private Sky NewSky()
    {
        var sky = new GameObject("Sky").AddComponent<Sky>();
        Tick(); // Start subscribes to the environments
        return sky;
    }

    [Fact]
    public void Dry_forest_entries_raise_the_rain_chance_by_30_and_a_high_runner_leaves_it_alone()
    {
        var sky = NewSky();
        var chances = new List<int>();
        // Starting at 30, dry entries give 60, 90, 20, 50, 80, 10 and 40. The sum does not come
        // back to 30 within seven entries, so a 30 inside the loop means the chance was reset, and
        // the loop ends there as it does on rain.
        for (var i = 0; i < 7 && !sky.isRaining; i++)
        {
            chances.Add(sky.random);
            var before = sky.random;
            sky.OnForestEnter();
            if (sky.isRaining || sky.random == 30) break;
            Assert.Equal((before + 30) % 100, sky.random);
        }
        Assert.Equal(30, chances[0]);

        sky.StopRain();
        sky.random = 60;
        // At height 80 the entry must not count; a dry entry that counted would turn 60 into 90.
        Runner = new Vector3(0, 80, 0);
        sky.OnForestEnter();
        Assert.Equal(60, sky.random);
        Assert.False(sky.isRaining);
    }

    [Fact]
    public void The_first_piece_raises_its_environment_only_once_the_tutorial_is_completed()
    {
        var sky = NewSky();
        var piece = MakePiece("first", env: EnvType.Rock);
        Link.TutorialCompleted = false;
        sky.OnChangeTrackPiece(null, piece);
        Assert.Empty(sky.EnteredEnvironments);
        Link.TutorialCompleted = true;
        // The same call is made again with only the tutorial flag changed, so the refused first
        // call must not have used up the piece's entry.
        sky.OnChangeTrackPiece(null, piece);
        Assert.Equal(new[] { EnvType.Rock }, sky.EnteredEnvironments);
    }

    [Fact]
    public void Entering_a_transition_leaves_one_environment_and_enters_the_next()
    {
        var sky = NewSky();
        var exits = new List<string>();
        TrackDatas.FindEnvData(EnvType.Forest)!.exit += () => exits.Add("Forest");
        // The portal is made with the default environment, Forest, so the Mine entry expected
        // below has to come from its piece type.
        sky.OnChangeTrackPiece(MakePiece("a"), MakePiece("portal", PieceType.ZForestToMineEnd));
        Assert.Equal(new[] { "Forest" }, exits);
        Assert.Equal(new[] { EnvType.Mine }, sky.EnteredEnvironments);
        // 200 frames are over 3 seconds, time for the distortion blend to arrive, as the next line
        // compares exactly.
        Tick(200);
        Assert.Equal(Sky.MineDistort, ShaderGlobals.GetVector("_Distort"));
    }

    /// <summary>Environments change every few hundred metres; that is the run report's to tell (trackEnvironments), not the log's.</summary>
    [Theory]
    [InlineData(EnvType.Forest)]
    [InlineData(EnvType.Mine)]
    [InlineData(EnvType.Rock)]
    public void Entering_and_leaving_an_environment_writes_nothing_to_the_log(EnvType env)
    {
        var sky = NewSky();
        // Capturing starts after the sky is set up, so only lines written by entering and leaving
        // count.
        using var log = new LogCapture();
        var data = TrackDatas.FindEnvData(env)!;
        data.RaiseEnter();
        Tick(100);
        data.RaiseExit();
        Tick(100);
        // Shows that the event did reach the sky; otherwise an empty log would say nothing.
        Assert.Equal(new[] { env }, sky.EnteredEnvironments);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Two_distortion_blends_run_one_after_the_other()
    {
        var sky = NewSky();
        sky.StartRoutine(sky.LerpDistort(Vector4.Zero, Sky.MineDistort, 1f));
        sky.StartRoutine(sky.LerpDistort(Sky.MineDistort, Vector4.Zero, 1f));
        var xs = new List<float>();
        // 150 frames are 2.5 seconds, longer than the two blends of 1 second each, so the last
        // value is the resting one.
        for (var i = 0; i < 150; i++) { Tick(); xs.Add(ShaderGlobals.GetVector("_Distort").X); }
        // X falls from 0 to the mine's value and climbs back, so the first lowest sample marks
        // where the blends change over.
        var turn = xs.IndexOf(xs.Min());
        Assert.Equal(Sky.MineDistort.X, xs[turn], 6); // the first blend reaches its target before the second starts
        Assert.True(turn > 50, "the second blend waited for the first");
        for (var i = 1; i <= turn; i++) Assert.True(xs[i] <= xs[i - 1]);
        for (var i = turn + 1; i < xs.Count; i++) Assert.True(xs[i] >= xs[i - 1]);
        Assert.Equal(0f, xs[^1]);
    }

    [Fact]
    public void A_stair_gives_its_height_along_its_length()
    {
        var stair = new GameObject("stair");
        // Kept inactive until type, start and end are set, so that the tunnel wakes with its
        // fields filled.
        stair.SetActive(false);
        var start = Node("start", stair.Transform);
        var end = Node("end", stair.Transform, z: 60);
        end.Transform.LocalPosition = new Vector3(0, 24, 60);
        var tunnel = stair.AddComponent<Tunnel>();
        tunnel.type = Tunnel.TunnelType.Upstair;
        tunnel.start = start.Transform;
        tunnel.end = end.Transform;
        stair.SetActive(true);
        // The length is the distance along z, 60, not the longer slope. Height grows evenly over
        // it: 24 * 30 / 60 = 12 halfway, and 24 * 10 / 60 = 4 for a step of 10. Past the end, at
        // 70, it stays at 24.
        Assert.Equal(60f, tunnel.tunnelLength);
        Assert.Equal(12f, tunnel.GetYFromZ(30), 3);
        Assert.Equal(24f, tunnel.GetYFromZ(70));
        Assert.Equal(4f, tunnel.GetDeltaY(10), 3);
    }

    [Fact]
    public void A_moving_train_shortens_its_hit_box_to_where_it_meets_the_runner()
    {
        var o = new GameObject("movingTrain");
        o.SetActive(false);
        Node("train", o.Transform);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(16, 24, 156);
        box.Center = new Vector3(0, 12, 78);
        var train = o.AddComponent<MovingTrain>();
        train.trainType = MovingTrain.TrainType.train;
        train.speed = 1;
        train.trainCount = 3;
        o.SetActive(true);
        // Half of the 156 set above. The middle of a box of 78 would be 39, and the expected
        // centre lies half a unit beyond it.
        Assert.Equal(78f, box.Size.Z);
        Assert.Equal(new Vector3(0, 12, 39.5f), box.Center);
    }

    [Fact]
    public void A_moving_train_drives_towards_the_runner_and_a_stopping_one_stands_within_its_stop_distance()
    {
        var o = Node("movingTrain", z: 1000);
        o.SetActive(false);
        var body = Node("train", o.Transform);
        var train = o.AddComponent<MovingTrain>();
        train.speed = 1;
        train.willStop = true;
        train.stopDistance = 100;
        o.SetActive(true);
        // The test adds no TrackObject itself; it comes with the MovingTrain.
        o.GetComponent<TrackObject>()!.Activate();
        Runner = new Vector3(0, 0, 500);
        Tick();
        // The runner is 1000 - 500 = 500 away, and taking off the stop distance of 100 leaves 400.
        Assert.Equal(400f, body.Transform.LocalPosition.Z, 3);
        // Now 50 away, inside the stop distance, so the train has to stand; moving on to 990 must
        // not shift it.
        Runner = new Vector3(0, 0, 950);
        Tick();
        var stopped = body.Transform.LocalPosition.Z;
        Runner = new Vector3(0, 0, 990);
        Tick();
        Assert.Equal(stopped, body.Transform.LocalPosition.Z);
        Assert.False(train.Enabled);
    }
}
