using System.Collections.Concurrent;

namespace Tovrin.Engine;

/// <summary>
/// Work handed back to a host's main thread by background tasks (HTTP completions).
/// The frame loop drains the queue once per frame, before anything else runs.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _pending = new();

    public void Post(Action action) => _pending.Enqueue(action);

    public int PendingCount => _pending.Count;

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next frame.</summary>
    public void RunPending()
    {
        var count = _pending.Count;
        for (var i = 0; i < count && _pending.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Log.Error("Main-thread callback failed: " + e); }
        }
    }

    public void Clear() { while (_pending.TryDequeue(out _)) { } }
}

/// <summary>The running host's main-thread queue (<see cref="HostContext.MainThread"/>).</summary>
public static class MainThread
{
    /// <summary>Queues <paramref name="action"/> for the host whose code is running now.</summary>
    public static void Post(Action action) => HostContext.Current.MainThread.Post(action);

    public static int PendingCount => HostContext.Current.MainThread.PendingCount;

    public static void RunPending() => HostContext.Current.MainThread.RunPending();

    internal static void Clear() => HostContext.Current.MainThread.Clear();
}
