namespace Tovrin.Profile;

/// <summary>Where the profile hands every run's score up to the leaderboard limit: the weekly board's clock. One per host, registered at start-up.</summary>
public interface IWeeklyScoreBoard
{
    void Offer(int score);
}
