using System.Collections;
using Tovrin.Audio;
using Tovrin.Engine;
using Tovrin.Runner;

namespace Tovrin.Run;

/// <summary>
/// Brings a dead runner back (<see cref="SendRevive"/>) or lets the death stand (<see cref="SendSkipRevive"/>).
/// The revive clears the obstacles ahead, returns the run controller to the running state, puts the runner
/// back on a safe lane after a crash into a piece or a fall, and starts a small hop. Both routines run on
/// this component, out of the run controller's reach (its routines are cancelled by the revive itself).
/// </summary>
public sealed class Revive : Behaviour
{
    public static Revive? Instance => Scene.Current?.Instance<Revive>();

    public float WaitForParticlesDelay = 0.144f;
    public float RemoveObstaclesDistance = 250f;
    /// <summary>The height of the hop the runner makes when it comes back.</summary>
    public const float ReviveHopHeight = 15f;

    /// <summary>The revive effect is showing (from the start of the revive to its end).</summary>
    public bool IsEffectShowing { get; private set; }

    public event Action? OnRevive;
    public event Action? OnSwitchToRunning;

    /// <summary>A revive is under way (between <see cref="SendRevive"/> and the runner running again).</summary>
    public bool IsReviving { get; private set; }

    /// <summary>Starts the revive; only a dead runner that may still be revived comes back, once.</summary>
    public static void SendRevive()
    {
        var revive = Instance;
        if (revive == null)
        {
            Log.Warning("Revive: no revive component in the scene.");
            return;
        }
        if (revive.IsReviving) return;
        if (Game.Instance is not { isDead: true, canRevive: true })
        {
            Log.Warning("Revive: there is no dead runner to revive.");
            return;
        }
        revive.IsReviving = true;
        revive.StartRoutine(revive.ReviveNow(), "ReviveNow");
    }

    public static void SendSkipRevive()
    {
        if (Instance is { } revive && Game.Instance is { } game) revive.StartRoutine(game.SkipRevive(), "SkipRevive");
    }

    private IEnumerator ReviveNow()
    {
        IsEffectShowing = true;
        for (var left = WaitForParticlesDelay; left > 0f; left -= Time.deltaTime) yield return null;
        var game = Game.Instance;
        var runner = Character.Instance;
        if (game == null || runner == null || !game.isDead)
        {
            // The run ended while the effect played (a skip, the menu): nobody to bring back.
            IsEffectShowing = IsReviving = false;
            yield break;
        }
        var dieType = game.dieType;
        game.track.LayEmptyPieces(runner.z, RemoveObstaclesDistance * game.NormalizedGameSpeed);
        OnRevive?.Invoke();
        SoundManager.Instance?.PlayJingle(LoopType.revive);
        runner.HandleRevive();
        game.Revive();
        OnSwitchToRunning?.Invoke();
        if (MovesRunner(dieType)) runner.MoveCharacterToRevivePosition(dieType == DieType.FallSide);
        runner.isJumping = true;
        runner.isFalling = false;
        runner.verticalSpeed = runner.CalculateJumpVerticalSpeed(ReviveHopHeight);
        IsEffectShowing = IsReviving = false;
    }

    /// <summary>Only a crash into a piece and the falls put the runner somewhere else; other deaths go on where they happened.</summary>
    public static bool MovesRunner(DieType dieType) => dieType is DieType.HitPiece or DieType.FallCliff or DieType.FallSide;
}
