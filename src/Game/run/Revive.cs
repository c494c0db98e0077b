using System.Collections;
using Tovrin.Engine;
using Tovrin.Runner;

namespace Tovrin.Run;

/// <summary>
/// Stand-in for the revive component until the save-me offer exists: it runs the skip routine out of the
/// run controller's reach and performs a plain revive (clear ahead, back to running, a small hop).
/// </summary>
public sealed class Revive : Behaviour
{
    public static Revive? Instance => Scene.Current?.Instance<Revive>();

    public float WaitForParticlesDelay = 0.144f;
    public float RemoveObstaclesDistance = 250f;

    public event Action? OnRevive;
    public event Action? OnSwitchToRunning;

    public static void SendRevive()
    {
        if (Instance is { } revive) revive.StartRoutine(revive.ReviveNow(), "ReviveNow");
    }

    public static void SendSkipRevive()
    {
        if (Instance is { } revive && Game.Instance is { } game) revive.StartRoutine(game.SkipRevive(), "SkipRevive");
    }

    private IEnumerator ReviveNow()
    {
        yield return Wait.Seconds(WaitForParticlesDelay);
        var game = Game.Instance;
        var runner = Character.Instance;
        if (game == null || runner == null) yield break;
        var dieType = game.dieType;
        game.track.LayEmptyPieces(runner.z, RemoveObstaclesDistance * game.NormalizedGameSpeed);
        OnRevive?.Invoke();
        runner.HandleRevive();
        game.Revive();
        OnSwitchToRunning?.Invoke();
        if (dieType is DieType.HitPiece or DieType.FallCliff or DieType.FallSide)
            runner.MoveCharacterToRevivePosition(dieType == DieType.FallSide);
        runner.isJumping = true;
        runner.isFalling = false;
        runner.verticalSpeed = runner.CalculateJumpVerticalSpeed(15f);
    }
}
