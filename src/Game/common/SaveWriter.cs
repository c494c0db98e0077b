using Tovrin.Engine;

namespace Tovrin.Common;

/// <summary>
/// Writes a save file's copies on a background thread, so a save point costs the game's step only a copy of
/// the payload's bytes. One write runs at a time; a snapshot handed over while one is being written waits,
/// and a newer snapshot replaces a waiting one, so the newest always wins and an older one is never written
/// after a newer one. Whatever the write has to say (a lost copy, a failure) goes back to the main thread of
/// the host that handed the snapshot over.
///
/// There is one writer per save path for the whole process: the files belong to the process, and any reader
/// of them, in whichever host, waits for the writes still pending there (<see cref="WaitForFolderOf"/>).
/// </summary>
public sealed class SaveWriter
{
    private static readonly Dictionary<string, SaveWriter> Writers = new(StringComparer.Ordinal);
    private static readonly object WritersGate = new();

    // A process that ends without its quit path (a closed console, a test runner) still finishes its saves.
    static SaveWriter() => AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitForAll();

    private readonly object _gate = new();
    private readonly Stack<byte[]> _freeBuffers = new();
    private SaveJob? _waiting;
    private bool _running;

    /// <summary>The managed id of the thread writing now (0: none), so a read from inside a write never waits for itself.</summary>
    private volatile int _writerThread;

    /// <summary>The bytes of one copy; only the writer's thread touches it.</summary>
    private byte[]? _copyBuffer;

    /// <summary>The copies this writer wrote, so the next save need not read them all back (the writer's thread only).</summary>
    private readonly KnownCopies _known = new();

    private SaveWriter(string path) => SavePath = path;

    /// <summary>The full path of the save file this writer writes (its copies are this path plus ".N").</summary>
    public string SavePath { get; }

    public static SaveWriter For(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        lock (WritersGate)
        {
            if (!Writers.TryGetValue(full, out var writer)) Writers[full] = writer = new SaveWriter(full);
            return writer;
        }
    }

    /// <summary>
    /// Hands a snapshot of <paramref name="payload"/> over and returns at once. The bytes are copied into a buffer
    /// kept from earlier saves. <paramref name="onDone"/> runs on the calling host's main thread once the write
    /// has finished (not for a snapshot that a newer one replaced before it was written).
    /// </summary>
    public SaveJob Submit(ReadOnlySpan<byte> payload, SaveLayout layout, Action<SaveJob>? onDone)
    {
        var job = new SaveJob(this, layout, FileUtil.FileSystem, HostContext.Current.MainThread, onDone);
        var start = false;
        lock (_gate)
        {
            if (_waiting is { } replaced)
            {
                replaced.Supersede();
                Recycle(replaced);
            }
            var buffer = _freeBuffers.Count > 0 ? _freeBuffers.Pop() : null;
            if (buffer == null || buffer.Length < payload.Length) buffer = new byte[Math.Max(payload.Length, 4096)];
            payload.CopyTo(buffer);
            job.Buffer = buffer;
            job.Length = payload.Length;
            _waiting = job;
            if (!_running)
            {
                _running = true;
                start = true;
            }
        }
        if (start) Task.Run(Drain);
        return job;
    }

    /// <summary>Blocks until every snapshot handed over so far is on disk (or has failed).</summary>
    public void WaitUntilIdle()
    {
        if (_writerThread == Environment.CurrentManagedThreadId) return;
        lock (_gate)
        {
            while (_running) Monitor.Wait(_gate);
        }
    }

    /// <summary>Whether a snapshot is being written or waits to be.</summary>
    public bool IsBusy
    {
        get { lock (_gate) return _running; }
    }

    /// <summary>Waits for the writers of every save file in the folder of <paramref name="path"/>.</summary>
    public static void WaitForFolderOf(string path)
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (folder != null) WaitForFolder(folder);
    }

    /// <summary>Waits for the writers of every save file in <paramref name="folder"/>.</summary>
    public static void WaitForFolder(string folder)
    {
        var full = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(folder));
        foreach (var writer in Snapshot())
        {
            if (string.Equals(System.IO.Path.GetDirectoryName(writer.SavePath), full, StringComparison.Ordinal)) writer.WaitUntilIdle();
        }
    }

    public static void WaitForAll()
    {
        foreach (var writer in Snapshot()) writer.WaitUntilIdle();
    }

    private static SaveWriter[] Snapshot()
    {
        lock (WritersGate) return Writers.Count == 0 ? [] : Writers.Values.ToArray();
    }

    private void Drain()
    {
        _writerThread = Environment.CurrentManagedThreadId;
        while (true)
        {
            SaveJob? job;
            lock (_gate)
            {
                job = _waiting;
                _waiting = null;
                if (job == null)
                {
                    _writerThread = 0;
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
            }
            string? failure = null;
            try
            {
                FileUtil.Write(SavePath, job.Buffer.AsSpan(0, job.Length), job.Layout, new SaveIo(job.FileSystem, job.Warn, _known), ref _copyBuffer);
            }
            catch (Exception e)
            {
                // Nothing may escape a background thread; the main thread logs it as a failed save.
                failure = e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
                    ? e.Message
                    : e.GetType().Name + ": " + e.Message;
            }
            lock (_gate) Recycle(job);
            job.Finish(failure);
        }
    }

    private void Recycle(SaveJob job)
    {
        if (job.Buffer != null && _freeBuffers.Count < 2) _freeBuffers.Push(job.Buffer);
        job.Buffer = null;
    }
}

/// <summary>One snapshot handed to a <see cref="SaveWriter"/>, and what became of it.</summary>
public sealed class SaveJob
{
    private readonly MainThreadQueue _replies;
    private readonly Action<SaveJob>? _onDone;
    private List<string>? _warnings;
    private int _delivered;
    private volatile bool _finished;

    internal SaveJob(SaveWriter writer, SaveLayout layout, SaveFileSystem fileSystem, MainThreadQueue replies, Action<SaveJob>? onDone)
    {
        Writer = writer;
        Layout = layout;
        FileSystem = fileSystem;
        _replies = replies;
        _onDone = onDone;
    }

    public SaveWriter Writer { get; }
    internal SaveLayout Layout { get; }
    internal SaveFileSystem FileSystem { get; }
    internal byte[]? Buffer { get; set; }
    internal int Length { get; set; }

    /// <summary>The write has finished, or a newer snapshot replaced this one before it was written.</summary>
    public bool IsFinished => _finished;

    /// <summary>Its outcome has been delivered on the main thread (or a newer snapshot stands for it).</summary>
    public bool IsSettled => Volatile.Read(ref _delivered) == 1;

    /// <summary>A newer snapshot replaced this one before it was written; the newer one's outcome stands for both.</summary>
    public bool Superseded { get; private set; }

    /// <summary>Why the write failed (no copy could be written), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Called on the writer's thread: a copy that could not be written, logged later on the main thread.</summary>
    internal void Warn(string message) => (_warnings ??= new()).Add(message);

    internal void Finish(string? failure)
    {
        Failure = failure;
        _finished = true;
        _replies.Post(Deliver);
    }

    internal void Supersede()
    {
        Superseded = true;
        _delivered = 1;
        _finished = true;
    }

    /// <summary>
    /// On the main thread, once the write has finished: logs the lost copies and runs the owner's callback. Runs
    /// once, whether from the host's main-thread queue or from a flush that got there first.
    /// </summary>
    public void Deliver()
    {
        if (!_finished || Interlocked.Exchange(ref _delivered, 1) != 0) return;
        if (_warnings != null)
        {
            foreach (var warning in _warnings) Log.Warning(warning);
        }
        _onDone?.Invoke(this);
    }
}
