using System.Collections;
using Tovrin.Common;
using Tovrin.Engine;

namespace Tovrin;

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
    /// Puts a revived runner on a safe lane. The flat track has no checkpoints, so the runner keeps its
    /// place and lane; after a fall off the side it is lifted 3 units.
    /// </summary>
    public void MoveCharacterToRevivePosition(bool isfall)
    {
        var lane = Mathf.Clamp(trackIndex, 0, LaneCount - 1);
        trackIndex = trackIndexTarget = lane;
        trackIndexPosition = lane;
        trackMovement = trackMovementNext = 0;
        x = LaneX(lane);
        var p = TrackPosition(x, z);
        Transform.Position = isfall ? p + System.Numerics.Vector3.UnitY * 3f : p + System.Numerics.Vector3.UnitY * Transform.Position.Y;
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
