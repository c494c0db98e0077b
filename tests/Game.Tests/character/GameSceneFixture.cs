extern alias game;
using System.Numerics;
using Tovrin.Engine;
using GameController = game::Tovrin.Game;

namespace Tovrin.Game.Tests;

/// <summary>
/// The real game scene (runner rig, run controller, states, track) built the way the host builds it,
/// in a temporary data folder, with frames of a fixed length. Nothing starts a run until asked.
/// </summary>
internal sealed class GameSceneFixture : IDisposable
{
    private readonly string _folder;
    private readonly string _previousFolder = DataFolder.Path;

    public GameSceneFixture(float frameTime = 1f / 60f, bool flatTrack = true)
    {
        _folder = Path.Combine(Path.GetTempPath(), "tovrin-collisions-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        FrameTime = frameTime;
        Host = new GameHost(new GameOptions { DataDir = _folder, FlatTrack = flatTrack });
        Host.LoadAll();
        Time.fixedStep = frameTime;
        Scene = Host.Scene!;
        Tick(); // the intro routine stages the menu
    }

    public GameHost Host { get; }
    public Scene Scene { get; }
    public float FrameTime { get; }
    public GameController Game => GameController.Instance!;
    public Character Runner => Character.Instance!;

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Scene.Tick(FrameTime);
    }

    /// <summary>Starts a run and steps until the runner is in the running state.</summary>
    public void StartRun()
    {
        Game.StartNewRun();
        for (var i = 0; i < 600 && Game.CharacterState is not Running; i++) Tick();
        Assert.IsType<Running>(Game.CharacterState);
    }

    public void SetRunnerPosition(Vector3 p)
    {
        Runner.Transform.Position = p;
        Runner.z = p.Z;
        Runner.zBeforeMove = p.Z;
    }

    public void Dispose()
    {
        Scene.Clear();
        Scene.Current = null;
        Time.Reset();
        DataFolder.Path = _previousFolder;
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
