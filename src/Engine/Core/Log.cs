namespace Tovrin.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The listeners one host has attached (a test's capture).</summary>
internal sealed class LogListeners
{
    private readonly List<Action<LogEntry>> _sinks = new();
    private Action<LogEntry>[] _snapshot = Array.Empty<Action<LogEntry>>();

    public Action<LogEntry>[] Snapshot => Volatile.Read(ref _snapshot);

    public IDisposable Add(Action<LogEntry> sink)
    {
        lock (_sinks) { _sinks.Add(sink); _snapshot = _sinks.ToArray(); }
        return new Log.Unsubscriber(() => { lock (_sinks) { _sinks.Remove(sink); _snapshot = _sinks.ToArray(); } });
    }
}

/// <summary>
/// The game's one log. Lines go to every sink attached for the whole process (the console) and to the
/// listeners of the host whose code wrote them, so a test's capture sees its own lines only.
/// </summary>
public static class Log
{
    private static readonly List<Action<LogEntry>> Sinks = new();
    private static readonly object Gate = new();
    private static Action<LogEntry>[] _processSinks = Array.Empty<Action<LogEntry>>();

    /// <summary>Lines below this level are dropped (the console host raises it for quiet runs).</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message);
        foreach (var sink in Volatile.Read(ref _processSinks)) sink(entry);
        foreach (var sink in HostContext.Current.LogListeners.Snapshot) sink(entry);
    }

    /// <summary>Attaches a sink for every line of the process, whichever host wrote it.</summary>
    public static IDisposable AddSink(Action<LogEntry> sink)
    {
        lock (Gate) { Sinks.Add(sink); _processSinks = Sinks.ToArray(); }
        return new Unsubscriber(() => { lock (Gate) { Sinks.Remove(sink); _processSinks = Sinks.ToArray(); } });
    }

    /// <summary>Attaches a sink for the lines of the running host only.</summary>
    public static IDisposable AddHostSink(Action<LogEntry> sink) => HostContext.Current.LogListeners.Add(sink);

    /// <summary>Writes every line to standard error, prefixed by its level.</summary>
    public static IDisposable AddConsoleSink() =>
        AddSink(e => Console.Error.WriteLine($"[{e.Level.ToString().ToLowerInvariant()}] {e.Message}"));

    internal sealed class Unsubscriber(Action dispose) : IDisposable
    {
        private Action? _dispose = dispose;
        public void Dispose() { _dispose?.Invoke(); _dispose = null; }
    }
}

/// <summary>Collects the running host's log lines while alive; meant for tests.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly IDisposable _subscription;

    public LogCapture()
    {
        _subscription = Log.AddHostSink(e => { lock (_entries) _entries.Add(e); });
    }

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => _subscription.Dispose();
}
