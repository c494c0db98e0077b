using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Run;

namespace Tovrin.App;

/// <summary>The power-ups a run can be started with (--powerup KIND).</summary>
public enum StartPowerupKind { jetpack, headstart, magnet, @double, shield, tramcar }

/// <summary>
/// Starts the run's first power-up (--powerup) as soon as the runner is running, then goes away. The
/// power-up starts as if it had been taken or fired: a jetpack or headstart takes off, the others join
/// the runner's attachments, and a tramcar ride boards the car where the runner stands.
/// </summary>
public sealed class StartPowerup : Behaviour
{
    public StartPowerupKind Kind;

    /// <summary>After the run controller's step, so the run has switched to running.</summary>
    public override int ExecutionOrder => 20;

    protected override void Update()
    {
        if (Game.Instance is not { } game || !game.IsInGame.Value || game.CharacterState != game.running) return;
        var scene = GameObject.Scene!;
        switch (Kind)
        {
            case StartPowerupKind.jetpack: game.StartFlypack(); break;
            case StartPowerupKind.headstart: game.Megaheadstart(); break;
            case StartPowerupKind.magnet: Add(game, scene.Instance<CoinMagnetAttachment>()); break;
            case StartPowerupKind.@double: Add(game, scene.Instance<DoubleScoreAttachment>()); break;
            case StartPowerupKind.shield: Add(game, scene.Instance<Shield>()); break;
            case StartPowerupKind.tramcar:
                if (scene.Instance<Tramcar>() is { } tramcar)
                {
                    tramcar.SetTramcarActive(game.character.Transform);
                    game.attachment.Add(tramcar);
                }
                break;
        }
        Log.Info($"The run starts with the {Kind} power-up.");
        GameObject.Destroy(GameObject);
    }

    private static void Add(Game game, CharacterAttachment? attachment)
    {
        if (attachment != null) game.attachment.Add(attachment);
    }
}
