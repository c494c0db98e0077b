using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text;
using Tovrin.Engine;
using Tovrin.Tracks;
using Tovrin.Tracks.Content;

namespace Tovrin.Desktop;

/// <summary>
/// Debug (--frame-log FILE): notes what every window frame spent and what happened in it, and at exit writes
/// the frames longer than <see cref="SlowMs"/> to the file, one line each: the frame, when it started, the
/// whole frame, its own work (the drawing, then the steps), the wait for the deadline and how late it ended,
/// the driver's finishing and the swap, the steps taken, the pieces built and laid, the collections and their pauses, the
/// methods compiled (on the window's thread and in all), the bytes the window's thread allocated and the page
/// in front. Frames are noted into a table made at the start, so noting them allocates nothing.
/// </summary>
internal sealed class FrameLog
{
    /// <summary>A frame longer than this is listed (20 ms: more than a 60 FPS frame and a bit).</summary>
    public const double SlowMs = 20;

    private const int Capacity = 1 << 17; // over half an hour at 60 FPS; later frames are counted, not kept

    private struct Entry
    {
        public long Start;
        public float DrawMs, StepsMs, WaitMs, LateMs, SwapMs, WholeMs, PauseMs;
        public int Steps, Built, Laid, Gen0, Gen1, Gen2, JitHere, JitAll;
        public long Allocated;
        public string? Screen;
    }

    private readonly string _path;
    private readonly Entry[] _entries = new Entry[Capacity];
    private readonly long _origin = Stopwatch.GetTimestamp();
    private int _count;
    private Entry _current;
    private int _gen0, _gen1, _gen2, _jitHere, _jitAll, _built, _laid;
    private TimeSpan _paused = GC.GetTotalPauseDuration();
    private PieceWarmup? _warmup;
    private Track? _track;

    public FrameLog(string path)
    {
        _path = path;
        (_gen0, _gen1, _gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        _jitHere = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        _jitAll = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
    }

    /// <summary>The frame starts.</summary>
    public void Begin(long start)
    {
        _current = default;
        _current.Start = start;
    }

    /// <summary>The drawing calls are done (the frame handed to the driver).</summary>
    public void Drawn(long now) => _current.DrawMs = Ms(_current.Start, now);

    /// <summary>The steps are done.</summary>
    public void Stepped(long now, int steps)
    {
        _current.Steps = steps;
        _current.StepsMs = Ms(_current.Start, now) - _current.DrawMs;
    }

    /// <summary>The wait for the deadline is over; <paramref name="lateMs"/> is how far past the deadline it ended.</summary>
    public void Waited(long before, long after, double lateMs)
    {
        _current.WaitMs = Ms(before, after);
        _current.LateMs = (float)lateMs;
    }

    /// <summary>The picture is shown: the frame is over.</summary>
    public void End(long swapStart, long end, long allocated, Scene? scene)
    {
        _current.SwapMs = Ms(swapStart, end);
        _current.WholeMs = Ms(_current.Start, end);
        _current.Allocated = allocated;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        _current.Gen0 = gen0 - _gen0;
        _current.Gen1 = gen1 - _gen1;
        _current.Gen2 = gen2 - _gen2;
        (_gen0, _gen1, _gen2) = (gen0, gen1, gen2);
        var paused = GC.GetTotalPauseDuration();
        _current.PauseMs = (float)(paused - _paused).TotalMilliseconds;
        _paused = paused;
        var jitHere = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var jitAll = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
        _current.JitHere = jitHere - _jitHere;
        _current.JitAll = jitAll - _jitAll;
        (_jitHere, _jitAll) = (jitHere, jitAll);
        var (built, laid) = TrackCounts(scene);
        _current.Built = built - _built;
        _current.Laid = laid - _laid;
        (_built, _laid) = (built, laid);
        _current.Screen = scene == null ? null : Tovrin.UI.UIScreenController.Instance?.GetTopScreenName();
        if (_count < Capacity) _entries[_count] = _current;
        _count++;
    }

    /// <summary>Writes the slow frames down; says so in the log when the file cannot be written.</summary>
    public void Write()
    {
        var kept = Math.Min(_count, Capacity);
        var text = new StringBuilder();
        var slow = 0;
        text.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"# frames over {SlowMs} ms; GC latency mode {GCSettings.LatencyMode}, server GC {GCSettings.IsServerGC}"));
        text.AppendLine("frame\tat_s\twhole_ms\tdraw_ms\tsteps_ms\twait_ms\tlate_ms\tswap_ms\tsteps\tbuilt\tlaid\tgen0\tgen1\tgen2\tgc_pause_ms\tjit_here\tjit_all\tbytes\tscreen");
        for (var i = 0; i < kept; i++)
        {
            ref var e = ref _entries[i];
            if (e.WholeMs <= SlowMs) continue;
            slow++;
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{i}\t{Ms(_origin, e.Start) / 1000:0.000}\t{e.WholeMs:0.00}\t{e.DrawMs:0.00}\t{e.StepsMs:0.00}\t{e.WaitMs:0.00}\t{e.LateMs:0.00}\t{e.SwapMs:0.00}\t{e.Steps}\t{e.Built}\t{e.Laid}\t{e.Gen0}\t{e.Gen1}\t{e.Gen2}\t{e.PauseMs:0.00}\t{e.JitHere}\t{e.JitAll}\t{e.Allocated}\t{e.Screen ?? "-"}"));
        }
        text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"# {slow} of {_count} frames over {SlowMs} ms"));
        try
        {
            File.WriteAllText(_path, text.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not write the frame log " + _path + ": " + e.Message);
        }
    }

    private (int Built, int Laid) TrackCounts(Scene? scene)
    {
        if (scene != null && _warmup == null)
        {
            // Looked up once, without registering them anywhere: the listing leaves the scene as it is.
            _warmup = scene.FindObjectOfType<PieceWarmup>(includeInactive: true);
            _track = scene.FindObjectOfType<Track>(includeInactive: true);
        }
        var built = 0;
        if (_warmup?.Content?.BuildOrder is { } order)
            foreach (var piece in order)
                if (piece.IsBuilt) built++;
        return (built, _track?.PiecesLaid ?? 0);
    }

    private static float Ms(long from, long to) => (float)((to - from) * 1000.0 / Stopwatch.Frequency);
}
