using Tovrin.Engine;
using Tovrin.Tracks;
using Tovrin.Tracks.Content;

namespace Tovrin.GameTests.Tracks;

/// <summary>
/// The shipped track content, loaded once for a test class into a scene of its own (never the current
/// one, so each test still gets its fresh scene and catalogue). The pieces are only read; a test that
/// changes one puts it back before it ends, as the way-through check does.
/// </summary>
public sealed class ShippedTrack : IDisposable
{
    private readonly Scene _scene;

    public ShippedTrack()
    {
        var current = Scene.Current;
        _scene = Scene.CreateCurrent("shipped track");
        try
        {
            Rng.Seed(1234); // the randomizers choose when their piece wakes
            var result = TrackContent.LoadAll(new GameObject("Track").AddComponent<Track>());
            Pieces = result.Pieces;
            Faults = result.Faults;
        }
        finally
        {
            Scene.Current = current;
            TrackPieceController.ClearCatalogue(); // woken pieces register themselves; tests start from an empty catalogue
        }
    }

    public IReadOnlyList<TrackPiece> Pieces { get; }

    /// <summary>What the load found wrong (also logged as errors while loading).</summary>
    public IReadOnlyList<string> Faults { get; }

    public void Dispose() => _scene.Clear();
}
