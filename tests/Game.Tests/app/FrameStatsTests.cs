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
        stats.Record(1, 300);
        Assert.Equal(200, stats.AllocatedBytesPerFrame);
        Assert.Equal(300, stats.AllocatedBytesPerFrameMax);
        Assert.Equal(2, stats.AllocationSampleFrames);
    }

    [Fact]
    public void No_frames_give_zeros_not_errors()
    {
        var stats = new FrameStats();
        Assert.Equal(0, stats.Percentile(99));
        Assert.Equal(0, stats.Max);
    }
}
