/*
 * Covers the way from finger movement to lane change at three levels. DirectionOf is checked on
 * bare vectors, AnalyzeSwipe on a start and end point with its minimum length, and whole touches
 * are played into a running scene. The touch tests read trackIndexTarget, which is 1 before a
 * swipe, and trackChanges to see whether the runner was told to move. One touch yields at most one
 * swipe, and it is decided during the move, not at the release.
 */
using System.Numerics;
using Tovrin.Engine;

using Tovrin.Run;

namespace Tovrin.GameTests.Run;

public sealed class SwipeTests
{
    /// <summary>
    /// On a tie the vertical axis wins, because up and down are tested first: (100, 100) is up,
    /// while (100, 99) is right. A zero vector has no direction.
    /// </summary>
    public static TheoryData<float, float, SwipeDir> Directions => new()
    {
        { 0f, 100f, SwipeDir.Up },
        { 0f, -100f, SwipeDir.Down },
        { -100f, 0f, SwipeDir.Left },
        { 100f, 0f, SwipeDir.Right },
        { 100f, 100f, SwipeDir.Up },      // a perfect diagonal resolves vertically
        { -100f, -100f, SwipeDir.Down },
        { 100f, -100f, SwipeDir.Down },
        { 100f, 99f, SwipeDir.Right },
        { 0f, 0f, SwipeDir.None },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Direction_is_the_strongest_axis_tested_up_down_left_right(float dx, float dy, SwipeDir expected)
    {
        Assert.Equal(expected, Game.DirectionOf(new Vector3(dx, dy, 0f)));
    }

    [Theory]
    [InlineData(3f, SwipeDir.None)]    // well under 0.1 world units at depth 2
    [InlineData(60f, SwipeDir.Right)]
    public void Short_swipes_are_not_swipes(float pixels, SwipeDir expected)
    {
        using var run = new GameScene(startRun: false);
        var swipe = new Swipe { start = new Vector3(200f, 400f, 0f), end = new Vector3(200f + pixels, 400f, 0f) };
        Assert.Equal(expected, run.Game.AnalyzeSwipe(swipe));
    }

    [Fact]
    public void A_slow_drag_that_stays_close_never_swipes()
    {
        using var run = new GameScene();
        var start = new Vector2(270f, 480f);
        run.Touch(TouchPhase.Began, start);
        // The offsets are measured from the start and do not add up: with 3 pixels of sine and a
        // constant 2, the finger is never more than about 3.6 pixels away, however many moves are
        // sent.
        for (var i = 0; i < 120; i++)
            run.Touch(TouchPhase.Moved, start + new Vector2(MathF.Sin(i * 0.1f) * 3f, 2f));
        run.Touch(TouchPhase.Ended, start + new Vector2(2f, 2f));
        Assert.Equal(1, run.Runner.trackIndexTarget);
        Assert.Equal(0, run.Stats.trackChanges);
    }

    [Fact]
    public void One_touch_gives_one_swipe_a_long_swipe_then_a_turn_only_moves_once()
    {
        using var run = new GameScene();
        var start = new Vector2(270f, 480f);
        run.Touch(TouchPhase.Began, start);
        run.Touch(TouchPhase.Moved, start + new Vector2(0f, 60f));       // down the screen is y down: this is up
        run.Touch(TouchPhase.Moved, start + new Vector2(-300f, 60f));    // then far left, same finger
        run.Touch(TouchPhase.Ended, start + new Vector2(-300f, 60f));
        // The upward move has used up this touch, so the 300 pixels to the left must not change
        // the target track.
        Assert.Equal(1, run.Runner.trackIndexTarget);
        Assert.Equal(0, run.Stats.trackChanges);
        Assert.NotNull(run.Game.CharacterState);
    }

    [Fact]
    public void A_swipe_fires_while_the_finger_is_still_down()
    {
        using var run = new GameScene();
        var start = new Vector2(270f, 480f);
        run.Touch(TouchPhase.Began, start);
        run.Touch(TouchPhase.Moved, start + new Vector2(80f, 0f));
        // No Ended phase was sent, so the new target can only come from the Moved event.
        Assert.Equal(2, run.Runner.trackIndexTarget);
    }
}
