/*
 * Checks when power-up timers run, stand still or end. The tests register power-ups in the run
 * statistics, set the jetpack or hoverboard state by hand, and then call UpdatePowerupTimes with a
 * chosen number of seconds instead of running frames. Flypack and Helmet are reached through their
 * shared instances, which are read after the scene is built.
 */
using Tovrin.Powerups;
using Tovrin.Common;

namespace Tovrin.GameTests.Run;

/// <summary>Power-up timers in a live run: the jetpack holds some of them, the hoverboard cools down.</summary>
public sealed class PowerupTimerTests
{
    /// <summary>A state that counts as the jetpack for the timers and holds the runner still.</summary>
    private static void EnterJetpack(GameScene run)
    {
        var flypack = Flypack.Instance!;
        run.Game.ChangeState(flypack);
        // Stops the test here if the state change did not count as flying, since the timer checks
        // would then mean nothing.
        Assert.True(run.Game.IsInFlypackMode);
    }

    [Fact]
    public void While_flying_the_shield_and_hoverboard_stand_still_and_jetpack_entries_stay()
    {
        using var run = new GameScene();
        var stats = run.Stats;
        var shield = stats.RegisterPowerup(PropType.shield);
        var board = stats.RegisterPowerup(PropType.helmet);
        var jetpack = stats.RegisterPowerup(PropType.flypack);
        var headstart = stats.RegisterPowerup(PropType.headstart2000);
        var (shieldTime, boardTime) = (shield.timeLeft, board.timeLeft);
        // Both must start above zero, or finding them unchanged later would prove little.
        Assert.True(shieldTime > 0f && boardTime > 0f);
        EnterJetpack(run);
        stats.UpdatePowerupTimes(20f);
        Assert.Equal(shieldTime, shield.timeLeft);
        Assert.Equal(boardTime, board.timeLeft);
        Assert.Contains(jetpack, stats.GetActivePowerups());
        Assert.Contains(headstart, stats.GetActivePowerups());
        // The 20 seconds outlast the headstart, which ends below zero and yet stays listed while
        // the jetpack flies.
        Assert.True(headstart.timeLeft < 0f);
    }

    [Fact]
    public void The_shield_does_not_run_down_under_a_hoverboard()
    {
        using var run = new GameScene();
        var helmet = Helmet.Instance!;
        helmet.isActive = true;
        var shield = run.Stats.RegisterPowerup(PropType.shield);
        var full = shield.timeLeft;
        // Makes sure the 3 second step could not have used up the shield in one go.
        Assert.True(full > 3f);
        run.Stats.UpdatePowerupTimes(3f);
        Assert.Equal(full, shield.timeLeft);
    }

    [Fact]
    public void A_crashed_hoverboard_stays_listed_until_its_cooldown_is_over()
    {
        using var run = new GameScene();
        var stats = run.Stats;
        var helmet = Helmet.Instance!;
        helmet.WaitForParticlesDelay = 0.5f;
        helmet.isActive = true;
        var board = stats.RegisterPowerup(PropType.helmet);

        run.Game.Die(); // the board takes the crash
        Assert.False(run.Game.isDead);
        // Die ends the board's time instead of the run, because the board was active.
        Assert.Equal(0f, board.timeLeft);
        // The flags are set by hand to the state of a board that is gone and may not be used again
        // yet.
        helmet.isActive = false;
        helmet.isInCooldown = true;
        helmet.isAllowed = false;

        // Five seconds is ten times the 0.5 delay, yet the board must stay listed, so this step
        // may not use up the cooldown. The following 0.6 goes past 0.5 and ends it, which delists
        // the board and allows it again.
        stats.UpdatePowerupTimes(5f);
        Assert.Contains(board, stats.GetActivePowerups());
        Assert.True(helmet.isInCooldown);
        stats.UpdatePowerupTimes(0.6f);
        Assert.DoesNotContain(board, stats.GetActivePowerups());
        Assert.False(helmet.isInCooldown);
        Assert.True(helmet.isAllowed);
    }
}
