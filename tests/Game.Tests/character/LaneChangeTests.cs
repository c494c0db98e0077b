/*
 * Sends left and right swipes to the runner and follows the move from lane to lane. The lanes have
 * index 0, 1 and 2 with x at 0, 20 and 40, and a new scene starts in the middle one. While a move
 * runs, trackMovement is not zero and trackIndexPosition slides between the two indexes; a further
 * swipe waits in trackMovementNext. The tests step frames until these fields reach a known state,
 * then check position, lean, stumbles and the reported statistics.
 */
using Tovrin.Engine;
using Tovrin.Progression;
using Tovrin.Runner;

namespace Tovrin.GameTests.Runner;

public sealed class LaneChangeTests
{
    [Fact]
    public void A_lane_change_covers_thirty_units_and_ends_exactly_on_the_lane()
    {
        using var run = new GameScene();
        var duration = run.LaneChangeTime;
        Assert.Equal(0.25f, duration, 2);
        var z0 = run.Runner.z;
        run.Frame(Key.Right);
        run.RunUntil(() => run.Runner.trackMovement == 0, 1f);
        Assert.Equal(2, run.Runner.trackIndex);
        Assert.Equal(40f, run.Runner.x);
        run.Frame(); // the body follows x on its next forward step
        // The body has its own origin: it stands at 20 when x is 40, so the two values must not be
        // compared directly.
        Assert.Equal(20f, run.Runner.Transform.Position.X, 3);
        Assert.InRange(run.Runner.z - z0, 27f, 36f);
        Assert.Equal(0f, run.Runner.characterRotation, 3);
        Assert.Equal(1, run.Stats.trackChanges);
    }

    [Fact]
    public void The_runner_leans_into_the_change_and_back()
    {
        using var run = new GameScene();
        run.Frame(Key.Right);
        // Half the change time is where the lean must be large; the test above checks that it is
        // back to 0 at the end.
        run.RunFor(run.LaneChangeTime / 2f);
        Assert.InRange(run.Runner.characterRotation, 30f, 45f);
    }

    [Fact]
    public void A_second_swipe_the_same_way_is_queued_and_runs_after_the_first()
    {
        using var run = new GameScene();
        // Two moves to the right need the leftmost lane as start. Index, target, position and x
        // are set together, since they describe the same place and would otherwise disagree.
        run.Runner.trackIndex = run.Runner.trackIndexTarget = 0;
        run.Runner.trackIndexPosition = 0;
        run.Runner.x = 0f;
        run.Frame(Key.Right);
        run.Frame(Key.Right);
        Assert.Equal(1, run.Runner.trackMovementNext);
        // Reaching lane 1 proves that the first move was completed on its own; only then does the
        // second wait look for the end of the queued one.
        run.RunUntil(() => run.Runner.trackIndex == 1, 1f);
        run.RunUntil(() => run.Runner.trackIndex == 2 && run.Runner.trackMovement == 0, 1f);
        Assert.Equal(40f, run.Runner.x);
        Assert.Equal(2, run.Stats.trackChanges);
    }

    [Fact]
    public void A_third_swipe_before_the_second_move_ends_bumps_into_the_side()
    {
        using var run = new GameScene();
        var stumbles = new List<Character.StumbleType>();
        run.Runner.OnStumble += (type, _, _, _) => stumbles.Add(type);
        run.Frame(Key.Left);          // centre to left
        run.RunUntil(() => run.Runner.trackIndex == 0, 1f);
        run.Frame(Key.Left);          // off the edge
        // Comparing the whole list also proves that there was exactly one stumble.
        Assert.Equal(new[] { Character.StumbleType.Side }, stumbles);
        Assert.Equal(0, run.Runner.trackIndex);
        Assert.Equal(0f, run.Runner.x);
    }

    [Fact]
    public void After_a_side_bump_the_next_swipe_the_same_way_is_not_swallowed()
    {
        using var run = new GameScene();
        run.Frame(Key.Right);
        run.RunUntil(() => run.Runner.trackIndex == 2 && run.Runner.trackMovement == 0, 1f);
        run.Frame(Key.Right);                          // bump
        // Both must be zero after a bump: a movement left over here would send the next swipe to
        // the queue with no running move to release it.
        Assert.Equal(0, run.Runner.trackMovement);
        Assert.Equal(0, run.Runner.trackMovementNext);
        run.RunFor(0.1f);
        run.Frame(Key.Right);                          // bumps again instead of waiting in the queue forever
        Assert.Equal(0, run.Runner.trackMovementNext);
        Assert.True(run.Runner.isStumbling);
    }

    [Fact]
    public void Turning_back_halfway_takes_half_the_time()
    {
        using var run = new GameScene();
        var full = run.LaneChangeTime;
        run.Frame(Key.Right);
        // The position counts in lanes, so going from 1 to 2 the value 1.5 is halfway and half a
        // lane remains for the way back.
        run.RunUntil(() => run.Runner.trackIndexPosition >= 1.5f, 1f);
        var back = 0f;
        run.Frame(Key.Left);
        while (run.Runner.trackMovement != 0 && back < 1f) { run.Frame(); back += run.Step; }
        Assert.Equal(1, run.Runner.trackIndex);
        Assert.Equal(20f, run.Runner.x);
        // Time is counted in whole frames and the turn may come slightly after 1.5, hence two
        // steps of slack each way. With a full time of 0.25 the middle of the range is 0.125.
        Assert.InRange(back, full * 0.5f - 2 * run.Step, full * 0.5f + 2 * run.Step);
    }

    [Fact]
    public void A_lane_change_reports_the_time_spent_in_the_lane()
    {
        using var run = new GameScene();
        run.RunFor(2.5f);
        run.Frame(Key.Left);
        // Takes the newest report for this target, as the manager collects reports for other
        // targets too; Last throws, and so fails the test, if there is none.
        var report = TasksManager.Instance.Reports.Last(r => r.target == TaskTarget.StayInOneLane);
        Assert.InRange(report.magnitude, 2, 3);
        Assert.Contains(TaskTarget.StayInOneLane, TasksManager.Instance.RemovedProgress);
    }
}
