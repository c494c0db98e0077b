using BenchmarkDotNet.Attributes;
using Tovrin.App;
using Tovrin.Desktop;
using Tovrin.Desktop.UI;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Tovrin.Bench;

/// <summary>
/// One rendered frame of the game's window, 540×960 and uncapped, with the game playing itself early in a run
/// (many pieces in sight) and further on: the world renderer (culling, the instanced shapes, the outlines), the
/// overlay and the HUD, and the driver's work until the picture is shown. The scene stands still, so every
/// frame draws the same picture. It needs a display (run it under xvfb-run); without one the benchmark
/// program leaves it out and says so (<see cref="Skipped"/>).
/// </summary>
[MemoryDiagnoser]
public class RenderedFrameBenchmarks
{
    public const int Width = 540, Height = 960;

    /// <summary>Seconds of autoplay before the frames measured.</summary>
    [Params(2, 30)]
    public int RunSeconds;

    private GameHost _host = null!;
    private string _dataDir = "";
    private SceneRenderer _renderer = null!;
    private OverlayRenderer _overlay = null!;
    private RaylibUIRenderer _ui = null!;
    private ScreenLayout _layout;

    /// <summary>Why the benchmark cannot run here, or null when it can.</summary>
    public static string? Skipped() =>
        DisplayCheck.HasDisplay() ? null : "RenderedFrameBenchmarks skipped: no display (neither DISPLAY nor WAYLAND_DISPLAY is set); run it under xvfb-run.";

    [GlobalSetup]
    public void Setup()
    {
        if (Skipped() is { } why) throw new InvalidOperationException(why); // opening a window here would crash
        NativeHeap.KeepFreedMemory(); // as the game's window does
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        InitWindow(Width, Height, "Tovrin bench");
        SetTargetFPS(0);
        _dataDir = Path.Combine(Path.GetTempPath(), "tovrin-bench-render-" + Environment.ProcessId + "-" + RunSeconds);
        _host = new GameHost(new GameOptions { Seed = 1, DataDir = _dataDir, Autoplay = true, Invincible = true, NoAudio = true, WindowSize = (Width, Height) });
        _host.LoadAll();
        for (var i = 0; i < RunSeconds * 60; i++) _host.Frame(GameHost.HeadlessStep);
        _renderer = new SceneRenderer();
        _overlay = new OverlayRenderer();
        _ui = new RaylibUIRenderer { KeepsShapePictures = true }; // as the window draws it
        _layout = ScreenLayout.For(GetScreenWidth(), GetScreenHeight());
        _layout.ApplyToCamera();
    }

    [Benchmark]
    public int Frame()
    {
        BeginDrawing();
        _ui.MakePictures();
        var pages = UIRoot.Of(_host.Scene);
        if (pages is { HidesWorld: true }) ClearBackground(new Rl.Color(8, 30, 62, 255));
        else _renderer.Draw(_host.Scene!, Camera.Main, _layout);
        _overlay.Draw(Overlay.Items, _layout);
        if (pages != null) _ui.Draw(pages, _layout);
        EndDrawing();
        return _renderer.DrawnCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ui.Dispose();
        _overlay.Dispose();
        _renderer.Dispose();
        _host.Shutdown();
        CloseWindow();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
    }
}
