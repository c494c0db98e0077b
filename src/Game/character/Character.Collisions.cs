using Tovrin.Common;
using Tovrin.Engine;

namespace Tovrin;

/// <summary>Contacts with track objects: volumes, lane markers, fall zones, stumbles and solid obstacles.</summary>
public sealed partial class Character
{
    public enum ObstacleType { JumpTrain = 0, JumpStone = 1, RollBarrier = 2, JumpBarrier = 3, None = 4 }
    public enum CriticalHitType { Piece = 0, Train = 1, Stone = 2, Barrier = 3, MovingTrain = 4, FallSide = 5, FallCliff = 6, None = 7 }
    public enum ImpactX { Left = 0, Middle = 1, Right = 2 }
    public enum ImpactY { Upper = 0, Middle = 1, Lower = 2 }
    public enum ImpactZ { Before = 0, Middle = 1, After = 2 }
    public enum StumbleType { Normal = 0, Bush = 1, Side = 2 }
    public enum StumbleHorizontalHit { Left = 0, LeftCorner = 1, Center = 2, RightCorner = 3, Right = 4 }
    public enum StumbleVerticalHit { Upper = 0, Middle = 1, Lower = 2 }

    public string lastHitTag = "";
    public ObstacleType lastObstacleTriggerType = ObstacleType.None;
    public int lastObstacleTriggerTrackIndex;

    public event Action<StumbleType, StumbleHorizontalHit, StumbleVerticalHit, string>? OnStumble;
    public event Action? OnStopStumble;
    public event Action<CriticalHitType>? OnCriticalHit;
    public event Action? OnHitByTrain;
    public event Action? OnJumpIfHitByTrain;
    public event Action<string>? OnFallIntoCliff;
    public event Action<ObstacleType>? OnPassedObstacle;
    public event Action? OnRollGuard;

    public static ObstacleType ObstacleTypeOfTag(string tag) => tag switch
    {
        "JumpTrain" => ObstacleType.JumpTrain,
        "JumpStone" => ObstacleType.JumpStone,
        "RollBarrier" => ObstacleType.RollBarrier,
        "JumpBarrier" => ObstacleType.JumpBarrier,
        _ => ObstacleType.None,
    };

    public static CriticalHitType CriticalHitTypeOfTag(string tag) => tag switch
    {
        "HitReal" => CriticalHitType.Piece,
        "HitTrain" => CriticalHitType.Train,
        "HitStone" => CriticalHitType.Stone,
        "HitBarrier" => CriticalHitType.Barrier,
        "HitMovingTrain" => CriticalHitType.MovingTrain,
        "FallSide" => CriticalHitType.FallSide,
        "FallCliff" => CriticalHitType.FallCliff,
        _ => CriticalHitType.None,
    };

    private bool InGame => game?.IsInGame.Value ?? false;
    private bool ShieldActive => Shield.Instance is { isActive: true };

    private static void AbsorbWithShield()
    {
        if (Shield.Instance is { } shield) shield.stop = CharacterAttachment.StopFlag.Stop;
    }

    public void OnCharacterColliderEnter(Collider collider)
    {
        if (!InGame) return;
        var other = collider.GameObject;
        if (other.Tag is "Underpass" or "Tube")
        {
            EnterVolume(collider);
            return;
        }
        if (stopColliding || other.Layer == Layers.KeepOnHelmet) return;

        if (other.Layer == Layers.Default)
        {
            if (!collider.IsTrigger) return;
            if (characterController.IsGrounded) IsGrounded.Value = true;
            var type = ObstacleTypeOfTag(other.Tag);
            if (type != ObstacleType.None)
            {
                lastObstacleTriggerType = type;
                lastObstacleTriggerTrackIndex = trackIndex;
            }
            return;
        }

        if (collider.IsTrigger)
        {
            if (other.Name is "fall" or "fallIntoWater" or "fallInMine")
            {
                lastHitTag = other.Tag;
                OnFallIntoCliff?.Invoke(other.Name);
                NotifyCriticalHit();
                return;
            }
            if (ShieldActive) AbsorbWithShield();
            else if (other.Name == "bush") HandleStumble(StumbleType.Bush, StumbleHorizontalHit.Center, StumbleVerticalHit.Lower, other.Name);
            else HandleStumble(StumbleType.Normal, StumbleHorizontalHit.Center, StumbleVerticalHit.Middle, other.Name);
            return;
        }

        lastHitTag = other.Tag;
        SolidObstacleHit(collider);
    }

    public void OnCharacterColliderExit(Collider collider)
    {
        var other = collider.GameObject;
        if (other.Tag is "Underpass" or "Tube")
        {
            ExitVolume(collider);
            return;
        }
        var type = ObstacleTypeOfTag(other.Tag);
        if (type != ObstacleType.None && type == lastObstacleTriggerType && trackIndex == lastObstacleTriggerTrackIndex)
            OnPassedObstacle?.Invoke(type);
        if (type == ObstacleType.RollBarrier) OnRollGuard?.Invoke();
    }

    private void EnterVolume(Collider collider)
    {
        if (collider.GameObject.Tag == "Underpass") underpassColliders.Add(collider);
        else tubeColliders.Add(collider);
        isInsideUnderpass = underpassColliders.Count > 0;
        isInsideTube = tubeColliders.Count > 0;
        tubeMaxY = collider.Bounds.Max.Y - 3f;
    }

    private void ExitVolume(Collider collider)
    {
        underpassColliders.Remove(collider);
        tubeColliders.Remove(collider);
        isInsideUnderpass = underpassColliders.Count > 0;
        isInsideTube = tubeColliders.Count > 0;
    }

    public void HandleStumble(StumbleType type, StumbleHorizontalHit horizontalHit, StumbleVerticalHit verticalHit, string colliderName)
    {
        if (game is { IsInFlypackMode: true }) return;
        // Listeners see the old flag: a stumble while stumbling is fatal.
        OnStumble?.Invoke(type, horizontalHit, verticalHit, colliderName);
        isStumbling = true;
        // The decay runs on the model so that lane changes, which cancel the runner's routines, keep it.
        var host = (Behaviour?)characterModel ?? this;
        host.StartRoutine(StumbleDecay(), "StumbleDecay");
    }

    private System.Collections.IEnumerator StumbleDecay()
    {
        yield return Wait.Seconds(stumbleDecayTime);
        StopStumble();
    }

    public void StopStumble()
    {
        isStumbling = false;
        OnStopStumble?.Invoke();
    }

    public void NotifyCriticalHit()
    {
        if (OnCriticalHit == null) return;
        OnCriticalHit(CriticalHitTypeOfTag(lastHitTag));
    }

    public void HitByTrainSequence()
    {
        if (Helmet.Instance is { isActive: true }) OnJumpIfHitByTrain?.Invoke();
        else OnHitByTrain?.Invoke();
    }
}
