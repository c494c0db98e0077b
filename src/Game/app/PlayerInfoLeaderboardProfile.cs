using Tovrin.Online;
using Tovrin.Profile;
namespace Tovrin.App;

/// <summary>The leaderboard's view of the player's profile (<see cref="PlayerInfo.Instance"/>).</summary>
public sealed class PlayerInfoLeaderboardProfile : ILeaderboardProfile
{
    // Read through every time: the profile replaces its TopRunData when it starts afresh.
    private static PlayerInfo Profile => PlayerInfo.Instance;

    public TopRunData TopRunData => Profile.TopRunData;

    public int WeeklyHighestScore => Profile.weeklyHighestScore;

    /// <summary>Kept for the rank button while the game runs; a new week clears it.</summary>
    public bool HasNewHighScoreNotice { get; set; }

    public void RaiseWeeklyHighestScore(int score)
    {
        if (score > Profile.weeklyHighestScore) Profile.weeklyHighestScore = score;
    }

    public void SetWeeklyHighestScore() => Profile.SetWeeklyHighestScore();

    public void ResetWeeklyHighestScore(int score) => Profile.ResetWeeklyHighestScore(score);

    public void TopRunDataHasChanged() => Profile.TopRunDataHasChanged();

    public void SaveIfDirty() => Profile.SaveIfDirty();
}
