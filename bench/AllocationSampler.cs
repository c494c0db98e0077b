using System.Diagnostics.Tracing;
using Tovrin.App;

namespace Tovrin.Bench;

/// <summary>
/// `--allocations SECONDS [SEED]`: an autoplay run headless while the runtime's allocation samples (one about every
/// 100 KB) are counted by type, to find what still allocates in a frame. Prints the types, most first, then
/// the types sampled in and next to each frame that allocated over 100 KB.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> _bytes = new();
    private bool _counting;
    // The frame being stepped, and the samples taken in each frame (the events arrive late, so this is a
    // frame or two off at worst; the big frames stand out anyway).
    private volatile int _frame;
    private readonly List<(int Frame, string Type)> _samples = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_counting || e.EventName != "GCAllocationTick_V4" || e.Payload == null) return;
        var type = e.Payload[e.PayloadNames!.IndexOf("TypeName")] as string ?? "?";
        var amount = Convert.ToInt64(e.Payload[e.PayloadNames.IndexOf("AllocationAmount")]);
        lock (_bytes)
        {
            _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
            _samples.Add((_frame, type));
        }
    }

    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 120;
        var dataDir = Path.Combine(Path.GetTempPath(), "tovrin-alloc-" + Environment.ProcessId);
        using var sampler = new AllocationSampler();
        var seed = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
        var host = new GameHost(new GameOptions { Headless = true, Autoplay = true, Seed = seed, DataDir = dataDir });
        host.LoadAll();
        var frames = (int)(seconds * 60);
        long total = 0, bigBytes = 0, largest = 0;
        var bigFrames = new List<(int Frame, long Bytes)>();
        int big = 0, largestAt = -1;
        for (var i = 0; i < frames; i++)
        {
            if (i == 120) sampler._counting = true;
            sampler._frame = i;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(GameHost.HeadlessStep);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i >= 120) { total += bytes; if (bytes > 1024) { big++; bigBytes += bytes; } if (bytes > 100_000) bigFrames.Add((i, bytes)); if (bytes > largest) { largest = bytes; largestAt = i; } }
        }
        Console.WriteLine($"{total / (double)(frames - 120):F1} B/frame after the warm-up; {big} frames over 1 KB hold {bigBytes} of {total} bytes; the largest, {largest} B, at frame {largestAt}");
        sampler._counting = false;
        lock (sampler._bytes)
            foreach (var (type, bytes) in sampler._bytes.OrderByDescending(p => p.Value).Take(40))
                Console.WriteLine($"{bytes / (double)(frames - 120),10:F1} B/frame  {type}");
        Thread.Sleep(300); // the last events
        lock (sampler._bytes)
            foreach (var (frame, bytes) in bigFrames)
                Console.WriteLine($"frame {frame} ({bytes} B): " + string.Join(", ", sampler._samples
                    .Where(x => Math.Abs(x.Frame - frame) <= 2).Select(x => x.Type)));
        host.Shutdown();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        return 0;
    }
}
