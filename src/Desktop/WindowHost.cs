using System.Diagnostics;
using Tovrin.App;
using Tovrin.Desktop.Platform;
using Tovrin.Desktop.UI;
using Tovrin.Desktop.Audio;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Tovrin.Desktop;

/// <summary>
/// The game in a resizable window (portrait 540×960 by default, or the size --window asks for) at up to 60 frames a second:
/// the loading screen, then per window frame the game's fixed steps that its real time holds (the
/// same steps as a headless run), the 3D scene and the overlay of the latest step.
/// Closing the window (or Ctrl+C) runs the game's normal exit path.
/// </summary>
public static class WindowHost
{
    public const string Title = "Tovrin";

    public static int Run(GameOptions options)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine("Tovrin: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set). Run it on a desktop, under xvfb-run, or with --headless.");
            return 1;
        }

        NativeHeap.KeepFreedMemory();
        // Before the sound device and the window start their threads. Not for --uncapped, which is measured
        // against the bench's replay of a frame, a program at the ordinary priority.
        if (!options.Uncapped) WindowPriority.RaiseForThisThread();
        // The game loads on a worker thread while the window, the shaders and the fonts are made here (their
        // glyphs rasterized on another worker): they take about as long, and neither needs the other. The sound
        // device comes first, as the scene's sound manager takes the host's audio when it is built.
        var phases = new StartupPhases();
        var fonts = UIFonts.PrepareAhead();
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        var audio = RaylibAudioBackend.Start(options.NoAudio);
        phases.Mark("audio device");
        var host = new GameHost(options);
        var bridge = DesktopHost.Install(host);
        host.BeginLoading();
        var loading = Task.Run(() =>
        {
            while (!host.ContinueLoading()) { }
        });

        SetConfigFlags(Rl.ConfigFlags.ResizableWindow);
        var (width, height) = options.WindowSize ?? (ScreenLayout.DefaultWidth, ScreenLayout.DefaultHeight);
        InitWindow(width, height, Title);
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("Tovrin: the window could not be opened.");
            loading.Wait();
            audio?.Dispose();
            return 1;
        }
        SetExitKey(Rl.KeyboardKey.Null); // Escape belongs to the game (pause, back)
        SetWindowMinSize(GameOptions.MinimumWindowWidth, GameOptions.MinimumWindowHeight);
        if (options.WindowSize == null) FitToMonitor(); // a size asked for is kept
        SetTargetFPS(0); // the loop keeps the rate itself (FramePacer): raylib's wait wakes late on a loaded machine
        phases.Mark("window");

        var overlay = new OverlayRenderer();
        phases.Mark("overlay font");
        try
        {
            return RunLoop(options, overlay, audio, host, bridge, loading, phases, fonts);
        }
        finally
        {
            loading.Wait(); // a window closed while loading still lets the loading end before anything goes
            overlay.Dispose();
            audio?.Dispose();
            CloseWindow();
        }
    }

    private static int RunLoop(GameOptions options, OverlayRenderer overlay, RaylibAudioBackend? audio, GameHost host,
        Tovrin.Platform.SimulatedHost bridge, Task loading, StartupPhases phases, Task<UIFonts.Prepared> fonts)
    {
        var video = new VideoOverlayRenderer(overlay);
        using var signals = new StopSignals(host.RequestStop);
        var input = new DesktopInput();
        using var renderer = new SceneRenderer();
        phases.Mark("scene renderer");
        var glyphs = fonts.Result;
        phases.Mark("menu font glyphs");
        using var ui = new RaylibUIRenderer(new UIFonts(glyphs)) { KeepsShapePictures = true };
        phases.Mark("menu fonts");

        // The loading screen, shown at least once, until the game has built its scene.
        var pacer = new FramePacer(options.Uncapped ? 0 : 60);
        var closed = false;
        while (true)
        {
            var done = loading.IsCompleted;
            var loadingLayout = CurrentLayout();
            BeginDrawing();
            overlay.DrawLoadingScreen(host.LoadingProgress, loadingLayout);
            pacer.Wait();
            EndDrawing();
            if (done) break;
            if (WindowShouldClose()) { closed = true; break; }
        }
        loading.Wait();
        phases.Mark("loading screen");
        HostContext.Enter(host.Context); // the rest of the window's work runs in the host, on this thread
        host.InputFeed = input.Fill;
        var warmup = new WindowWarmup();
        warmup.Attach(host.Scene);

        var previousStart = Stopwatch.GetTimestamp();
        var loopStart = previousStart;
        var windowFrames = 0;
        double? firstFrameSeconds = null;
        // The frame's own work, from its start to the hand-over in EndDrawing (the drawing calls, the next steps);
        // the whole frame (frameTime...) adds the driver's finishing of the picture, the swap and any wait.
        var work = new FrameStats(host.ExpectedFrames);
        // The managed allocation of the frames once the warm-up is over and the first 120 frames are past.
        long steadyBytes = 0;
        var steadyFrames = 0;
        long steadyFrom = 0; // when the first of those frames ended: the uncapped rate is also given from there
        host.Reporting += report =>
        {
            var seconds = Stopwatch.GetElapsedTime(loopStart).TotalSeconds;
            report.Set("windowFramesPerSecond", seconds > 0 ? Math.Round(windowFrames / seconds, 1) : null);
            report.Set("firstFrameSeconds", firstFrameSeconds is { } f ? Math.Round(f, 3) : null);
            phases.AddTo(report, "windowStartupPhases");
            report.Set("windowWorkP50Ms", Math.Round(work.Percentile(50), 4));
            report.Set("windowWorkP99Ms", Math.Round(work.Percentile(99), 4));
            report.Set("windowWarmupFrames", warmup.DoneInFrame);
            report.Set("windowAllocatedBytesPerFrameSteady", steadyFrames > 0 ? Math.Round((double)steadyBytes / steadyFrames, 1) : null);
        };
        var wasFocused = true;
        var everFocused = false; // a display without a window manager never gives the focus: then it is never lost either
        var layout = CurrentLayout();
        // A frame's steps run while the driver is still rasterising the frame before (see below): the first
        // frame's one step is taken here, so there is a stepped scene to draw from the start.
        var stepsTaken = 0;
        if (!closed) TakeSteps(host.FixedStep);
        FrameCapture? capture = null;
        var frameLog = options.FrameLogPath is { } frameLogPath ? new FrameLog(frameLogPath) : null;
        var gathered = false;

        // The window's input, read once a window frame, then the fixed steps its real time holds.
        void TakeSteps(double elapsed)
        {
            var focused = IsWindowFocused();
            everFocused |= focused;
            if (everFocused && wasFocused && !focused) host.ApplicationPaused();
            if (everFocused && !wasFocused && focused) host.ApplicationResumed();
            wasFocused = focused;
            input.Layout = layout;
            stepsTaken = host.AdvanceRealTime(elapsed);
            audio?.Update();
        }

        while (!closed)
        {
            var start = Stopwatch.GetTimestamp();
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            frameLog?.Begin(start);
            warmup.BeginFrame(start);
            // The last frame of a run is the one written down for the bench's replay.
            var last = host.ShouldStop;
            if (last && options.CaptureFramePath != null) renderer.Capture = capture ??= new FrameCapture();

            BeginDrawing();
            ui.MakePictures(); // of the UI runs the last frame found still, before the driver is given anything else
            var pages = UIRoot.Of(host.Scene);
            // A full-screen page covers the world: it is not drawn behind it.
            if (pages is { HidesWorld: true }) ClearBackground(new Rl.Color(8, 30, 62, 255));
            else
            {
                // Gathered at the end of the frame before, after its steps; the first frame gathers here.
                if (!gathered) renderer.Gather(host.Scene!, Camera.Main, layout);
                renderer.Submit();
            }
            gathered = false;
            overlay.Draw(Overlay.Items, layout);
            if (pages != null) ui.Draw(pages, layout);
            video.Draw(bridge.Video, layout); // over everything while a rewarded video shows
            if (!last)
            {
                // The driver starts rasterising this frame on its own threads, and meanwhile the next frame's
                // steps run on the input the last swap brought in: a frame later on the screen than if they
                // ran after the swap, for a frame's worth of the game's work taken out of the wait. The
                // picture swapped in below is still all of this frame, drawn before the steps.
                GlFlush.Now();
                layout = CurrentLayout();
                var now = Stopwatch.GetTimestamp();
                frameLog?.Drawn(now);
                var elapsed = Stopwatch.GetElapsedTime(previousStart, now).TotalSeconds;
                previousStart = now;
                TakeSteps(elapsed);
                frameLog?.Stepped(Stopwatch.GetTimestamp(), stepsTaken);
                // The next frame's world is culled and queued now too, from the camera as the steps left it:
                // only the drawing calls are left for it.
                if (host.Scene is { } next && UIRoot.Of(next) is not { HidesWorld: true })
                {
                    renderer.Gather(next, Camera.Main, layout);
                    gathered = true;
                }
            }
            var workEnd = Stopwatch.GetTimestamp();
            work.Record(Stopwatch.GetElapsedTime(start, workEnd).TotalMilliseconds, 0);
            pacer.Wait(); // the driver goes on rasterising meanwhile
            var waited = Stopwatch.GetTimestamp();
            frameLog?.Waited(workEnd, waited, pacer.LastLateMs);
            EndDrawing();

            var end = Stopwatch.GetTimestamp();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            host.Stats.Record(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds, allocated);
            if (warmup.DoneInFrame != null && windowFrames >= FrameStats.WarmupFrames)
            {
                if (steadyFrames == 0) steadyFrom = end;
                steadyBytes += allocated;
                steadyFrames++;
            }
            frameLog?.End(waited, end, allocated, host.Scene);
            windowFrames++;
            if (firstFrameSeconds == null)
            {
                firstFrameSeconds = StartupClock.SecondsSinceProcessStart();
                phases.Finish("first frame");
                StartupPhases.Current?.Finish("first frame");
            }
            if (last) break;
            if (WindowShouldClose()) host.CloseRequested(); // the close button goes the way of the game's Exit
        }

        if (options.Uncapped)
        {
            var seconds = Stopwatch.GetElapsedTime(loopStart).TotalSeconds;
            Console.WriteLine($"Uncapped: {(seconds > 0 ? windowFrames / seconds : 0):0.0} frames a second over {windowFrames} window frames.");
            // The rate once the warm-up has built the track and the first 120 frames are past, counted like the
            // replay's: from a frame already drawn, over the frames after it.
            var steadySeconds = steadyFrames > 1 ? Stopwatch.GetElapsedTime(steadyFrom).TotalSeconds : 0;
            if (steadySeconds > 0)
                Console.WriteLine($"Uncapped after the warm-up: {(steadyFrames - 1) / steadySeconds:0.0} frames a second over {steadyFrames - 1} window frames.");
        }
        frameLog?.Write();
        if (options.CaptureFramePath != null && !closed) WriteCapture(capture, renderer, options.CaptureFramePath);
        var screenshotFailed = options.ScreenshotPath != null && !SaveScreenshot(options.ScreenshotPath);
        var code = host.Shutdown();
        return screenshotFailed && code == 0 ? 1 : code;
    }

    /// <summary>Writes the shapes of the last frame down, or says why there are none.</summary>
    private static void WriteCapture(FrameCapture? capture, SceneRenderer renderer, string path)
    {
        if (capture == null || renderer.Capture != null)
        {
            renderer.Capture = null;
            Log.Error(renderer.DrawsInstances
                ? "The frame could not be captured: the run ended before a frame was drawn."
                : "The frame could not be captured: the shapes are not drawn as meshes here.");
            return;
        }
        capture.TryWrite(path);
    }

    /// <summary>The game's portrait column in the window as it is now; tells the camera too.</summary>
    private static ScreenLayout CurrentLayout()
    {
        var layout = ScreenLayout.For(GetScreenWidth(), GetScreenHeight());
        layout.ApplyToCamera();
        return layout;
    }

    /// <summary>Shrinks the window (keeping 9:16) when the screen is too short for it.</summary>
    private static void FitToMonitor()
    {
        var monitor = GetCurrentMonitor();
        var screenWidth = GetMonitorWidth(monitor);
        var screenHeight = GetMonitorHeight(monitor);
        var room = screenHeight - 60; // title bar and task bar
        if (screenHeight <= 0 || ScreenLayout.DefaultHeight <= room) return;
        var height = Math.Max(room, 320);
        var width = (int)MathF.Round(height * ScreenLayout.PortraitAspect);
        SetWindowSize(width, height);
        SetWindowPosition(Math.Max((screenWidth - width) / 2, 0), Math.Max((screenHeight - height) / 2, 0));
    }

    /// <summary>Saves what the last frame showed. Call after EndDrawing, or the overlay is missing.</summary>
    private static bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not make the folder for the screenshot " + full + ": " + e.Message);
            return false;
        }
        var image = LoadImageFromScreen();
        bool saved = ExportImage(image, full); // takes the full path, unlike TakeScreenshot
        UnloadImage(image);
        if (saved) Log.Info("Screenshot saved to " + full);
        else Log.Error("Could not save the screenshot to " + full);
        return saved;
    }
}
