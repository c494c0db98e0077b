using System.Numerics;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Tracks;

/// <summary>
/// A bare scene for the track alone (no runner rig, no run controller): a fresh scene, clock, catalogue
/// and data folder for every track test. Like the game scene, it fails a test that logs an error it
/// did not declare with <see cref="ExpectErrors"/>.
/// </summary>
public abstract class TrackTestBase : IDisposable
{
    private readonly LogErrorCheck _log = new();
    private readonly TempFolder _dataFolder = TempFolder.AsDataFolder("track");
    protected readonly Scene Scene;
    /// <summary>The runner as the track sees it: held where the test puts it, tutorial completed unless the test says otherwise.</summary>
    protected readonly ManualRunnerLink Link = new();
    protected Vector3 Runner { get => Link.RunnerPosition; set => Link.RunnerPosition = value; }

    protected TrackTestBase()
    {
        Time.Reset();
        Time.fixedStep = 1f / 60f;
        Rng.Seed(1234);
        Scene = Scene.CreateCurrent("track test");
        TrackPieceController.ClearCatalogue();
        TrackDatas.ClearEnvironmentListeners();
        Scene.Services.Register<ITrackRunnerLink>(Link);
        Scene.Services.Register<ISpawnSelection>(new EmptySpawnPoints());
        Scene.Services.Register<ITramcarRide>(new NoTramcarRide());
    }

    /// <summary>Everything logged since the test began.</summary>
    protected LogCapture Logged => _log.Log;

    /// <summary>Error lines (all, or those containing one of the fragments) are part of what this test checks; they do not fail it.</summary>
    protected void ExpectErrors(params string[] fragments) => _log.ExpectErrors(fragments);

    public virtual void Dispose()
    {
        try
        {
            TrackPieceController.ClearCatalogue();
            TrackDatas.ClearEnvironmentListeners();
            TextResources.ClearOverrides();
            Scene.Clear();
            Scene.Current = null;
            _dataFolder.Dispose();
        }
        finally
        {
            _log.Dispose();
        }
    }

    protected Track NewTrack()
    {
        var o = new GameObject("Track");
        return o.AddComponent<Track>();
    }

    /// <summary>A bare piece (no objects), parked and registered in the catalogue.</summary>
    protected static TrackPiece MakePiece(string name, PieceType type = PieceType.ZStaight, EnvType env = EnvType.Forest,
        int weight = 1, float zMin = 0, float? zMax = null, bool native = false, float zSize = 100, GameObject? content = null)
    {
        var o = new GameObject(name);
        o.SetActive(false);
        var p = o.AddComponent<TrackPiece>();
        p.pieceType = type;
        p.envType = env;
        p.probability = weight;
        p.zMinimum = zMin;
        p.zMaximumActive = zMax != null;
        p.zMaximum = zMax ?? 0;
        p.isNative = native;
        p.zSize = zSize;
        p.isTutorial = type == PieceType.Tutorial;
        content?.Transform.SetParent(o.Transform, false);
        o.Transform.Position = new Vector3(0, TrackPiece.ParkedHeight, 0);
        o.SetActive(true);
        return p;
    }

    protected static GameObject Node(string name, Transform? parent = null, float x = 0, float z = 0)
    {
        var o = new GameObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = new Vector3(x, 0, z);
        return o;
    }

    protected void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Scene.Tick(1f / 60f);
    }
}

/// <summary>Tramcar points are laid and taken with nobody to ride: the track tests only lay pieces.</summary>
internal sealed class NoTramcarRide : ITramcarRide
{
    public void Laid(TramcarPickup pickup) { }
    public void Taken(TramcarPickup pickup) { }
}
