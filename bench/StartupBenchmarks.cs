using BenchmarkDotNet.Attributes;
using Tovrin.App;
using Tovrin.Engine;

namespace Tovrin.Bench;

/// <summary>
/// Start-up to the first simulated frame (a fresh host: the data tables, the track content, the scene, one
/// step), and a run restart in a loaded game (the run ends, the title shows, a new run starts and runs a second).
/// </summary>
[MemoryDiagnoser]
public class StartupBenchmarks
{
    private string _dataDir = "";
    private GameHost? _host;

    [IterationSetup(Target = nameof(StartToFirstFrame))]
    public void FreshFolder() => _dataDir = Path.Combine(Path.GetTempPath(), "tovrin-bench-start-" + Guid.NewGuid().ToString("N"));

    [Benchmark]
    public void StartToFirstFrame()
    {
        var host = new GameHost(new GameOptions { Headless = true, Seed = 1, DataDir = _dataDir });
        host.LoadAll();
        host.Frame(GameHost.HeadlessStep);
        host.Shutdown();
    }

    [IterationCleanup(Target = nameof(StartToFirstFrame))]
    public void RemoveFolder()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
    }

    [GlobalSetup(Target = nameof(RunRestart))]
    public void LoadGame()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "tovrin-bench-restart-" + Environment.ProcessId);
        _host = new GameHost(new GameOptions { Headless = true, Seed = 1, DataDir = _dataDir });
        _host.LoadAll();
        for (var i = 0; i < 120; i++) _host.Frame(GameHost.HeadlessStep);
    }

    [Benchmark]
    public void RunRestart()
    {
        var game = Tovrin.Run.Game.Instance!;
        game.Die();
        for (var i = 0; i < 240 && !game.IsInTopMenu.Value; i++) _host!.Frame(GameHost.HeadlessStep);
        game.StartNewRun();
        for (var i = 0; i < 60; i++) _host!.Frame(GameHost.HeadlessStep);
    }

    [GlobalCleanup(Target = nameof(RunRestart))]
    public void CloseGame()
    {
        _host?.Shutdown();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
    }
}
