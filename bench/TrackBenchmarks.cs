using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tovrin.Engine;
using Tovrin.Tracks;
using Tovrin.Tracks.Content;

namespace Tovrin.Bench;

/// <summary>
/// One second of running (60 frames) over the shipped track: laying pieces ahead, their activation
/// routines and taking pieces out behind, measured early in a run and far into it. The cost should
/// not grow with the distance already run.
/// </summary>
[MemoryDiagnoser]
public class TrackBenchmarks
{
    private const float StepPerFrame = 4f; // about top speed at 60 frames a second

    [Params(0f, 100_000f, 400_000f)]
    public float RunDistance;

    private Scene _scene = null!;
    private Track _track = null!;
    private readonly ManualRunnerLink _runner = new();
    private float _z;

    [GlobalSetup]
    public void Setup()
    {
        Time.Reset();
        Time.fixedStep = 1f / 60f;
        Rng.Seed(7);
        _scene = Scene.CreateCurrent("track benchmark");
        TrackPieceController.ClearCatalogue();
        _scene.Services.Register<ITrackRunnerLink>(_runner);
        _scene.Services.Register<ISpawnSelection>(Tovrin.Pickups.SpawnUpgradeManager.ForScene(_scene, new Tovrin.Pickups.DailyLetterNotInGame()));
        _track = TrackWorld.Build(_scene).Track;
        _track.Restart();
        // Get to the measured distance quickly: long strides, a few frames each for the activation routines.
        for (_z = 0; _z < RunDistance; _z += 200f)
        {
            _runner.RunnerPosition = new Vector3(0, 0, _z);
            _track.LayTrackPieces(_z);
            for (var i = 0; i < 3; i++) _scene.Tick(1f / 60f);
        }
        for (var i = 0; i < 300; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene.Clear();
        TrackPieceController.ClearCatalogue();
    }

    private void Frame()
    {
        _z += StepPerFrame;
        _runner.RunnerPosition = new Vector3(0, 0, _z);
        _track.LayTrackPieces(_z);
        _scene.Tick(1f / 60f);
    }

    [Benchmark(OperationsPerInvoke = 60)]
    public int OneSecondOfTrack()
    {
        for (var i = 0; i < 60; i++) Frame();
        return _track.ActiveTrackPieces.Count;
    }
}
