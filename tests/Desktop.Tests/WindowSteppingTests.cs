using System.Globalization;
using System.Numerics;
using Tovrin.Engine;
using Tovrin.App;

namespace Tovrin.DesktopTests;

/// <summary>
/// How a window's frames turn into the game's fixed steps: how many steps each frame takes, and what
/// input and overlay each step sees. A window frame is written "steps:what it read", where steps is its
/// real time in fixed steps and what it read is keys pressed ("Left"), held ("+Up"), a mouse click
/// ("click") or finger 0 ("Began@10"); frames are separated by ';'. What each step saw is written the
/// same way, steps separated by '|'.
/// </summary>
public sealed class WindowSteppingTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovrin-stepping-test-" + Guid.NewGuid().ToString("N"));
    private StepRecorder? _recorder;

    public void Dispose()
    {
        Scene.Current?.Clear();
        Overlay.Clear();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private GameHost WindowHost(int? fps = null, int? frames = null, double? seconds = null)
    {
        Directory.CreateDirectory(_dir);
        var options = new GameOptions { DataDir = _dir, Fps = fps, Frames = frames, Seconds = seconds };
        var host = new GameHost(options, new DelegateSceneBuilder((_, scene) =>
            _recorder = new GameObject("Recorder", scene).AddComponent<StepRecorder>()));
        host.LoadAll();
        return host;
    }

    private static IEnumerable<(double Steps, string[] Read)> Frames(string script) =>
        script.Split(';').Select(frame =>
        {
            var parts = frame.Split(':', 2);
            return (double.Parse(parts[0], CultureInfo.InvariantCulture), parts[1].Split(' ', StringSplitOptions.RemoveEmptyEntries));
        });

    /// <summary>Plays the window frames and returns what each step saw.</summary>
    private string Play(GameHost host, string script)
    {
        string[] read = Array.Empty<string>();
        host.InputFeed = input => Fill(input, read);
        foreach (var (steps, what) in Frames(script))
        {
            read = what;
            host.AdvanceRealTime(steps * host.FixedStep);
        }
        return string.Join('|', _recorder!.Seen);
    }

    /// <summary>Fills one window frame's input as the desktop input does: presses, held keys, finger 0.</summary>
    private static void Fill(ManualInput input, string[] read)
    {
        input.TouchList.Clear();
        input.Held.Clear();
        foreach (var token in read)
        {
            if (token == "click")
            {
                input.MousePressed[0] = input.MouseReleased[0] = true;
            }
            else if (token.Contains('@'))
            {
                var parts = token.Split('@');
                input.TouchList.Add(new Touch(0, new Vector2(float.Parse(parts[1], CultureInfo.InvariantCulture), 0f), Enum.Parse<TouchPhase>(parts[0])));
            }
            else if (token.StartsWith('+')) input.Held.Add(Enum.Parse<Key>(token[1..]));
            else input.Pressed.Add(Enum.Parse<Key>(token));
        }
    }

    [Theory]
    [InlineData(60, "1", "1")]
    [InlineData(60, "0.5;0.5;0.5;0.5", "0,1,0,1")]
    [InlineData(60, "2.5;0.5", "2,1")]
    [InlineData(60, "0.4;0.4;0.4", "0,0,1")]
    [InlineData(60, "0.3333333333333333;0.3333333333333333;0.3333333333333333", "0,0,1")] // whole steps despite rounding
    [InlineData(60, "4;4.9;0.1", "4,4,1")]
    [InlineData(60, "10;0.5;0.5", "4,0,1")] // a stall takes four steps and drops the rest of its time
    [InlineData(60, "10.5;0.5", "4,1")] // but keeps the part of a step it had begun
    [InlineData(60, "0;-1;1", "0,0,1")]
    [InlineData(60, "0.99;1.01;0.99;1.01", "1,1,1,1")] // frames paced a hair either side of the step take one each
    [InlineData(60, "0.985;0.985;0.985;0.97", "1,0,1,1")] // what a short frame borrowed comes off the next one
    [InlineData(60, "0.97;0.5", "0,1")] // more than a fiftieth short waits for the next frame
    [InlineData(30, "0.5;0.5;2", "0,1,2")] // --fps 30: the step is 1/30 s
    public void A_window_frame_takes_the_steps_its_time_holds(int fps, string frameSteps, string expected)
    {
        var host = WindowHost(fps);
        var taken = frameSteps.Split(';')
            .Select(s => host.AdvanceRealTime(double.Parse(s, CultureInfo.InvariantCulture) * host.FixedStep))
            .ToList();

        Assert.Equal(expected, string.Join(',', taken));
        Assert.Equal(taken.Sum(), host.FrameCount);
        Assert.Equal(taken.Count, host.WindowFrames);
        Assert.Equal(taken.Max(), host.MaxStepsPerFrame);
        Assert.Equal(taken.Sum(), _recorder!.Seen.Count);
        // Every step is exactly one fixed step of game time, as in a headless run.
        Assert.Equal(1f / fps, Time.unscaledDeltaTime);
        Assert.Equal(taken.Sum() * (double)(1f / fps), host.GameSeconds, 9);
    }

    [Theory]
    [InlineData(3, null)]
    [InlineData(null, 0.05)]
    public void A_window_frame_stops_stepping_once_the_run_is_over(int? frames, double? seconds)
    {
        var host = WindowHost(frames: frames, seconds: seconds);
        Assert.Equal(2, host.AdvanceRealTime(2 * host.FixedStep));
        Assert.Equal(1, host.AdvanceRealTime(3 * host.FixedStep));
        Assert.True(host.ShouldStop);
        Assert.Equal(3, host.FrameCount);
    }

    [Theory]
    [InlineData("1:Left", "Left")]
    [InlineData("3:Left +Up", "Left +Up|+Up|+Up")] // later steps of the frame see no press again, the key still held
    [InlineData("0.5:Left;0.5:Right", "Left Right")] // a frame with no step keeps its presses for the next
    [InlineData("0.5:Left;0.6:;1:", "Left|")]
    [InlineData("0.5:click;0.5:+Up", "+Up click")]
    [InlineData("0.5:+Up;0.5:", "")] // held is what the latest frame read
    public void Each_press_reaches_exactly_one_step(string script, string expected)
    {
        Assert.Equal(expected, Play(WindowHost(), script));
    }

    [Theory]
    [InlineData("1:Began@10;1:Moved@20;1:Ended@20", "Began@10|Moved@20|Ended@20")]
    [InlineData("3:Began@10", "Began@10|Stationary@10|Stationary@10")]
    [InlineData("0.5:Began@10;1:Moved@20;1:Stationary@20", "Began@10|Moved@20")] // the step sees where it began
    [InlineData("1:Began@10;0.5:Moved@20;0.5:Stationary@20;1:Stationary@20", "Began@10|Moved@20|Stationary@20")]
    [InlineData("0.5:Began@10;0.5:Ended@10;1:", "Began@10|Ended@10")] // a tap inside a frame with no step
    [InlineData("0.5:Began@10;2:Ended@30", "Began@10|Ended@30")]
    [InlineData("1:Began@10;0.5:Ended@10;0.5:Began@40;1:Stationary@40", "Began@10|Ended@10|Began@40")]
    public void Touch_phases_are_neither_lost_nor_out_of_order(string script, string expected)
    {
        Assert.Equal(expected, Play(WindowHost(), script));
    }

    [Fact]
    public void The_overlay_shows_the_latest_step_and_stays_through_a_frame_with_no_step()
    {
        var host = WindowHost();
        host.AdvanceRealTime(2 * host.FixedStep);
        Assert.Equal("step 2", Assert.Single(Overlay.Items).Text);
        Assert.Equal(0, host.AdvanceRealTime(0.5 * host.FixedStep));
        Assert.Equal("step 2", Assert.Single(Overlay.Items).Text);
        host.AdvanceRealTime(0.5 * host.FixedStep);
        Assert.Equal("step 3", Assert.Single(Overlay.Items).Text);
    }

    [Fact]
    public void The_report_counts_steps_and_window_frames()
    {
        var host = WindowHost();
        foreach (var steps in new[] { 1.0, 0.5, 3.5 }) host.AdvanceRealTime(steps * host.FixedStep);
        var report = host.BuildReport();
        Assert.Equal("window", report["mode"]);
        Assert.Equal(5, report["frames"]);
        Assert.Equal(3, report["windowFrames"]);
        Assert.Equal(4, report["maxStepsPerFrame"]);
    }

    /// <summary>Writes down what each step saw of the input, and puts its number on the overlay.</summary>
    private sealed class StepRecorder : Behaviour
    {
        public readonly List<string> Seen = new();

        protected override void Update()
        {
            var seen = Input.KeysPressed.Select(k => k.ToString()).ToList();
            foreach (var key in new[] { Key.Left, Key.Right, Key.Up })
                if (Input.GetKey(key)) seen.Add("+" + key);
            if (Input.GetMouseButtonDown(0) && Input.GetMouseButtonUp(0)) seen.Add("click");
            for (var i = 0; i < Input.touchCount; i++)
                seen.Add($"{Input.GetTouch(i).Phase}@{Input.GetTouch(i).Position.X.ToString(CultureInfo.InvariantCulture)}");
            Seen.Add(string.Join(' ', seen));
            Overlay.Text("step " + Seen.Count, 0, 0, 10, Tovrin.Engine.Color.White);
        }
    }
}
