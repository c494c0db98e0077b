using Xunit.Abstractions;
using Tovrin.Engine;

namespace Tovrin.Tests.TrackGeneration;

public sealed class ShippedTrackContentTests : TrackTestBase
{
    [Fact]
    public void Every_shipped_piece_loads_without_a_fault()
    {
        var track = NewTrack();
        var result = TrackContent.LoadAll(track);
        Assert.True(result.Faults.Count == 0, string.Join("\n", result.Faults));
        Assert.NotEmpty(result.Pieces);
    }
}

