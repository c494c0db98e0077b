using Tovrin.Common;
namespace Tovrin.App;

/// <summary>
/// Frame times and managed allocations of a run. The first <see cref="WarmupFrames"/> frames are left
/// out of the allocation figure: they load code and fill caches.
/// </summary>
public sealed class FrameStats
{
    public const int WarmupFrames = 120;

    private readonly List<double> _frameMs;
    private long _allocatedAfterWarmup;
    private long _allocatedMax;
    private int _allocationSamples;

    public FrameStats(int expectedFrames = 0) { _frameMs = new List<double>(Math.Max(expectedFrames, 64)); }

    public int Count => _frameMs.Count;

    /// <summary>Adds one frame: how long it took and how many managed bytes it allocated.</summary>
    public void Record(double milliseconds, long allocatedBytes)
    {
        if (_frameMs.Count >= WarmupFrames)
        {
            _allocatedAfterWarmup += allocatedBytes;
            _allocatedMax = Math.Max(_allocatedMax, allocatedBytes);
            _allocationSamples++;
        }
        _frameMs.Add(milliseconds);
    }

    /// <summary>The nearest-rank percentile (0..100) of the frame times in milliseconds; 0 with no frames.</summary>
    public double Percentile(double percent)
    {
        if (_frameMs.Count == 0) return 0;
        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public double Max => _frameMs.Count == 0 ? 0 : _frameMs.Max();

    /// <summary>Mean managed bytes allocated per frame after the warm-up; null when the run was shorter.</summary>
    public double? AllocatedBytesPerFrame => _allocationSamples == 0 ? null : (double)_allocatedAfterWarmup / _allocationSamples;
    public long? AllocatedBytesPerFrameMax => _allocationSamples == 0 ? null : _allocatedMax;
    public int AllocationSampleFrames => _allocationSamples;

    /// <summary>Puts the timing and memory fields into the report.</summary>
    public void AddTo(RunReport report)
    {
        report.Set("frameTimeP50Ms", Math.Round(Percentile(50), 4));
        report.Set("frameTimeP95Ms", Math.Round(Percentile(95), 4));
        report.Set("frameTimeP99Ms", Math.Round(Percentile(99), 4));
        report.Set("frameTimeMaxMs", Math.Round(Max, 4));
        report.Set("allocatedBytesPerFrame", AllocatedBytesPerFrame is { } a ? Math.Round(a, 1) : null);
        report.Set("allocatedBytesPerFrameMax", AllocatedBytesPerFrameMax);
        report.Set("allocationSampleFrames", AllocationSampleFrames);
        report.Set("gen2Collections", GC.CollectionCount(2));
    }
}
