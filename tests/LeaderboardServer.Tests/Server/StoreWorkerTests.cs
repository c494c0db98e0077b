/*
 * Exercises the store at two levels on temporary SQLite files: the worker that runs queued work in
 * batches, and the whole store with what it keeps in memory. The worker tests queue small writes
 * and reads behind a held worker, open the gate and await each task to see what succeeded, failed
 * or was read. The store tests begin with two players and their scores, read the list, write, and
 * read it again. Both classes dispose the worker or store before the folder that holds its file.
 */
using Microsoft.Data.Sqlite;
using Tovrin.LeaderboardServer.Protocol;
using Tovrin.LeaderboardServer.Storage;

namespace Tovrin.LeaderboardServerTests.Server;

/// <summary>
/// The store's worker runs what queued up during its last turn as one batch. A batch is made on purpose here:
/// a first piece of work holds the worker until everything else is queued behind it.
/// </summary>
public sealed class StoreWorkerTests : IDisposable
{
    private readonly TempFolder _folder = new("worker");
    private readonly StoreWorker _worker;
    /// <summary>
    /// Raised by the worker's two callbacks, and read by the tests after awaiting the work that
    /// raises them.
    /// </summary>
    private int _writes, _undone;

    public StoreWorkerTests()
    {
        // The table is created before the worker gets the session, so no queued work can find it
        // missing. Pooling is off so that closing the connection really lets go of the file.
        var session = new StoreSession("Data Source=" + Path.Combine(_folder.Path, "w.db") + ";Pooling=False");
        using (var create = session.Db.CreateCommand())
        {
            create.CommandText = "PRAGMA journal_mode=WAL; CREATE TABLE t(x INTEGER NOT NULL);";
            create.ExecuteNonQuery();
        }
        _worker = new StoreWorker(session, () => _writes++, () => _undone++);
    }

    public void Dispose()
    {
        _worker.Dispose();
        _folder.Dispose();
    }

    private static readonly string Insert = "INSERT INTO t VALUES($x);";
    /// <summary>
    /// The inner query sorts the values, so the text does not depend on the order of the inserts.
    /// </summary>
    private static readonly string Values = "SELECT group_concat(x, ',') FROM (SELECT x FROM t ORDER BY x);";

    /// <summary>
    /// The failure comes after the insert, so there is a row to undo and not just an exception to
    /// pass on.
    /// </summary>
    private Task<bool> Write(int x, bool thenFail = false) => _worker.Run((s, tx) =>
    {
        s.Statement(Insert, tx).Set("$x", x).ExecuteNonQuery();
        if (thenFail) throw new InvalidOperationException("failed after writing " + x);
        return true;
    }, writes: true);

    /// <summary>
    /// On an empty table group_concat gives NULL, which is no string, so the result falls back to
    /// an empty one.
    /// </summary>
    private Task<string> Read() => _worker.Run((s, tx) => s.Statement(Values, tx).ExecuteScalar() as string ?? "", writes: false);

    /// <summary>Holds the worker inside a batch of its own until the returned gate is opened.</summary>
    private ManualResetEventSlim HoldWorker()
    {
        // Waiting for running matters: until the worker has taken this work, later work could join
        // the same batch instead of queueing behind it. The caller must set the gate, or the work
        // behind it never runs.
        var running = new ManualResetEventSlim();
        var gate = new ManualResetEventSlim();
        _ = _worker.Run((_, _) => { running.Set(); gate.Wait(); return 0; }, writes: false);
        running.Wait();
        return gate;
    }

    [Fact]
    public async Task A_write_failing_in_a_batch_is_undone_alone_and_the_batch_reads_after_its_writes()
    {
        var gate = HoldWorker();
        var readFirst = Read(); // queued before the writes, read after them
        var one = Write(1);
        var two = Write(2, thenFail: true);
        var three = Write(3);
        gate.Set();

        Assert.True(await one);
        Assert.Equal("failed after writing 2", (await Assert.ThrowsAsync<InvalidOperationException>(() => two)).Message);
        Assert.True(await three);
        Assert.Equal("1,3", await readFirst);
        Assert.Equal("1,3", await Read());
        // Write 2 counts as a write although it was undone.
        Assert.Equal(3, _writes);
        Assert.Equal(1, _undone);
    }

    [Fact]
    public async Task A_batch_that_cannot_commit_answers_none_of_its_work_and_the_worker_goes_on()
    {
        var gate = HoldWorker();
        var stored = Write(1);
        // Ending the batch's transaction from inside leaves nothing to commit: the whole batch fails.
        var breaks = _worker.Run((s, tx) => { s.Statement(Commit, tx).ExecuteNonQuery(); return true; }, writes: true);
        // This read does nothing wrong itself, but it shares the batch's transaction and must fail
        // with it.
        var read = Read();
        gate.Set();

        await Assert.ThrowsAnyAsync<Exception>(() => stored);
        await Assert.ThrowsAnyAsync<Exception>(() => breaks);
        await Assert.ThrowsAnyAsync<Exception>(() => read);
        Assert.True(_undone >= 1);
        Assert.True(await Write(5)); // the worker goes on
    }

    private static readonly string Commit = "COMMIT;";

    [Fact]
    public void Work_queued_after_the_worker_stopped_is_refused()
    {
        // Run must throw at once, not return a failed task, for Assert.Throws to see it. The
        // class's own Dispose then disposes the worker a second time, so a repeated call has to
        // work.
        _worker.Dispose();
        Assert.Throws<ObjectDisposedException>(() => { _ = Read(); });
    }
}

/// <summary>What the store keeps in memory beside the database must follow every kind of write.</summary>
public sealed class StoreMemoryTests : IDisposable
{
    private static readonly Period Board = new("Highscores", "week", "20185");
    private readonly TempFolder _folder = new("memory");
    private readonly LeaderboardStore _store;

    public StoreMemoryTests()
    {
        _store = new LeaderboardStore(Path.Combine(_folder.Path, "board.db"));
        _store.SaveUser("a", new UserInfo("Ann", "DE", "20185", 0, 0, 0), 1000);
        _store.SaveUser("b", new UserInfo("Bob", "FR", "20185", 0, 0, 0), 1000);
        _store.SubmitScore(Board, "a", 100, 1000);
        _store.SubmitScore(Board, "b", 50, 1000);
    }

    public void Dispose()
    {
        _store.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Each row becomes rank:nick/country/score, such as 1:Ann/DE/100, so one comparison covers
    /// order, players and scores.
    /// </summary>
    private string List() =>
        string.Join(" ", _store.Pull(Board, "a", new UserInfo("Ann", "DE", "20185", 0, 0, 0), 0, 9).Rows
            .Select(r => r.Rank + ":" + r.Info.Nick + "/" + r.Info.Country + "/" + r.Score));

    public static TheoryData<string, string> Writes() => new()
    {
        { "score rises", "1:Bob/FR/150 2:Ann/DE/100" },
        { "lower score", "1:Ann/DE/100 2:Bob/FR/50" },
        { "rename", "1:Ann/DE/100 2:Robert/FR/50" },
        { "new record", "1:Ann/DE/100 2:Bobby/GB/50" },
        { "new player", "1:Cy/NL/500 2:Ann/DE/100 3:Bob/FR/50" },
        { "cleared", "" },
        // A score whose player has no record is left out of the list, and the places after it close up.
        { "score without a player", "1:Ann/DE/100 2:Bob/FR/50" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public async Task A_list_read_again_after_a_write_shows_it(string write, string expected)
    {
        Assert.Equal("1:Ann/DE/100 2:Bob/FR/50", List()); // read and kept
        switch (write)
        {
            case "score rises": _store.SubmitScore(Board, "b", 150, 1001); break;
            case "lower score": _store.SubmitScore(Board, "b", 10, 1001); break;
            case "rename": Assert.True(await _store.UpdateNickAsync("b", "Robert", 1001)); break;
            case "new record": Assert.Null(await _store.SaveUserAsync("b", new UserInfo("Bobby", "GB", "20186", 0, 0, 0), 1001)); break;
            case "new player":
                _store.SaveUser("c", new UserInfo("Cy", "NL", "20185", 0, 0, 0), 1001);
                Assert.True(await _store.SubmitKnownPlayersScoreAsync(Board, "c", 500, 1001));
                break;
            case "cleared": _store.Clear(); break;
            // SubmitScore is used here because SubmitKnownPlayersScoreAsync would refuse a player
            // without a record.
            case "score without a player": _store.SubmitScore(Board, "ghost", 900, 1001); break;
        }
        Assert.Equal(expected, List());
        // Clearing removes the players as well as the scores, so b is then unknown; otherwise the
        // record must agree with the list.
        Assert.Equal(write == "cleared" ? null : write == "rename" ? "Robert" : write == "new record" ? "Bobby" : "Bob", _store.GetUser("b")?.Nick);
    }

    [Fact]
    public async Task A_score_for_an_unknown_player_is_refused_and_a_record_refused_by_its_check_changes_nothing()
    {
        Assert.False(await _store.SubmitKnownPlayersScoreAsync(Board, "nobody", 900, 1001));
        Assert.Null(_store.GetScore(Board, "nobody"));
        // The check's text comes back as the result, where null would mean saved; Eve must reach
        // neither the player's record nor the list.
        Assert.Equal("no", await _store.SaveUserAsync("a", new UserInfo("Eve", "DE", "20185", 0, 0, 0), 1001, (_, _) => "no"));
        Assert.Equal("Ann", _store.GetUser("a")?.Nick);
        Assert.Equal("1:Ann/DE/100 2:Bob/FR/50", List());
    }
}
