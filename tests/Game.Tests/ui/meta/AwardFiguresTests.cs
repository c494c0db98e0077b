/*
 * Checks that AwardFigures.Read takes each figure from its own counter. The fixture is created
 * first, then the constructor gives the counters different numbers, so a figure wired to the wrong
 * one returns a value that stands out.
 */
using Tovrin.Online;
using Tovrin.Profile;
using Tovrin.UI.Meta;

namespace Tovrin.GameTests.UI.Meta;

/// <summary>Each figure an award can watch reads its own value from the profile.</summary>
public sealed class AwardFiguresTests : IDisposable
{
    private readonly MetaPageFixture _ui = new();

    public AwardFiguresTests()
    {
        var profile = PlayerInfo.Instance;
        profile.numberOfRuns = 3;
        profile.ResetHighestScoreTo(5000);
        // MissionSetsCompleted reads this sum, not the similarly named Stat.TaskCompleted, which
        // gets 13 so the two can't be confused.
        profile.taskCompletedSum = 4;
        profile.stats[Stat.ChestesOpened] = 6;
        profile.stats[Stat.TaskCompleted] = 13;
        profile.stats[Stat.NotSet] = 99; // a saved profile may hold one; no award reads it
        profile.dailyWordInRow = 2;
        // Ties the last payout to the day of the current word, so the streak of 2 still counts.
        profile.dailyWordLastPayoutDayOfYear = profile.dailyWordExpireTime.DayOfYear;
        var data = LeaderboardProfile.Current.TopRunData;
        (data.hasGoldMedal, data.hasSliverMedal, data.hasBronzeMedal) = (7, 8, 9);
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// KeysCollected is not set above and so reads 0, while NotSet reads 0 although the stats hold
    /// 99 for it.
    /// </summary>
    [Theory]
    [InlineData("Runs", 3)]
    [InlineData("BestScore", 5000)]
    [InlineData("MissionSetsCompleted", 4)]
    [InlineData("ChestesOpened", 6)]
    [InlineData("TaskCompleted", 13)]
    [InlineData("KeysCollected", 0)]
    [InlineData("DailyWordDaysInARow", 2)]
    [InlineData("GoldMedals", 7)]
    [InlineData("SilverMedals", 8)]
    [InlineData("BronzeMedals", 9)]
    [InlineData("NotSet", 0)]
    [InlineData("runs", 0)] // names are read as written
    public void A_figure_reads_its_own_value(string figure, int value) =>
        Assert.Equal(value, AwardFigures.Read(figure, PlayerInfo.Instance));
}
