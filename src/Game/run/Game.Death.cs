using System.Collections;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Powerups;
using Tovrin.Runner;
using Tovrin.Tracks;

namespace Tovrin.Run;

/// <summary>What a critical hit or a second stumble means: a consumed hoverboard, a tutorial pull-back, or death.</summary>
public sealed partial class Game
{
    /// <summary>Ends the run, unless a hoverboard takes the hit or the runner is in the tutorial.</summary>
    public void Die()
    {
        var helmet = Helmet.Instance;
        if (helmet is { isActive: true })
        {
            helmet.stop = CharacterAttachment.StopFlag.Stop;
            // A stumble-death already on its way must not kill the runner the board just saved.
            StopRoutine(StumbleDeathRoutineName);
            character.StopStumble();
            stats.RemoveHoverHelmPowerup();
            dieType = DieType.None; // the run goes on: this hit was no death
            return;
        }
        if (track.IsRunningOnTutorialTrack)
        {
            if (!goingBackToCheckpoint) StartRoutine(TutorialPullBack(), "TutorialPullBack");
            dieType = DieType.None;
            return;
        }

        var shield = Shield.Instance;
        if (shield is { isActive: true })
        {
            shield.stop = CharacterAttachment.StopFlag.StopSilently;
            stats.RemoveShieldPowerup();
        }
        character.StopStumble();
        canRevive = true;
        stats.pausePowerups = true;
        isDead = true;
        if (dieType is DieType.Hit or DieType.Stumble)
        {
            MovingTrain.ActivateAutoPilot(character.z);
            MovingCoin.ActivateAutoPilot();
        }
        stats.duration = Time.time - startTime;
        RaiseGameEnded();
        StopAllRoutines();
        characterState = null;
        SetCurrentThread(WaitForGround());
    }

    private void OnCriticalHit(Character.CriticalHitType type)
    {
        if (characterState == null) return;
        PlayDieSound();
        dieType = DieTypeOf(type);
        characterState.HandleCriticalHit(dieType);
    }

    public static DieType DieTypeOf(Character.CriticalHitType type) => type switch
    {
        Character.CriticalHitType.FallSide => DieType.FallSide,
        Character.CriticalHitType.FallCliff => DieType.FallCliff,
        Character.CriticalHitType.Piece => DieType.HitPiece,
        _ => DieType.Hit,
    };

    private const string StumbleDeathRoutineName = "StumbleDeath";

    private void OnStumble(Character.StumbleType type, Character.StumbleHorizontalHit h, Character.StumbleVerticalHit v, string colliderName)
    {
        if (!character.isStumbling || characterState == null) return;
        StartRoutine(StumbleDeath(), StumbleDeathRoutineName);
    }

    private IEnumerator StumbleDeath()
    {
        currentSpeed = speed.min;
        yield return Wait.Seconds(0.2f);
        // Once on its way the death comes even if the stumble itself has ended meanwhile; only a jetpack
        // flight or the end of the run stops it here (a hoverboard that takes a crash cancels this routine).
        if (IsInFlypackMode || !IsInGame.Value) yield break;
        character.characterModel?.animation?.CrossFade(CharacterModel.StumbleClip, 0.2f);
        if (characterState == null) yield break;
        dieType = DieType.Stumble;
        characterState.HandleCriticalHit(DieType.Stumble);
    }
}
