using System.Diagnostics;
using Tovrin.Common;
using Tovrin.Engine;

namespace Tovrin.App;

/// <summary>
/// Runs the game, with or without a window: builds the scene, steps one frame at a time, knows when
/// to stop, keeps the frame statistics and, on exit, saves preferences and writes the run report.
/// The desktop window and the headless loop both drive it.
/// </summary>
public sealed class GameHost
{
    /// <summary>The fixed step of headless runs.</summary>
    public const float HeadlessStep = 1f / 60f;

    private readonly Stopwatch _wallClock = new();
    private IEnumerator<float>? _loading;
    private bool _stopRequested;
    private int? _exitCode;

    /// <summary>A host for <paramref name="options"/>; the game's own scene unless <paramref name="builder"/> says otherwise.</summary>
    public GameHost(GameOptions options, IGameSceneBuilder? builder = null)
    {
        Options = options;
        Builder = builder ?? new GameSceneBuilder();
        Stats = new FrameStats(options.Frames ?? 0);
    }

    public GameOptions Options { get; }

    /// <summary>The fixed step of headless frames: 1/60 s unless --fps says otherwise.</summary>
    public float FixedStep => Options.Fps is { } fps ? 1f / fps : HeadlessStep;
    public IGameSceneBuilder Builder { get; }
    public FrameStats Stats { get; }

    /// <summary>The input the game reads this frame; the window host fills it through <see cref="InputFeed"/>.</summary>
    public ManualInput Input { get; } = new();

    /// <summary>Called at the start of every frame, after last frame's one-shot events were cleared.</summary>
    public Action<ManualInput>? InputFeed { get; set; }

    public Scene? Scene { get; private set; }

    /// <summary>How far loading has come, 0..1; the loading screen draws it.</summary>
    public float LoadingProgress { get; private set; }
    public bool IsLoading => _loading != null;
    public bool LoadFailed { get; private set; }

    public int FrameCount { get; private set; }
    /// <summary>Unscaled game seconds stepped so far (frames × 1/60 in headless runs).</summary>
    public double GameSeconds { get; private set; }

    /// <summary>Raised once when the host shuts down, before preferences are saved.</summary>
    public event Action? Exiting;
    /// <summary>Raised while the report is put together, so any part of the game can add figures.</summary>
    public event Action<RunReport>? Reporting;

    public bool ShouldStop =>
        _stopRequested
        || (Options.Frames is { } frames && FrameCount >= frames)
        || (Options.Seconds is { } seconds && GameSeconds + 1e-6 >= seconds);

    /// <summary>Asks the loop to stop after the current frame (window closed, Ctrl+C, SIGTERM).</summary>
    public void RequestStop() => _stopRequested = true;

    // ---- loading ---------------------------------------------------------------------------

    /// <summary>Resets the engine's shared state, applies the options and starts building the scene.</summary>
    public void BeginLoading()
    {
        _wallClock.Restart();
        Time.Reset();
        if (Options.Headless) Time.fixedStep = FixedStep;
        if (Options.Seed is { } seed) Rng.Seed(seed);
        if (Options.DataDir != null) DataFolder.Path = Options.DataDir;
        Preferences.Reload();
        Overlay.Clear();
        AudioOutput.ClearRecent();
        Engine.Input.Source = Input;

        Scene.Current?.Clear();
        Scene = Scene.CreateCurrent("Game");
        LoadingProgress = 0f;
        LoadFailed = false;
        _loading = GameStartup.Run(Options).Concat(Builder.Build(this, Scene).Select(p => GameStartup.TableShare + 0.1f + p * (0.9f - GameStartup.TableShare)))
            .GetEnumerator();
    }

    /// <summary>Runs the next loading step. Returns true once loading is over (or failed, which is logged).</summary>
    public bool ContinueLoading()
    {
        if (_loading == null) return true;
        try
        {
            if (_loading.MoveNext())
            {
                LoadingProgress = Math.Clamp(_loading.Current, LoadingProgress, 1f);
                return false;
            }
        }
        catch (Exception e)
        {
            Log.Error("Loading the game failed: " + e);
            LoadFailed = true;
        }
        _loading.Dispose();
        _loading = null;
        LoadingProgress = 1f;
        return true;
    }

    /// <summary>Loads everything at once (headless runs, tests).</summary>
    public void LoadAll()
    {
        if (Scene == null) BeginLoading();
        while (!ContinueLoading()) { }
    }

    // ---- frames ----------------------------------------------------------------------------

    /// <summary>One game frame: the input of this frame, then the scene's tick.</summary>
    public void Frame(float deltaSeconds)
    {
        if (Scene == null || IsLoading) LoadAll();
        Input.BeginFrame();
        InputFeed?.Invoke(Input);
        Overlay.Clear();
        Scene!.Tick(deltaSeconds);
        FrameCount++;
        GameSeconds += Time.unscaledDeltaTime;
    }

    /// <summary>The window lost focus (or the game went to the background): write what must not be lost.</summary>
    public void ApplicationPaused()
    {
        GameStartup.Paused();
        Preferences.Save();
    }

    // ---- exit ------------------------------------------------------------------------------

    /// <summary>All the figures of the run so far.</summary>
    public RunReport BuildReport()
    {
        var report = new RunReport();
        report.Set("mode", Options.Headless ? "headless" : "window");
        report.Set("seed", Options.Seed);
        report.Set("frames", FrameCount);
        report.Set("gameSeconds", Math.Round(GameSeconds, 4));
        report.Set("wallSeconds", Math.Round(_wallClock.Elapsed.TotalSeconds, 3));
        report.Set("frameTimeMeasure", Options.Headless ? "simulation step" : "whole frame");
        Stats.AddTo(report);
        report.Set("loadFailed", LoadFailed);
        if (Scene != null) report.Set("sceneChecksum", SceneChecksum.Compute(Scene));
        try
        {
            Builder.AddReportFigures(report);
            Reporting?.Invoke(report);
        }
        catch (Exception e)
        {
            Log.Error("Collecting report figures failed: " + e);
        }
        return report;
    }

    /// <summary>
    /// Runs the exit path once: the game's exit handlers, saving preferences and the report.
    /// Returns the process exit code: 0, or 1 when loading failed or the report could not be written.
    /// </summary>
    public int Shutdown()
    {
        if (_exitCode is { } done) return done;
        var code = LoadFailed ? 1 : 0;
        try { Exiting?.Invoke(); }
        catch (Exception e) { Log.Error("An exit handler failed: " + e); }
        GameStartup.Quit();
        Preferences.Save();
        if (Options.ReportPath != null && !BuildReport().TryWrite(Options.ReportPath)) code = 1;
        _exitCode = code;
        return code;
    }
}
