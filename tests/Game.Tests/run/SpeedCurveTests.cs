
/*
 * Pins the speed curve of a run and what depends on it: running speed, normalized speed, the
 * frozen clock, headstart landings and distance. The pure curve tests call SpeedCurve on a game
 * without a run; the others start one, let it play and compare the result with the curve at the
 * elapsed duration. With the base figures the speed is 120 + 110 * t / 300, held at 230 from 300
 * seconds on.
 */
using Tovrin.Run;

namespace Tovrin.GameTests.Run;

public sealed class SpeedCurveTests
{
    /// <summary>
    /// Half way, at 150 seconds, the ramp has added 55 to 120, which gives 175. The rows around 300
    /// check that the ramp meets the held value without a jump.
    /// </summary>
    [Theory]
    [InlineData(0f, 120f)]
    [InlineData(150f, 175f)]
    [InlineData(299.999f, 229.9996f)]
    [InlineData(300f, 230f)]
    [InlineData(1000f, 230f)]
    public void Base_curve_ramps_linearly_then_holds(float t, float expected)
    {
        using var run = new GameScene(startRun: false);
        Assert.Equal(expected, run.Game.SpeedCurve(t, run.Game.speed), 3);
    }

    [Fact]
    public void A_faster_curve_still_ramps_over_the_base_duration()
    {
        using var run = new GameScene(startRun: false);
        run.Game.speed.rampUpDuration = 100f;
        // Its own rampUpDuration of 999 must be ignored: the ramp uses the 100 set on Game.speed,
        // so 50 seconds is half way from 200 to 400, which is 300.
        var fast = new Game.SpeedInfo { min = 200f, max = 400f, rampUpDuration = 999f };
        Assert.Equal(300f, run.Game.SpeedCurve(50f, fast), 3);
        Assert.Equal(400f, run.Game.SpeedCurve(100f, fast), 3);
    }

    [Fact]
    public void Running_state_takes_the_curve_speed_and_normalized_speed_starts_at_one()
    {
        using var run = new GameScene();
        Assert.Equal(1f, run.Game.NormalizedGameSpeed, 2);
        run.RunFor(30f);
        var expected = run.Game.SpeedCurve(run.Game.GetDuration(), run.Game.speed);
        // Precision 0 compares rounded whole units, which leaves room for the frame between the
        // speed update and this reading.
        Assert.Equal(expected, run.Game.currentSpeed, 0);
        Assert.Equal(run.Game.currentSpeed / 120f, run.Game.NormalizedGameSpeed, 4);
    }

    [Fact]
    public void Frozen_clock_holds_speed_and_duration()
    {
        using var run = new GameScene();
        run.RunFor(2f);
        // The flag is static and outlives this scene, so the finally block must reset it or later
        // tests would run on a frozen clock.
        SaveMeManager.IS_PURCHASE_RUNNING_INGAME = true;
        try
        {
            var speed = run.Game.currentLevelSpeed;
            var duration = run.Game.GetDuration();
            run.RunFor(5f);
            Assert.Equal(speed, run.Game.currentLevelSpeed, 4);
            Assert.Equal(duration, run.Game.GetDuration(), 3);
        }
        finally { SaveMeManager.IS_PURCHASE_RUNNING_INGAME = false; }
        run.RunFor(1f);
        Assert.True(run.Game.GetDuration() > 2.9f);
        // the curve goes on from where it stopped, as if the frozen seconds never happened
        Assert.Equal(run.Game.SpeedCurve(run.Game.GetDuration(), run.Game.speed), run.Game.currentLevelSpeed, 1);
    }

    [Fact]
    public void A_headstart_landing_at_half_speed_moves_the_curve_150_seconds_on()
    {
        using var run = new GameScene();
        // Half of 300 is passed in, and the curve at 150 seconds gives 175.
        run.Game.ChangeCurrentSpeed(run.Game.speed.rampUpDuration * 0.5f);
        run.Frame();
        Assert.Equal(175f, run.Game.currentLevelSpeed, 0);
    }

    /// <summary>Distance is the integral of speed over time, so it must not depend on the frame rate.</summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void Distance_over_a_minute_matches_the_curve_whatever_the_frame_rate(float fps)
    {
        using var run = new GameScene(fps);
        // The clock may already have moved when the scene is ready, so only the part of the
        // integral after this point is compared.
        var runningFrom = run.Game.GetDuration();
        run.RunFor(60f);
        // Integral of the ramp 120 + 110 t / 300 between the start of running and now, in meters.
        float Integral(float t) => 120f * t + 110f * t * t / 600f;
        // From 0 to 60 seconds, for example, the integral is 7200 + 660 = 7860, which is then
        // divided by distancePerMeter. Half a percent either way is allowed for frame steps.
        var expected = (Integral(run.Game.GetDuration()) - Integral(runningFrom)) / run.Game.distancePerMeter;
        Assert.InRange(run.Stats.meters, expected * 0.995f, expected * 1.005f);
    }
}
