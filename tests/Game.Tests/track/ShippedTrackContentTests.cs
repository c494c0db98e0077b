using Xunit.Abstractions;
using Tovrin.Engine;

namespace Tovrin.Game.Tests.track;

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

public sealed class ContentSummaryProbe : TrackTestBase
{
    private readonly ITestOutputHelper _out;
    public ContentSummaryProbe(ITestOutputHelper output) { _out = output; }

    [Fact]
    public void Summary()
    {
        var result = TrackContent.LoadAll(NewTrack());
        foreach (var g in result.Pieces.GroupBy(p => (p.envType, p.pieceType)))
            _out.WriteLine($"{g.Key}: {g.Count()}");
        foreach (var p in result.Pieces.Take(200))
            _out.WriteLine($"{p.GameObject.Name} renderers={p.opaqueRendersDic.Count} objects={p.objects.Length} total={p.GameObject.SelfAndDescendants().Count()}");
    }
}
