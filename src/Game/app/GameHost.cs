using System.Diagnostics;
using Tovrin.Engine;
using Tovrin.Common;

namespace Tovrin.App;

/// <summary>
/// Runs the game, with or without a window: builds the scene, steps one frame at a time, knows when
/// to stop, keeps the frame statistics and, on exit, saves preferences and writes the run report.
/// The desktop window and the headless loop both drive it. Every frame of the game is a fixed step
/// (<see cref="FixedStep"/>), so a seed and a scripted input play the same run in both: headless
/// runs take one step per loop, a window takes as many as its real frame time holds
/// (<see cref="AdvanceRealTime"/>) and draws the latest.
/// </summary>
public sealed class GameHost
{
    /// <summary>The fixed step when --fps does not set one.</summary>
    public const float HeadlessStep = 1f / 60f;

    /// <summary>The most steps one window frame takes; the time of any more is dropped, so a stall does not snowball.</summary>
    public const int MaxStepsPerWindowFrame = 4;

    /// <summary>The share of a step a window frame's time may fall short of it and still take it.</summary>
    public const double StepSnap = 0.02;

    private readonly Stopwatch _wallClock = new();
    private IEnumerator<float>? _loading;
    private bool _stopRequested;
    private int? _exitCode;
    private readonly ManualInput _windowFrameInput = new();
    private readonly WindowInputCarry _carry;
    private double _unsteppedSeconds;

    /// <summary>A host for <paramref name="options"/>; the game's own scene unless <paramref name="builder"/> says otherwise.</summary>
    public GameHost(GameOptions options, IGameSceneBuilder? builder = null)
    {
        Context = HostContext.Current;
        Options = options;
        Builder = builder ?? new GameSceneBuilder();
        Stats = new FrameStats(ExpectedFrames, (int)Math.Round(1 / FixedStep));
        _carry = new WindowInputCarry(Input);
        Context.Services.Register(new StartupPhases());
    }

    public GameOptions Options { get; }

    /// <summary>What this host owns (clocks, input, scene, profile, ...); every call of the host runs in it.</summary>
    public HostContext Context { get; }

    /// <summary>The fixed step of every game frame, headless or in a window: 1/60 s unless --fps says otherwise.</summary>
    public float FixedStep => Options.Fps is { } fps ? 1f / fps : HeadlessStep;
    /// <summary>
    /// The frames the run will take as far as the options tell (--frames, or --seconds at the fixed step, which a
    /// window at its cap takes about as many frames for), so the frame lists are made that long at once and do
    /// not grow mid-run; 0 when they do not tell.
    /// </summary>
    public int ExpectedFrames => Options.Frames ?? (Options.Seconds is { } s ? (int)Math.Min(s / FixedStep + 1, 1 << 22) : 0);
    public IGameSceneBuilder Builder { get; }
    public FrameStats Stats { get; }

    /// <summary>The input the game reads this step; the hosts fill it through <see cref="InputFeed"/>.</summary>
    public ManualInput Input { get; } = new();

    /// <summary>
    /// Fills the input once a loop: at the start of every headless frame, and once per window frame
    /// (into a cleared buffer whose presses go to the next step, see <see cref="AdvanceRealTime"/>).
    /// </summary>
    public Action<ManualInput>? InputFeed { get; set; }

    public Scene? Scene { get; private set; }

    /// <summary>
    /// Whether the step running now is the first of its loop: always headless; in a window the first of the
    /// steps one window frame takes (work that is best done once a frame looks at it).
    /// </summary>
    public bool IsFirstStepOfFrame { get; private set; } = true;

    /// <summary>How far loading has come, 0..1; the loading screen draws it.</summary>
    public float LoadingProgress { get; private set; }
    public bool IsLoading => _loading != null;
    public bool LoadFailed { get; private set; }

    /// <summary>Game frames (fixed steps) taken so far, in both modes.</summary>
    public int FrameCount { get; private set; }
    /// <summary>Window frames drawn by <see cref="AdvanceRealTime"/>; 0 in headless runs.</summary>
    public int WindowFrames { get; private set; }
    /// <summary>The most steps one loop took: 1 in headless runs, up to <see cref="MaxStepsPerWindowFrame"/> in a window.</summary>
    public int MaxStepsPerFrame { get; private set; }
    /// <summary>Unscaled game seconds stepped so far (frames × the fixed step).</summary>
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

    /// <summary>The player closed the window: the same way out as the game's own Exit (save, then stop).</summary>
    public void CloseRequested()
    {
        HostContext.Enter(Context);
        Tovrin.Platform.ADManager.Instance.ExitGame();
        RequestStop(); // whatever host is installed, a closed window closes
    }

    // ---- loading ---------------------------------------------------------------------------

    /// <summary>Resets the engine's shared state, applies the options and starts building the scene.</summary>
    public void BeginLoading()
    {
        HostContext.Enter(Context);
        _wallClock.Restart();
        Time.Reset();
        Time.fixedStep = FixedStep;
        if (Options.Seed is { } seed) Rng.Seed(seed);
        if (Options.DataDir != null) DataFolder.Path = Options.DataDir;
        Preferences.Reload();
        Overlay.Clear();
        Engine.Input.Source = Input;
        PlatformSetup.Begin(this);

        Scene.Current?.Clear();
        Scene = Scene.CreateCurrent("Game");
        LoadingProgress = 0f;
        LoadFailed = false;
        Builder.Prepare(this);
        _loading = GameStartup.Run(Options).Concat(Builder.Build(this, Scene).Select(p => GameStartup.TableShare + 0.1f + p * (0.9f - GameStartup.TableShare)))
            .GetEnumerator();
    }

    /// <summary>Runs the next loading step. Returns true once loading is over (or failed, which is logged).</summary>
    public bool ContinueLoading()
    {
        HostContext.Enter(Context);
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

    /// <summary>
    /// One game frame (the headless loop): the input of this frame, then the scene's tick. The clock
    /// advances by <see cref="FixedStep"/> whatever <paramref name="deltaSeconds"/> says.
    /// </summary>
    public void Frame(float deltaSeconds)
    {
        HostContext.Enter(Context);
        if (Scene == null || IsLoading) LoadAll();
        Input.BeginFrame();
        InputFeed?.Invoke(Input);
        if (PlatformSetup.HoldsStep(FixedStep)) return; // a video covers the game: its input is dropped
        Step(deltaSeconds);
        MaxStepsPerFrame = Math.Max(MaxStepsPerFrame, 1);
    }

    /// <summary>
    /// One window frame that took <paramref name="seconds"/> of real time: reads the window's input
    /// once, then takes as many fixed steps as the time saved up holds, at most
    /// <see cref="MaxStepsPerWindowFrame"/> (the rest of a long stall is dropped), stopping early once
    /// <see cref="ShouldStop"/>. Returns the steps taken; with none, the input waits for the next step
    /// and the overlay keeps the last step's items.
    /// </summary>
    public int AdvanceRealTime(double seconds)
    {
        HostContext.Enter(Context);
        if (Scene == null || IsLoading) LoadAll();
        WindowFrames++;
        _windowFrameInput.BeginFrame();
        InputFeed?.Invoke(_windowFrameInput);
        if (PlatformSetup.HoldsStep(seconds))
        {
            _unsteppedSeconds = 0; // no catching up after the video, and presses made over it are dropped
            return 0;
        }
        _carry.Add(_windowFrameInput);

        if (double.IsFinite(seconds) && seconds > 0) _unsteppedSeconds += seconds;
        double step = FixedStep;
        // Frames paced to the step's own period land a hair either side of it: time up to a fiftieth of a step
        // short of a whole one counts as that step, and what it borrowed comes off the next frame, so a steady
        // 60 FPS takes one step a frame instead of now none and now two (the total stays the real time).
        var whole = Math.Floor(_unsteppedSeconds / step + StepSnap);
        _unsteppedSeconds = Math.Max(_unsteppedSeconds - whole * step, -StepSnap * step);
        var due = (int)Math.Min(whole, MaxStepsPerWindowFrame);

        var taken = 0;
        while (taken < due && !ShouldStop)
        {
            IsFirstStepOfFrame = taken == 0;
            _carry.BeforeStep();
            Step(FixedStep);
            _carry.AfterStep();
            taken++;
        }
        IsFirstStepOfFrame = true;
        MaxStepsPerFrame = Math.Max(MaxStepsPerFrame, taken);
        return taken;
    }

    private void Step(float deltaSeconds)
    {
        Overlay.Clear();
        Scene!.Tick(deltaSeconds);
        FrameCount++;
        GameSeconds += Time.unscaledDeltaTime;
    }

    /// <summary>The window lost focus (or the game went to the background): write what must not be lost.</summary>
    public void ApplicationPaused()
    {
        HostContext.Enter(Context);
        GameStartup.Paused();
        Preferences.Save();
        Tovrin.UI.UIScreenController.Instance?.OnApplicationFocus(false);
    }

    /// <summary>The window has the focus again (or the game came back to the front): the pages take it from there.</summary>
    public void ApplicationResumed()
    {
        HostContext.Enter(Context);
        Tovrin.UI.UIScreenController.Instance?.OnApplicationFocus(true);
    }

    // ---- exit ------------------------------------------------------------------------------

    /// <summary>All the figures of the run so far.</summary>
    public RunReport BuildReport()
    {
        HostContext.Enter(Context);
        var report = new RunReport();
        report.Set("mode", Options.Headless ? "headless" : "window");
        report.Set("seed", Options.Seed);
        report.Set("frames", FrameCount);
        if (!Options.Headless) report.Set("windowFrames", WindowFrames);
        report.Set("maxStepsPerFrame", MaxStepsPerFrame);
        report.Set("gameSeconds", Math.Round(GameSeconds, 4));
        report.Set("wallSeconds", Math.Round(_wallClock.Elapsed.TotalSeconds, 3));
        report.Set("frameTimeMeasure", Options.Headless ? "simulation step" : "whole frame");
        Stats.AddTo(report, FixedStep);
        report.Set("loadFailed", LoadFailed);
        if (Scene != null) report.Set("sceneChecksum", SceneChecksum.Compute(Scene));
        Context.Services.Find<StartupPhases>()?.AddTo(report);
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
        HostContext.Enter(Context);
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
