using System.Numerics;
using Tovrin.Engine;
using Tovrin.Tracks;
using Tovrin.Common;

namespace Tovrin.Runner;

/// <summary>Forward motion, gravity and landing, jumping and rolling.</summary>
public sealed partial class Character
{
    private Running.RunPositions RunPosition => running?.currentRunPosition ?? Running.RunPositions.ground;
    private bool InHeightTransition => running?.transitionFromHeight ?? false;

    /// <summary>Moves the runner forward at the current speed and by its vertical speed, through the controller.</summary>
    public void MoveForward()
    {
        var position = Transform.Position;
        var y0 = position.Y;
        zBeforeMove = position.Z; // contacts of this move are measured from here (see CollisionRules.ContactZ)
        var speed = game?.currentSpeed ?? 0f;
        var nextZ = z + speed * dt;

        // On a stair the runner is pushed down hard (not scaled by frame time) so it stays on the steps.
        var vertical = isStairing && !isJumping
            ? Vector3.UnitY * -250f
            : Vector3.UnitY * (verticalSpeed * dt);
        var horizontal = TrackPosition(x, nextZ) - new Vector3(position.X, 0f, position.Z);

        if (characterController.Enabled) characterController.Move(vertical + horizontal);
        else Transform.Position += horizontal;

        z = Transform.Position.Z;
        if (characterController.Enabled && characterController.IsGrounded) lastGroundedY = y0;
        CheckFellOutOfTheWorld();
    }

    /// <summary>Lands the runner, probes for trains and stones under a jump, and pulls it down.</summary>
    public void ApplyGravity()
    {
        var grounded = characterController.IsGrounded;
        if (verticalSpeed < 0f && grounded)
        {
            if (startedJumpFromGround && RunPosition == Running.RunPositions.ground)
            {
                if (trainJump) OnJumpOverTrain?.Invoke();
                else if (stoneJump) OnJumpOverStone?.Invoke();
            }
            if (RunPosition != Running.RunPositions.air) startedJumpFromGround = false;
            verticalSpeed = 0f;
            IsGrounded.Value = true;
            if (isJumping || isFalling)
            {
                isJumping = false;
                isFalling = false;
                OnLanding?.Invoke(Transform);
            }
        }
        else if (startedJumpFromGround && z > trainJumpSampleZ)
        {
            if (Physics.Raycast(Transform.Position, -Vector3.UnitY, out var hit, 40f, 1 << Math.Max(Layers.HIT, 0)))
            {
                if (hit.Collider.Tag == "HitTrain") trainJump = true;
                else if (hit.Collider.Tag == "HitStone") stoneJump = true;
                trainJumpSampleZ += trainJumpSampleLength;
            }
        }

        verticalSpeed -= gravity * dt;

        if (!grounded && !isFalling && verticalSpeed < verticalFallSpeedLimit && !isRolling && !isStairing)
        {
            isFalling = true;
            OnHangtime?.Invoke();
            IsGrounded.Value = false;
        }
    }

    /// <summary>A dead runner falling to the ground.</summary>
    public void MoveWithGravity()
    {
        if (!characterController.Enabled) return;
        verticalSpeed = MathF.Min(verticalSpeed - gravity * dt, 0f);
        characterController.Move(Vector3.UnitY * (dt * verticalSpeed));
    }

    public void Jump()
    {
        if (!canJump || isInsideUnderpass) return;
        // Grace: just after running off an edge the runner may still jump.
        var grace = !isJumping && verticalSpeed <= 0f && verticalSpeed > verticalSpeed_jumpTolerance;
        if (characterController.IsGrounded || (grace && !InHeightTransition))
        {
            StartJump();
            if (RunPosition == Running.RunPositions.ground)
            {
                startedJumpFromGround = true;
                trainJump = stoneJump = false;
                trainJumpSampleZ = z + trainJumpSampleLength;
            }
        }
        else if (verticalSpeed < 0f)
        {
            inAirJump = true;
        }
    }

    /// <summary>Launches a jump of the current jump height (also used when a shield lifts the runner).</summary>
    internal void StartJump()
    {
        isJumping = true;
        isFalling = false;
        IsGrounded.Value = false;
        OnJump?.Invoke();
        verticalSpeed = CalculateJumpVerticalSpeed();
    }

    /// <summary>Executes a jump buffered in the air as soon as the runner is on the ground.</summary>
    public void CheckInAirJump()
    {
        if (!characterController.IsGrounded || !inAirJump) return;
        Jump();
        inAirJump = false;
    }

    public void Roll()
    {
        if (isRolling) return;
        squeezeCollider.Add(this);
        verticalSpeed = InHeightTransition ? -250f : -CalculateJumpVerticalSpeed();
        isRolling = true;
        OnRoll?.Invoke();
    }

    /// <summary>Called when the roll clip ends (and when a headstart starts).</summary>
    public void EndRoll()
    {
        squeezeCollider.Remove(this);
        if (characterController.Enabled) characterController.Move(Vector3.UnitY * -2f);
        isRolling = false;
    }

    private void HandleSqueeze(bool squeezed)
    {
        if (squeezed)
        {
            characterController.Center = new Vector3(0f, 2f, _controllerCenter.Z);
            characterController.Height = 4f;
            if (characterCollider != null)
            {
                characterCollider.Height = 4f;
                characterCollider.Center = new Vector3(0f, 4f, _hitCenter.Z);
            }
            if (tramcarCollider != null)
            {
                tramcarCollider.Center = new Vector3(0f, 2f, _tramcarCenter.Z);
                tramcarCollider.Height = 4f;
            }
        }
        else
        {
            characterController.Center = _controllerCenter;
            characterController.Height = _controllerHeight;
            if (characterCollider != null)
            {
                characterCollider.Center = _hitCenter;
                characterCollider.Height = _hitHeight;
            }
            if (tramcarCollider != null)
            {
                tramcarCollider.Center = _tramcarCenter;
                tramcarCollider.Height = _tramcarHeight;
            }
        }
    }

    private TrackPiece? _onTrackPiece;

    /// <summary>The track piece under the runner, or none.</summary>
    public TrackPiece? OnTrackPiece
    {
        get => _onTrackPiece;
        set => _onTrackPiece = value;
    }

    public event Action<TrackPiece?, TrackPiece>? OnChangeOnTrackPiece;

    /// <summary>Finds the piece under the runner, looking on from the one it was on.</summary>
    public void CalcOnTrackPiece()
    {
        var pieces = track?.ActiveTrackPieces;
        if (pieces == null || pieces.Count == 0) return;
        var start = 0;
        if (_onTrackPiece != null)
        {
            start = IndexOf(pieces, _onTrackPiece);
            if (start < 0) { _onTrackPiece = null; start = 0; }
        }
        for (var i = start; i < pieces.Count && pieces[i].StartZ <= z; i++)
        {
            if (!pieces[i].CheckIfOnTrackPiece(z)) continue;
            if (pieces[i] != _onTrackPiece)
            {
                var old = _onTrackPiece;
                _onTrackPiece = pieces[i];
                OnChangeOnTrackPiece?.Invoke(old, pieces[i]);
            }
            return;
        }
    }

    private static int IndexOf(IReadOnlyList<TrackPiece> pieces, TrackPiece piece)
    {
        for (var i = 0; i < pieces.Count; i++) if (pieces[i] == piece) return i;
        return -1;
    }
}
