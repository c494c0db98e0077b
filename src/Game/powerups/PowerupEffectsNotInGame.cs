using Tovrin.Common;

namespace Tovrin.Powerups;

/// <summary>
/// Stand-in until the power-up effects exist: nothing starts and double score never runs. Each kind
/// says once (per scene) that its effect is off; its pickup is counted and scored as before.
/// </summary>
public sealed class PowerupEffectsNotInGame : IPowerupEffects
{
    private readonly LogOnce _log = new();

    public bool TryStart(PropType kind)
    {
        _log.Info("Power-up effects are not in the game yet: " + WhatThePickupDoes(kind));
        return false;
    }

    public bool IsDoubleScoreRunning => false;

    public void PlaceLandingPickups(float z) =>
        _log.Info("Jetpack landing pickups are not in the game yet: the landing piece stays bare.");

    private static string WhatThePickupDoes(PropType kind) => kind switch
    {
        PropType.coinmagnet => "a coin magnet only scores.",
        PropType.doubleMultiplier => "a double-score pickup doubles the score for its time, with nothing shown.",
        PropType.shield => "a shield only scores.",
        PropType.flypack => "a jetpack only scores.",
        PropType.supershoes => "super shoes are only counted.",
        PropType.springJump => "a spring jump is only collected.",
        _ => $"a {kind} pickup starts nothing.",
    };
}
