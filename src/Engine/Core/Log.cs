namespace Tovrin.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The game's one log. Lines go to every attached sink; tests attach a capture
/// sink to read what was logged.
/// </summary>
public static class Log
{
    private static readonly List<Action<LogEntry>> Sinks = new();
    private static readonly object Gate = new();

    /// <summary>Lines below this level are dropped (the console host raises it for quiet runs).</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        Action<LogEntry>[] sinks;
        lock (Gate) sinks = Sinks.ToArray();
        var entry = new LogEntry(level, message);
        foreach (var sink in sinks) sink(entry);
    }

    public static IDisposable AddSink(Action<LogEntry> sink)
    {
        lock (Gate) Sinks.Add(sink);
        return new Unsubscriber(() => { lock (Gate) Sinks.Remove(sink); });
    }

    /// <summary>Writes every line to standard error, prefixed by its level.</summary>
    public static IDisposable AddConsoleSink() =>
        AddSink(e => Console.Error.WriteLine($"[{e.Level.ToString().ToLowerInvariant()}] {e.Message}"));

    private sealed class Unsubscriber(Action dispose) : IDisposable
    {
        private Action? _dispose = dispose;
        public void Dispose() { _dispose?.Invoke(); _dispose = null; }
    }
}

/// <summary>Collects log lines while alive; meant for tests.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly IDisposable _subscription;

    public LogCapture()
    {
        _subscription = Log.AddSink(e => { lock (_entries) _entries.Add(e); });
    }

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => _subscription.Dispose();
}
