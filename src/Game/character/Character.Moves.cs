using System.Collections;
using Tovrin.Engine;

namespace Tovrin.Runner;

/// <summary>Scripted moves (tutorial pull-back, revive placement) and the revive reset.</summary>
public sealed partial class Character
{
    /// <summary>Glides the runner to a track position with collisions off, then hands it back to the running state.</summary>
    public void MoveCharacterToPosition(float newX, float newZ, float time)
    {
        StopAllRoutines();
        StartRoutine(MoveToPositionRoutine(newX, newZ, time), "MoveToPosition");
    }

    private IEnumerator MoveToPositionRoutine(float newX, float newZ, float time)
    {
        _inScriptedMove = true;
        game?.ChangeState(null);
        stopColliding = true;
        characterController.Enabled = false;
        OnTutorialMoveBackToCheckPoint?.Invoke(time);

        float oldX = x, oldZ = z;
        yield return myTween.To(time, t =>
        {
            x = Mathf.SmoothStep(oldX, newX, t);
            z = Mathf.SmoothStep(oldZ, newZ, t);
            Transform.Position = TrackPosition(x, z) + System.Numerics.Vector3.UnitY * Transform.Position.Y;
        });

        characterController.Enabled = true;
        OnTutorialStartFromCheckPoint?.Invoke();
        stopColliding = false;
        _inScriptedMove = false;
        if (game != null && running != null) game.ChangeState(running);
    }

    /// <summary>Tutorial: pulls the runner back to the last checkpoint in the starting lane.</summary>
    public void SetBackToCheckPoint(float zoomTime)
    {
        var targetZ = track?.GetLastCheckPoint(z) ?? 0f;
        trackIndex = trackIndexTarget = initialTrackIndex;
        var targetX = LaneX(initialTrackIndex);
        trackMovement = trackMovementNext = 0;
        trackIndexPosition = initialTrackIndex;
        MoveCharacterToPosition(targetX, targetZ, zoomTime);
    }

    /// <summary>
    /// Puts a revived runner (or one a shield saved from scenery) at the piece's checkpoint: after a fall
    /// on the last checkpoint's lane, 3 units above the next checkpoint; otherwise at the next checkpoint.
    /// Without checkpoints the runner keeps its lane and place.
    /// </summary>
    public void MoveCharacterToRevivePosition(bool isfall)
    {
        CalcOnTrackPiece();
        var piece = _onTrackPiece;
        var lane = Mathf.Clamp(trackIndex, 0, LaneCount - 1);
        var lift = 0f;
        if (piece != null && piece.CheckPoints.Count > 0)
        {
            if (isfall)
            {
                lane = piece.GetLastCheckPoint_Number(z);
                lift = (piece.GetNextCheckPoint_Type("Y", z) ?? 0f) + 3f;
            }
            else
            {
                lane = (int)(piece.GetNextCheckPoint_Type("TrackNumber", z) ?? lane);
                z = piece.StartZ + (piece.GetNextCheckPoint_Type("Z", z) ?? z - piece.StartZ);
            }
        }
        else if (isfall)
        {
            lift = 3f;
        }
        lane = Mathf.Clamp(lane, 0, LaneCount - 1);
        StopRoutine("ChangeTrack");
        trackIndex = trackIndexTarget = lane;
        trackIndexPosition = lane;
        trackMovement = trackMovementNext = 0;
        x = LaneX(lane);
        var height = isfall ? lift : Transform.Position.Y;
        Transform.Position = TrackPosition(x, z) + System.Numerics.Vector3.UnitY * height;
        MoveForward();
    }

    /// <summary>The revive: the runner's own routines end and it stops stumbling.</summary>
    public void HandleRevive()
    {
        StopAllRoutines();
        _inScriptedMove = false;
        characterController.Enabled = true;
        stopColliding = false;
        isStumbling = false;
        OnStopStumble?.Invoke();
    }

    public void ForceLeaveTube()
    {
        tubeColliders.Clear();
        isInsideTube = false;
    }
}
