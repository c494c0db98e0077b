using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Run;

namespace Tovrin.Powerups;

/// <summary>
/// Starts the power-ups the runner picks up: the shield, coin magnet and double score join the run
/// controller's attachments, a jetpack starts a flight (ending a tramcar ride silently first). Super
/// shoes and the spring jump have no effect in this game: each says so once.
/// </summary>
public sealed class PowerupEffects(Scene scene) : IPowerupEffects
{
    private readonly LogOnce _log = new();

    public bool TryStart(PropType kind)
    {
        var game = scene.Instance<Game>();
        if (game == null) return false;
        CharacterAttachment? attachment = kind switch
        {
            PropType.coinmagnet => scene.Instance<CoinMagnetAttachment>(),
            PropType.doubleMultiplier => scene.Instance<DoubleScoreAttachment>(),
            PropType.shield => scene.Instance<Shield>(),
            _ => null,
        };
        if (attachment != null)
        {
            game.attachment.Add(attachment);
            return true;
        }
        switch (kind)
        {
            case PropType.flypack when scene.Instance<Flypack>() != null:
                // The ride ends at once and silently, before the flight takes the runner up.
                if (scene.Instance<Tramcar>() is { isActive: true } tramcar) tramcar.EndRide(CharacterAttachment.StopFlag.StopSilently);
                game.PickupFlypack();
                return true;
            case PropType.supershoes:
                _log.Info("Super shoes have no effect in this game: they are only counted.");
                return false;
            case PropType.springJump:
                _log.Info("Spring jumps have no effect in this game: they are only collected.");
                return false;
            default:
                _log.Info($"A {kind} pickup starts no power-up.");
                return false;
        }
    }

    public bool IsDoubleScoreRunning => scene.Instance<DoubleScoreAttachment>() is { doubleScore: true };

    public void PlaceLandingPickups(float z) => scene.Instance<Flypack>()?.PlacePickups(z);
}
