/*
 * Plays jumps by feeding the Up key into a simulated scene and reading the runner's state between
 * frames. Each test owns a GameScene that is disposed when the test ends, and settles the runner
 * first, since the same key means something else in the air. Frame advances the scene by one step,
 * with or without a key, while RunUntil and RunFor pass over the stretches in between. The outcome
 * is read from the runner's flags and vertical speed and from the jump count in Stats.
 */
using System.Numerics;
using Tovrin.Engine;

namespace Tovrin.GameTests.Runner;

/// <summary>Jumps on the flat ground of the game scene, with the real character controller.</summary>
public sealed class JumpTests
{
    /// <summary>
    /// Waits for both ground flags, the controller's and the runner's own, because they are
    /// separate values and a key pressed before both are set would test an airborne jump.
    /// </summary>
    private static void SettleOnGround(GameScene run) =>
        run.RunUntil(() => run.Runner.characterController.IsGrounded && run.Runner.IsGrounded.Value, 2f);

    [Fact]
    public void A_jump_rises_twenty_units_and_lands_after_about_nine_tenths_of_a_second()
    {
        using var run = new GameScene();
        SettleOnGround(run);
        var ground = run.Runner.Transform.Position.Y;
        var landings = 0;
        run.Runner.OnLanding += _ => landings++;
        run.Frame(Key.Up);
        Assert.True(run.Runner.isJumping);
        var top = ground;
        var t = 0f;
        // The limit of 2 ends the loop if the runner stays in the jump, so the range check on t
        // fails instead of the test hanging.
        while (run.Runner.isJumping && t < 2f)
        {
            run.Frame();
            t += run.Step;
            top = MathF.Max(top, run.Runner.Transform.Position.Y);
        }
        Assert.InRange(top - ground, 18.5f, 20.5f);
        Assert.InRange(t, 0.8f, 1.0f);
        Assert.Equal(1, landings);
        Assert.Equal(1, run.Stats.jumps);
    }

    [Fact]
    public void A_jump_just_after_leaving_the_ground_is_still_allowed()
    {
        using var run = new GameScene();
        SettleOnGround(run);
        // Off an edge: airborne and falling slower than the tolerance.
        run.Runner.Transform.Position += new Vector3(0f, 10f, 0f);
        run.Frame();
        Assert.False(run.Runner.characterController.IsGrounded);
        // Pins a slow fall: the same key below -40, as in the next test, is only remembered for
        // the landing.
        Assert.InRange(run.Runner.verticalSpeed, -30f, 0f);
        run.Frame(Key.Up);
        Assert.True(run.Runner.isJumping);
        Assert.True(run.Runner.verticalSpeed > 80f);
    }

    [Fact]
    public void A_jump_asked_for_while_falling_fast_happens_on_landing()
    {
        using var run = new GameScene();
        SettleOnGround(run);
        run.Frame(Key.Up);
        // Rising speeds are positive, so this can only be met on the way down.
        run.RunUntil(() => run.Runner.verticalSpeed < -40f, 2f);
        run.Frame(Key.Up);
        Assert.True(run.Runner.inAirJump);
        var jumpsBefore = run.Stats.jumps;
        run.RunUntil(() => run.Stats.jumps > jumpsBefore, 2f);
        Assert.False(run.Runner.inAirJump);
        Assert.True(run.Runner.verticalSpeed > 0f);
    }

    [Fact]
    public void A_jump_asked_for_while_rising_is_ignored()
    {
        using var run = new GameScene();
        SettleOnGround(run);
        run.Frame(Key.Up);
        run.Frame();
        run.Frame(Key.Up);
        Assert.False(run.Runner.inAirJump);
        Assert.Equal(1, run.Stats.jumps);
        // Runs well past the landing at about 0.9, where a press wrongly kept from the rise would
        // show up as a second jump.
        run.RunFor(1.5f);
        Assert.Equal(1, run.Stats.jumps);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_jump_in_an_underpass_or_when_jumping_is_off(bool underpass)
    {
        using var run = new GameScene();
        SettleOnGround(run);
        if (underpass) run.Runner.isInsideUnderpass = true;
        else run.Runner.canJump = false;
        run.Frame(Key.Up);
        Assert.False(run.Runner.isJumping);
        Assert.Equal(0, run.Stats.jumps);
    }
}
