namespace Tovrin.Online;

/// <summary>
/// One running leaderboard request. <see cref="Stop"/> abandons it: whatever answer arrives
/// later is dropped and its callback never runs.
/// </summary>
public sealed class HttpRequestHandle
{
    internal HttpRequestHandle(string path) => Path = path;

    /// <summary>The request's path, for log lines (never the form, which holds the device id).</summary>
    public string Path { get; }

    public bool IsDone { get; private set; }
    public bool IsStopped { get; private set; }
    public bool IsRunning => !IsDone && !IsStopped;

    public void Stop()
    {
        if (!IsDone) IsStopped = true;
    }

    /// <summary>Runs the callback once with the answer, unless the request was stopped.</summary>
    internal void Complete(string? text, Action<string?> callback)
    {
        if (IsStopped || IsDone) return;
        IsDone = true;
        callback(text);
    }
}
