/*
 * Plays the end of a run without a game: the tests put coins and a score into the shared
 * GameStats, call RunResultsToProfile.FoldIn, then look at the profile, the weekly board and the
 * log. FoldIn leaves the save to a writer, so FlushSaves has to come before anything that depends
 * on the save's outcome. One test reloads the profile to prove the data was stored; the other
 * makes the save succeed or fail and compares the logged line.
 */
using Tovrin.Engine;
using Tovrin.App;
using Tovrin.Common;
using Tovrin.GameTests.Profile;
using Tovrin.Profile;
using Tovrin.Run;

namespace Tovrin.GameTests.App;

public sealed class RunResultsToProfileTests : IDisposable
{
    private readonly FreshProfile _profile = new();

    public RunResultsToProfileTests()
    {
        // _board is declared further down but already set here, because field initialisers run
        // before the constructor body.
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
        PlayerInfo.Instance.FlushSaves(); // the save's outcome is logged once the writer is done
        GameStats.Instance.coins = 3;
        GameStats.Instance.score = 500; // a worse run keeps the best
        RunResultsToProfile.FoldIn();
        PlayerInfo.Instance.FlushSaves(); // the save's outcome is logged once the writer is done

        // Without dropping the instance, the asserts would see values still in memory and pass
        // even if nothing was saved. The coins add up, 37 + 3 = 40, while the score stays at the
        // higher of 1200 and 500.
        PlayerInfo.ResetInstance(); // a restart reads what was saved
        Assert.Equal(coinsBefore + 40, PlayerInfo.Instance.amountOfCoins);
        Assert.Equal(1200, PlayerInfo.Instance.highestScore);
        Assert.Equal([1200, 500], _board.Offered); // every run's score goes to the weekly board
    }

    /// <summary>
    /// Each row holds a label for the failure message, a step that prepares the disk or folder, and
    /// the one log line expected. The step may return something to be kept alive until the test
    /// ends, or null when there is nothing to release.
    /// </summary>
    public static TheoryData<string, Func<string, IDisposable?>, string> SaveOutcomes => new()
    {
        { "the save is written", _ => null, "Info: Run saved to the profile: score 1200, coins 37 (now 37)." },
        {
            "the disk refuses the write", _ =>
            {
                FileUtil.FileSystem = new RefusingDisk();
                return null;
            },
            "Warning: Run not saved to the profile (All attempts to write failed): score 1200, coins 37."
        },
        {
            "another copy of the game holds the data folder", folder =>
            {
                var other = FolderHoldingChild.Start(folder);
                Assert.Equal("holding", other.Answer);
                // Confirms that the folder is really taken before the run is folded in; otherwise
                // the row could not show the refused save.
                Assert.False(DataFolderLock.Claim());
                return other;
            },
            "Warning: Run not saved to the profile (another copy of the game is using the data folder): score 1200, coins 37."
        },
    };

    [Theory]
    [MemberData(nameof(SaveOutcomes))]
    public void The_log_says_whether_the_run_reached_the_disk(string outcome, Func<string, IDisposable?> arrange, string line)
    {
        // Creates the profile instance before arrange interferes with the disk or the folder, so
        // the obstacle is met by the save and not by the first access.
        _ = PlayerInfo.Instance;
        using var held = arrange(_profile.Path);
        GameStats.Instance.coins = 37;
        GameStats.Instance.score = 1200;

        using var log = new LogCapture();
        RunResultsToProfile.FoldIn();
        PlayerInfo.Instance.FlushSaves(); // the save's outcome is logged once the writer is done

        // Other messages may be captured too, so only those starting with "Run " are compared. The
        // sequence must match exactly, which means a missing, repeated or additional "Run " line
        // fails the test.
        var said = log.Entries.Where(e => e.Message.StartsWith("Run ", StringComparison.Ordinal)).Select(e => e.Level + ": " + e.Message).ToArray();
        Assert.True(said.SequenceEqual([line]), outcome + ": " + string.Join(" | ", said));
    }

    private sealed class RefusingDisk : SaveFileSystem
    {
        public override Stream CreateForWrite(string path) => throw new UnauthorizedAccessException("Access to the path is denied.");
    }
}
