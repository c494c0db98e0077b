/*
 * Puts tramcar points on the track, takes them by calling NotifyTake, and steps a shared GameScene
 * to see the ride board, run and end. The first point taken starts a ride and a point taken during
 * it ends it, so the order of the calls decides what a point does. A ride is active from the
 * moment it starts but counts as riding only once the runner is on board, and several tests look
 * at the time between the two. The constructor counts normal exits in _exits for the test that
 * compares them.
 */
using System.Numerics;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Powerups;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Powerups;

/// <summary>Tramcar rides: boarding, riding, and the ways a ride ends.</summary>
public sealed class TramcarTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the scene is fresh and
    /// _exits starts at zero.
    /// </summary>
    private readonly GameScene _run = new();
    private int _exits;

    public TramcarTests() => Ride.OnExitTramcar += () => _exits++;

    public void Dispose() => _run.Dispose();

    private Tramcar Ride => _run.Scene.Instance<Tramcar>()!;

    /// <summary>
    /// Lays a point relative to the runner's current position, so the same distance works at any
    /// moment of the run. Laying it starts nothing by itself; the ride needs NotifyTake.
    /// </summary>
    private TramcarPickup Point(float aheadOfRunner)
    {
        var o = new GameObject("tramcarPoint");
        o.Transform.Position = new Vector3(0f, 0f, _run.Runner.Transform.Position.Z + aheadOfRunner);
        var laid = o.AddComponent<TrackObject>();
        var point = o.AddComponent<TramcarPickup>();
        laid.Activate();
        return point;
    }

    /// <summary>
    /// One frame is enough only for a runner who is on the ground in the middle lane with no
    /// listener asking for a wait; the boarding tests below cover the other cases.
    /// </summary>
    private void Board()
    {
        Point(5f).NotifyTake();
        _run.Frame();
        Assert.True(Ride.isRiding);
    }

    public enum End { NextPoint, Jetpack }

    [Theory]
    [InlineData(End.NextPoint, 1, true)]
    [InlineData(End.Jetpack, 0, false)]
    public void A_ride_ends_normally_on_the_next_point_and_silently_on_a_jetpack(End end, int exits, bool jumpsOff)
    {
        Board();
        // The two colliders trade places for the ride: the runner's own goes off and the tramcar's
        // goes on.
        Assert.False(_run.Runner.characterCollider!.Enabled);
        Assert.True(_run.Runner.tramcarCollider!.Enabled);
        _run.RunFor(0.5f);

        if (end == End.NextPoint) Point(40f).NotifyTake();
        else
        {
            // The jetpack ends the ride inside TryStart, so the checks come before the next frame
            // is stepped. The next point's effect is checked only after that frame.
            Assert.True(_run.Scene.Services.Require<IPowerupEffects>().TryStart(PropType.flypack));
            Assert.False(Ride.isActive); // over before the flight begins
            Assert.True(_run.Runner.characterCollider!.Enabled);
        }
        _run.Frame();

        Assert.False(Ride.isActive);
        Assert.Equal(exits, _exits);
        Assert.Equal(jumpsOff, _run.Runner.isJumping);
        Assert.False(Ride.currentTramcar!.GameObject.ActiveSelf);
        Assert.Equal(end == End.NextPoint, _run.Runner.characterCollider!.Enabled); // a taking-off jetpack holds it off
        Assert.False(_run.Runner.tramcarCollider!.Enabled);
        Assert.Equal(1, _run.Stats.tramcarRides); // the next point ended the ride and started none
        Assert.Equal(end == End.Jetpack, _run.Game.IsInFlypackMode);
        Assert.True(_run.Stats.PowerupSeconds["tramcar"] > 0.4f);
    }

    [Fact]
    public void Boarding_from_a_side_lane_moves_the_runner_to_the_middle_with_input_locked_until_the_ride_settles()
    {
        _run.Frame(Key.Left);
        _run.RunFor(0.6f);
        Assert.Equal(0, _run.Runner.trackIndex);

        Point(5f).NotifyTake();
        _run.Frame();
        Assert.True(_run.Game._unHandlable);
        Assert.False(Ride.isRiding);
        // Were this swipe obeyed, the runner would not finish in lane 1, the middle, where the
        // ride takes him from lane 0.
        _run.Frame(Key.Left); // ignored
        _run.RunFor(0.6f);

        Assert.Equal(1, _run.Runner.trackIndex);
        Assert.True(Ride.isRiding);
        Assert.False(_run.Game._unHandlable);
    }

    /// <summary>
    /// A wait of zero or less boards on the first frame. Half a second is 0.5 * 60 = 30 frames,
    /// with up to two more allowed for rounding and the frame that boards.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 1)]
    [InlineData(-1f, 1, 1)]
    [InlineData(0.5f, 30, 32)] // half a second at 60 frames a second
    public void Boarding_waits_for_the_answer_of_the_boarding_listener(float wait, int fewestFrames, int mostFrames)
    {
        Ride.OnEnterTramcar += _ => wait;
        Point(5f).NotifyTake();
        var frames = 0;
        while (!Ride.isRiding && frames < 100)
        {
            _run.Frame();
            frames++;
        }
        Assert.InRange(frames, fewestFrames, mostFrames);
    }

    [Theory]
    [InlineData(60f, false)] // the car far ahead: the runner comes down first
    [InlineData(2f, true)]   // the car right at the runner: on board at once
    public void Boarding_in_mid_air_waits_for_the_landing_unless_the_car_is_at_hand(float carAhead, bool boardsAtOnce)
    {
        _run.Frame(Key.Up);
        _run.Tick(3);
        // Confirms that the runner is really in the air, without which the rows could not show any
        // difference.
        Assert.False(_run.Runner.IsGrounded.Value);
        Point(carAhead).NotifyTake();
        _run.Frame();
        Assert.Equal(boardsAtOnce, Ride.isRiding);
        // The row that boarded at once passes through here too, so the last check also shows that
        // its ride outlasts the landing.
        _run.RunUntil(() => _run.Runner.IsGrounded.Value, 2f);
        _run.Frame();
        Assert.True(Ride.isRiding);
    }

    [Fact]
    public void Boarding_on_a_track_where_the_middle_lane_cannot_be_reached_tries_once_a_frame()
    {
        // One lane only: every lane change bumps into the side and the runner never gets to the middle.
        var flat = _run.Scene.Instance<FlatTrack>()!;
        flat.numberOfTracks = 1;
        // Current and target lane are both moved to 0, the only lane left, so that no lane change
        // is pending when boarding begins.
        _run.Runner.trackIndex = _run.Runner.trackIndexTarget = 0;
        Point(5f).NotifyTake();

        _run.Frame(); // returns: the ride does not spin inside the frame
        _run.Frame();

        Assert.True(Ride.isActive);
        Assert.False(Ride.isRiding);
        // Input stays locked for as long as boarding is pending, so ending the ride must release
        // it even though the runner never got on.
        Assert.True(_run.Game._unHandlable);
        Point(40f).NotifyTake(); // a stop still ends it
        _run.Frame();
        Assert.False(Ride.isActive);
        Assert.False(_run.Game._unHandlable);
    }

    [Fact]
    public void The_car_waits_at_the_start_point_when_the_end_point_is_laid_with_it()
    {
        var start = Point(100f);
        // The end point lies 950 units past the start and is laid second, yet the car must stay at
        // the first.
        Point(1050f);
        Assert.True(Ride.currentTramcar!.GameObject.ActiveSelf);
        Assert.Equal(start.Transform.Position, Ride.currentTramcar.Position);
    }
}
