using System.Collections;
using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Progression;

namespace Tovrin.Runner;

/// <summary>Lane changes: eased sideways moves with a lean, a queued second change, and bumps at the edges.</summary>
public sealed partial class Character
{
    /// <summary>A player's lane change; a second one in the same direction waits for the first to end.</summary>
    public void ChangeTrack(int movement, float duration)
    {
        var now = Time.time;
        TasksManager.Instance.PlayerDidThis(TaskTarget.StayInOneLane, (int)(now - sameLaneTimeStamp));
        TasksManager.Instance.RemoveProgressForThis(TaskTarget.StayInOneLane);
        sameLaneTimeStamp = now;

        if (trackMovement == movement)
        {
            trackMovementNext = movement;
            return;
        }
        ForceChangeTrack(movement, duration);
    }

    /// <summary>A lane change that starts at once, replacing whatever the runner was doing on its own scheduler.</summary>
    public void ForceChangeTrack(int movement, float duration)
    {
        // A scripted move owns the runner until it ends; cancelling it would leave the controller off.
        if (_inScriptedMove) return;
        StopAllRoutines();
        StartRoutine(ChangeTrackRoutine(movement, duration), "ChangeTrack");
    }

    private IEnumerator ChangeTrackRoutine(int movement, float duration)
    {
        trackMovementNext = 0;
        trackMovement = movement;
        var newLane = trackIndexTarget + movement;

        var startPosition = trackIndexPosition;
        var startX = x;
        var endX = LaneX(newLane);
        var direction = Math.Sign(newLane - trackIndexTarget);
        var startRotation = characterRotation;

        if (newLane < 0 || newLane >= LaneCount)
        {
            // Bumped into the side: no change is in progress any more, so later swipes are not swallowed.
            trackMovement = 0;
            trackMovementNext = 0;
            var shield = Shield.Instance;
            if (shield is { isActive: true }) shield.stop = CharacterAttachment.StopFlag.Stop;
            else HandleStumble(StumbleType.Side, newLane < 0 ? StumbleHorizontalHit.Left : StumbleHorizontalHit.Right,
                StumbleVerticalHit.Middle, "side");
            yield break;
        }

        OnChangeTrack?.Invoke(movement >= 0 ? OnChangeTrackDirection.Right : OnChangeTrackDirection.Left);
        trackIndexTarget = newLane;
        var moveDuration = MathF.Abs(newLane - startPosition) * duration;

        var factor = 0f;
        while (true)
        {
            factor = moveDuration > 0f ? factor + dt / moveDuration : 1f;
            var t = Mathf.Clamp01(factor);
            trackIndexPosition = Mathf.Lerp(startPosition, newLane, t);
            x = Mathf.Lerp(startX, endX, t);
            characterRotation = pMath.Bell(t) * direction * characterAngle + Mathf.Lerp(startRotation, 0f, t);
            SetLean(characterRotation);
            if (factor >= 1f) break;
            yield return null;
        }

        trackMovement = 0;
        trackIndex = newLane;
        if (trackMovementNext != 0)
            yield return ChangeTrackRoutine(trackMovementNext, duration);
    }

    private void SetLean(float yaw)
    {
        if (characterRoot != null) characterRoot.LocalRotation = Mathf.Euler(0f, yaw, 0f);
    }
}
