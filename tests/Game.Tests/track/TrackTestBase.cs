using System.Numerics;
using Tovrin.Engine;

namespace Tovrin.Tests.TrackGeneration;

/// <summary>A fresh scene, clock, catalogue and data folder for every track test.</summary>
public abstract class TrackTestBase : IDisposable
{
    protected readonly Scene Scene;
    protected Vector3 Runner;
    private readonly string _dataFolder;

    protected TrackTestBase()
    {
        Time.Reset();
        Time.fixedStep = 1f / 60f;
        Rng.Seed(1234);
        Scene = Scene.CreateCurrent("track test");
        TrackPieceController.ClearCatalogue();
        TrackDatas.ClearEnvironmentListeners();
        _dataFolder = Path.Combine(Path.GetTempPath(), "tovrin-track-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataFolder);
        DataFolder.Path = _dataFolder;
        TrackRunnerLink.RunnerPositionOverride = () => Runner;
        TrackRunnerLink.TutorialCompletedOverride = true;
    }

    public virtual void Dispose()
    {
        TrackRunnerLink.ResetOverrides();
        TrackPieceController.ClearCatalogue();
        TrackDatas.ClearEnvironmentListeners();
        TextResources.ClearOverrides();
        Scene.Clear();
        Scene.Current = null;
        try { Directory.Delete(_dataFolder, true); } catch (IOException) { }
    }

    protected Track NewTrack()
    {
        var o = new GameObject("Track");
        return o.AddComponent<Track>();
    }

    protected void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Scene.Tick(1f / 60f);
    }
}
