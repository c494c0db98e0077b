using Tovrin.Common;

namespace Tovrin.Profile;

/// <summary>Stand-in until the score booster exists: it never runs, which it says once (per host).</summary>
public sealed class ScoreBoosterNotInGame : IScoreBooster
{
    private readonly LogOnce _log = new();

    public bool IsActive
    {
        get
        {
            _log.Info("The score booster is not in the game yet: the profile's multiplier has no booster bonus.");
            return false;
        }
    }
}
