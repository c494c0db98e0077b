using Tovrin.Common;
using Tovrin.Engine;

namespace Tovrin.App;

/// <summary>
/// Where start-up went: the seconds of each step from the process start to the first frame (the runtime
/// and the code loaded before the host exists, the tables, the profile, the scene's parts, the window, the
/// first step), written to the report as "startupPhases". A step marked twice adds up.
/// </summary>
public sealed class StartupPhases
{
    private readonly List<string> _order = new();
    private readonly Dictionary<string, double> _seconds = new(StringComparer.Ordinal);
    private double _last;
    private bool _done;

    /// <summary>Starts counting; the time before it is the first phase, <paramref name="firstPhase"/>.</summary>
    public StartupPhases(string firstPhase = "runtime")
    {
        _last = StartupClock.SecondsSinceProcessStart();
        Add(firstPhase, _last);
    }

    /// <summary>The phases of the host that is running (none outside a host's start-up: then marks are dropped).</summary>
    public static StartupPhases? Current => HostContext.Current.Services.Find<StartupPhases>();

    /// <summary>The phase <paramref name="name"/> ended now: the time since the last mark is its own.</summary>
    public void Mark(string name)
    {
        if (_done) return;
        var now = StartupClock.SecondsSinceProcessStart();
        Add(name, now - _last);
        _last = now;
    }

    /// <summary>Marks <paramref name="name"/> on the running host's phases, if it keeps any.</summary>
    public static void MarkCurrent(string name) => Current?.Mark(name);

    /// <summary>The first frame is out: later marks are not start-up any more.</summary>
    public void Finish(string name)
    {
        Mark(name);
        _done = true;
    }

    public void AddTo(RunReport report, string field = "startupPhases") =>
        report.Set(field, _order.ToDictionary(n => n, n => (object?)Math.Round(_seconds[n], 3)));

    private void Add(string name, double seconds)
    {
        if (!_seconds.ContainsKey(name)) _order.Add(name);
        _seconds[name] = _seconds.GetValueOrDefault(name) + seconds;
    }
}
