using System.Numerics;
using Tovrin.Engine;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Tracks;

/// <summary>
/// The world goes on around the track: a floor under the camera wherever it is, the track behind its start
/// during runs, and distant colours that follow the environment on game time.
/// </summary>
public sealed class SurroundingsTests
{
    /// <summary>Whether some drawn shape holds the point (the ground's surface at y = 0 lies on its top face).</summary>
    private static bool Drawn(Scene scene, Vector3 point) =>
        scene.ActiveBehaviours<MeshRenderer>().Any(r =>
        {
            var b = r.Bounds;
            var min = b.Min - new Vector3(0.01f);
            var max = b.Max + new Vector3(0.01f);
            return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
        });

    public static TheoryData<bool, float, float> BehindTheStart => new()
    {
        // in a run (or on the title), lane x, distance behind the track's start
        { true, -20f, 5f }, { true, 0f, 5f }, { true, 20f, 5f },
        { true, 0f, 60f }, { true, -20f, 200f }, { true, 20f, 290f },
        { false, -20f, 5f }, { false, 0f, 60f }, { false, 20f, 150f },
    };

    [Theory]
    [MemberData(nameof(BehindTheStart))]
    public void The_track_goes_on_behind_its_start(bool inRun, float x, float behind)
    {
        using var game = new GameScene(flatTrack: false, startRun: inRun);
        Assert.True(Drawn(game.Scene, new Vector3(x, 0f, -behind)), $"nothing under ({x}, 0, {-behind})");
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(true, 3f)]
    public void A_floor_lies_under_the_camera_and_ahead_of_it(bool inRun, float seconds)
    {
        using var game = new GameScene(flatTrack: false, startRun: inRun);
        game.RunFor(seconds);
        var eye = Camera.Main!.Transform.Position;
        foreach (var (dx, dz) in new[] { (0f, 0f), (0f, 900f), (-600f, 400f), (600f, 400f), (0f, -300f) })
            Assert.True(Drawn(game.Scene, new Vector3(eye.X + dx, Surroundings.FloorTop - 0.2f, eye.Z + dz)), $"no floor at {dx}, {dz} from the camera");
    }

    [Fact]
    public void The_lead_in_shows_in_runs_only()
    {
        using var game = new GameScene(flatTrack: false, startRun: false);
        var leadIn = game.Scene.FindObjectOfType<Surroundings>()!.leadIn!;
        Assert.False(leadIn.ActiveInHierarchy, "the title has its own station behind the runner");
        game.StartRun();
        Assert.True(leadIn.ActiveInHierarchy);
    }

    [Fact]
    public void The_distant_colours_follow_the_environment_on_game_time_and_hold_while_paused()
    {
        using var game = new GameScene(flatTrack: false);
        var surroundings = game.Scene.FindObjectOfType<Surroundings>()!;
        Assert.Equal(Surroundings.ForestColours, surroundings.Shown);
        game.Scene.FindObjectOfType<Sky>()!.EnvironmentsReached.Add(EnvType.Rock);
        game.RunFor(0.5f);
        var halfway = surroundings.Shown;
        Assert.NotEqual(Surroundings.ForestColours, halfway);
        Assert.NotEqual(Surroundings.RockColours, halfway);

        game.Game.TriggerPause(true, false);
        game.RunFor(2f);
        Assert.Equal(halfway, surroundings.Shown);

        game.Game.TriggerPause(false, false);
        game.RunFor(Surroundings.BlendSeconds);
        Assert.Equal(Surroundings.RockColours, surroundings.Shown);
    }
}
