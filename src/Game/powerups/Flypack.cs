using System.Collections;
using System.Numerics;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Run;
using Tovrin.Runner;
using Tovrin.Tracks;

namespace Tovrin.Powerups;

/// <summary>
/// The jetpack state: after a jetpack pickup, and for a headstart, the runner takes off to cruising
/// height, flies over a stretch of jetpack track (a coin trail for the jetpack, three prize rows before a
/// headstart lands), and drops back into the running state before the landing piece.
/// </summary>
public sealed partial class Flypack : CharacterState
{
    public static Flypack? Instance => Scene.Current?.Instance<Flypack>();

    // ---- settings ---------------------------------------------------------------------------------
    public Vector3 cameraOffset = new(0f, 33f, -33f);
    public float smoothCameraXDuration = 0.05f;
    public float cameraAimOffset = 20f;
    public float speedup = 2f;
    public float flyHeight = 95f;
    public float hitCeilingZPosition = 10f;
    public float coinOffset = 200f;
    public float flyAheadDuration = 1.5f;
    public float stopBeforeLandingChunkDistance = 50f;
    public float characterChangeTrackLength = 60f;
    public float megaHeadstartFOV = 10f;
    public float trasitionTime = 1f;
    /// <summary>Blend over the take-off (0 to 1) from the camera's start pose to its flying pose.</summary>
    public Func<float, float> flyAhead = a => Mathf.SmoothStep(0f, 1f, a);
    public ParticleEffect? ceilingBrickExpolsion;

    // ---- run-time ---------------------------------------------------------------------------------
    public bool isActive;
    public bool headStart;
    public PropType powerType = PropType.flypack;
    public ActiveProp? Powerup;
    public float flypackSpeed;
    public float flyAheadDistance;
    public float flypackDistance;
    public float extendedFlyDuration;
    public float headStartSpeed, headStartDistance;
    public float currentHeadstartTime;
    public bool deactivateTurboHeadstart;
    public float startTime;
    /// <summary>The runner's distance when the flight began, and the distance to the landing piece from there.</summary>
    public float flightStartZ, landingDistance;
    private bool _ceilingBroken;

    public event Action<bool>? OnStart;
    public event Action? OnStop;
    public event Action? OnHidTurboHeadstartButtons;
    public event Action? OnDeactivateTurboHeadstart;

    /// <summary>Ceilings broken through since the scene started (once per flight at most).</summary>
    public int CeilingsBroken { get; private set; }
    /// <summary>The flight is in its take-off phase.</summary>
    public bool IsTakingOff { get; private set; }

    private Game? _game;
    private Game Controller => _game ??= Game.Instance ?? throw new InvalidOperationException("No run controller in the scene.");

    protected override void Awake() => ceilingBrickExpolsion = PowerupEffectHooks.Child(this, "CeilingBricks");

    protected override void Start()
    {
        if (Game.Instance is { } game) game.OnStageMenuSequence += HandleOnStageMenuSequence;
    }

    public override IEnumerator Begin()
    {
        var game = Controller;
        var runner = Character.Instance ?? throw new InvalidOperationException("No runner in the scene.");
        var running = Running.Instance ?? throw new InvalidOperationException("No running state in the scene.");
        var cam = CharacterCamera.Instance;
        var stats = GameStats.Instance;
        var cc = runner.characterController;
        var isHeadstart = powerType == PropType.headstart2000;
        var timeKind = isHeadstart ? "headstart" : "jetpack";

        isActive = true;
        runner.IsGrounded.Value = false;
        if (!isHeadstart) stats.pickedUpPowerups += 1;
        if (isHeadstart) stats.headstarts += 1;
        else stats.jetpackFlights += 1;
        Powerup = stats.RegisterPowerup(powerType);
        game.attachment.PauseInFlypackMode();
        if (runner.isStumbling) runner.StopStumble();
        if (runner.isRolling) runner.EndRoll();
        OnStart?.Invoke(headStart);
        RunnerSounds.Instance?.Audio.OnFlypackStart(headStart);
        CoinLineManager.Instance.ClearTopLevelLines();

        var runnerStart = runner.Transform.Position;
        var startHeight = runnerStart.Y - TrackY(game, runner);
        var camStartPosition = cam?.position ?? runnerStart + running.cameraOffset;
        var camStartTarget = cam?.target ?? runnerStart;
        var startOffset = camStartPosition - runnerStart;
        var startAim = running.cameraAimOffset;

        cc.DetectCollisions = false;
        if (runner.characterCollider != null) runner.characterCollider.Enabled = false;
        var camX = new SmoothDampFloat(camStartPosition.X, smoothCameraXDuration);

        // How long and how fast.
        float v, cruise;
        if (isHeadstart)
        {
            var duration = game.Profile.HeadstartDuration;
            headStartSpeed = game.Profile.HeadstartSpeed;
            if (!(headStartSpeed > 0f))
            {
                Log.Error("The headstart has no speed; it flies at the jetpack's speed instead.");
                headStartSpeed = JetpackSpeed(game);
            }
            cruise = MathF.Max(duration - flyAheadDuration, 0f);
            if (!float.IsFinite(cruise)) cruise = 0f;
            headStartDistance = cruise * headStartSpeed;
            v = headStartSpeed;
            // The headstart has no timer of its own: its record shows the flight's time for the HUD.
            Powerup.duration = Powerup.timeLeft = cruise + flyAheadDuration;
            SetFOV();
        }
        else
        {
            v = JetpackSpeed(game);
            cruise = MathF.Max(Powerup.timeLeft, 0f);
        }
        flypackSpeed = v;
        flyAheadDistance = v * flyAheadDuration;
        var requested = cruise * v + flyAheadDistance;

        flightStartZ = runner.z;
        landingDistance = Track.Instance is { } track ? track.LayJetpackPieces(runner.z, requested) : requested;
        flypackDistance = landingDistance - stopBeforeLandingChunkDistance * game.NormalizedGameSpeed;
        extendedFlyDuration = flypackDistance / v - flyAheadDuration;

        if (!isHeadstart && InAirCoinsManager.Instance is { } airCoins)
            airCoins.Spawn(runner.z + flyAheadDistance + coinOffset, v * extendedFlyDuration - coinOffset, flyHeight);

        startTime = Time.time;
        game.currentSpeed = v;
        _ceilingBroken = false;

        // Take-off: up to cruising height while the camera swings into its flying pose.
        IsTakingOff = true;
        var elapsed = 0f;
        while (true)
        {
            var a = Progress(elapsed, flyAheadDuration);
            if (a >= 1f) break;
            var dt = Time.deltaTime;
            elapsed += dt;
            Advance(game, runner, v, dt);
            var s = Mathf.SmoothStep(0f, 1f, a);
            runner.PlaceInFlight(startHeight + (flyHeight - startHeight) * s);

            var offset = Vector3.Lerp(startOffset, cameraOffset, s);
            var aim = Mathf.Lerp(startAim, cameraAimOffset, s);
            var p = runner.Transform.Position;
            camX.target = 0.9f * p.X;
            camX.Update();
            if (cam != null)
            {
                var pose = CharacterCamera.FlyingPose(p, camX.value, offset, aim);
                var c = flyAhead(a);
                cam.position = Vector3.Lerp(camStartPosition, pose.Position, c) with { X = camX.value };
                cam.target = Vector3.Lerp(camStartTarget, pose.Target, c) with { X = camX.value };
            }

            if (!_ceilingBroken && p.Y - TrackY(game, runner) > hitCeilingZPosition && runner.isInsideTube) BreakCeiling(runner);
            stats.AddPowerupSeconds(timeKind, dt);
            game.UpdateMeters();
            game.LayTrackChunks();
            yield return null;
        }
        IsTakingOff = false;
        if (runner.characterCollider != null) runner.characterCollider.Enabled = true;
        startTime = Time.time;
        elapsed = 0f;

        // Cruise. A flight with no time left to cruise (no jetpack track, no duration) ends here at once.
        while (true)
        {
            var t = Progress(elapsed, extendedFlyDuration);
            if (t >= 1f) break;
            if (t > 0.8f && !deactivateTurboHeadstart) OnHidTurboHeadstartButtons?.Invoke();
            if (t > 0.9f && !deactivateTurboHeadstart)
            {
                deactivateTurboHeadstart = true;
                OnDeactivateTurboHeadstart?.Invoke();
            }
            var dt = Time.deltaTime;
            elapsed += dt;
            if (headStart) currentHeadstartTime += dt;
            Advance(game, runner, v, dt);
            runner.PlaceInFlight(flyHeight);
            var p = runner.Transform.Position;
            camX.target = 0.9f * p.X;
            camX.Update();
            if (cam != null)
            {
                var pose = CharacterCamera.FlyingPose(p, camX.value, cameraOffset, cameraAimOffset);
                cam.position = pose.Position;
                cam.target = pose.Target;
            }
            stats.AddPowerupSeconds(timeKind, dt);
            game.UpdateMeters();
            game.LayTrackChunks();
            yield return null;
        }

        Land(game, runner, running, cam, isHeadstart);
    }

    private void Land(Game game, Character runner, Running running, CharacterCamera? cam, bool isHeadstart)
    {
        game.isReadyForSlideinPowerups = false;
        isActive = false;
        OnStop?.Invoke();
        RunnerSounds.Instance?.Audio.OnFlypackStop();
        cam?.StopRoutine("Shake");
        cam?.ResetShake();
        runner.characterController.DetectCollisions = true;
        runner.verticalSpeed = runner.CalculateJumpVerticalSpeed(0f);
        RevertFOV();
        InAirCoinsManager.Instance?.ReleaseCoins();
        if (isHeadstart && headStart)
        {
            game.ChangeCurrentSpeed(game.speed.rampUpDuration * game.Profile.HeadstartLandSpeed);
            headStart = false;
        }
        if (!isHeadstart) GameStats.Instance.jetpackLandings += 1;
        deactivateTurboHeadstart = false;
        currentHeadstartTime = 0f;
        game.ChangeState(running);
        game.attachment.ResumeAll();
    }

    /// <summary>
    /// How far through a phase of <paramref name="duration"/> seconds the flight is after
    /// <paramref name="elapsed"/>: 1 once it is over, and at once for a phase that has no time (zero,
    /// negative or not a number), so no flight can hover for ever. A hair's breadth counts as over, so
    /// the sum of the frame steps does not add a frame.
    /// </summary>
    public static float Progress(float elapsed, float duration)
    {
        if (!(duration > 0f) || float.IsInfinity(duration)) return 1f;
        var p = elapsed / duration;
        return p >= 1f - 1e-4f ? 1f : p;
    }

    /// <summary>One frame of flight: the player's steering, forward at the flight's speed, the piece below.</summary>
    private static void Advance(Game game, Character runner, float v, float dt)
    {
        game.HandleControls();
        runner.FlyForward(v * dt);
        runner.CalcOnTrackPiece();
        GameStats.Instance.metersFly += v * dt;
    }

    private float JetpackSpeed(Game game)
    {
        var v = game.currentLevelSpeed * speedup;
        return v > 0f ? v : game.speed.min * MathF.Max(speedup, 1f);
    }

    private static float TrackY(Game game, Character runner) => game.track.GetPosition(runner.x, runner.z).Y;

    /// <summary>The runner flew up through the roof of a covered section: bricks, once a flight, and the sky comes back.</summary>
    private void BreakCeiling(Character runner)
    {
        _ceilingBroken = true;
        CeilingsBroken++;
        if (ceilingBrickExpolsion != null)
        {
            ceilingBrickExpolsion.Transform.Position = runner.Transform.Position;
            ceilingBrickExpolsion.Play();
        }
        runner.ForceLeaveTube();
        if (GameObject.Scene?.FindObjectOfType<Sky>() is { } sky)
        {
            sky.SetMatOriginalColor();
            sky.SetMatOriginalTintValue();
        }
    }

    public override void HandleSwipe(SwipeDir swipeDir)
    {
        var runner = Character.Instance;
        if (runner == null) return;
        var speed = Controller.currentSpeed > 0f ? Controller.currentSpeed : Controller.speed.min;
        switch (swipeDir)
        {
            case SwipeDir.Left: runner.ChangeTrack(-1, characterChangeTrackLength / speed); break;
            case SwipeDir.Right: runner.ChangeTrack(1, characterChangeTrackLength / speed); break;
            // Up and down mean nothing in the air.
        }
    }

    public override bool PauseActiveModifiers => true;

    /// <summary>Back to the menu, perhaps in mid-flight: no headstart pending, the runner's collisions back on, the rows hidden.</summary>
    private void HandleOnStageMenuSequence()
    {
        headStart = false;
        isActive = false;
        IsTakingOff = false;
        deactivateTurboHeadstart = false;
        currentHeadstartTime = 0f;
        StopAllRoutines();
        if (Character.Instance is { } runner)
        {
            runner.characterController.DetectCollisions = true;
            if (runner.characterCollider != null) runner.characterCollider.Enabled = true;
        }
        ResetPickups();
    }
}
