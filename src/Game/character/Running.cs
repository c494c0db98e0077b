/*
 * Begin is the body of the state: an endless iterator that does one frame of work per step for as
 * long as its caller runs it. Each entry resets the camera offsets and, from a certain band of
 * heights, starts a blended descent of the camera. Within a frame the order is speed, controls,
 * movement, camera, then counting, so later steps see this frame's position. Landing and stair
 * events, hooked in Subscribe, change currentRunPosition and offsetDeltaCurve, which the loop
 * reads. The Handle methods pass input and hits on to the runner, the helmet or the game.
 */
using System.Collections;
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Run;

namespace Tovrin.Runner;

/// <summary>
/// The running state: each frame it lays track, reads the player's input, moves the runner, drives the
/// follow camera and counts distance by surface.
/// </summary>
public sealed partial class Running : CharacterState
{
    public enum RunPositions { ground = 0, station = 1, stone = 2, movingTrain = 3, air = 4 }
    public static Running? Instance => Scene.Current?.Instance<Running>();

    // ---- tunables ---------------------------------------------------------------------------------
    public float tunnelDelta = -20f;
    /// <summary>
    /// Distance over which a ramp's offset comes in and goes out: a stair 200 long gets keys at 0,
    /// 66, 134 and 200.
    /// </summary>
    public float stairDeltaLength = 66f;
    public float upstairDelta = -20f;
    public float downstairDelta = 20f;
    public Vector3 cameraOffset = new(0f, 33f, -33f);
    public float cameraOffsetSmoothDuration = 0.5f;
    public float cameraAimOffset = 20f;
    public float cameraFOV = 60f;
    public float smoothCameraXDuration = 0.05f;
    public float ySmoothDuration = 0.1f;
    public float characterChangeTrackLength = 30f;
    public float ySmoothDurationPogostick = 0.1f;
    public float speedupTransitionTime = 5f;
    public float transitionTimeFlypack = 1f;

    // ---- run-time ---------------------------------------------------------------------------------
    public bool transitionFromHeight;
    public RunPositions currentRunPosition = RunPositions.ground;
    public bool inStair;
    public float tunnelStartZ;
    public Curve offsetDeltaCurve = new();
    public readonly Queue<Collider> GrindedTrains = new();
    public int GrindedTrainsBufferSize = 5;

    private Character? character;
    private Game? game;
    private CharacterCamera? characterCamera;
    private bool _subscribed;

    private Character Runner => character ??= Character.Instance ?? throw new InvalidOperationException("No runner in the scene.");
    private Game Controller => game ??= Game.Instance ?? throw new InvalidOperationException("No run controller in the scene.");
    private CharacterCamera? RunCamera => characterCamera ??= CharacterCamera.Instance;

    protected override void Start() => Subscribe();

    /// <summary>Hooks the state to the runner's stumbles (camera shake) and landings (ground tag).</summary>
    internal void Subscribe()
    {
        // Without a runner the flag stays unset, so Begin can try again after a Start that came
        // too early.
        if (_subscribed || Character.Instance is not { } runner) return;
        _subscribed = true;
        character = runner;
        runner.OnStumble += (_, _, _, _) => RunCamera?.Shake();
        runner.OnLanding += UpdateGroundTag;
        SubscribeStairs();
    }

    public override IEnumerator Begin()
    {
        Subscribe();
        var runner = Runner;
        var controller = Controller;
        var cam = RunCamera;
        var cc = runner.characterController;

        inStair = false;
        transitionFromHeight = false;
        var transitionLength = 0f;
        var y = runner.Transform.Position.Y;
        // Only a start strictly between 70 and 125 counts as coming down from height: 90 gets the
        // camera blend, 70 or 125 does not.
        if (y > 70f && y < 125f)
        {
            transitionLength = transitionTimeFlypack;
            transitionFromHeight = true;
        }

        if (runner.characterCollider != null) runner.characterCollider.Enabled = true;
        if (cam != null) cam.Enabled = true;
        if (runner.characterRoot != null) runner.characterRoot.LocalRotation = Quaternion.Identity;
        offsetDeltaCurve.Clear();
        runner.lastGroundedY = y;
        var transitionTime = 0f;
        if (cc.Enabled) cc.Move(Vector3.UnitY * -2f);

        var camPos = cam?.position ?? runner.Transform.Position + cameraOffset;
        var camTarget = cam?.target ?? runner.Transform.Position;
        // Runner minus camera, so subtracting it from the runner's height gives back the camera's
        // old height: runner 100 and camera 130 give -30, and 100 + 30 = 130.
        var startOffset = runner.Transform.Position - camPos;
        var aimStartOffset = camPos - camTarget;

        var offset = new SmoothDampVector3(cameraOffset, cameraOffsetSmoothDuration);
        var camX = new SmoothDampFloat(camPos.X, smoothCameraXDuration);
        var aim = new SmoothDampFloat(cameraAimOffset, cameraOffsetSmoothDuration);
        var height = new SmoothDampFloat(runner.Transform.Position.Y, transitionFromHeight ? ySmoothDurationPogostick : ySmoothDuration);

        while (true)
        {
            var dt = Time.deltaTime;
            controller.LayTrackChunks();
            // Set before HandleControls because a swipe works out its lane-change time from
            // currentSpeed.
            controller.currentSpeed = controller.currentLevelSpeed * runner.StumbleSpeedFactor;
            controller.HandleControls();
            runner.ApplyGravity();
            runner.MoveForward();
            runner.CalcOnTrackPiece();

            if (runner.IsGrounded.Value && transitionFromHeight)
                transitionLength -= 2f * dt * speedupTransitionTime;

            var p = runner.Transform.Position;
            // In a jump the camera rises half as far: last ground 0 and feet at 20 give 10. The
            // cases below replace this on the ground, below the last ground, and in the air on a
            // stair.
            var targetY = (p.Y + runner.lastGroundedY) / 2f;
            if (inStair && !cc.IsGrounded) targetY = p.Y;
            else if (cc.IsGrounded) targetY = runner.lastGroundedY;
            else if (p.Y < runner.lastGroundedY) targetY = p.Y;
            height.target = targetY;

            height.Update();
            offset.Update();
            aim.Update();
            camX.Update();

            // Offset for the distance run since the tunnel or stair began. A tunnel moves the
            // camera by all of it and the aim by half, so -20 gives -20 and -10; a stair moves
            // only the aim.
            var c = offsetDeltaCurve.Evaluate(runner.z - tunnelStartZ);
            camX.target = p.X * 0.75f;

            var b = new Vector3(camX.value, height.value, p.Z);
            var P = b + offset.value + (inStair ? Vector3.Zero : c);
            var A = b + Vector3.UnitY * aim.value + c * 0.5f;

            if (runner.isInsideTube && !transitionFromHeight)
            {
                var clampedY = MathF.Min(runner.tubeMaxY, P.Y);
                // The aim drops by as much as the camera, which keeps the viewing angle: with
                // tubeMaxY 40 and P.Y 46 both go down by 6.
                A.Y += clampedY - P.Y;
                P.Y = clampedY;
            }

            if (cam != null)
            {
                if (!transitionFromHeight)
                {
                    cam.position = P;
                    cam.target = A;
                }
                else
                {
                    // The guard avoids dividing by a zero or negative length, since time on the
                    // ground shortens it; 0.5 s of a 1 s transition gives f = 0.5.
                    var f = transitionLength > 0f ? Mathf.Clamp01(transitionTime / transitionLength) : 1f;
                    var newY = Mathf.SmoothStep(p.Y - startOffset.Y, P.Y, f);
                    cam.position = new Vector3(P.X, newY, P.Z);
                    cam.target = new Vector3(A.X, Mathf.Lerp(newY - aimStartOffset.Y, A.Y, f), A.Z);
                    if (runner.IsGrounded.Value || (runner.inAirJump && cc.IsGrounded))
                    {
                        transitionFromHeight = false;
                        height = new SmoothDampFloat(p.Y, ySmoothDuration);
                        cam.position = P;
                        cam.target = A;
                        runner.ForceLeaveTube();
                    }
                    transitionTime += dt;
                }
            }

            runner.CheckInAirJump();
            controller.UpdateMeters();
            // Comes before the metres, so a frame in which the runner has left the ground counts
            // as flying.
            UpdateInAirRunPosition();
            UpdateRunStateMeters();
            yield return null;
        }
    }

    public override void HandleSwipe(SwipeDir swipeDir)
    {
        var runner = Runner;
        switch (swipeDir)
        {
            case SwipeDir.Up: runner.Jump(); break;
            case SwipeDir.Down: runner.Roll(); break;
            case SwipeDir.Left: runner.ChangeTrack(-1, ChangeTrackDuration()); break;
            case SwipeDir.Right: runner.ChangeTrack(1, ChangeTrackDuration()); break;
        }
    }

    private float ChangeTrackDuration()
    {
        var speed = Controller.currentSpeed;
        // A fixed distance over speed: 30 at speed 60 takes 0.5 s. At a standstill the minimum
        // speed stands in, as dividing by zero would give an infinite duration.
        return speed > 0f ? characterChangeTrackLength / speed : characterChangeTrackLength / Controller.speed.min;
    }

    public override void HandleDoubleTap()
    {
        // The live inventory, not the run's snapshot: boards fired earlier in this run are gone.
        Helmet.Instance?.TryFire();
    }

    public override void HandleCriticalHit(DieType type)
    {
        // Falls are left out of the shake, but Die runs for every type.
        if (type != DieType.FallCliff && type != DieType.FallSide) RunCamera?.Shake();
        Controller.Die();
    }
}
