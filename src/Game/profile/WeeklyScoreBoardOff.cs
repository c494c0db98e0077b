using Tovrin.Common;

namespace Tovrin.Profile;

/// <summary>A host without the leaderboard (tools, tests): scores stay in the profile, which it says once.</summary>
public sealed class WeeklyScoreBoardOff : IWeeklyScoreBoard
{
    private readonly LogOnce _log = new();

    public void Offer(int score) => _log.Info("The weekly leaderboard is not connected: a run's score stays in the profile.");
}
