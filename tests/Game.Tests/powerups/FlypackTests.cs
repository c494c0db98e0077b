/*
 * Flies whole jetpack flights and headstarts in a GameScene stepped frame by frame, and compares
 * height, speed, timing, coins, prizes and camera with the values the flight holds. A flying test
 * starts the flight through run.Game and steps at least one frame before it reads fields such as
 * flightStartZ or flypackSpeed. FlyUntilLanded carries the scene to the end of a flight, and
 * WithProfile builds scenes whose flight times and headstart speed the test sets. Many expected
 * values are computed from the flight's own fields, with tolerances of a frame or two because a
 * flight can end only on a frame.
 */
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Run;
using Tovrin.Runner;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Powerups;

/// <summary>Jetpack flights and headstarts: take-off, cruise, landing, steering and the faults that kept a runner hovering.</summary>
public sealed class FlypackTests
{
    private static Flypack Flypack(GameScene run) => run.Scene.Instance<Flypack>()!;

    /// <summary>
    /// The scene is created with its run not yet started, so the fixed profile is registered before
    /// StartRun and is in place for whatever reads it from then on. The caller owns the returned
    /// scene and disposes it.
    /// </summary>
    private static GameScene WithProfile(RunProfile profile, bool flatTrack = true, bool expectErrors = false)
    {
        var run = new GameScene(startRun: false, flatTrack: flatTrack, expectErrors: expectErrors);
        run.Scene.Services.Register<IRunProfileSource>(new FixedRunProfile(profile));
        run.StartRun();
        return run;
    }

    /// <summary>
    /// Both conditions must hold in the same frame. Step at least one frame after starting a flight
    /// before calling this: a runner still in the running state with the flight not yet active
    /// would meet the condition at once.
    /// </summary>
    private static void FlyUntilLanded(GameScene run, float maxSeconds) =>
        run.RunUntil(() => run.Game.CharacterState == run.Game.running && !Flypack(run).isActive, maxSeconds);

    [Fact]
    public void A_jetpack_flies_at_cruising_height_and_lands_in_the_running_state()
    {
        using var run = new GameScene();
        run.Game.PickupFlypack();
        run.RunFor(2f);
        var flypack = Flypack(run);
        Assert.True(run.Game.IsInFlypackMode);
        Assert.Equal(flypack.flyHeight, run.Runner.Transform.Position.Y, 0.01f);
        Assert.Equal(flypack.flypackSpeed, run.Game.currentSpeed);
        Assert.True(flypack.flypackSpeed >= run.Game.speed.min * flypack.speedup);
        // The controller's collision detection stays off during the cruise and is expected back on
        // once the runner touches the ground.
        Assert.False(run.Runner.characterController.DetectCollisions);

        FlyUntilLanded(run, 20f);
        run.Frame();
        Assert.Equal(run.Game.SpeedCurve(run.Game.GetDuration(), run.Game.CurrentSpeedInfo), run.Game.currentLevelSpeed, 0.5f); // no jump on the curve
        // FlyUntilLanded looks at the state and the flight, not at the ground, so contact is
        // waited for separately before collisions are checked.
        run.RunUntil(() => run.Runner.characterController.IsGrounded, 3f);
        Assert.True(run.Runner.characterController.DetectCollisions);
        Assert.Equal(1, run.Stats.flypackPickups);
        Assert.Equal(1, run.Stats.pickedUpPowerups);
        Assert.Equal((1, 1, 0), (run.Stats.jetpackFlights, run.Stats.jetpackLandings, run.Stats.headstarts));
        Assert.True(run.Stats.PowerupSeconds["jetpack"] > 1.5f);
        Assert.False(run.Game.isDead);
    }

    public enum Flight { Jetpack, Headstart }

    [Theory]
    [InlineData(Flight.Jetpack, 10f, 0f)]
    [InlineData(Flight.Jetpack, 6f, 0f)]
    [InlineData(Flight.Headstart, 9f, 800f)]
    [InlineData(Flight.Headstart, 5f, 400f)]
    public void A_flight_lasts_its_time_less_the_stop_before_the_landing(Flight kind, float seconds, float headstartSpeed)
    {
        // Both kinds get the same seconds, so the kind argument alone decides which setting
        // counts. The jetpack rows pass 0 as headstart speed because only the headstart rows
        // compare it.
        var profile = RunProfile.Default with
        {
            PowerupDurations = new Dictionary<PropType, float> { [PropType.flypack] = seconds },
            HeadstartDuration = seconds,
            HeadstartSpeed = headstartSpeed,
        };
        using var run = WithProfile(profile);
        // Taken before the flight starts, because a flight puts its own speed into currentSpeed
        // and a later reading could differ from the one used for planning.
        var normalizedSpeed = run.Game.NormalizedGameSpeed; // the running speed the flight is planned with
        if (kind == Flight.Headstart) run.Game.Megaheadstart();
        else run.Game.StartFlypack();
        run.Frame();
        var flypack = Flypack(run);
        // The stop is a distance, so it is divided by v to become seconds. With a stop of 50 units
        // at normalized speed 1, a 9 second headstart at 800 units a second loses 50 / 800 =
        // 0.0625 s and lasts 8.9375 s.
        var v = flypack.flypackSpeed;
        if (kind == Flight.Headstart) Assert.Equal(headstartSpeed, v);
        // On flat ground the track ends the flight where it was asked to: the jetpack's seconds after its
        // take-off, the headstart's seconds with its take-off, each less the stop before the landing piece.
        var total = (kind == Flight.Jetpack ? seconds + flypack.flyAheadDuration : seconds) - flypack.stopBeforeLandingChunkDistance * normalizedSpeed / v;
        // Starts at 1 because the frame that began the flight has already been stepped. The limit
        // of 2000 ends the loop if the flight never does, and the range check then fails instead
        // of the test hanging.
        var frames = 1;
        while (flypack.isActive && frames < 2000)
        {
            run.Frame();
            frames++;
        }
        Assert.InRange(frames * run.Step, total - run.Step, total + 2f * run.Step);
        // Distance is checked as well as time, measured from flightStartZ. The tolerance is two
        // frames of travel: at 800 units a second and 60 frames a second, about 26.7 units.
        Assert.Equal(total * v, run.Runner.z - flypack.flightStartZ, v * 2f * run.Step);
    }

    [Fact]
    public void The_coin_trail_starts_after_the_take_off_and_ends_before_the_landing()
    {
        using var run = new GameScene();
        run.Game.StartFlypack();
        run.Frame();
        var flypack = Flypack(run);
        run.RunFor(1f); // the trail is laid a coin a frame
        // This is the live collection, not a snapshot: the check after the landing relies on the
        // same reference having become empty.
        var trail = Tovrin.Pickups.InAirCoinsManager.Instance!.coins;
        Assert.NotEmpty(trail);
        // Min finds the first coin along the track without relying on the order of the collection.
        Assert.Equal(flypack.flightStartZ + flypack.flyAheadDistance + flypack.coinOffset, trail.Min(c => c.Position.Z), 0.5f);
        Assert.All(trail, c => Assert.Equal(flypack.flyHeight, c.Position.Y, 0.01f));
        FlyUntilLanded(run, 20f);
        Assert.Empty(trail); // handed back at the landing
    }

    [Fact]
    public void At_normalized_speed_one_the_jetpack_ends_fifty_units_before_the_landing_piece()
    {
        // The ordinary track is used here because the test looks for a real JetpackLanding piece
        // among the active ones.
        using var run = new GameScene(flatTrack: false, options: new Tovrin.App.GameOptions { Invincible = true });
        run.Game.currentLevelSpeed = run.Game.speed.min;
        run.Game.currentSpeed = run.Game.speed.min; // normalized speed exactly 1 when the flight is planned
        run.Game.StartFlypack();
        run.Frame();
        var flypack = Flypack(run);
        // landingDistance counts from the start of the flight, so the two together give the world
        // position where the landing piece must begin.
        var landingZ = flypack.flightStartZ + flypack.landingDistance;
        Assert.Contains(Track.Instance!.ActiveTrackPieces, p => p.pieceType == PieceType.JetpackLanding && Math.Abs(p.StartZ - landingZ) < 0.01f);

        FlyUntilLanded(run, 30f);

        // The end is noticed only on a frame, so the runner may be up to one frame's travel past
        // the 50 unit mark. At 240 units a second and 60 frames a second that is 4 units, and the
        // accepted gap is 45.5 to 50.5.
        var perFrame = flypack.flypackSpeed * run.Step;
        Assert.InRange(landingZ - run.Runner.z, 50f - perFrame - 0.5f, 50f + 0.5f);
    }

    [Fact]
    public void Up_and_down_swipes_do_nothing_in_flight_and_left_and_right_change_lanes()
    {
        using var run = new GameScene();
        run.Game.StartFlypack();
        run.RunFor(2f);
        var lane = run.Runner.trackIndex;

        run.Frame(Key.Up);
        run.Frame(Key.Down);
        run.Tick(5);
        Assert.False(run.Runner.isJumping);
        Assert.False(run.Runner.isRolling);
        Assert.Equal(Flypack(run).flyHeight, run.Runner.Transform.Position.Y, 0.01f);

        // The lane change takes time, so a second is run before the index is compared with the one
        // read in flight.
        run.Frame(Key.Left);
        run.RunFor(1f);
        Assert.Equal(lane - 1, run.Runner.trackIndex);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_ceiling_breaks_at_most_once_a_flight_and_only_in_a_covered_section(bool covered, int breaks)
    {
        using var run = new GameScene();
        var runner = run.Runner;
        // Does nothing in the uncovered row, so both rows go through the same steps and differ
        // only in the flag.
        void EnterCover()
        {
            if (!covered) return;
            runner.isInsideTube = true;
        }
        EnterCover();
        run.Game.StartFlypack();
        run.RunUntil(() => runner.Transform.Position.Y > 30f, 2f);
        Assert.Equal(breaks, Flypack(run).CeilingsBroken);
        // In the covered row the take-off itself must have cleared the flag, which is why it has
        // to be set again for the second stretch.
        Assert.False(runner.isInsideTube);

        EnterCover(); // another covered stretch under the same take-off
        run.RunFor(1f);
        // Makes sure the flight is still going during the second stretch; otherwise an unchanged
        // count would prove nothing.
        Assert.True(Flypack(run).IsTakingOff || run.Game.IsInFlypackMode);
        Assert.Equal(breaks, Flypack(run).CeilingsBroken);
        Assert.Equal(breaks, Flypack(run).ceilingBrickExpolsion!.PlayCount);
    }

    /// <summary>
    /// The names are more than labels: the test starts a headstart when the name begins with
    /// "headstart", and expects a logged error when it contains "speed". Renaming a case can change
    /// what is tested.
    /// </summary>
    public static TheoryData<string, RunProfile> NoCruise => new()
    {
        { "jetpack without time", RunProfile.Default with { PowerupDurations = new Dictionary<PropType, float> { [PropType.flypack] = 0f } } },
        { "jetpack with negative time", RunProfile.Default with { PowerupDurations = new Dictionary<PropType, float> { [PropType.flypack] = -3f } } },
        { "headstart without time", RunProfile.Default with { HeadstartDuration = 0f } },
        { "headstart without speed", RunProfile.Default with { HeadstartSpeed = 0f } },
        { "headstart with a speed that is no number", RunProfile.Default with { HeadstartSpeed = float.NaN } },
    };

    [Theory]
    [MemberData(nameof(NoCruise))]
    public void A_flight_with_no_time_or_no_speed_still_lands(string what, RunProfile profile)
    {
        using var run = WithProfile(profile, expectErrors: true);
        if (what.StartsWith("headstart", StringComparison.Ordinal)) run.Game.Megaheadstart();
        else run.Game.StartFlypack();
        run.Frame();
        // The flight must begin even with nothing to cruise on, so that the landing below is that
        // of a real flight.
        Assert.True(Flypack(run).isActive, what);

        FlyUntilLanded(run, 15f);

        Assert.False(run.Game.isDead);
        if (what.Contains("speed", StringComparison.Ordinal))
            Assert.Contains(run.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("headstart has no speed", StringComparison.Ordinal));
    }

    /// <summary>
    /// A duration that is zero, negative, NaN or infinite counts as finished at once, so such a
    /// phase cannot hold the runner up. Otherwise the result is elapsed / duration, capped at 1:
    /// 0.5 / 2 gives 0.25 and 3 / 2 gives 1. Values are compared to four decimals, where 1.99999 /
    /// 2 = 0.999995 already equals 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, -2f, 1f)]
    [InlineData(0f, float.NaN, 1f)]
    [InlineData(0f, float.PositiveInfinity, 1f)]
    [InlineData(0.5f, 2f, 0.25f)]
    [InlineData(1.99999f, 2f, 1f)]
    [InlineData(1.99f, 2f, 0.995f)]
    [InlineData(3f, 2f, 1f)]
    public void A_flight_phase_is_over_once_its_time_is_up_and_at_once_when_it_has_none(float elapsed, float duration, float expected) =>
        Assert.Equal(expected, Tovrin.Powerups.Flypack.Progress(elapsed, duration), 4);

    [Fact]
    public void A_headstart_is_no_pickup_shows_one_of_each_prize_in_the_lanes_and_jumps_the_speed_curve_forward()
    {
        using var run = new GameScene();
        var events = 0;
        run.Game.OnTurboHeadstartInput += () => events++;
        var hideCalls = new List<float>();
        var deactivations = new List<float>();
        var clockBefore = run.Game.SpeedCurve(run.Game.GetDuration(), run.Game.CurrentSpeedInfo);
        run.Game.Megaheadstart();
        run.Frame();
        var flypack = Flypack(run);
        // Each handler notes how far the cruise has come as a fraction of extendedFlyDuration, so
        // the bounds at the end of the test do not depend on the headstart's length.
        flypack.OnHidTurboHeadstartButtons += () => hideCalls.Add(flypack.currentHeadstartTime / flypack.extendedFlyDuration);
        flypack.OnDeactivateTurboHeadstart += () => deactivations.Add(flypack.currentHeadstartTime / flypack.extendedFlyDuration);
        Assert.True(flypack.headStart);
        Assert.Empty(Tovrin.Pickups.InAirCoinsManager.Instance!.coins); // no trail for a headstart
        run.Game.Megaheadstart(); // a second one while flying only raises the event
        Assert.Equal(2, events);
        Assert.Equal(0, run.Stats.pickedUpPowerups);
        Assert.Equal(1, run.Stats.headstarts);

        // Called directly with a position far ahead, so the rows can be checked without flying to
        // the landing.
        flypack.PlacePickups(5000f);
        // Sorting leaves the choice of lane open but demands that 0, 1 and 2 each appear exactly
        // once.
        Assert.Equal(new[] { 0, 1, 2 }, flypack.ChosenPrizes.Order());
        for (var i = 0; i < 3; i++)
        {
            Assert.True(flypack.TurboHeadstartPickups[i].ActiveSelf);
            Assert.Equal(run.Game.track.GetTrackX(i) - 20f, flypack.TurboHeadstartPickups[i].Transform.Position.X, 0.01f);
            // One list belongs to each lane, and just one entry in it may be taken.
            Assert.Single(flypack.pickupLists[i], p => p.canPickup);
        }

        run.RunFor(2f);
        var camera = Tovrin.Runner.CharacterCamera.Instance!.Camera!;
        var running = run.Game.running;
        Assert.Equal((running.cameraFOV + flypack.megaHeadstartFOV) / camera.Aspect, camera.FieldOfView, 0.01f);

        FlyUntilLanded(run, 20f);
        run.Frame(); // the speed curve is read at the start of a frame
        Assert.False(flypack.headStart);
        // The jump is in seconds on the speed clock: a ramp of 200 s with a land speed of 0.25
        // would move it 50 s ahead. The level speed must then lie on the curve within 0.1 s of
        // that point.
        var jump = run.Game.speed.rampUpDuration * run.Game.Profile.HeadstartLandSpeed;
        var now = run.Game.GetDuration();
        Assert.InRange(run.Game.currentLevelSpeed,
            run.Game.SpeedCurve(now + jump - 0.1f, run.Game.CurrentSpeedInfo), run.Game.SpeedCurve(now + jump + 0.1f, run.Game.CurrentSpeedInfo));
        Assert.True(run.Game.currentLevelSpeed > clockBefore);
        // The slide-in headstart buttons hide for the last fifth of the cruise; the turbo ends once, after nine tenths.
        Assert.NotEmpty(hideCalls);
        // Hiding may be raised repeatedly, so every recorded fraction is bounded, while the end of
        // the turbo must have been recorded exactly once.
        Assert.All(hideCalls, t => Assert.InRange(t, 0.8f, 0.91f));
        Assert.InRange(Assert.Single(deactivations), 0.9f, 0.92f);
        // The camera needs trasitionTime to return to the running field of view; the extra 0.1 s
        // covers the last frame.
        run.RunFor(flypack.trasitionTime + 0.1f);
        Assert.Equal(running.cameraFOV / camera.Aspect, camera.FieldOfView, 0.01f);
    }

    [Fact]
    public void Prize_rows_stay_hidden_for_a_jetpack_landing_and_after_the_menu()
    {
        using var run = new GameScene();
        var flypack = Flypack(run);
        run.Game.StartFlypack();
        run.Frame();
        flypack.PlacePickups(3000f);
        Assert.All(flypack.TurboHeadstartPickups, row => Assert.False(row.ActiveSelf));

        run.Game.Megaheadstart();
        run.Frame();
        flypack.PlacePickups(3000f);
        // The menu opens without waiting for a landing, so the rows, the headstart flag and the
        // collisions have to be put back by the way to the menu.
        run.Game.StartTopMenu();
        run.Frame();
        Assert.All(flypack.TurboHeadstartPickups, row => Assert.False(row.ActiveSelf));
        Assert.False(flypack.headStart);
        Assert.True(run.Runner.characterController.DetectCollisions);
    }
}
