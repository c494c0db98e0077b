/*
 * Checks when a critical hit or a repeated stumble ends the run, what prevents that, and what
 * follows a death. The tests go past the colliders: they set lastHitTag and then call
 * NotifyCriticalHit, which takes the kind of hit from that tag, or they call HandleStumble
 * directly. The tag must therefore be set before the call. Time is then stepped with Frame, RunFor
 * or RunUntil, because stumble deaths, revival and the return to the menu take effect only as
 * frames pass. Tests that need a scene create their own and dispose of it at the end.
 */
using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Progression;
using Tovrin.Run;
using Tovrin.Runner;

namespace Tovrin.GameTests.Runner;

public sealed class DeathTests
{
    [Theory]
    [InlineData(Character.CriticalHitType.Piece, DieType.HitPiece)]
    [InlineData(Character.CriticalHitType.Train, DieType.Hit)]
    [InlineData(Character.CriticalHitType.Stone, DieType.Hit)]
    [InlineData(Character.CriticalHitType.Barrier, DieType.Hit)]
    [InlineData(Character.CriticalHitType.MovingTrain, DieType.Hit)]
    [InlineData(Character.CriticalHitType.FallSide, DieType.FallSide)]
    [InlineData(Character.CriticalHitType.FallCliff, DieType.FallCliff)]
    public void Critical_hits_map_to_death_kinds(Character.CriticalHitType hit, DieType expected)
    {
        // The mapping is static and needs no scene. Train, stone, barrier and moving train share
        // DieType.Hit, while a track piece and the two falls keep kinds of their own.
        Assert.Equal(expected, Game.DieTypeOf(hit));
    }

    [Theory]
    [InlineData("HitTrain", DieType.Hit, true)]
    [InlineData("HitReal", DieType.HitPiece, true)]
    [InlineData("FallSide", DieType.FallSide, false)]
    public void A_critical_hit_ends_the_run_and_only_falls_skip_the_shake(string tag, DieType expected, bool shakes)
    {
        using var run = new GameScene();
        var ended = 0;
        run.Game.Events.GameEnded += () => ended++;
        run.Runner.lastHitTag = tag;
        run.Runner.NotifyCriticalHit();
        Assert.True(run.Game.isDead);
        Assert.True(run.Game.canRevive);
        Assert.True(run.Stats.pausePowerups);
        Assert.Equal(expected, run.Game.dieType);
        Assert.Equal(1, ended);
        // Death takes the runner out of its state at once, without a frame having to pass.
        Assert.Null(run.Game.CharacterState);
        run.Frame();
        // The camera is read after one frame. A fall must leave the shake at exactly zero.
        Assert.Equal(shakes, CharacterCamera.Instance!.shake != System.Numerics.Vector3.Zero);
    }

    [Fact]
    public void A_hit_with_the_hoverboard_up_consumes_it_and_leaves_the_shield()
    {
        using var run = new GameScene();
        var helmet = Helmet.Instance!;
        var shield = Shield.Instance!;
        helmet.isActive = true;
        shield.isActive = true;
        run.Runner.lastHitTag = "HitTrain";
        run.Runner.NotifyCriticalHit();
        Assert.False(run.Game.isDead);
        Assert.Equal(DieType.None, run.Game.dieType); // the hit was no death
        Assert.Equal(CharacterAttachment.StopFlag.Stop, helmet.stop);
        // With both active, the hoverboard takes the hit first and the shield stays available for
        // a later one.
        Assert.Equal(CharacterAttachment.StopFlag.None, shield.stop);
        Assert.Same(run.Game.running, run.Game.CharacterState);
    }

    [Fact]
    public void A_second_stumble_while_stumbling_kills_two_tenths_of_a_second_later()
    {
        using var run = new GameScene();
        run.Runner.HandleStumble(Character.StumbleType.Normal, Character.StumbleHorizontalHit.Center, Character.StumbleVerticalHit.Middle, "collider stumble");
        run.RunFor(0.5f);
        Assert.False(run.Game.isDead);
        run.Runner.HandleStumble(Character.StumbleType.Normal, Character.StumbleHorizontalHit.Center, Character.StumbleVerticalHit.Middle, "collider stumble");
        // The death is due 0.2 s after the second stumble: at 0.1 s the runner is still alive, at
        // 0.25 s it is dead.
        run.RunFor(0.1f);
        Assert.False(run.Game.isDead);
        run.RunFor(0.15f);
        Assert.True(run.Game.isDead);
        Assert.Equal(DieType.Stumble, run.Game.dieType);
        // Both stumbles count towards the task, including the one that kills.
        Assert.Equal(2, TasksManager.Instance.Total(TaskTarget.BumpTrain));
    }

    public enum StumbleStop { FirstWearsOff, StoppedDirectly }

    /// <summary>
    /// The pending death must not hang on the stumbling state, which in both cases ends before the
    /// 0.2 s are up.
    /// </summary>
    [Theory]
    [InlineData(StumbleStop.FirstWearsOff)]
    [InlineData(StumbleStop.StoppedDirectly)]
    public void A_stumble_death_on_its_way_still_kills_when_the_stumble_stops(StumbleStop stop)
    {
        using var run = new GameScene();
        void Bump() => run.Runner.HandleStumble(Character.StumbleType.Normal, Character.StumbleHorizontalHit.Center, Character.StumbleVerticalHit.Middle, "collider stumble");
        Bump();
        // The second bump comes just before the first wears off, or the stumble is ended at once.
        if (stop == StumbleStop.FirstWearsOff) run.RunFor(run.Runner.stumbleDecayTime - 0.1f);
        Bump();
        if (stop == StumbleStop.StoppedDirectly) run.Runner.StopStumble();
        // In the first case 0.1 s of the first stumble is left, so it wears off during this 0.15
        // s; the second bump does not extend it. The death is still 0.05 s away and falls within
        // the next step.
        run.RunFor(0.15f);
        Assert.False(run.Runner.isStumbling);
        Assert.False(run.Game.isDead);
        run.RunFor(0.1f);
        Assert.True(run.Game.isDead);
        Assert.Equal(DieType.Stumble, run.Game.dieType);
    }

    [Fact]
    public void A_stumble_wears_off_after_the_decay_time_even_through_lane_changes()
    {
        using var run = new GameScene();
        run.Runner.HandleStumble(Character.StumbleType.Normal, Character.StumbleHorizontalHit.Center, Character.StumbleVerticalHit.Middle, "bush");
        // The lane change comes right after the stumble, while the wear-off time is running.
        run.Frame(Key.Left);
        run.RunFor(run.Runner.stumbleDecayTime + 0.1f);
        Assert.False(run.Runner.isStumbling);
    }

    [Fact]
    public void A_hoverboard_crash_stops_a_stumble_death_already_on_its_way()
    {
        using var run = new GameScene();
        var helmet = Helmet.Instance!;
        helmet.isActive = true;
        // Already stumbling, the runner runs head-on into a train: a stumble, then a critical hit.
        run.Runner.HandleStumble(Character.StumbleType.Normal, Character.StumbleHorizontalHit.Center, Character.StumbleVerticalHit.Middle, "collider stumble");
        run.Runner.HandleStumble(Character.StumbleType.Normal, Character.StumbleHorizontalHit.Center, Character.StumbleVerticalHit.Middle, "collider stumble");
        run.Runner.lastHitTag = "HitTrain";
        run.Runner.NotifyCriticalHit();
        // Switching the board off by hand shows that the runner survives because the pending death
        // was cancelled, not because a board still protects it. The half second that follows is
        // well past the 0.2 s delay.
        helmet.isActive = false; // the board is gone
        run.RunFor(0.5f);
        Assert.False(run.Game.isDead);
    }

    [Fact]
    public void After_a_death_the_runner_lands_then_the_run_goes_back_to_the_menu()
    {
        using var run = new GameScene();
        var gameOver = 0;
        RunEvents.Of(run.Scene).GameOver += () => gameOver++;
        run.RunFor(2f);
        run.Runner.lastHitTag = "HitBarrier";
        run.Runner.NotifyCriticalHit();
        // The ten seconds are an upper limit; stepping ends as soon as the menu is up.
        run.RunUntil(() => run.Game.IsInTopMenu.Value, 10f);
        run.Frame();
        Assert.False(run.Game.IsInGame.Value);
        Assert.Equal(1, gameOver);
        Assert.Contains(TasksManager.Instance.Reports, r => r.target == TaskTarget.TimeDeath && r.magnitude >= 2);
        // The run's clock covers the two seconds played and must not go on counting long after the
        // crash.
        Assert.InRange(run.Stats.duration, 2f, 3f);
    }

    [Fact]
    public void A_revive_puts_the_runner_back_into_the_running_state()
    {
        using var run = new GameScene();
        run.Runner.lastHitTag = "HitTrain";
        run.Runner.NotifyCriticalHit();
        // The revive is sent while the run is dead and can be revived. The checks below then
        // mirror what a death sets: the flags are cleared, power-ups run again and the running
        // state is back.
        Revive.SendRevive();
        run.RunFor(0.3f);
        Assert.False(run.Game.isDead);
        Assert.False(run.Game.canRevive);
        Assert.Equal(DieType.None, run.Game.dieType);
        Assert.False(run.Stats.pausePowerups);
        Assert.Same(run.Game.running, run.Game.CharacterState);
    }
}
