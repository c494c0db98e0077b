using BenchmarkDotNet.Attributes;
using Tovrin.LeaderboardServer.Protocol;
using Tovrin.LeaderboardServer.Storage;

namespace Tovrin.Bench;

/// <summary>
/// A list read on a board of 10,000 and of 1,000,000 scores: the top twenty and the reader's own rank, for a
/// reader near the top and one near the bottom (whose rank has the most better scores to count).
/// </summary>
[MemoryDiagnoser]
public class LeaderboardReadBenchmarks
{
    private static readonly Period Board = new("Bench", "week", "20185");
    private static readonly UserInfo Reader = new("bench", "DE", "20185", 0, 0, 0);

    [Params(10_000, 1_000_000)]
    public int Rows;

    private string _path = "";
    private LeaderboardStore _store = null!;

    [GlobalSetup]
    public void Setup()
    {
        _path = Path.Combine(Path.GetTempPath(), $"tovrin-bench-board-{Environment.ProcessId}-{Rows}.db");
        if (File.Exists(_path)) File.Delete(_path);
        Fill(_path, Rows);
        _store = new LeaderboardStore(_path);
    }

    /// <summary>Writes the board in one transaction: players u0..uN with scores spread over a wide range.</summary>
    private static void Fill(string path, int rows)
    {
        using (var setup = new LeaderboardStore(path)) { } // makes the tables
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Pooling=False");
        db.Open();
        using var tx = db.BeginTransaction();
        using var user = db.CreateCommand();
        user.Transaction = tx;
        user.CommandText = "INSERT INTO users VALUES($uid, $uid, 'DE', '20185', 0, 0, 0, 0, 0);";
        var uid = user.Parameters.Add("$uid", Microsoft.Data.Sqlite.SqliteType.Text);
        using var score = db.CreateCommand();
        score.Transaction = tx;
        score.CommandText = "INSERT INTO scores VALUES('Bench', 'week', '20185', $uid, $score, $seq, 0);";
        var suid = score.Parameters.Add("$uid", Microsoft.Data.Sqlite.SqliteType.Text);
        var value = score.Parameters.Add("$score", Microsoft.Data.Sqlite.SqliteType.Integer);
        var seq = score.Parameters.Add("$seq", Microsoft.Data.Sqlite.SqliteType.Integer);
        for (var i = 0; i < rows; i++)
        {
            uid.Value = suid.Value = "u" + i;
            value.Value = (i * 7919L) % 5_000_000; // a spread of scores, ties now and then
            seq.Value = i + 1;
            user.ExecuteNonQuery();
            score.ExecuteNonQuery();
        }
        tx.Commit();
    }

    [Benchmark]
    public int ReadNearTheTop() => _store.Pull(Board, "u631", Reader, 0, 19).Rows.Count;

    [Benchmark]
    public int ReadNearTheBottom() => _store.Pull(Board, "u0", Reader, 0, 19).Rows.Count;

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        foreach (var f in new[] { _path, _path + "-wal", _path + "-shm" })
            if (File.Exists(f)) File.Delete(f);
    }
}
