using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Tovrin.LeaderboardServer.Storage;

/// <summary>
/// The one thread that talks to the database, on its one connection. Requests hand it their work and wait
/// without holding a thread. It takes everything that has queued up since its last turn and runs it inside one
/// transaction: the writes first, in the order they came, then the reads, so the batch costs one commit and
/// its reads see one state (all of its requests are under way at once, so any order among them is one they
/// could have had). Each write runs inside a savepoint of its own: a write that fails is undone alone and fails alone,
/// and the others of its batch still go in. Nothing is answered before its batch is committed.
/// </summary>
internal sealed class StoreWorker : IDisposable
{
    private static readonly string SavepointBegin = "SAVEPOINT job;";
    private static readonly string SavepointRelease = "RELEASE job;";
    private static readonly string SavepointUndo = "ROLLBACK TO job;";

    private readonly StoreSession _session;
    private readonly Thread _thread;
    private readonly ConcurrentQueue<Job> _queue = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly List<Job> _batch = new();
    private int _sleeping;
    private volatile bool _stopping;

    private readonly Action _writing;
    private readonly Action _undone;

    /// <param name="session">The connection, which the worker closes when it stops.</param>
    /// <param name="writing">Called on the worker's thread before each write, so that what was read and kept
    /// for the reads that follow is dropped.</param>
    /// <param name="undone">Called on the worker's thread when a write was undone, so that everything kept in
    /// memory beside the database is dropped.</param>
    public StoreWorker(StoreSession session, Action writing, Action undone)
    {
        _session = session;
        _writing = writing;
        _undone = undone;
        _thread = new Thread(Loop) { IsBackground = true, Name = "Leaderboard store" };
        _thread.Start();
    }

    /// <summary>Queues a piece of work for the database; the task ends once its batch is committed.</summary>
    public Task<T> Run<T>(Func<StoreSession, SqliteTransaction, T> work, bool writes)
    {
        ObjectDisposedException.ThrowIf(_stopping, typeof(LeaderboardStore));
        var job = new Job<T>(work, writes);
        _queue.Enqueue(job);
        Wake();
        return job.Task;
    }

    public void Dispose()
    {
        if (_stopping) return;
        _stopping = true;
        _wake.Release(); // whether it sleeps or is about to
        _thread.Join();
        _session.Dispose();
        _wake.Dispose();
    }

    /// <summary>Wakes the worker if it went to sleep; a worker that is busy finds the work on its next turn.</summary>
    private void Wake()
    {
        if (Volatile.Read(ref _sleeping) == 1 && Interlocked.Exchange(ref _sleeping, 0) == 1) _wake.Release();
    }

    private void Loop()
    {
        while (true)
        {
            while (_queue.TryDequeue(out var job)) _batch.Add(job);
            if (_batch.Count > 0)
            {
                RunBatch(_batch);
                _batch.Clear();
                continue;
            }
            if (_stopping) break;
            Interlocked.Exchange(ref _sleeping, 1);
            // Work queued between the last look and going to sleep: take the flag back, or, when a caller
            // already took it, the wake-up it is sending.
            if (!_queue.IsEmpty && Interlocked.Exchange(ref _sleeping, 0) == 1) continue;
            _wake.Wait();
        }
        // Work queued while stopping is failed rather than left waiting.
        while (_queue.TryDequeue(out var late)) late.Fail(new ObjectDisposedException(nameof(LeaderboardStore)));
    }

    private void RunBatch(List<Job> batch)
    {
        var writes = false;
        foreach (var job in batch) writes |= job.Writes;
        try
        {
            using var tx = _session.Db.BeginTransaction(deferred: !writes);
            foreach (var job in batch)
                if (job.Writes) RunWrite(job, tx);
            foreach (var job in batch)
                if (!job.Writes) RunRead(job, tx);
            tx.Commit();
        }
        catch (Exception e)
        {
            // The transaction could not begin or commit: none of the batch is stored or may be answered.
            _undone();
            foreach (var job in batch) job.Fail(e);
            return;
        }
        foreach (var job in batch) job.Complete();
    }

    private void RunRead(Job job, SqliteTransaction tx)
    {
        try { job.Execute(_session, tx); }
        catch { /* kept by the job, which fails alone */ }
    }

    private void RunWrite(Job job, SqliteTransaction tx)
    {
        _writing();
        _session.Statement(SavepointBegin, tx).ExecuteNonQuery();
        try
        {
            job.Execute(_session, tx);
        }
        catch
        {
            _session.Statement(SavepointUndo, tx).ExecuteNonQuery();
            _session.Statement(SavepointRelease, tx).ExecuteNonQuery();
            _undone();
            return;
        }
        _session.Statement(SavepointRelease, tx).ExecuteNonQuery();
    }

    private abstract class Job(bool writes)
    {
        public bool Writes { get; } = writes;

        /// <summary>Runs the work, keeping its result or its failure until the batch is committed.</summary>
        public abstract void Execute(StoreSession session, SqliteTransaction tx);

        public abstract void Complete();

        public abstract void Fail(Exception e);
    }

    private sealed class Job<T>(Func<StoreSession, SqliteTransaction, T> work, bool writes) : Job(writes)
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T _result = default!;
        private Exception? _error;

        public Task<T> Task => _done.Task;

        public override void Execute(StoreSession session, SqliteTransaction tx)
        {
            try
            {
                _result = work(session, tx);
            }
            catch (Exception e)
            {
                _error = e;
                throw;
            }
        }

        public override void Complete()
        {
            if (_error != null) _done.TrySetException(_error);
            else _done.TrySetResult(_result);
        }

        public override void Fail(Exception e) => _done.TrySetException(_error ?? e);
    }
}
