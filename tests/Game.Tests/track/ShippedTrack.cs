using Tovrin.Engine;
using Tovrin.Tracks;
using Tovrin.Tracks.Content;

namespace Tovrin.GameTests.Tracks;

/// <summary>
/// The shipped track content, loaded once for a test class into a host and scene of its own (never the
/// test's, so each test still gets its fresh scene and catalogue). The pieces are only read; a test that
/// changes one puts it back before it ends, as the way-through check does.
/// </summary>
public sealed class ShippedTrack : IDisposable
{
    private readonly Scene _scene;

    public ShippedTrack()
    {
        // xUnit makes class fixtures outside the tests' own flow: this host is the fixture's alone.
        HostContext.BeginNew();
        _scene = Scene.CreateCurrent("shipped track");
        _scene.Services.Register<ITrackRunnerLink>(new ManualRunnerLink());
        _scene.Services.Register<ISpawnSelection>(new EmptySpawnPoints());
        Rng.Seed(1234); // the randomizers choose when their piece wakes
        var result = TrackContent.LoadAll(new GameObject("Track").AddComponent<Track>());
        Pieces = result.Pieces;
        Faults = result.Faults;
    }

    public IReadOnlyList<TrackPiece> Pieces { get; }

    /// <summary>What the load found wrong (also logged as errors while loading).</summary>
    public IReadOnlyList<string> Faults { get; }

    public void Dispose() => _scene.Clear();
}
