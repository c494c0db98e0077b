using Tovrin.Profile;

namespace Tovrin.Run;

/// <summary>
/// The score booster as the profile sees it: it runs from the moment the player starts one in a run
/// (the run statistics' <see cref="GameStats.scoreBoosterActivated"/>) until that run is over. Once the
/// run has ended (the menu or the game-over page), the profile's multiplier is back to its own.
/// </summary>
public sealed class RunScoreBooster : IScoreBooster
{
    public bool IsActive => GameStats.Instance.scoreBoosterActivated && Game.Instance is { IsInGame.Value: true };
}
