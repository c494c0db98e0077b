namespace Tovrin.LeaderboardServer.Testing;

/// <summary>Ways a test can make one path misbehave.</summary>
public enum FaultKind
{
    /// <summary>HTTP 500 with an error page.</summary>
    ServerError,
    /// <summary>HTTP 200 with nothing in the body.</summary>
    EmptyBody,
    /// <summary>HTTP 200 with an HTML page instead of the protocol's answer.</summary>
    Garbage,
    /// <summary>The name lookup's answer cut short after the arrow.</summary>
    TruncatedName,
    /// <summary>The time answer as a text that is not an integer.</summary>
    NonIntegerTime,
    /// <summary>Holds the request until released (or the hang limit passes), then answers normally.</summary>
    Hang,
}

/// <summary>The faults armed per path, each for a number of requests.</summary>
public sealed class FaultTable
{
    private readonly object _gate = new();
    private readonly Dictionary<string, (FaultKind Kind, int Remaining)> _armed = new(StringComparer.Ordinal);
    private TaskCompletionSource _release = NewRelease();
    // Read without the lock: with nothing armed, which is always so outside tests, a request takes no lock here.
    private volatile int _armedCount;

    /// <summary>The longest a hung request is held.</summary>
    public TimeSpan HangLimit { get; set; } = TimeSpan.FromSeconds(60);

    public void Arm(string path, FaultKind kind, int times = int.MaxValue)
    {
        if (times <= 0) throw new ArgumentOutOfRangeException(nameof(times));
        lock (_gate)
        {
            _armed[path] = (kind, times);
            _armedCount = _armed.Count;
        }
    }

    public void Disarm(string path)
    {
        lock (_gate)
        {
            _armed.Remove(path);
            _armedCount = _armed.Count;
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _armed.Clear();
            _armedCount = 0;
        }
        ReleaseHungRequests();
    }

    /// <summary>Takes one use of the fault armed on this path, if any.</summary>
    public FaultKind? Take(string path)
    {
        if (_armedCount == 0) return null;
        lock (_gate)
        {
            if (!_armed.TryGetValue(path, out var fault)) return null;
            if (fault.Remaining == 1)
            {
                _armed.Remove(path);
                _armedCount = _armed.Count;
            }
            else if (fault.Remaining != int.MaxValue) _armed[path] = (fault.Kind, fault.Remaining - 1);
            return fault.Kind;
        }
    }

    /// <summary>Lets every request held by a hang continue.</summary>
    public void ReleaseHungRequests()
    {
        TaskCompletionSource old;
        lock (_gate)
        {
            old = _release;
            _release = NewRelease();
        }
        old.TrySetResult();
    }

    /// <summary>Waits for a release, the hang limit or the client going away, whichever comes first.</summary>
    public async Task HangAsync(CancellationToken aborted)
    {
        Task release;
        lock (_gate) release = _release.Task;
        try { await release.WaitAsync(HangLimit, aborted).ConfigureAwait(false); }
        catch (TimeoutException) { }
        catch (OperationCanceledException) { }
    }

    private static TaskCompletionSource NewRelease() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
