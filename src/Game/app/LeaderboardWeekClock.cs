using Tovrin.Online;
using Tovrin.Profile;

namespace Tovrin.App;

/// <summary>The weekly board as the profile sees it: a run's score is registered as the waiting "PushScore" request of the week clock.</summary>
public sealed class LeaderboardWeekClock : IWeeklyScoreBoard
{
    public void Offer(int score) => DateManager.OfferBestScore(score);
}
