using Microsoft.Data.Sqlite;
using Tovrin.LeaderboardServer.Protocol;
using Tovrin.LeaderboardServer.Storage;

namespace Tovrin.LeaderboardServerTests.Server;

/// <summary>
/// The store on a database file, as the server runs it: many requests at once, queued to the store's one
/// worker and run in batches. Nothing written may be lost, and ranks follow the scores.
/// </summary>
public sealed class StoreConcurrencyTests : IDisposable
{
    private static readonly Period Board = new("Highscores", "week", "20185");
    private readonly TempFolder _folder = new("store");
    private readonly LeaderboardStore _store;

    public StoreConcurrencyTests() { _store = new LeaderboardStore(Path.Combine(_folder.Path, "board.db")); }

    public void Dispose()
    {
        _store.Dispose();
        _folder.Dispose();
    }

    private static UserInfo Player(int i) => new("p" + i, "DE", "20185", 0, 0, 0);

    [Fact]
    public async Task Writes_and_reads_side_by_side_lose_nothing_and_rank_by_score()
    {
        const int players = 40, rounds = 15;
        var uids = Enumerable.Range(0, players).Select(i => "u" + i).ToArray();
        await Task.WhenAll(Enumerable.Range(0, players).Select(i => Task.Run(() =>
        {
            Assert.Null(_store.SaveUser(uids[i], Player(i), 1000));
            for (var r = 1; r <= rounds; r++)
            {
                // Rising scores with a stale lower one in between, as a game that retries would send.
                _store.SubmitScore(Board, uids[i], i * 100 + r, 1000 + r);
                _store.SubmitScore(Board, uids[i], i * 100, 1000 + r);
                var (own, rows) = _store.Pull(Board, uids[i], Player(i), 0, 9);
                Assert.InRange(own.Rank, 1, players);
                Assert.True(rows.Count <= 10);
            }
        })));

        for (var i = 0; i < players; i++)
        {
            Assert.Equal(i * 100 + rounds, _store.GetScore(Board, uids[i]));
            var (own, _) = _store.Pull(Board, uids[i], Player(i), 0, 0);
            Assert.Equal(players - i, own.Rank); // the best player is the last one
        }
        Assert.Equal((players, players), _store.Count());
    }

    [Theory]
    // scores in the order they arrive; whose rank is asked; the rank expected
    [InlineData(new[] { 50, 70, 60 }, 0, 3)]
    [InlineData(new[] { 50, 70, 60 }, 1, 1)]
    [InlineData(new[] { 60, 60, 60 }, 0, 1)] // an equal score set earlier ranks first
    [InlineData(new[] { 60, 60, 60 }, 2, 3)]
    [InlineData(new[] { 10, 60, 60, 90 }, 2, 3)]
    // across the bands the ranks are counted in (1024 points each)
    [InlineData(new[] { 1023, 1024, 3000, 1024, 2047 }, 3, 4)]
    [InlineData(new[] { 1023, 1024, 3000, 1024, 2047 }, 0, 5)]
    [InlineData(new[] { 1023, 1024, 3000, 1024, 2047 }, 2, 1)]
    [InlineData(new[] { 0, 999_999, 5000, 5001 }, 0, 4)]
    public void The_rank_counts_better_scores_then_equal_ones_set_earlier(int[] scores, int asked, int rank)
    {
        for (var i = 0; i < scores.Length; i++)
        {
            _store.SaveUser("r" + i, Player(i), 1000);
            _store.SubmitScore(Board, "r" + i, scores[i], 1000 + i);
        }
        var (own, rows) = _store.Pull(Board, "r" + asked, Player(asked), 0, scores.Length - 1);
        Assert.Equal(rank, own.Rank);
        Assert.Equal(scores.OrderByDescending(s => s), rows.Select(r => r.Score));
        Assert.Equal((rank, scores[asked]), Rank("r" + asked));

        // The order kept in memory follows the scores that rise: to the best score (set later, so behind every
        // one who has it; no change for one who has it already), then above it.
        var top = scores.Max();
        _store.SubmitScore(Board, "r" + asked, top, 2000);
        Assert.Equal((scores[asked] == top ? rank : 1 + scores.Count(x => x == top), top), Rank("r" + asked));
        AssertRanksFollowTheList(scores.Length);
        _store.SubmitScore(Board, "r" + asked, top + 1, 2001);
        Assert.Equal((1, top + 1), Rank("r" + asked));
        AssertRanksFollowTheList(scores.Length);
    }

    /// <summary>Every player's own rank is their place in the list as the database orders it.</summary>
    private void AssertRanksFollowTheList(int players)
    {
        var list = _store.Pull(Board, "r0", Player(0), 0, players - 1).Rows.Select(r => r.Info.Nick).ToList();
        for (var i = 0; i < players; i++) Assert.Equal(list.IndexOf("p" + i) + 1, Rank("r" + i).Rank);
    }

    private (int Rank, int Score) Rank(string uid)
    {
        var own = _store.Pull(Board, uid, Player(0), 0, 0).Own;
        return (own.Rank, own.Score);
    }

    [Fact]
    public async Task A_board_too_big_to_read_in_order_counts_every_rank_alone_and_gets_them_right()
    {
        // Equal scores in pairs, set in the order of the players' numbers, so ties decide half the ranks.
        var count = ScoreCache.MaxBoardInOrder + 1;
        var players = Enumerable.Range(0, count).ToArray();
        await Task.WhenAll(players.Select(i => _store.SaveUserAsync("b" + i, Player(i), 1000)));
        Assert.All(await Task.WhenAll(players.Select(i => _store.SubmitKnownPlayersScoreAsync(Board, "b" + i, i / 2, 1000))), Assert.True);

        Assert.Equal((1, count / 2), Rank("b" + (count - 1)));
        Assert.Equal((2, count / 2 - 1), Rank("b" + (count - 3)));
        Assert.Equal((3, count / 2 - 1), Rank("b" + (count - 2)));
        Assert.Equal((count - 1, 0), Rank("b0"));
        Assert.Equal((count, 0), Rank("b1"));
        Assert.Equal((0, 0), Rank("nobody"));
    }

    [Fact]
    public void A_database_with_the_band_trigger_of_before_gets_todays_and_its_counts_stay_right()
    {
        var path = Path.Combine(_folder.Path, "before.db");
        using (var first = new LeaderboardStore(path))
            foreach (var (uid, score) in new[] { ("a", 100), ("b", 2000), ("c", 3000) })
            {
                first.SaveUser(uid, Player(0), 1000);
                first.SubmitScore(Board, uid, score, 1000);
            }
        Sql(path, $"""
            DROP TRIGGER score_bands_update;
            CREATE TRIGGER score_bands_update AFTER UPDATE OF score ON scores BEGIN
                UPDATE score_bands SET n = n - 1
                WHERE tag = OLD.tag AND period_kind = OLD.period_kind AND period = OLD.period AND band = OLD.score >> 10;
                INSERT INTO score_bands VALUES(NEW.tag, NEW.period_kind, NEW.period, NEW.score >> 10, 1)
                ON CONFLICT(tag, period_kind, period, band) DO UPDATE SET n = n + 1;
            END;
            """);

        using (var again = new LeaderboardStore(path))
        {
            again.SubmitScore(Board, "a", 500, 1001);  // within its band
            again.SubmitScore(Board, "a", 2500, 1002); // into another
        }
        Assert.Equal("1", Sql(path, "SELECT COUNT(*) FROM sqlite_master WHERE type = 'trigger' AND sql LIKE '%UPDATE OF score%WHEN (OLD.score%';"));
        Assert.Equal("0 0, 1 1, 2 2", Sql(path, "SELECT group_concat(band || ' ' || n, ', ') FROM (SELECT band, n FROM score_bands ORDER BY band);"));
    }

    private static string Sql(string path, string sql)
    {
        using var db = new SqliteConnection("Data Source=" + path + ";Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar()?.ToString() ?? "";
    }

    [Fact]
    public async Task What_is_written_reaches_the_database_file_while_the_store_stays_open()
    {
        var file = new FileInfo(Path.Combine(_folder.Path, "board.db"));
        var before = file.Length;
        await Task.WhenAll(Enumerable.Range(0, 300).Select(i => _store.SaveUserAsync("w" + i, Player(i), 1000)));
        // The log is copied back by a thread of its own a short while after the writes: wait for its copies
        // (each one after the last seen), not for the clock.
        var copier = _store.Checkpointer;
        Assert.NotNull(copier);
        for (var seen = copier.Copies; Length(file) <= before; seen = copier.Copies)
            Assert.True(copier.WaitForCopyAfter(seen, TimeSpan.FromSeconds(30)), "no copy of the log ran after the writes");
        Assert.True(Length(file) > before, "the database file did not grow from " + before + " bytes");
    }

    private static long Length(FileInfo file)
    {
        file.Refresh();
        return file.Length;
    }

    [Fact]
    public void A_lower_score_after_a_cleared_board_is_stored_again()
    {
        _store.SaveUser("c", Player(0), 1000);
        _store.SubmitScore(Board, "c", 900, 1000);
        _store.Clear();
        _store.SaveUser("c", Player(0), 1001);
        _store.SubmitScore(Board, "c", 10, 1001); // the 900 kept in memory went with the board
        Assert.Equal(10, _store.GetScore(Board, "c"));
        Assert.Equal((1, 10), Rank("c"));
    }

    [Fact]
    public void A_score_that_rises_into_another_band_moves_its_rank_and_the_others()
    {
        for (var i = 0; i < 3; i++) _store.SaveUser("m" + i, Player(i), 1000);
        _store.SubmitScore(Board, "m0", 100, 1000);
        _store.SubmitScore(Board, "m1", 3000, 1001);
        _store.SubmitScore(Board, "m2", 2000, 1002);
        Assert.Equal(3, _store.Pull(Board, "m0", Player(0), 0, 0).Own.Rank);

        _store.SubmitScore(Board, "m0", 5000, 1003);
        _store.SubmitScore(Board, "m2", 10, 1004); // lower than stored: changes nothing

        Assert.Equal(1, _store.Pull(Board, "m0", Player(0), 0, 0).Own.Rank);
        Assert.Equal(2, _store.Pull(Board, "m1", Player(1), 0, 0).Own.Rank);
        Assert.Equal(3, _store.Pull(Board, "m2", Player(2), 0, 0).Own.Rank);
        _store.Clear();
        _store.SaveUser("m1", Player(1), 1000);
        _store.SubmitScore(Board, "m1", 1, 1005);
        Assert.Equal(1, _store.Pull(Board, "m1", Player(1), 0, 0).Own.Rank);
    }
}
