using System.Diagnostics;
using System.Globalization;
using Tovrin.App;
using Tovrin.Tracks;

namespace Tovrin.Bench;

/// <summary>
/// `--laying [SECONDS] [SEED]`: an autoplay run headless (1800 s, seed 3 unless given) that sorts every
/// step after the first second by how many steps before it the last piece was laid (0 = the step that laid
/// it) and shows, per offset, how many steps there were, their mean, median and 99th percentile and how many of
/// the run's slowest 1% fell there; steps that laid no piece since the track restarted count as "none".
/// It tells the cost that laying a piece leaves behind it from the steps in between.
/// </summary>
public static class LayingProfile
{
    private const int Offsets = 40;

    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 1800;
        var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        var dataDir = Path.Combine(Path.GetTempPath(), "tovrin-laying-" + Environment.ProcessId);
        CodeWarmup.StartForGame();
        var host = new GameHost(new GameOptions { Headless = true, Autoplay = true, Seed = seed, DataDir = dataDir });
        host.LoadAll();
        var frames = (int)(seconds * 60);
        var firstSecond = (int)Math.Round(1 / host.FixedStep);
        var times = new List<(double Ms, int Offset)>(frames);
        Track? track = null;
        var lastLaid = -1;
        var laidThisStep = false;
        void Laid(TrackPiece _) => laidThisStep = true;
        for (var i = 0; i < frames && !host.ShouldStop; i++)
        {
            if (!ReferenceEquals(track, Track.Instance))
            {
                if (track != null) track.OnPieceLaid -= Laid;
                track = Track.Instance;
                if (track != null) track.OnPieceLaid += Laid;
            }
            laidThisStep = false;
            var started = Stopwatch.GetTimestamp();
            host.Frame(host.FixedStep);
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (laidThisStep) lastLaid = i;
            if (i < firstSecond) continue;
            var offset = lastLaid < 0 ? -1 : Math.Min(i - lastLaid, Offsets);
            times.Add((ms, offset));
        }
        var sorted = times.Select(t => t.Ms).OrderBy(m => m).ToArray();
        var p99 = sorted[(int)(sorted.Length * 0.99)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{times.Count} steps, p50 {sorted[sorted.Length / 2]:F3} ms, p99 {p99:F3} ms; by steps since the last piece laid:"));
        foreach (var group in times.GroupBy(t => t.Offset).OrderBy(g => g.Key))
        {
            var ms = group.Select(t => t.Ms).OrderBy(m => m).ToArray();
            var label = group.Key < 0 ? "none" : group.Key == Offsets ? Offsets + "+" : group.Key.ToString(CultureInfo.InvariantCulture);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{label,5}: {ms.Length,7} steps, mean {ms.Average():F3} ms, p50 {ms[ms.Length / 2]:F3} ms, p99 {ms[(int)(ms.Length * 0.99)]:F3} ms, {ms.Count(m => m >= p99),5} of the slowest 1%"));
        }
        host.Shutdown();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        return 0;
    }
}
