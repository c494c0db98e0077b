using Tovrin.App;

namespace Tovrin.GameTests.App;

public class FrameStatsTests
{
    [Fact]
    public void Percentiles_are_nearest_rank_over_all_frames()
    {
        var stats = new FrameStats();
        for (var i = 1; i <= 100; i++) stats.Record(101 - i, 0); // 100 .. 1 ms, out of order
        Assert.Equal(50, stats.Percentile(50));
        Assert.Equal(95, stats.Percentile(95));
        Assert.Equal(99, stats.Percentile(99));
        Assert.Equal(100, stats.Max);
    }

    [Fact]
    public void Allocations_of_the_warm_up_frames_are_left_out()
    {
        var stats = new FrameStats();
        for (var i = 0; i < FrameStats.WarmupFrames; i++) stats.Record(1, 1_000_000);
        Assert.Null(stats.AllocatedBytesPerFrame);
        stats.Record(1, 100);
        stats.Record(1, 0);
        stats.Record(1, 200);
        Assert.Equal(100, stats.AllocatedBytesPerFrame);
        Assert.Equal(200, stats.AllocatedBytesPerFrameMax);
        Assert.Equal(3, stats.AllocationSampleFrames);
        Assert.Equal(2, stats.AllocatingFrames); // a frame with nothing allocated is not one of them
        Assert.Equal(300, stats.AllocatedBytesAfterWarmup);
        Assert.Equal(FrameStats.WarmupFrames + 2, stats.AllocatedBytesPerFrameMaxAt); // the warm-up's bigger frames do not count
    }

    [Theory]
    // frame times from frame 0, frames in the first second: longest after it, its index, frames over 5 ms after it
    [InlineData(new double[] { 90, 1, 6, 2 }, 1, 6, 2, 1)]          // the first second is left out, however long
    [InlineData(new double[] { 1, 5, 5.01, 4 }, 1, 5.01, 2, 1)]     // exactly 5 ms is no spike
    [InlineData(new double[] { 1, 9, 7, 9 }, 0, 9, 1, 3)]           // the first of equal longest is kept
    [InlineData(new double[] { 9, 9 }, 2, 0, -1, 0)]                // nothing after the first second
    public void Spikes_are_counted_after_the_first_second(double[] frames, int firstSecond, double longest, int at, int over)
    {
        var stats = new FrameStats(framesPerSecond: firstSecond);
        foreach (var ms in frames) stats.Record(ms, 0);
        Assert.Equal(longest, stats.LongestAfterFirstSecond);
        Assert.Equal(at, stats.LongestAfterFirstSecondAt);
        Assert.Equal(over, stats.Spikes);
    }

    [Fact]
    public void No_frames_give_zeros_not_errors()
    {
        var stats = new FrameStats();
        Assert.Equal(0, stats.Percentile(99));
        Assert.Equal(0, stats.Max);
    }
}
