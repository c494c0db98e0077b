using BenchmarkDotNet.Attributes;
using Tovrin.App;
using Tovrin.Engine;

namespace Tovrin.Bench;

/// <summary>
/// One whole headless frame of the game's own scene (input, triggers, updates, routines, late updates), with
/// the game playing itself, early in a run and far into it. The cost, and the bytes allocated (none), should
/// not grow with the distance already run.
/// </summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmarks
{
    /// <summary>Seconds of autoplay (the runner cannot be stopped) before the frames measured.</summary>
    [Params(10, 120, 600)]
    public int RunSeconds;

    private GameHost _host = null!;
    private string _dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "tovrin-bench-frame-" + Environment.ProcessId + "-" + RunSeconds);
        _host = new GameHost(new GameOptions { Headless = true, Seed = 1, DataDir = _dataDir, Autoplay = true, Invincible = true });
        _host.LoadAll();
        for (var i = 0; i < RunSeconds * 60; i++) _host.Frame(GameHost.HeadlessStep);
    }

    [Benchmark]
    public void OneFrame() => _host.Frame(GameHost.HeadlessStep);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Shutdown();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
    }
}
