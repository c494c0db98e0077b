using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Tovrin.App;
using Tovrin.Common;

namespace Tovrin.Bench;

/// <summary>
/// `--spikes [SECONDS] [MS] [SEED] [--no-warmup]`: an autoplay run headless (1800 s, seed 3 unless given) that lists every step
/// over MS milliseconds (default 2) after the first second, and every step with a collection in it, with what happened inside it: garbage
/// collections by generation, methods compiled by the JIT and their compile time, bytes allocated and the
/// screen it belongs to; and every step after the warm-up that allocates over 1 KB. It tells a collection
/// from a cold path from plain work. With `--jit`, the methods compiled in the listed steps are printed after them.
/// </summary>
public static class StepSpikes
{
    public static int Run(string[] args)
    {
        var warmup = !args.Contains("--no-warmup");
        using var jit = args.Contains("--jit") ? new JitLister() : null;
        var compiledIn = new List<(int Frame, DateTime From, DateTime To)>();
        var numbers = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        if (!TryNumber(numbers, 0, 1800, out var seconds) || !TryNumber(numbers, 1, 2, out var limitMs) ||
            !TryNumber(numbers, 2, 3, out var seedNumber) || seconds <= 0)
        {
            Console.Error.WriteLine("usage: --spikes [SECONDS > 0] [MS] [SEED] [--no-warmup]");
            return 2;
        }
        var seed = (int)seedNumber;
        var dataDir = Path.Combine(Path.GetTempPath(), "tovrin-spikes-" + Environment.ProcessId);
        if (warmup) CodeWarmup.StartForGame();
        var host = new GameHost(new GameOptions { Headless = true, Autoplay = true, Seed = seed, DataDir = dataDir });
        host.LoadAll();
        Console.WriteLine($"GC: {(GCSettings.IsServerGC ? "server" : "workstation")}, {GCSettings.LatencyMode}");
        var frames = (int)(seconds * 60);
        var firstSecond = (int)Math.Round(1 / host.FixedStep);
        int over = 0, overGc = 0, overJit = 0, bigAllocations = 0;
        double longest = 0;
        var longestAt = -1;
        for (var i = 0; i < frames && !host.ShouldStop; i++)
        {
            var gc0 = GC.CollectionCount(0);
            var gc1 = GC.CollectionCount(1);
            var gc2 = GC.CollectionCount(2);
            var jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            var pause = GC.GetTotalPauseDuration();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var startedAt = DateTime.UtcNow;
            var started = Stopwatch.GetTimestamp();
            host.Frame(host.FixedStep);
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (i < firstSecond) continue;
            if (ms > longest) { longest = ms; longestAt = i; }
            var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            var gcs = (GC.CollectionCount(0) - gc0, GC.CollectionCount(1) - gc1, GC.CollectionCount(2) - gc2);
            if (ms <= limitMs && gcs == (0, 0, 0) && (bytes <= 1024 || i < FrameStats.WarmupFrames)) continue;
            if (ms > limitMs) over++;
            else if (bytes > 1024 && i >= FrameStats.WarmupFrames) bigAllocations++;
            var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitted;
            var compileMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitTime).TotalMilliseconds;
            if (gcs != (0, 0, 0)) overGc++;
            if (compiled > 0) overJit++;
            if (compiled > 0) compiledIn.Add((i, startedAt, DateTime.UtcNow));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame {i,7} ({i * host.FixedStep,8:F2} s) {ms,8:F2} ms  gc {gcs.Item1}/{gcs.Item2}/{gcs.Item3} " +
                $"pause {(GC.GetTotalPauseDuration() - pause).TotalMilliseconds,6:F2} ms  jit {compiled,4} in {compileMs,6:F2} ms  " +
                $"{bytes,8} B  {RunLabel()}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{over} steps over {limitMs} ms after the first second ({overGc} with a collection, {overJit} compiling), " +
            $"{bigAllocations} more allocating over 1 KB; " +
            $"the longest {longest:F2} ms at frame {longestAt}; collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}"));
        if (jit != null)
        {
            Thread.Sleep(500); // the runtime hands its events over late
            foreach (var (frame, from, to) in compiledIn)
                foreach (var method in jit.Between(from, to)) Console.WriteLine($"jit frame {frame,7}  {method}");
        }
        host.Shutdown();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        return 0;
    }

    private static bool TryNumber(string[] numbers, int index, double fallback, out double value)
    {
        value = fallback;
        return index >= numbers.Length || double.TryParse(numbers[index], NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    private static string RunLabel()
    {
        var screens = Tovrin.UI.UIScreenController.Instance;
        var screen = (screens?.GetTopScreenName() ?? "?") + (screens?.GetCurrentPopupName() is { Length: > 0 } popup ? " + " + popup : "");
        return "screen " + screen;
    }
}
