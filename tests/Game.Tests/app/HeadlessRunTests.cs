/*
 * Plays whole games without a window and checks what they leave behind: the JSON report, the exit
 * code, the log and the saved preferences. Some tests go through command-line parsing and
 * HeadlessRunner.Run; others drive a GameHost by hand, which means loading it, calling Frame for
 * each step and then Shutdown, which writes the report and the preferences. The shared
 * GameHostScope supplies the folders and takes the declarations of expected errors, and it is
 * disposed after each test.
 */
using System.Text.Json;
using Tovrin.App;
using Tovrin.Engine;
using Tovrin.Common;

namespace Tovrin.GameTests.App;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly GameHostScope _run = new();

    public void Dispose() => _run.Dispose();

    private static readonly string[] RequiredFields =
    {
        "frames", "gameSeconds", "wallSeconds", "frameTimeP50Ms", "frameTimeP95Ms", "frameTimeP99Ms", "frameTimeMaxMs",
        "allocatedBytesPerFrame",
    };

    /// <summary>
    /// Runs the game with the given arguments plus the fixed ones for headless mode, data folder
    /// and report. Each call writes the same r.json, so a test that compares runs relies on the
    /// earlier report having been read into memory before the next run replaces it.
    /// </summary>
    private JsonElement RunAndReadReport(params string[] args)
    {
        var report = _run.File("r.json");
        Assert.True(GameOptions.TryParse(args.Concat(new[] { "--headless", "--data-dir", _run.DataFolderPath, "--report", report }).ToArray(),
            out var options, out var error), error);
        // Exit code 0 is required first; otherwise a failed run could be taken for one with odd
        // figures.
        Assert.Equal(0, HeadlessRunner.Run(options));
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone();
    }

    /// <summary>Every field that comes from the simulation rather than from the machine running it.</summary>
    private static Dictionary<string, string> SimulationFigures(JsonElement report) =>
        report.EnumerateObject()
            .Where(p => !RunReport.MachineFields.Contains(p.Name))
            .ToDictionary(p => p.Name, p => p.Value.GetRawText());

    [Fact]
    public void A_600_frame_run_reports_every_figure()
    {
        var report = RunAndReadReport("--frames", "600", "--seed", "3");
        foreach (var field in RequiredFields)
            Assert.True(report.TryGetProperty(field, out _), "missing field " + field);
        Assert.Equal(600, report.GetProperty("frames").GetInt32());
        // A headless step is a sixtieth of a second, so 600 frames make 10 seconds of game time.
        Assert.Equal(10.0, report.GetProperty("gameSeconds").GetDouble(), 3);
        // The first 120 frames are left out of the allocation figures as warm-up: 600 - 120 = 480.
        Assert.Equal(480, report.GetProperty("allocationSampleFrames").GetInt32());
        Assert.Equal(JsonValueKind.Number, report.GetProperty("allocatedBytesPerFrame").ValueKind);
        var p50 = report.GetProperty("frameTimeP50Ms").GetDouble();
        var p99 = report.GetProperty("frameTimeP99Ms").GetDouble();
        // The percentiles come from measured times that differ between machines, so only their
        // order is checked, not their values.
        Assert.True(p50 > 0 && p50 <= p99 && p99 <= report.GetProperty("frameTimeMaxMs").GetDouble());
        Assert.Equal("headless", report.GetProperty("mode").GetString());
    }

    [Fact]
    public void Two_runs_with_the_same_seed_simulate_the_same()
    {
        // The track's randomizers draw from the seeded source, so a different seed must show in the scene.
        var first = SimulationFigures(RunAndReadReport("--frames", "600", "--seed", "1234", "--invincible"));
        var second = SimulationFigures(RunAndReadReport("--frames", "600", "--seed", "1234", "--invincible"));
        var other = SimulationFigures(RunAndReadReport("--frames", "600", "--seed", "4321", "--invincible"));

        // Makes sure the checksum was not filtered out as a machine field; without it the
        // comparison of the two equal runs would say little about the scene.
        Assert.Contains("sceneChecksum", first.Keys);
        Assert.Equal(first, second);
        Assert.NotEqual(first["sceneChecksum"], other["sceneChecksum"]);
    }

    /// <summary>
    /// At 60 frames a second, 0.5 seconds gives 30 frames. 0.01 seconds is shorter than one frame
    /// of about 0.0167, yet one frame is still played.
    /// </summary>
    [Theory]
    [InlineData("1", 60)]
    [InlineData("0.5", 30)]
    [InlineData("0.01", 1)]
    public void Seconds_of_game_time_stop_the_run(string seconds, int frames)
    {
        var report = RunAndReadReport("--seconds", seconds);
        Assert.Equal(frames, report.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void The_report_has_room_for_the_games_own_figures()
    {
        var options = new GameOptions { Headless = true, Frames = 5, ReportPath = _run.File("r.json") };
        var host = new GameHost(options, new DelegateSceneBuilder((_, _) => { }));
        // The handler is called when the host puts its report together, so it has to be attached
        // before Shutdown; "meters" then stands beside the host's own figures.
        host.Reporting += r => r.Set("meters", 12.5);
        host.LoadAll();
        for (var i = 0; i < 5; i++) host.Frame(GameHost.HeadlessStep);
        Assert.Equal(0, host.Shutdown());
        var report = JsonDocument.Parse(File.ReadAllText(_run.File("r.json"))).RootElement;
        Assert.Equal(12.5, report.GetProperty("meters").GetDouble());
        Assert.Equal(5, report.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void An_unwritable_report_is_a_failure_not_a_success()
    {
        // A folder already stands at the report's path, so writing a file there must fail.
        Directory.CreateDirectory(_run.File("taken"));
        // The error is declared to the scope so that its own log check accepts it; the LogCapture
        // below collects the same errors for the assertion.
        _run.ExpectErrors("Could not write the run report");
        using var log = new LogCapture();
        var options = new GameOptions { Headless = true, Frames = 3, DataDir = _run.DataFolderPath, ReportPath = _run.File("taken") };
        Assert.Equal(1, HeadlessRunner.Run(options));
        Assert.Contains(log.Errors, e => e.Contains("Could not write the run report"));
    }

    [Fact]
    public void A_failing_scene_builder_is_logged_and_fails_the_run_without_crashing()
    {
        _run.ExpectErrors("broken table");
        using var log = new LogCapture();
        var options = new GameOptions { Headless = true, Frames = 3, DataDir = _run.DataFolderPath, ReportPath = _run.File("r.json") };
        // The builder throws while the scene is loading. The run still plays its 3 frames and
        // writes its report, and the failure shows in the exit code, the log and the loadFailed
        // field.
        var code = HeadlessRunner.Run(options, new DelegateSceneBuilder((_, _) => throw new InvalidDataException("broken table")));
        Assert.Equal(1, code);
        Assert.Contains(log.Errors, e => e.Contains("broken table"));
        var report = JsonDocument.Parse(File.ReadAllText(_run.File("r.json"))).RootElement;
        Assert.True(report.GetProperty("loadFailed").GetBoolean());
        Assert.Equal(3, report.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void Exit_runs_the_games_handlers_and_saves_preferences_in_the_data_folder()
    {
        var options = new GameOptions { Headless = true, Frames = 2, DataDir = _run.DataFolderPath };
        var exited = 0;
        // The preference is first set inside the exit handler, so finding it in the file proves
        // that saving comes after the handlers; the other way round it would be lost.
        var host = new GameHost(options, new DelegateSceneBuilder((h, _) => h.Exiting += () =>
        {
            exited++;
            Preferences.SetInt("OPTION_SOUND", 1);
        }));
        host.LoadAll();
        host.Frame(GameHost.HeadlessStep);
        Assert.Equal(0, host.Shutdown());
        Assert.Equal(0, host.Shutdown()); // a second call (window closed after Ctrl+C) does nothing more
        Assert.Equal(1, exited);
        Assert.Contains("OPTION_SOUND", File.ReadAllText(_run.File(Preferences.FileName)));
    }

    [Fact]
    public void Loading_reports_its_progress_step_by_step()
    {
        var host = new GameHost(new GameOptions { Headless = true }, new SteppedBuilder());
        host.BeginLoading();
        // Takes the progress after each step that does not finish loading. The call that returns
        // true ends the loop, so the final 1 is not in the list and is checked separately.
        var seen = new List<float>();
        while (!host.ContinueLoading()) seen.Add(host.LoadingProgress);
        // The data tables come first, then the builder's own steps share the rest of the bar;
        // a step that goes backwards keeps the bar where it was.
        Assert.Equal(new[] { 0.7f, 0.8f, 0.8f }, seen.TakeLast(3).Select(p => MathF.Round(p, 3)));
        // Comparing the list with its sorted copy shows that the bar never moves back, in the data
        // table steps as well.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.False(host.IsLoading);
        Assert.Equal(1f, host.LoadingProgress);
    }

    [Fact]
    public void Input_fed_by_the_host_reaches_the_game_for_one_frame()
    {
        var host = new GameHost(new GameOptions { Headless = true }, new DelegateSceneBuilder((_, _) => { }));
        host.LoadAll();
        // The key is pressed only while no frame has been played. The second frame gets no press,
        // so GetKeyDown must turn false again instead of keeping the first one.
        host.InputFeed = input => { if (host.FrameCount == 0) input.Pressed.Add(Key.Left); };
        host.Frame(GameHost.HeadlessStep);
        Assert.True(Tovrin.Engine.Input.GetKeyDown(Key.Left));
        host.Frame(GameHost.HeadlessStep);
        Assert.False(Tovrin.Engine.Input.GetKeyDown(Key.Left));
    }

    private sealed class SteppedBuilder : IGameSceneBuilder
    {
        /// <summary>
        /// The steps share the last 0.4 of the bar: 0.25 gives 0.6 + 0.4 × 0.25 = 0.7 and 0.5 gives
        /// 0.8. The last step would fall back to 0.64, so the bar stays at 0.8.
        /// </summary>
        public IEnumerable<float> Build(GameHost host, Scene scene)
        {
            yield return 0.25f;
            yield return 0.5f;
            yield return 0.1f;
        }
    }
}
