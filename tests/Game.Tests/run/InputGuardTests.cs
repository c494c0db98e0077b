/*
 * Drives a live GameScene with keys, touches and direct calls, and checks which of them reach the
 * runner. Each test builds its own scene, puts it in some state, sends input through Frame or
 * Touch, and then reads the runner, the game and the run statistics. RunFor moves the scene on
 * where a result needs time to appear. The later tests turn to pausing: what it stops, when it is
 * refused and who hears of it.
 */
using System.Numerics;
using Tovrin.Engine;


namespace Tovrin.GameTests.Run;

/// <summary>Steering keys obey the same rules as swipes: they only reach the current state, and not while paused or locked.</summary>
public sealed class InputGuardTests
{
    /// <summary>
    /// A run starts in lane 1, so one step left ends in lane 0 and one step right in lane 2.
    /// </summary>
    [Theory]
    [InlineData(Key.Left, 0)]
    [InlineData(Key.A, 0)]
    [InlineData(Key.Right, 2)]
    [InlineData(Key.D, 2)]
    public void Keys_change_lane_like_swipes(Key key, int lane)
    {
        using var run = new GameScene();
        run.Frame(key);
        // The half second gives the lane change time to finish before trackIndex is read.
        run.RunFor(0.5f);
        Assert.Equal(lane, run.Runner.trackIndex);
    }

    [Fact]
    public void Down_and_S_roll()
    {
        using var run = new GameScene();
        run.Frame(Key.S);
        // The roll must begin in the very frame of the key press, so no time is run in between.
        Assert.True(run.Runner.isRolling);
        Assert.Equal(1, run.Stats.rolls);
    }

    /// <summary>
    /// The switch in the test below puts each value into effect. It has no default case, so a new
    /// value needs its own case as well as a data row, or the run stays live.
    /// </summary>
    public enum Guard { Paused, Locked, NoCurrentState, Dead, Menu }

    [Theory]
    [InlineData(Guard.Paused)]
    [InlineData(Guard.Locked)]
    [InlineData(Guard.NoCurrentState)]
    [InlineData(Guard.Dead)]
    [InlineData(Guard.Menu)]
    public void Keys_and_swipes_do_nothing_where_the_runner_must_not_react(Guard guard)
    {
        using var run = new GameScene();
        switch (guard)
        {
            case Guard.Paused: run.Game.TriggerPause(true, false); break;
            case Guard.Locked: run.Game._unHandlable = true; break;
            case Guard.NoCurrentState: run.Game.ChangeState(null); break;
            case Guard.Dead:
                run.Game.Die();
                break;
            case Guard.Menu: run.Game.StartTopMenu(); break;
        }
        // Read after the guard is in place, so that a lane set by the guard itself does not count
        // as a reaction.
        var laneBefore = run.Runner.trackIndexTarget;
        run.Frame(Key.Left, Key.A, Key.S, Key.Down);
        run.Touch(TouchPhase.Began, new Vector2(270f, 480f));
        // The finger goes 170 units left at an unchanged height, which makes it a sideways swipe.
        run.Touch(TouchPhase.Moved, new Vector2(100f, 480f));
        Assert.Equal(laneBefore, run.Runner.trackIndexTarget);
        Assert.False(run.Runner.isRolling);
        // The counters also catch a move that began and was taken back before the lane was read.
        Assert.Equal(0, run.Stats.trackChanges);
        Assert.Equal(0, run.Stats.rolls);
    }

    [Fact]
    public void A_key_during_a_scripted_move_does_not_break_it()
    {
        using var run = new GameScene();
        run.Runner.MoveCharacterToPosition(run.Runner.x, run.Runner.z + 50f, 0.5f);
        Assert.False(run.Runner.characterController.Enabled);
        run.Frame(Key.Left);
        // The move is given 0.5 s, so 0.7 s is enough to see it end. Had the key cut it off, the
        // controller could still be disabled or stopColliding still set.
        run.RunFor(0.7f);
        Assert.True(run.Runner.characterController.Enabled);
        Assert.False(run.Runner.stopColliding);
        Assert.Same(run.Game.running, run.Game.CharacterState);
        Assert.Equal(1, run.Runner.trackIndexTarget);
    }

    [Fact]
    public void A_lane_change_requested_by_the_game_cannot_cut_a_scripted_move_short()
    {
        using var run = new GameScene();
        run.Runner.MoveCharacterToPosition(run.Runner.x, run.Runner.z + 50f, 0.5f);
        // This call goes straight to the runner, so whatever holds keys back does not cover it.
        run.Runner.ForceChangeTrack(1, 0.2f);
        run.RunFor(0.7f);
        Assert.True(run.Runner.characterController.Enabled);
        Assert.False(run.Runner.stopColliding);
    }

    [Fact]
    public void Pause_freezes_the_run_and_resume_goes_on()
    {
        using var run = new GameScene();
        run.RunFor(1f);
        run.Game.TriggerPause(true, false);
        Assert.True(run.Game.isPaused);
        var z = run.Runner.z;
        var duration = run.Game.GetDuration();
        run.RunFor(2f);
        // Exact equality, with no tolerance: two seconds of frames may not move the runner at all.
        Assert.Equal(z, run.Runner.z);
        Assert.Equal(duration, run.Game.GetDuration());
        run.Game.TriggerPause(false, false);
        run.RunFor(0.5f);
        Assert.True(run.Runner.z > z);
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Escape)]
    public void The_pause_key_is_refused_while_the_runner_lies_dead(Key key)
    {
        using var run = new GameScene();
        var raised = new List<bool>();
        run.Game.OnPauseChange += raised.Add;
        run.Runner.lastHitTag = "HitBarrier";
        run.Runner.NotifyCriticalHit();
        run.Frame(key);
        Assert.False(run.Game.isPaused);
        // Flag, clock and event are checked apart, so a pause that is only partly refused fails
        // too.
        Assert.Equal(1f, Time.timeScale);
        Assert.Empty(raised);
        // The death sequence goes on to the menu as it would without the key.
        run.RunUntil(() => run.Game.IsInTopMenu.Value, 10f);
    }

    [Fact]
    public void An_advert_pause_stops_time_but_leaves_the_player_pause_flag()
    {
        using var run = new GameScene();
        var raised = new List<bool>();
        run.Game.OnPauseChange += raised.Add;
        // The second argument sets the advert pause apart: time stops and listeners are told, but
        // isPaused stays false.
        run.Game.TriggerPause(true, true);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(run.Game.isPaused);
        run.Game.TriggerPause(false, true);
        Assert.Equal(new[] { true, false }, raised);
    }
}
