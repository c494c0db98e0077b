/*
 * Feeds AutoplayPlanner hand-made views of the runner, obstacles, surfaces and coins, and checks
 * the move it picks, with no scene or physics involved. Decide gives the move, while AnswerFor,
 * FreeDistance and NeedsBoard are also tested directly. The helpers Runner and InLane supply the
 * geometry, with the runner by default in lane 1 at z 0, so an obstacle's z is also its distance
 * ahead.
 */
using Tovrin.App.Autoplay;
namespace Tovrin.GameTests.App.Autoplay;

public sealed class AutoplayPlannerTests
{
    private readonly AutoplayPlanner _planner = new();

    /// <summary>
    /// At the default speed of 150 the last argument is 2 * 150 * sqrt(8000) / 200, about 134. It
    /// grows with speed, which is why some tests place obstacles at fractions of JumpLength instead
    /// of at fixed distances.
    /// </summary>
    private static RunnerView Runner(int lane = 1, float z = 0f, float y = 0f, bool grounded = true, float speed = 150f) =>
        new(lane, lane, false, z, y, y, speed, grounded, !grounded, false, 2f * speed * MathF.Sqrt(2f * 20f * 200f) / 200f);

    /// <summary>
    /// The obstacle is 16 wide, centred on its lane, and reaches from z to z + length. It is lethal
    /// unless stated otherwise.
    /// </summary>
    private static SeenObstacle InLane(int lane, float z, float length, float bottom, float top, bool lethal = true, bool fall = false) =>
        new(AutoplayPlanner.LaneX(lane) - 8f, AutoplayPlanner.LaneX(lane) + 8f, z, z + length, bottom, top, lethal, fall);

    private static readonly List<SeenObstacle> NoSurfaces = new();
    private static readonly List<SeenCoin> NoCoins = new();

    [Fact]
    public void Leaves_a_lane_with_a_train_ahead_for_a_free_one()
    {
        // Lane 1 is blocked from 150 and lane 0 already from 100, which leaves lane 2, to the
        // right, as the free one.
        var obstacles = new List<SeenObstacle> { InLane(1, 150f, 104f, 0f, 24f), InLane(0, 100f, 104f, 0f, 24f) };
        Assert.Equal(AutoplayMove.Right, _planner.Decide(Runner(), obstacles, NoCoins, NoSurfaces));
    }

    [Fact]
    public void Does_not_step_into_a_train_running_alongside()
    {
        // The side trains span z -40 to 64, so the runner at z 0 is level with both. Staying put
        // is right even though lane 1 is blocked at 200.
        var obstacles = new List<SeenObstacle> { InLane(1, 200f, 104f, 0f, 24f), InLane(2, -40f, 104f, 0f, 24f), InLane(0, -40f, 104f, 0f, 24f) };
        Assert.Equal(AutoplayMove.None, _planner.Decide(Runner(), obstacles, NoCoins, NoSurfaces));
    }

    [Fact]
    public void Jumps_a_low_barrier_when_it_is_close_enough_and_not_before()
    {
        var runner = Runner();
        // With a jump of about 134, the far barrier stands at about 80 and the near one at about
        // 34.
        var far = new List<SeenObstacle> { InLane(1, 0.6f * runner.JumpLength, 2f, 0f, 10f) };
        var near = new List<SeenObstacle> { InLane(1, 0.25f * runner.JumpLength, 2f, 0f, 10f) };
        Assert.Equal(AutoplayMove.None, _planner.Decide(runner, far, NoCoins, NoSurfaces));
        Assert.Equal(AutoplayMove.Jump, _planner.Decide(runner, near, NoCoins, NoSurfaces));
        // The near barrier that called for a jump above must give no move once the runner is in
        // the air.
        Assert.Equal(AutoplayMove.None, _planner.Decide(runner with { Grounded = false, Jumping = true }, near, NoCoins, NoSurfaces));
    }

    [Fact]
    public void Rolls_under_a_high_barrier_and_jumps_a_gap()
    {
        var runner = Runner();
        Assert.Equal(AutoplayMove.Roll, _planner.Decide(runner, new List<SeenObstacle> { InLane(1, 20f, 2f, 8.5f, 20f) }, NoCoins, NoSurfaces));
        Assert.Equal(AutoplayMove.Jump, _planner.Decide(runner, new List<SeenObstacle> { InLane(1, 20f, 22f, -1.4f, 1.6f, fall: true) }, NoCoins, NoSurfaces));
    }

    [Fact]
    public void A_ramp_up_to_a_train_leads_over_it()
    {
        var runner = Runner();
        var train = InLane(1, 100f, 104f, 0f, 24f);
        // The ramp covers z 40 to 100 and so ends exactly where the train begins; its top of 23 is
        // just short of the roof at 24. Without it, the same train has to be avoided.
        var ramp = InLane(1, 40f, 60f, 0f, 23f, lethal: false);
        Assert.Equal(ObstacleAnswer.Pass, _planner.AnswerFor(train, 0f, runner.JumpLength, new List<SeenObstacle> { ramp }, 1));
        Assert.Equal(ObstacleAnswer.Avoid, _planner.AnswerFor(train, 0f, runner.JumpLength, NoSurfaces, 1));
        // Up on the roof, the train below the feet is no obstacle at all.
        Assert.Equal(ObstacleAnswer.Pass, _planner.AnswerFor(train, 24f, runner.JumpLength, NoSurfaces, 1));
    }

    [Fact]
    public void Coins_decide_between_two_equally_free_lanes()
    {
        var runner = Runner();
        var obstacles = new List<SeenObstacle> { InLane(1, 120f, 104f, 0f, 24f) };
        // The six coins lie in lane 0 at z 30 to 105. Lanes 0 and 2 are both empty of obstacles,
        // so the coins are what tips the choice to the left.
        var coins = Enumerable.Range(0, 6).Select(i => new SeenCoin(0, 30f + 15f * i, 5f)).ToList();
        Assert.Equal(AutoplayMove.Left, _planner.Decide(runner, obstacles, coins, NoSurfaces));
    }

    [Fact]
    public void Two_jumps_too_close_together_make_the_lane_blocked()
    {
        var runner = Runner();
        // The second obstacle starts about 67 after the first, half a jump length. Lane 0 holds
        // nothing, so its free distance is the full LookAhead.
        var obstacles = new List<SeenObstacle> { InLane(1, 50f, 2f, 0f, 10f), InLane(1, 50f + 0.5f * runner.JumpLength, 8f, 8.5f, 20f) };
        Assert.True(_planner.FreeDistance(1, runner, obstacles, NoSurfaces) < 200f);
        Assert.Equal(_planner.LookAhead, _planner.FreeDistance(0, runner, obstacles, NoSurfaces));
    }

    [Theory]
    // distance ahead, bottom, top (from the ground), lethal, runner height above the ground, lane of the obstacle → fire a board
    [InlineData(4f, 0f, 10f, true, 0f, 1, true)]      // a barrier two frames away at body height
    [InlineData(40f, 0f, 10f, true, 0f, 1, false)]    // still far enough for the jump
    [InlineData(4f, 0f, 10f, false, 0f, 1, false)]    // only a stumble
    [InlineData(4f, 0f, 10f, true, 14f, 1, false)]    // already over it
    [InlineData(4f, 0f, 10f, true, 0f, 0, false)]     // in the next lane
    [InlineData(4f, 14f, 30f, true, 0f, 1, false)]    // high enough to run under
    [InlineData(4f, 0f, 24f, true, 0f, 1, true)]      // a train face: nothing clears it
    public void Fires_a_board_only_when_a_deadly_hit_is_about_to_land(float d, float bottom, float top, bool lethal, float y, int lane, bool fire)
    {
        // Only Y is raised, because passing y to Runner would set both of the height arguments it
        // fills and lift the ground along with the runner. Grounded and Jumping follow from y to
        // keep the view consistent: at y 14 the runner is airborne and above a barrier whose top
        // is 10.
        var runner = Runner(y: 0f) with { Y = y, Grounded = y == 0f, Jumping = y > 0f };
        var obstacles = new List<SeenObstacle> { InLane(lane, d, 2f, bottom, top, lethal) };
        Assert.Equal(fire, _planner.NeedsBoard(runner, obstacles, NoSurfaces));
    }
}
