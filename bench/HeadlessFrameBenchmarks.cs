using BenchmarkDotNet.Attributes;
using Tovrin.App;
using Tovrin.Engine;

namespace Tovrin.Bench;

/// <summary>One whole headless frame of the game's own scene (input, triggers, updates, routines, late updates).</summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmarks
{
    private GameHost _host = null!;
    private string _dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "tovrin-bench-frame-" + Environment.ProcessId);
        _host = new GameHost(new GameOptions { Headless = true, Seed = 1, DataDir = _dataDir });
        _host.LoadAll();
        // Get past the start of a run so the frame measured is an ordinary running frame.
        for (var i = 0; i < 600; i++) _host.Frame(GameHost.HeadlessStep);
    }

    [Benchmark]
    public void OneFrame() => _host.Frame(GameHost.HeadlessStep);

    [GlobalCleanup]
    public void Cleanup()
    {
        Scene.Current?.Clear();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
    }
}
