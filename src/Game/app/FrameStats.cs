using Tovrin.Common;
namespace Tovrin.App;

/// <summary>
/// Frame times and managed allocations of a run. The first <see cref="WarmupFrames"/> frames are left
/// out of the allocation figure: they load code and fill caches. The spike figures (the longest frame,
/// and the frames over <see cref="SpikeMs"/>) leave out the first second of frames.
/// </summary>
public sealed class FrameStats
{
    public const int WarmupFrames = 120;

    /// <summary>A frame longer than this after the first second is a spike.</summary>
    public const double SpikeMs = 5;

    private readonly List<double> _frameMs;
    private long _allocatedAfterWarmup;
    private long _allocatedMax;
    private int _allocationSamples;
    private int _allocatingFrames;
    private int _allocatedMaxAt = -1;
    private readonly int _firstSecondFrames;
    private double _longestAfterFirstSecond;
    private int _longestAfterFirstSecondAt = -1;
    private int _spikes;

    /// <param name="expectedFrames">Frames the run will take, when known (the list is sized for them).</param>
    /// <param name="framesPerSecond">Frames in the first second, left out of the spike figures.</param>
    public FrameStats(int expectedFrames = 0, int framesPerSecond = 60)
    {
        _frameMs = new List<double>(Math.Max(expectedFrames, 64));
        _firstSecondFrames = Math.Max(framesPerSecond, 0);
    }

    public int Count => _frameMs.Count;

    /// <summary>Adds one frame: how long it took and how many managed bytes it allocated.</summary>
    public void Record(double milliseconds, long allocatedBytes)
    {
        if (_frameMs.Count >= WarmupFrames)
        {
            _allocatedAfterWarmup += allocatedBytes;
            if (allocatedBytes > _allocatedMax)
            {
                _allocatedMax = allocatedBytes;
                _allocatedMaxAt = _frameMs.Count;
            }
            _allocationSamples++;
            if (allocatedBytes > 0) _allocatingFrames++;
        }
        if (_frameMs.Count >= _firstSecondFrames)
        {
            if (milliseconds > _longestAfterFirstSecond)
            {
                _longestAfterFirstSecond = milliseconds;
                _longestAfterFirstSecondAt = _frameMs.Count;
            }
            if (milliseconds > SpikeMs) _spikes++;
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
    /// <summary>The frames after the warm-up that allocated anything, and what they allocated together (a mean rounded to 0.0 can hide a few).</summary>
    public int AllocatingFrames => _allocatingFrames;
    public long AllocatedBytesAfterWarmup => _allocatedAfterWarmup;
    /// <summary>The frame (index from 0) that allocated the most after the warm-up; -1 when none allocated.</summary>
    public int AllocatedBytesPerFrameMaxAt => _allocatedMaxAt;

    /// <summary>The longest frame after the first second (0 without one) and its index from 0 (-1 without one).</summary>
    public double LongestAfterFirstSecond => _longestAfterFirstSecond;
    public int LongestAfterFirstSecondAt => _longestAfterFirstSecondAt;
    /// <summary>Frames over <see cref="SpikeMs"/> after the first second.</summary>
    public int Spikes => _spikes;

    /// <summary>Puts the timing and memory fields into the report; <paramref name="frameSeconds"/> turns a frame index into seconds.</summary>
    public void AddTo(RunReport report, double frameSeconds = 1.0 / 60)
    {
        report.Set("frameTimeP50Ms", Math.Round(Percentile(50), 4));
        report.Set("frameTimeP95Ms", Math.Round(Percentile(95), 4));
        report.Set("frameTimeP99Ms", Math.Round(Percentile(99), 4));
        report.Set("frameTimeMaxMs", Math.Round(Max, 4));
        report.Set("allocatedBytesPerFrame", AllocatedBytesPerFrame is { } a ? Math.Round(a, 1) : null);
        report.Set("allocatedBytesPerFrameMax", AllocatedBytesPerFrameMax);
        report.Set("allocationSampleFrames", AllocationSampleFrames);
        report.Set("allocatingFramesAfterWarmup", AllocatingFrames);
        report.Set("allocatedBytesAfterWarmup", AllocatedBytesAfterWarmup);
        report.Set("allocatedBytesPerFrameMaxAt", AllocatedBytesPerFrameMaxAt < 0 ? null : Math.Round(AllocatedBytesPerFrameMaxAt * frameSeconds, 3));
        report.Set("gen2Collections", GC.CollectionCount(2));
        report.Set("frameTimeMaxAfterFirstSecondMs", Math.Round(LongestAfterFirstSecond, 4));
        report.Set("frameTimeMaxAfterFirstSecondAt", LongestAfterFirstSecondAt < 0 ? null : Math.Round(LongestAfterFirstSecondAt * frameSeconds, 3));
        report.Set("framesOver5MsAfterFirstSecond", Spikes);
        report.Set("gen0Collections", GC.CollectionCount(0));
    }
}
