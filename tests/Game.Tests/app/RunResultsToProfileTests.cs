using Tovrin.Engine;
using Tovrin.App;
using Tovrin.GameTests.Profile;
using Tovrin.Profile;
using Tovrin.Run;

namespace Tovrin.GameTests.App;

public sealed class RunResultsToProfileTests : IDisposable
{
    private readonly FreshProfile _profile = new();

    public RunResultsToProfileTests()
    {
        HostContext.Current.Services.Register<IWeeklyScoreBoard>(_board);
        GameStats.Instance.Reset();
    }

    private readonly RecordingWeeklyBoard _board = new();

    public void Dispose() => _profile.Dispose();

    [Fact]
    public void A_finished_run_adds_its_coins_keeps_the_best_score_and_reaches_the_disk()
    {
        var coinsBefore = PlayerInfo.Instance.amountOfCoins;
        GameStats.Instance.coins = 37;
        GameStats.Instance.score = 1200;
        RunResultsToProfile.FoldIn();
        GameStats.Instance.coins = 3;
        GameStats.Instance.score = 500; // a worse run keeps the best
        RunResultsToProfile.FoldIn();

        PlayerInfo.ResetInstance(); // a restart reads what was saved
        Assert.Equal(coinsBefore + 40, PlayerInfo.Instance.amountOfCoins);
        Assert.Equal(1200, PlayerInfo.Instance.highestScore);
        Assert.Equal([1200, 500], _board.Offered); // every run's score goes to the weekly board
    }
}
