using System.Collections.Concurrent;

namespace Tovrin.Engine;

/// <summary>
/// Work handed back to the game's main thread by background tasks (HTTP completions).
/// The frame loop drains the queue once per frame, before anything else runs.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Pending = new();

    public static void Post(Action action) => Pending.Enqueue(action);

    public static int PendingCount => Pending.Count;

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next frame.</summary>
    public static void RunPending()
    {
        var count = Pending.Count;
        for (var i = 0; i < count && Pending.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Log.Error("Main-thread callback failed: " + e); }
        }
    }

    internal static void Clear() { while (Pending.TryDequeue(out _)) { } }
}
