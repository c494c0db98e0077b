/*
 * Watches the camera of a running game: where it stands and looks, its speed, its shake and its
 * field-of-view pulse. Each test builds its own scene, calls Shake or FOVGip or pauses the game
 * where it needs to, and steps frames until the effect should be half way or over.
 * CharacterCamera.Instance is read only once the scene exists.
 */
using System.Numerics;
using Tovrin.Runner;

namespace Tovrin.GameTests.Runner;

public sealed class CharacterCameraTests
{
    [Fact]
    public void Without_a_shake_the_camera_stands_at_its_position_and_looks_at_its_target()
    {
        using var run = new GameScene();
        run.RunFor(1f);
        var cam = CharacterCamera.Instance!;
        Assert.Equal(cam.position, cam.Transform.Position);
        var look = Vector3.Normalize(cam.target - cam.position);
        // A dot product above 0.9999 allows less than one degree between the two directions.
        Assert.True(Vector3.Dot(look, cam.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void The_camera_follows_behind_and_above_the_runner()
    {
        using var run = new GameScene();
        run.RunFor(1f);
        var cam = CharacterCamera.Instance!;
        var p = run.Runner.Transform.Position;
        Assert.InRange(cam.position.Z - p.Z, -34f, -32f);
        Assert.True(cam.position.Y > p.Y + 20f);
        Assert.True(cam.speed > 100f);
    }

    [Fact]
    public void A_short_shake_ends_at_rest_and_a_second_one_starts_the_walk_again()
    {
        using var run = new GameScene();
        var cam = CharacterCamera.Instance!;
        cam.Shake();
        run.Frame();
        Assert.NotEqual(Vector3.Zero, cam.shake);
        cam.Shake();
        Assert.True(cam.diff.Length() <= 1f); // restarted from zero with one step of the walk
        run.RunFor(0.4f);
        Assert.Equal(Vector3.Zero, cam.shake);
    }

    [Fact]
    public void A_field_of_view_pulse_returns_and_ignores_a_second_request()
    {
        using var run = new GameScene();
        var cam = CharacterCamera.Instance!;
        var camera = cam.Camera!;
        var f = camera.FieldOfView;
        cam.FOVGip(0.5f, 1.5f);
        run.RunFor(0.25f);
        // Half way through, the pulse is near its peak of 1.5 times.
        Assert.InRange(camera.FieldOfView, f * 1.4f, f * 1.5f);
        cam.FOVGip(0.5f, 3f);
        // At 0.55 s the first half-second pulse is over; one restarted by the second request at
        // 0.25 s would still be running.
        run.RunFor(0.3f);
        Assert.Equal(f, camera.FieldOfView, 3);
        Assert.False(cam.fovGipping);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cancelled_field_of_view_pulse_lets_the_next_one_run(bool byName)
    {
        using var run = new GameScene();
        var cam = CharacterCamera.Instance!;
        var camera = cam.Camera!;
        cam.FOVGip(0.5f, 1.5f);
        run.RunFor(0.1f);
        if (byName) cam.StopRoutine("FOVGip");
        else cam.StopAllRoutines();
        Assert.False(cam.fovGipping);

        // Read after the cancel: the next pulse swells from, and returns to, the value left
        // standing at that moment.
        var f = camera.FieldOfView;
        cam.FOVGip(0.5f, 2f);
        Assert.True(cam.fovGipping);
        run.RunFor(0.25f);
        Assert.InRange(camera.FieldOfView, f * 1.9f, f * 2f);
        run.RunFor(0.3f);
        Assert.Equal(f, camera.FieldOfView, 3);
        Assert.False(cam.fovGipping);
    }

    [Fact]
    public void Paused_frames_give_the_camera_no_speed()
    {
        using var run = new GameScene();
        run.RunFor(0.5f);
        run.Game.TriggerPause(true, false);
        // Moving the camera by hand gives it a distance to report, so a speed of 0 comes from the
        // pause and not from standing still.
        CharacterCamera.Instance!.position += Vector3.UnitZ;
        run.Frame();
        Assert.Equal(0f, CharacterCamera.Instance.speed);
    }
}
