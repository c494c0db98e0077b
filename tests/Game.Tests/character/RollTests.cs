/*
 * Checks what a roll does to the runner's capsules, its vertical speed and the statistics. The
 * squeeze is a vote: squeezeCollider holds as long as some object is registered with it, and a
 * roll is one such voter. Most of the tests start the roll with the Down key and step frames until
 * isRolling clears; the last one calls Roll directly to read the speed it sets.
 */
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Runner;

namespace Tovrin.GameTests.Runner;

public sealed class RollTests
{
    [Fact]
    public void Rolling_squeezes_all_three_capsules_and_restores_them_exactly()
    {
        using var run = new GameScene();
        var r = run.Runner;
        // The tuple copies the centre and height as plain values, so the later comparison is with
        // the state before the roll and not with the live capsule.
        var controller = (r.characterController.Center, r.characterController.Height);
        var hit = (r.characterCollider!.Center, r.characterCollider.Height);
        var tramcar = (r.tramcarCollider!.Center, r.tramcarCollider.Height);

        run.Frame(Key.Down);
        Assert.True(r.isRolling);
        Assert.Equal((new Vector3(0f, 2f, 0f), 4f), (r.characterController.Center, r.characterController.Height));
        // This capsule gets the same height of 4 as the others but a centre at 4 instead of 2, so
        // one shared set of numbers would not do.
        Assert.Equal((new Vector3(0f, 4f, 0f), 4f), (r.characterCollider.Center, r.characterCollider.Height));
        Assert.Equal((new Vector3(0f, 2f, 0f), 4f), (r.tramcarCollider.Center, r.tramcarCollider.Height));

        run.RunUntil(() => !r.isRolling, 2f);
        Assert.Equal(controller, (r.characterController.Center, r.characterController.Height));
        Assert.Equal(hit, (r.characterCollider.Center, r.characterCollider.Height));
        Assert.Equal(tramcar, (r.tramcarCollider.Center, r.tramcarCollider.Height));
    }

    [Fact]
    public void The_squeeze_holds_while_any_voter_remains()
    {
        using var run = new GameScene();
        var r = run.Runner;
        var height = r.characterController.Height;
        var other = new object();
        // This vote is cast before the roll and outlives it, so the end of the roll alone must not
        // restore the height.
        r.squeezeCollider.Add(other);
        run.Frame(Key.Down);
        run.RunUntil(() => !r.isRolling, 2f);
        Assert.Equal(4f, r.characterController.Height);
        r.squeezeCollider.Remove(other);
        Assert.Equal(height, r.characterController.Height);
    }

    [Fact]
    public void The_roll_lasts_as_long_as_the_roll_clip()
    {
        using var run = new GameScene();
        var clip = RunnerRig.Clips[CharacterModel.RollClip].length;
        run.Frame(Key.Down);
        var t = 0f;
        while (run.Runner.isRolling && t < 3f) { run.Frame(); t += run.Step; }
        // The clip length is the measure, with a tenth of tolerance and two more steps above
        // because the roll can only end on a frame.
        Assert.InRange(t, clip * 0.9f, clip * 1.1f + 2 * run.Step);
        Assert.Equal(1, run.Stats.rolls);
        Assert.Equal(1, run.Stats.rollsCenterTrack);
    }

    [Fact]
    public void A_roll_in_the_air_dives_at_jump_speed_and_a_roll_in_a_height_transition_at_250()
    {
        using var run = new GameScene();
        var r = run.Runner;
        r.Roll();
        // No frame runs between Roll and this check, so gravity or landing cannot have changed the
        // speed yet.
        Assert.Equal(-r.CalculateJumpVerticalSpeed(), r.verticalSpeed, 3);
        // Ends the first roll so that the second one is a new start and differs only by the
        // transition flag.
        r.EndRoll();
        run.Game.running.transitionFromHeight = true;
        r.Roll();
        Assert.Equal(-250f, r.verticalSpeed);
    }
}
