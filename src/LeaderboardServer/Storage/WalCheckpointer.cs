using Microsoft.Data.Sqlite;

namespace Tovrin.LeaderboardServer.Storage;

/// <summary>
/// Copies the write-ahead log back into the database file on a thread and a connection of its own. SQLite
/// would otherwise do it inside a commit every thousand pages or so, and that commit, with every request
/// queued behind it, would wait for the disk to sync. The store's connection has its own copying turned off and
/// says when it writes; a copy runs a short while after, in SQLite's passive mode, which neither waits for nor
/// holds up the writer. A passive copy cannot start the log over while the writer goes on appending to it, so
/// a log that has grown past <see cref="LargeLogPages"/> anyway is copied once in SQLite's restart mode, which
/// holds the writer for the rest of the copy and lets the log start again from its beginning.
/// </summary>
internal sealed class WalCheckpointer : IDisposable
{
    /// <summary>How long after a write the log is copied back: the writes of that time share one sync.</summary>
    public static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(200);

    /// <summary>The log's length, in pages, past which a copy holds the writer to start the log over.</summary>
    public const int LargeLogPages = 8192;

    private readonly SqliteConnection _db;
    private readonly SqliteCommand _checkpoint;
    private readonly SqliteCommand _restart;
    private readonly Thread _thread;
    private readonly SemaphoreSlim _written = new(0);
    private readonly ManualResetEventSlim _stop = new();
    private int _pending;
    private readonly object _copiedGate = new();
    private int _copies;

    public WalCheckpointer(string connectionString)
    {
        _db = new SqliteConnection(connectionString);
        try
        {
            _db.Open();
            using (var setup = _db.CreateCommand())
            {
                // How long a restart waits for the writer's batch to end.
                setup.CommandText = "PRAGMA busy_timeout=2000;";
                setup.ExecuteNonQuery();
            }
            _checkpoint = _db.CreateCommand();
            _checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            _restart = _db.CreateCommand();
            _restart.CommandText = "PRAGMA wal_checkpoint(RESTART);";
        }
        catch
        {
            _db.Dispose();
            throw;
        }
        _thread = new Thread(Loop) { IsBackground = true, Name = "Leaderboard log copy" };
        _thread.Start();
    }

    /// <summary>Something was written (called on the store's worker): a copy is due. Costs one flag while one is due already.</summary>
    public void Written()
    {
        if (Interlocked.Exchange(ref _pending, 1) == 0 && !_stop.IsSet) _written.Release();
    }

    private void Loop()
    {
        while (true)
        {
            _written.Wait();
            if (_stop.Wait(Pause)) break;
            Volatile.Write(ref _pending, 0);
            try
            {
                if (LogPages(_checkpoint) >= LargeLogPages) LogPages(_restart);
            }
            catch (SqliteException) { /* a copy that could not run is done by the next one, or by the last close */ }
            lock (_copiedGate)
            {
                _copies++;
                Monitor.PulseAll(_copiedGate);
            }
        }
    }

    /// <summary>How many copies have run (tried) so far.</summary>
    public int Copies
    {
        get { lock (_copiedGate) return _copies; }
    }

    /// <summary>Waits until more than <paramref name="seen"/> copies have run; false after <paramref name="timeout"/> without one.</summary>
    public bool WaitForCopyAfter(int seen, TimeSpan timeout)
    {
        lock (_copiedGate)
        {
            while (_copies <= seen)
                if (!Monitor.Wait(_copiedGate, timeout)) return false;
            return true;
        }
    }

    /// <summary>Runs a checkpoint; its answer is (busy, pages in the log, pages copied).</summary>
    private static long LogPages(SqliteCommand checkpoint)
    {
        using var reader = checkpoint.ExecuteReader();
        return reader.Read() ? reader.GetInt64(1) : 0;
    }

    public void Dispose()
    {
        if (_stop.IsSet) return;
        _stop.Set();
        _written.Release();
        _thread.Join();
        _checkpoint.Dispose();
        _restart.Dispose();
        _db.Dispose();
    }
}
