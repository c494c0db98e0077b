using Tovrin.Common;

namespace Tovrin.Powerups;

/// <summary>
/// The effects of the power-ups the runner picks up (coin magnet, double score, shield, jetpack, super
/// shoes, spring jump) and the pickups a jetpack flight leaves on its landing. One per game scene,
/// registered where the scene is built.
/// </summary>
public interface IPowerupEffects
{
    /// <summary>
    /// Starts the effect of a picked-up power-up. True when it started (the effect then counts and scores
    /// itself); false when there is no such effect, and the pickup scores as it always has.
    /// </summary>
    bool TryStart(PropType kind);

    /// <summary>The double-score power-up is running: the score multiplier doubles.</summary>
    bool IsDoubleScoreRunning { get; }

    /// <summary>The jetpack landing piece has been laid at <paramref name="z"/>: the flight places its pickups there.</summary>
    void PlaceLandingPickups(float z);
}
