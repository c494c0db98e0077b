using System.Diagnostics.Tracing;
using Tovrin.App;

namespace Tovrin.Bench;

/// <summary>
/// `--allocation-trace SECONDS [SEED] [FROM]`: an autoplay run headless with the runtime's per-object allocation
/// events on (one event per type and burst, the high rate), so small allocations show too: prints every frame after
/// FROM (120 by default) that allocated, with its bytes and the types seen in it.
/// </summary>
internal sealed class AllocationTracer : EventListener
{
    private readonly Dictionary<long, string> _typeNames = new();
    private readonly List<(DateTime At, long TypeId, long Bytes)> _events = new();
    private volatile bool _counting;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)(0x200000 | 0x80000 | 0x1));
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.Payload == null) return;
        if (e.EventName == "BulkType")
        {
            // Payload: Count, ClrInstanceID, then arrays flattened into "Values" is not exposed; fall back below.
            return;
        }
        if (e.EventName == "GCSampledObjectAllocationHigh" || e.EventName == "GCSampledObjectAllocationLow")
        {
            if (!_counting) return;
            var typeId = (long)(IntPtr)e.Payload[e.PayloadNames!.IndexOf("TypeID")]!;
            var size = Convert.ToInt64(e.Payload[e.PayloadNames.IndexOf("TotalSizeForTypeSample")]);
            lock (_events) _events.Add((e.TimeStamp, typeId, size));
        }
    }

    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 120;
        var seed = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3;
        var from = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 120;
        var dataDir = Path.Combine(Path.GetTempPath(), "tovrin-trace-" + Environment.ProcessId);
        // As the game's own headless run starts: the background loading and compiling, the log on the console, no sound.
        StartupWarmup.Begin();
        using var console = Environment.GetEnvironmentVariable("TOVRIN_TRACE_QUIET") == "1" ? null : Tovrin.Engine.Log.AddConsoleSink();
        CodeWarmup.StartForGame();
        Tovrin.Audio.SilentAudioBackend.ForHost("a traced run has no sound device");
        using var tracer = new AllocationTracer();
        // TOVRIN_TRACE_DATA: start from a copy of that data folder; TOVRIN_TRACE_AUTOPLAY=0: nobody plays.
        if (Environment.GetEnvironmentVariable("TOVRIN_TRACE_DATA") is { Length: > 0 } from0 && Directory.Exists(from0))
        {
            Directory.CreateDirectory(dataDir);
            foreach (var file in Directory.GetFiles(from0)) File.Copy(file, Path.Combine(dataDir, Path.GetFileName(file)), true);
        }
        var autoplay = Environment.GetEnvironmentVariable("TOVRIN_TRACE_AUTOPLAY") != "0";
        var host = new GameHost(new GameOptions { Headless = true, Autoplay = autoplay, Seed = seed, DataDir = dataDir, Seconds = seconds });
        host.LoadAll();
        var frames = (int)(seconds * 60);
        var perFrame = new long[frames];
        var screens = new string?[frames];
        var starts = new DateTime[frames + 1];
        for (var i = 0; i < frames; i++)
        {
            if (i == from)
            {
                tracer._counting = true;
                tracer._marker = new CountingFrom[20_000]; // marks the start in a trace file written beside
            }
            starts[i] = DateTime.UtcNow;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(GameHost.HeadlessStep);
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            if (perFrame[i] > 0) screens[i] = Tovrin.UI.UIScreenController.Instance?.GetTopScreenName();
        }
        starts[frames] = DateTime.UtcNow;
        tracer._counting = false;
        Thread.Sleep(500);
        Console.WriteLine($"events: {tracer._events.Count}");
        var byFrame = tracer._events.GroupBy(x => FrameAt(starts, x.At.ToUniversalTime())).ToDictionary(g => g.Key, g => g.ToList());
        long total = 0;
        for (var i = from; i < frames; i++)
        {
            if (perFrame[i] == 0) continue;
            total += perFrame[i];
            var types = byFrame.TryGetValue(i, out var list)
                ? string.Join(", ", list.GroupBy(x => x.TypeId).Select(g => $"{Name(g.Key)} {g.Sum(x => x.Bytes)}"))
                : "";
            Console.WriteLine($"frame {i} ({i / 60.0:F2} s, {screens[i]}): {perFrame[i]} B  {types}");
        }
        Console.WriteLine($"total after {from}: {total} B");
        if (host.Scene is { } scene) Console.WriteLine($"renderers: {scene.Renderers.Count} listed, room for {scene.Renderers.Capacity}");
        if (Environment.GetEnvironmentVariable("TOVRIN_TYPE_MAP") is { Length: > 0 } mapPath)
            File.WriteAllLines(mapPath, tracer._events.Select(x => x.TypeId).Distinct().Select(t => $"{t:x}\t{Name(t)}"));
        host.Shutdown();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        return 0;
    }

    /// <summary>An array of these is allocated as the counting starts, which marks it in a trace file.</summary>
    private sealed class CountingFrom;
    private object? _marker;

    private static int FrameAt(DateTime[] starts, DateTime at)
    {
        var i = Array.BinarySearch(starts, at);
        return i >= 0 ? i : ~i - 1;
    }

    private static string Name(long typeId)
    {
        try { return Type.GetTypeFromHandle(RuntimeTypeHandle.FromIntPtr((IntPtr)typeId))?.ToString() ?? typeId.ToString("x"); }
        catch { return typeId.ToString("x"); }
    }
}
