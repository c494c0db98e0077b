/*
 * Holds the state that the runner's moves share, namely lane, height, contact flags and stored
 * capsule shapes, and ties it to the scene and the run. Initialize looks up the game, track,
 * running state and controller, then on its first call hooks up the events and capsules. Restart
 * puts the fields back to their starting values for a run, and needs Initialize first because it
 * uses the controller. When the game leaves play, DelegateIsInGame stops the routines and undoes
 * what a scripted move may have left switched. Lane and position helpers at the end fall back to
 * fixed numbers when there is no track.
 */
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Run;
using Tovrin.Tracks;
using Tovrin.Common;

namespace Tovrin.Runner;

/// <summary>
/// The runner: a wrapper around the scene's capsule character controller that moves along three lanes,
/// falls under gravity, jumps, rolls and reports what it does through events. The current character state
/// calls its per-frame operations; collisions arrive from the trigger relays on its capsules.
/// </summary>
public sealed partial class Character : Behaviour
{
    public enum OnChangeTrackDirection { Left = 0, Right = 1 }
    public static Character? Instance => Scene.Current?.Instance<Character>();

    // ---- rig --------------------------------------------------------------------------------------
    public Transform? characterRoot;
    public CapsuleCollider? characterCollider;
    public CapsuleCollider? tramcarCollider;
    public CharacterController characterController = null!;
    public CharacterModel? characterModel;

    // ---- tunables ---------------------------------------------------------------------------------
    public float characterAngle = 45f;
    public float ColliderTrackWidth = 17f;
    public int initialTrackIndex = 1;
    public float gravity = 200f;
    public float jumpHeightNormal = 20f;
    public float verticalFallSpeedLimit = -1f;
    public float verticalSpeed_jumpTolerance = -30f;
    public float stumbleCornerTolerance = 15f;
    public float stumbleDecayTime = 5f;
    public float trainJumpSampleLength = 10f;

    // ---- lanes ------------------------------------------------------------------------------------
    public int trackIndex = 1;
    /// <summary>
    /// Lane the runner is heading for. Placing the runner sets it together with trackIndex, so the
    /// two agree when no lane change is under way.
    /// </summary>
    public int trackIndexTarget = 1;
    public float trackIndexPosition = 1f;
    public int trackMovement;
    public int trackMovementNext;
    /// <summary>
    /// Sideways distance in track coordinates, not world X; TrackPosition converts it.
    /// </summary>
    public float x;
    public float z;
    public float sameLaneTimeStamp;
    public float characterRotation;

    // ---- vertical motion --------------------------------------------------------------------------
    public float verticalSpeed;
    public float jumpHeight = 20f;
    public bool inAirJump;
    public readonly Variable<bool> IsGrounded = new(false);
    public float lastGroundedY;
    public float tubeMaxY;
    public bool isFalling, isJumping, isRolling, canJump = true, isInsideTube, isInsideUnderpass;
    public bool startedJumpFromGround, trainJump, stoneJump;
    public float trainJumpSampleZ;
    public bool isStumbling;
    public bool stopColliding;

    public readonly VariableBool squeezeCollider = new();
    public readonly HashSet<Collider> tubeColliders = new();
    public readonly HashSet<Collider> underpassColliders = new();

    // ---- stored (unsqueezed) shapes ---------------------------------------------------------------
    private Vector3 _controllerCenter, _hitCenter, _tramcarCenter;
    /// <summary>
    /// Read once in Initialize, which must happen while nothing squeezes the capsules, since these
    /// stand for the full shape.
    /// </summary>
    private float _controllerHeight, _hitHeight, _tramcarHeight;

    private Game? game;
    private IRunTrack? track;
    private Running? running;
    private bool _initialized;
    /// <summary>
    /// Set while MoveToPositionRoutine runs and cleared in its last steps. Stopping the routine
    /// early skips those steps, so code that stops it has to clear the flag itself.
    /// </summary>
    private bool _inScriptedMove;

    // ---- events -----------------------------------------------------------------------------------
    public event Action<OnChangeTrackDirection>? OnChangeTrack;
    public event Action? OnJump;
    public event Action? OnHangtime;
    public event Action<Transform>? OnLanding;
    public event Action? OnJumpOverTrain;
    public event Action? OnJumpOverStone;
    public event Action? OnRoll;
    public event Action<float>? OnTutorialMoveBackToCheckPoint;
    public event Action? OnTutorialStartFromCheckPoint;

    // ---- queries ----------------------------------------------------------------------------------
    public float CalculateJumpVerticalSpeed() => CalculateJumpVerticalSpeed(jumpHeight);
    /// <summary>
    /// Launch speed that just reaches the height under gravity, v = sqrt(2gh): height 20 with
    /// gravity 200 gives sqrt(8000), about 89.4.
    /// </summary>
    public float CalculateJumpVerticalSpeed(float height) => MathF.Sqrt(2f * height * gravity);
    /// <summary>
    /// Forward speed times air time 2v/g, for a landing at take-off height. Speed 100 and height 20
    /// with gravity 200 give about 0.894 s, so about 89.4 units.
    /// </summary>
    public float JumpLength(float speed, float height) => 2f * speed * MathF.Sqrt(2f * height * gravity) / gravity;
    public bool IsAboveGround => Transform.Position.Y > 20f;
    public bool isStairing => running?.inStair ?? false;
    /// <summary>
    /// Also true while heading into lane 1 from a side lane, but false once a change out of lane 1
    /// has set a new target.
    /// </summary>
    public bool isCharacterInMidTrack() => (trackIndex == 1 && trackMovement == 0) || trackIndexTarget == 1;
    public bool IsRunningOnGround() => running?.currentRunPosition == Running.RunPositions.ground;
    public bool IsFalling => isFalling;
    public bool IsJumping => isJumping;
    public bool IsRolling => isRolling;
    public bool IsStumbling => isStumbling;
    public bool CanJump => canJump;
    public bool IsInsideTube => isInsideTube;
    public bool IsInsideUnderpass => isInsideUnderpass;
    public VariableBool SqueezeCollider => squeezeCollider;
    public int TrackIndex => trackIndex;

    /// <summary>True while a scripted move (tutorial pull-back, revive placement) carries the runner.</summary>
    public bool IsInScriptedMove => _inScriptedMove;

    private float dt => Time.deltaTime;

    /// <summary>Called once by the run controller when it is created.</summary>
    public void Initialize()
    {
        game = Game.Instance;
        track = RunTrack.Find();
        running = Running.Instance;
        characterController = GetComponent<CharacterController>()
            ?? throw new InvalidOperationException("The runner needs a character controller.");
        // The lookups above are repeated on each call; what follows runs once, so the handlers are
        // not subscribed twice.
        if (_initialized) return;
        _initialized = true;
        _ = LaneChanges; // its routines are made now, not at the first swipe

        if (game != null) game.IsInGame.OnChange += DelegateIsInGame;
        squeezeCollider.OnChange += HandleSqueeze;

        characterRoot = Transform.Find("CharacterModel");
        characterModel = characterRoot?.GameObject.GetComponent<CharacterModel>();
        characterCollider = characterRoot?.GameObject.GetComponent<CapsuleCollider>();
        var tramcarBone = characterRoot?.Find("TramcarBone");
        tramcarCollider = tramcarBone?.GameObject.GetComponent<CapsuleCollider>();

        // Both capsules report to the same handlers, and a missing bone or relay is skipped.
        foreach (var relayHost in new[] { characterRoot, tramcarBone })
        {
            var relay = relayHost?.GameObject.GetComponent<OnTriggerObject>();
            if (relay == null) continue;
            relay.OnEnter += OnCharacterColliderEnter;
            relay.OnExit += OnCharacterColliderExit;
        }

        _controllerCenter = characterController.Center;
        _controllerHeight = characterController.Height;
        if (characterCollider != null) { _hitCenter = characterCollider.Center; _hitHeight = characterCollider.Height; }
        if (tramcarCollider != null) { _tramcarCenter = tramcarCollider.Center; _tramcarHeight = tramcarCollider.Height; }
    }

    /// <summary>Puts the runner back at the start of the track for a new run.</summary>
    public void Restart()
    {
        track ??= RunTrack.Find();
        trackIndex = trackIndexTarget = initialTrackIndex;
        x = LaneX(initialTrackIndex);
        z = 0f;
        trackIndexPosition = initialTrackIndex;
        trackMovement = trackMovementNext = 0;
        squeezeCollider.Clear();
        Transform.Position = TrackPosition(x, 0f) + Vector3.UnitY * 5f;
        // Brings the runner down from the 5 units added above. With the controller disabled this
        // is skipped and it stays raised.
        if (characterController.Enabled) characterController.Move(Vector3.UnitY * -5f);
        verticalSpeed = 0f;
        inAirJump = false;
        jumpHeight = jumpHeightNormal;
        isJumping = isRolling = false;
        isFalling = false;
        IsGrounded.Value = false;
        lastGroundedY = 0f;
        isStumbling = false;
        // Raised even if the runner was not stumbling, so listeners must accept a stop without a
        // start.
        OnStopStumble?.Invoke();
        startedJumpFromGround = false;
        sameLaneTimeStamp = Time.time;
        characterRotation = 0f;
        if (characterRoot != null) characterRoot.LocalRotation = Quaternion.Identity;
        ForceLeaveTube();
    }

    private void DelegateIsInGame(bool inGame)
    {
        if (inGame) return;
        // This can cut a scripted move short before it restores the controller and collisions, so
        // the lines below do that.
        StopAllRoutines();
        _inScriptedMove = false;
        characterController.Enabled = true;
        stopColliding = false;
    }

    /// <summary>
    /// Without a track, lanes 0, 1 and 2 lie at 0, 20 and 40.
    /// </summary>
    private float LaneX(int lane) => track?.GetTrackX(lane) ?? lane * 20f;
    /// <summary>
    /// The fallback takes off 20 so that the middle lane, at 20, lands on world X 0.
    /// </summary>
    private Vector3 TrackPosition(float px, float pz) => track?.GetPosition(px, pz) ?? new Vector3(px - 20f, 0f, pz);
    private int LaneCount => track?.LaneCount ?? 3;
}
