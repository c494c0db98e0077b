/*
 * Drives a capsule-shaped runner through small box scenes and checks where it stops, what it
 * climbs and which collision flags it reports. A typical test builds its floor and obstacles with
 * the fixture, places a runner, lets Settle bring it to rest, then calls Frame repeatedly. Frame
 * adds gravity and passes the combined step to the controller's Move; tests of one exact
 * displacement call Move directly. Positions refer to the feet, so the capsule's front is at the
 * position plus its radius.
 */
using System.Numerics;

namespace Tovrin.EngineTests.Physics;

public sealed class CharacterControllerTests : PhysicsFixture
{
    /// <summary>
    /// Must equal the default radius of MakeRunner, because tests that pass no radius compute their
    /// expected stopping points from this constant.
    /// </summary>
    private const float Radius = 2f;

    /// <summary>Speeds and frame times for the game's runner, and the fastest ones for a thin capsule (short sub-steps).</summary>
    public static TheoryData<float, float, float> SpeedsAndFrameTimes()
    {
        var data = new TheoryData<float, float, float>();
        foreach (var speed in new[] { 120f, 230f, 460f })
        foreach (var fps in new[] { 144f, 60f, 20f, 15f })
            data.Add(speed, 1f / fps, Radius);
        // At 460 units per second and 15 frames per second one frame covers about 30.7 units, ten
        // times the barrier's thickness of 3, so a check of the end position alone would miss the
        // barrier.
        data.Add(460f, 1f / 15f, 0.5f);
        data.Add(230f, 1f / 20f, 0.5f);
        return data;
    }

    [Theory]
    [MemberData(nameof(SpeedsAndFrameTimes))]
    public void Running_into_a_thin_barrier_never_passes_it(float speed, float dt, float radius)
    {
        Floor(-40f, 400f, 40f);
        BoxMinMax("Barrier", new Vector3(-30f, 0f, 100f), new Vector3(30f, 20f, 103f));
        var runner = MakeRunner(new Vector3(0f, 0f, 0f), radius: radius);
        Settle(runner, dt);

        var sawSide = false;
        // Even the slowest speed covers 120 * 1.5 = 180 units in this time, well past the barrier
        // face at z = 100, so every case has to meet the barrier.
        for (var frame = 0; frame * dt < 1.5f; frame++)
        {
            var flags = runner.Frame(new Vector3(0f, 0f, speed), dt);
            sawSide |= (flags & CollisionFlags.Sides) != 0;
            // Checked in each frame, because a runner that passed through for a moment and was
            // pushed back would still satisfy the final position check.
            Assert.True(runner.Position.Z + radius <= 100.01f, $"frame {frame}: z = {runner.Position.Z}");
        }
        Assert.True(sawSide);
        Assert.Equal(100f - radius, runner.Position.Z, 0.05f);
        Assert.True(runner.Controller.IsGrounded);
        Assert.Equal(0f, runner.Position.Y, 0.01f);
    }

    [Theory]
    [MemberData(nameof(SpeedsAndFrameTimes))]
    public void A_diagonal_approach_to_a_turned_barrier_never_passes_it(float speed, float dt, float radius)
    {
        Floor(-40f, 400f, 40f, width: 400f);
        // A 3-thick barrier turned 30° about y; its front face plane passes through (0, 0, 100).
        var turn = Mathf.Euler(0f, 30f, 0f);
        // The normal points back towards the runner. The box centre lies half the thickness, 1.5,
        // behind the face, which puts the front plane exactly through (0, 0, 100).
        var normal = Vector3.Transform(-Vector3.UnitZ, turn);
        var center = new Vector3(0f, 10f, 100f) - normal * 1.5f;
        Box("Barrier", center, new Vector3(200f, 20f, 3f), rotation: turn);
        var runner = MakeRunner(new Vector3(-20f, 0f, 0f), radius: radius);
        Settle(runner, dt);

        var velocity = Vector3.Normalize(new Vector3(0.6f, 0f, 0.8f)) * speed;
        var sawSide = false;
        for (var frame = 0; frame * dt * speed < 300f; frame++)
        {
            sawSide |= (runner.Frame(velocity, dt) & CollisionFlags.Sides) != 0;
            var axis = runner.Position + new Vector3(0f, 5f, 0f);
            // Signed distance of the capsule axis from the front plane: positive in front,
            // negative once through. It must stay at least the radius. The normal has no y part,
            // so the height added to the axis does not affect it.
            var distanceInFront = Vector3.Dot(axis - new Vector3(0f, 0f, 100f), normal);
            Assert.True(distanceInFront >= radius - 0.01f, $"frame {frame}: {distanceInFront} in front");
        }
        Assert.True(sawSide);
    }

    [Theory]
    [InlineData(1f / 144f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 15f)]
    public void Stands_and_runs_grounded_over_floor_seams_without_flicker_or_snags(float dt)
    {
        const int runningFrames = 400;
        // The floor's length follows the frame time so that the run cannot leave it: at 1/15 s the
        // runner covers 230 / 15 * 400, about 6133 units, and 100 more are added.
        Floor(-40f, 230f * dt * runningFrames + 100f, 20f);
        var runner = MakeRunner(new Vector3(0f, 5f, 0f));
        runner.Controller.Move(new Vector3(0f, -5f, 0f)); // the game's restart: place above, move down
        Assert.True(runner.Controller.IsGrounded);

        for (var i = 0; i < 60; i++)
        {
            runner.Frame(Vector3.Zero, dt);
            Assert.True(runner.Controller.IsGrounded, $"standing frame {i}");
        }
        for (var i = 0; i < runningFrames; i++)
        {
            var before = runner.Position;
            var flags = runner.Frame(new Vector3(0f, 0f, 230f), dt);
            Assert.True(runner.Controller.IsGrounded, $"running frame {i} at z {runner.Position.Z}");
            // The flags must be exactly Below. A seam between two floor pieces that acted as a
            // small wall would add Sides and fail here, even if the runner still advanced.
            Assert.Equal(CollisionFlags.Below, flags);
            Assert.Equal(230f * dt, runner.Position.Z - before.Z, 0.005f); // float spacing at z ≈ 6000
            Assert.Equal(0f, runner.Position.Y, 0.001f);
        }
    }

    [Fact]
    public void Pushed_sideways_against_a_train_it_slides_along_the_side()
    {
        Floor(-40f, 400f, 40f);
        BoxMinMax("Train", new Vector3(10f, 0f, -20f), new Vector3(26f, 24f, 300f));
        var runner = MakeRunner(Vector3.Zero);
        Settle(runner);

        const float dt = 1f / 60f;
        var sawSide = false;
        // In 60 frames the runner covers 200 units along z, so it stays beside the train, which
        // ends at z = 300. Sideways it would cover 100 units but must stop at x = 10 - 2 = 8
        // without losing forward speed.
        for (var i = 0; i < 60; i++)
        {
            var before = runner.Position;
            var flags = runner.Frame(new Vector3(100f, 0f, 200f), dt);
            sawSide |= (flags & CollisionFlags.Sides) != 0;
            Assert.Equal(200f * dt, runner.Position.Z - before.Z, 0.01f);
            Assert.True(runner.Position.X <= 10f - Radius + 0.01f);
        }
        Assert.True(sawSide);
        Assert.Equal(10f - Radius, runner.Position.X, 0.01f);
        Assert.True(runner.Controller.IsGrounded);
    }

    [Theory]
    [InlineData(27f, 120f)]
    [InlineData(27f, 230f)]
    [InlineData(15f, 230f)]
    public void Climbs_a_ramp_onto_a_train_roof(float angle, float speed)
    {
        const float roof = 24f;
        Floor(-40f, 600f, 40f);
        // A ramp rising along +z from the ground at z = 20 to the roof height, then the roof.
        var length = roof / MathF.Sin(angle * Mathf.Deg2Rad);
        var run = roof / MathF.Tan(angle * Mathf.Deg2Rad);
        var tilt = Mathf.Euler(-angle, 0f, 0f);
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        var along = Vector3.Transform(Vector3.UnitZ, tilt);
        var middleOfTop = new Vector3(0f, 0f, 20f) + along * (length / 2f);
        // The ramp is 2 thick, so its centre is moved 1 along its own up direction to make the top
        // face, not the middle, start at z = 20 on the ground.
        Box("Ramp", middleOfTop - up * 1f, new Vector3(16f, 2f, length), rotation: tilt);
        var roofStart = 20f + run;
        BoxMinMax("Train", new Vector3(-8f, 0f, roofStart), new Vector3(8f, roof, roofStart + 200f));

        var runner = MakeRunner(Vector3.Zero);
        Settle(runner);
        const float dt = 1f / 60f;
        var lostGround = 0;
        // The frame cap ends the loop if the runner gets stuck; the position assert after it then
        // reports the failure.
        for (var i = 0; runner.Position.Z < roofStart + 60f && i < 2000; i++)
        {
            var before = runner.Position;
            runner.Frame(new Vector3(0f, 0f, speed), dt);
            Assert.Equal(speed * dt, runner.Position.Z - before.Z, 0.01f); // no speed lost on the slope
            if (!runner.Controller.IsGrounded) lostGround++;
        }
        Assert.True(runner.Position.Z >= roofStart + 60f);
        Assert.Equal(roof, runner.Position.Y, 0.05f);
        Assert.True(runner.Controller.IsGrounded);
        Assert.True(lostGround <= 2, $"{lostGround} airborne frames on the ramp");
    }

    [Fact]
    public void A_slope_steeper_than_the_limit_blocks_like_a_wall()
    {
        Floor(-40f, 400f, 40f);
        var tilt = Mathf.Euler(-60f, 0f, 0f);
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        var along = Vector3.Transform(Vector3.UnitZ, tilt);
        // The slab is 30 long and centred 15 along its slope, so its top face starts at z = 20.
        // The runner is pushed for 240 units in all, yet may only nudge against the foot of the
        // slope.
        Box("Steep", new Vector3(0f, 0f, 20f) + along * 15f - up * 1f, new Vector3(16f, 2f, 30f), rotation: tilt);
        var runner = MakeRunner(Vector3.Zero);
        Settle(runner);
        for (var i = 0; i < 120; i++) runner.Frame(new Vector3(0f, 0f, 120f), 1f / 60f);
        Assert.True(runner.Position.Y < 3f, $"climbed to {runner.Position.Y}");
        Assert.True(runner.Position.Z < 22f);
    }

    [Fact]
    public void Flags_report_the_ceiling_the_ground_and_the_sides()
    {
        Floor(-40f, 400f, 40f);
        BoxMinMax("Ceiling", new Vector3(-10f, 14f, -10f), new Vector3(10f, 16f, 10f));
        BoxMinMax("Wall", new Vector3(5f, 0f, -10f), new Vector3(8f, 12f, 10f));
        var runner = MakeRunner(Vector3.Zero);
        Settle(runner);

        var c = runner.Controller;
        // The small downward part is what makes the controller touch the floor and report Below.
        Assert.Equal(CollisionFlags.Below, c.Move(new Vector3(0f, -0.1f, 0f)));
        // The head starts at y = 10 and the ceiling is at 14, so only 4 of the 6 units are
        // possible. Leaving the floor must also clear the grounded state.
        var up = c.Move(new Vector3(0f, 6f, 0f));
        Assert.Equal(CollisionFlags.Above, up);
        Assert.False(c.IsGrounded);
        Assert.Equal(4f, runner.Position.Y, 0.01f); // head (y + 10) stopped under the ceiling at 14
        Assert.Equal(CollisionFlags.Below, c.Move(new Vector3(0f, -10f, 0f)));
        Assert.Equal(0f, runner.Position.Y, 0.01f);
        // The wall face is at x = 5, so the axis stops at 3. The push sideways and the slight push
        // down each add their own flag in a single move.
        var side = c.Move(new Vector3(5f, -0.1f, 0f));
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, side);
        Assert.Equal(5f - Radius, runner.Position.X, 0.01f);
    }

    /// <summary>
    /// The cases hold the step offset between 1.4 and 3: raising it to 3 or lowering it below 1.4
    /// breaks one of them.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(1.4f, true)]
    [InlineData(3f, false)]
    public void Steps_onto_ledges_no_higher_than_the_step_offset(float ledge, bool climbs)
    {
        Floor(-40f, 400f, 40f);
        BoxMinMax("Ledge", new Vector3(-10f, 0f, 10f), new Vector3(10f, ledge, 100f));
        var runner = MakeRunner(Vector3.Zero);
        Settle(runner);
        for (var i = 0; i < 30; i++) runner.Frame(new Vector3(0f, 0f, 120f), 1f / 60f);
        if (climbs)
        {
            Assert.Equal(ledge, runner.Position.Y, 0.01f);
            // Thirty frames of 2 units make 60 at full speed, so passing z = 50 shows that the
            // climb cost little forward motion.
            Assert.True(runner.Position.Z > 50f);
        }
        else
        {
            Assert.Equal(0f, runner.Position.Y, 0.01f);
            Assert.Equal(10f - Radius, runner.Position.Z, 0.05f);
        }
    }

    public enum Descent { LowStep, Ramp }

    [Theory]
    [InlineData(Descent.LowStep, 120f)]
    [InlineData(Descent.LowStep, 230f)]
    [InlineData(Descent.Ramp, 120f)]
    [InlineData(Descent.Ramp, 230f)]
    public void Runs_down_a_low_step_or_a_ramp_without_leaving_the_ground(Descent descent, float speed)
    {
        Floor(-40f, 400f, 40f);
        const float top = 10f;
        if (descent == Descent.LowStep)
        {
            BoxMinMax("Step", new Vector3(-10f, 0f, -20f), new Vector3(10f, 1f, 10f));
        }
        else
        {
            // A platform ending at z = 10, then a 27° ramp down to the ground along +z.
            const float angle = 27f;
            BoxMinMax("Platform", new Vector3(-10f, 0f, -20f), new Vector3(10f, top, 10f));
            var length = top / MathF.Sin(angle * Mathf.Deg2Rad);
            var tilt = Mathf.Euler(angle, 0f, 0f);
            var up = Vector3.Transform(Vector3.UnitY, tilt);
            var along = Vector3.Transform(Vector3.UnitZ, tilt);
            // The positive tilt makes the ramp fall along +z. Its top face starts at the
            // platform's edge, (0, 10, 10), and reaches the ground about 19.6 units further on.
            Box("Ramp", new Vector3(0f, top, 10f) + along * (length / 2f) - up * 1f, new Vector3(16f, 2f, length), rotation: tilt);
        }
        var runner = MakeRunner(new Vector3(0f, descent == Descent.LowStep ? 1f : top, 0f));
        Settle(runner);

        const float dt = 1f / 60f;
        for (var i = 0; runner.Position.Z < 100f; i++)
        {
            runner.Frame(new Vector3(0f, 0f, speed), dt);
            // Gravity alone cannot keep the runner down: from rest it gives a drop of 200 / 60 /
            // 60, about 0.06 per frame, while the ramp falls about 1.95 per frame at speed 230.
            // The controller has to follow the ground itself.
            Assert.True(runner.Controller.IsGrounded, $"frame {i}: airborne at z {runner.Position.Z}, y {runner.Position.Y}");
        }
        Assert.Equal(0f, runner.Position.Y, 0.01f);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(1f)]
    public void Runs_under_a_ceiling_lower_than_the_step_offset_without_touching_it(float clearance)
    {
        Floor(-40f, 400f, 40f);
        BoxMinMax("Ceiling", new Vector3(-30f, 10f + clearance, -10f), new Vector3(30f, 14f, 200f));
        var runner = MakeRunner(Vector3.Zero);
        Settle(runner);
        for (var i = 0; i < 60; i++)
        {
            var before = runner.Position;
            var flags = runner.Frame(new Vector3(0f, 0f, 120f), 1f / 60f);
            // The head is at y = 10, so the gap is smaller than the height the controller can step
            // up. Any lift it tries while moving must not show up as an Above flag, lost distance
            // or a changed height.
            Assert.Equal(CollisionFlags.Below, flags);
            Assert.Equal(2f, runner.Position.Z - before.Z, 0.01f);
            Assert.Equal(0f, runner.Position.Y, 0.01f);
        }
    }

    [Fact]
    public void Falls_off_an_edge_and_lands_on_the_ground_below()
    {
        BoxMinMax("Roof", new Vector3(-8f, 20f, -20f), new Vector3(8f, 24f, 20f));
        Floor(-40f, 400f, 40f);
        var runner = MakeRunner(new Vector3(0f, 24f, 0f));
        Settle(runner);
        Assert.Equal(24f, runner.Position.Y, 0.01f);

        var airborne = 0;
        for (var i = 0; i < 120; i++)
        {
            runner.Frame(new Vector3(0f, 0f, 120f), 1f / 60f);
            if (!runner.Controller.IsGrounded) airborne++;
        }
        // Falling 24 units under a gravity of 200 takes about 29 frames, so a real fall clears
        // this bound easily, while a snap to the ground would leave almost no airborne frames.
        Assert.True(airborne > 10, "it should fall, not snap down 24 units");
        Assert.Equal(0f, runner.Position.Y, 0.01f);
        Assert.True(runner.Controller.IsGrounded);
    }

    [Fact]
    public void Without_collision_detection_it_moves_freely()
    {
        Floor(-40f, 400f, 40f);
        BoxMinMax("Barrier", new Vector3(-30f, 0f, 20f), new Vector3(30f, 20f, 23f));
        var runner = MakeRunner(Vector3.Zero);
        Settle(runner);
        runner.Controller.DetectCollisions = false;
        // The move goes down through the floor and forward past the barrier at z = 20 to 23. The
        // result is compared without tolerance, so the whole displacement must be applied
        // unchanged.
        var flags = runner.Controller.Move(new Vector3(0f, -3f, 40f));
        Assert.Equal(CollisionFlags.None, flags);
        Assert.False(runner.Controller.IsGrounded);
        Assert.Equal(new Vector3(0f, -3f, 40f), runner.Position);
    }

    [Fact]
    public void A_large_push_down_onto_a_stair_stops_on_its_surface()
    {
        Floor(-40f, 400f, 40f);
        var runner = MakeRunner(new Vector3(0f, 0.5f, 0f));
        // A drop of 250 dwarfs the floor pieces, which are 1 and 4 thick. The downward part must
        // stop at the surface after 0.5 units while the 2 units forward are kept.
        var flags = runner.Controller.Move(new Vector3(0f, -250f, 2f));
        Assert.True((flags & CollisionFlags.Below) != 0);
        Assert.Equal(0f, runner.Position.Y, 0.01f);
        Assert.Equal(2f, runner.Position.Z, 0.01f);
    }

    [Fact]
    public void A_squeezed_controller_rolls_under_a_barrier_that_blocks_it_upright()
    {
        Floor(-40f, 400f, 40f);
        BoxMinMax("RollBarrier", new Vector3(-30f, 8.5f, 30f), new Vector3(30f, 20f, 33f));
        var runner = MakeRunner(Vector3.Zero);
        Settle(runner);
        // The centre is half the height, so the feet stay at the root. Squeezed, the capsule spans
        // y = 0 to 4 and fits below the barrier's underside at 8.5; upright it reaches 10 and does
        // not.
        runner.Controller.Center = new Vector3(0f, 2f, 0f);
        runner.Controller.Height = 4f;
        for (var i = 0; i < 30; i++) runner.Frame(new Vector3(0f, 0f, 230f), 1f / 60f);
        Assert.True(runner.Position.Z > 60f);

        runner.Controller.Center = new Vector3(0f, 5f, 0f);
        runner.Controller.Height = 10f;
        // Placed back by hand, so the same run is repeated from the start with the restored shape.
        runner.Root.Transform.Position = Vector3.Zero;
        for (var i = 0; i < 30; i++) runner.Frame(new Vector3(0f, 0f, 230f), 1f / 60f);
        Assert.Equal(30f - Radius, runner.Position.Z, 0.05f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(6f)]
    public void A_train_driving_into_a_standing_runner_pushes_it_ahead_not_through(float trainStep)
    {
        Floor(-400f, 400f, 40f);
        var train = BoxMinMax("Train", new Vector3(-8f, 0f, 30f), new Vector3(8f, 24f, 82f));
        var runner = MakeRunner(Vector3.Zero);
        Settle(runner);
        for (var i = 0; i < 30; i++)
        {
            // The train moves before the runner's frame, so Move starts from an overlap and must
            // resolve it with no horizontal motion requested. With steps of 6, a runner resting 2
            // ahead of the front ends up with its axis 4 inside the train, and must still come out
            // at the front.
            train.Transform.Position += new Vector3(0f, 0f, -trainStep);
            runner.Frame(Vector3.Zero, 1f / 60f);
            var front = train.Bounds.Min.Z;
            Assert.True(runner.Position.Z <= front - Radius + 0.01f, $"frame {i}: runner {runner.Position.Z}, train front {front}");
        }
        Assert.Equal(0f, runner.Position.X, 0.01f);
        Assert.Equal(0f, runner.Position.Y, 0.01f);
    }

    [Fact]
    public void Ignores_the_colliders_of_its_own_rig()
    {
        Floor(-40f, 400f, 40f);
        var runner = MakeRunner(Vector3.Zero);
        var board = new GameObject("Board");
        board.Transform.SetParent(runner.Root.Transform, false);
        // The board reaches 4 units ahead of the feet, beyond the capsule's radius of 2. If it
        // counted as an obstacle, the runner would be held back or lifted instead of covering 10 *
        // 2 = 20 units.
        board.AddComponent<BoxCollider>().Size = new Vector3(3f, 1f, 8f); // solid, around the feet
        Settle(runner);
        for (var i = 0; i < 10; i++) runner.Frame(new Vector3(0f, 0f, 120f), 1f / 60f);
        Assert.Equal(20f, runner.Position.Z, 0.01f);
        Assert.Equal(0f, runner.Position.Y, 0.01f);
    }
}
