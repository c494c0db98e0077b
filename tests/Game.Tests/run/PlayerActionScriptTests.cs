/*
 * Follows a script of "seconds:action" entries from its text to its effect on a run. The first
 * tests parse the text alone, the next passes it through the command line options, and the last
 * two play it in a scene and in a headless host. Steps fire by run time, so each test must run
 * past a step before it reads the outcome.
 */
using Tovrin.App;
using Tovrin.Engine;
using Tovrin.Run;

namespace Tovrin.GameTests.Run;

public sealed class PlayerActionScriptTests
{
    [Fact]
    public void A_script_reads_as_timed_keys_in_time_order()
    {
        // The entries are out of order, one has a leading space and one is in capitals. jump and
        // up both give Key.Up, roll and down both give Key.Down, and 3.5:jump moves behind 2:LEFT.
        Assert.True(PlayerActionScript.TryParse("3.5:jump, 2:LEFT,5:roll,6:right,7:up,8:down", out var script, out var error), error);
        Assert.Equal(new[]
        {
            new PlayerActionScript.Step(2f, Key.Left), new PlayerActionScript.Step(3.5f, Key.Up),
            new PlayerActionScript.Step(5f, Key.Down), new PlayerActionScript.Step(6f, Key.Right),
            new PlayerActionScript.Step(7f, Key.Up), new PlayerActionScript.Step(8f, Key.Down),
        }, script.Steps);
    }

    /// <summary>
    /// The rows fail in turn on a missing colon, a time that is no number, a negative time, an
    /// unknown action and a time that is not finite.
    /// </summary>
    [Theory]
    [InlineData("2.0-left")]
    [InlineData("x:left")]
    [InlineData("-1:left")]
    [InlineData("2:fly")]
    [InlineData("NaN:left")]
    public void A_bad_entry_is_named_in_the_error(string text)
    {
        Assert.False(PlayerActionScript.TryParse(text, out _, out var error));
        // Takes the text after the last colon, or the whole entry if it has none: "x:left" gives
        // "left", while "2.0-left" stays whole.
        Assert.Contains(text.Split(':')[^1], error);
    }

    [Fact]
    public void The_command_line_rejects_a_bad_script_and_takes_a_frame_rate()
    {
        Assert.False(GameOptions.TryParse(new[] { "--input", "1:sideways" }, out _, out var error));
        Assert.Contains("--input", error);
        Assert.True(GameOptions.TryParse(new[] { "--headless", "--fps", "144", "--input", "1:left" }, out var options, out _));
        Assert.Equal(144, options.Fps);
        Assert.Single(options.InputScript!.Steps);
    }

    [Fact]
    public void Scripted_keys_steer_the_runner_through_the_keyboard_path()
    {
        Assert.True(GameOptions.TryParse(new[] { "--input", "1:left,2:roll" }, out var options, out _));
        using var run = new GameScene(startRun: false, options: options);
        // At 1.5 s the left step has had half a second to finish and the roll is still ahead. The
        // next second brings the run to 2.5 s, past the roll at 2.
        run.RunFor(1.5f);
        Assert.Equal(0, run.Runner.trackIndex);
        run.RunFor(1f);
        Assert.Equal(1, run.Stats.rolls);
    }

    [Fact]
    public void A_headless_run_writes_the_run_figures_into_the_report()
    {
        using var run = new GameHostScope();
        Assert.True(GameOptions.TryParse(new[] { "--headless", "--seconds", "3", "--input", "1:right" }, out var options, out _));
        var host = new GameHost(options, new GameSceneBuilder());
        // The loop below hands each frame the fixed step, so the simulated time does not hang on
        // the speed of the machine.
        host.LoadAll();
        while (!host.ShouldStop) host.Frame(host.FixedStep);
        var report = host.BuildReport();
        // More than 30 in 3 seconds means an average above 10 per second, so the runner really
        // ran.
        Assert.True((float)report["meters"]! > 30f);
        Assert.Equal(1, report["laneChanges"]);
        Assert.Equal(2, report["runnerLane"]);
        Assert.Null(report["deathType"]);
    }
}
