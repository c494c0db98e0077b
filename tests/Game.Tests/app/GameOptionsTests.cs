/*
 * Runs GameOptions.TryParse on argument arrays and checks either the options it sets or the error
 * text it gives. A parse that succeeds returns true with a null error; one that fails returns
 * false with a single line naming the problem. Most theories cover one group of options, with
 * values on the edge of the allowed range, and the last test holds the usage text against the
 * option table.
 */
using Tovrin.App;

namespace Tovrin.GameTests.App;

public class GameOptionsTests
{
    /// <summary>
    /// After the arguments, each row lists headless, frames, seconds, seed, data folder, screenshot
    /// and report; null means the option was not given and must stay unset. The rows also show that
    /// a value may follow a space or an equals sign, that a seed may be negative, as in
    /// "--seed=-7", and that the .png ending is matched in either case.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, null, null, null, null, null, null)]
    [InlineData(new[] { "--headless" }, true, null, null, null, null, null, null)]
    [InlineData(new[] { "--headless", "--frames", "600", "--seed", "42" }, true, 600, null, 42, null, null, null)]
    [InlineData(new[] { "--frames=120", "--screenshot", "out.png" }, false, 120, null, null, null, "out.png", null)]
    [InlineData(new[] { "--seconds", "2.5", "--report", "r.json" }, false, null, 2.5, null, null, null, "r.json")]
    [InlineData(new[] { "--seed=-7", "--data-dir", "/tmp/x" }, false, null, null, -7, "/tmp/x", null, null)]
    [InlineData(new[] { "--screenshot", "Shots/LAST.PNG" }, false, null, null, null, null, "Shots/LAST.PNG", null)]
    public void Valid_command_lines_set_the_options(string[] args, bool headless, int? frames, double? seconds, int? seed,
        string? dataDir, string? screenshot, string? report)
    {
        // The parser's error is passed as the assertion message, so a row that is wrongly refused
        // shows the reason in the test output.
        Assert.True(GameOptions.TryParse(args, out var o, out var error), error);
        Assert.Null(error);
        Assert.Equal(headless, o.Headless);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(seconds, o.Seconds);
        Assert.Equal(seed, o.Seed);
        Assert.Equal(dataDir, o.DataDir);
        Assert.Equal(screenshot, o.ScreenshotPath);
        Assert.Equal(report, o.ReportPath);
        Assert.False(o.ShowHelp);
    }

    /// <summary>
    /// Each row pairs a refused command line with a fragment of its message, so wording around the
    /// fragment may change freely. Several values sit just outside a limit: 179 is one under the
    /// least width of 180, 319 one under the least height of 320, and 61 one over the longest
    /// video. "99999999999" does not fit a 32-bit integer, "1,5" shows that a comma is no decimal
    /// separator, and "Runner" that the names for --celebrate are matched with their case.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fast" }, "Unknown option '--fast'")]
    [InlineData(new[] { "run" }, "Unknown option 'run'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "ten" }, "whole number")]
    [InlineData(new[] { "--frames", "0" }, "above 0")]
    [InlineData(new[] { "--frames", "-5" }, "above 0")]
    [InlineData(new[] { "--seconds", "NaN" }, "needs a number")]
    [InlineData(new[] { "--seconds", "1,5" }, "needs a number")]
    [InlineData(new[] { "--seed", "99999999999" }, "whole number")]
    [InlineData(new[] { "--headless=yes" }, "takes no value")]
    [InlineData(new[] { "--screenshot", "out.jpg" }, "ending in .png")]
    [InlineData(new[] { "--headless", "--screenshot", "out.png" }, "cannot be used with --headless")]
    [InlineData(new[] { "--report", "" }, "--report needs a value")]
    [InlineData(new[] { "--export-sounds" }, "--export-sounds needs a value")]
    [InlineData(new[] { "--no-audio=1" }, "takes no value")]
    [InlineData(new[] { "--window", "1280" }, "size like 1280x400")]
    [InlineData(new[] { "--window", "1280x" }, "size like 1280x400")]
    [InlineData(new[] { "--window", "-5x400" }, "size like 1280x400")]
    [InlineData(new[] { "--window", "179x900" }, "at least 180x320")]
    [InlineData(new[] { "--window", "300x319" }, "at least 180x320")]
    [InlineData(new[] { "--window", "20000x900" }, "at most 16384x16384")]
    [InlineData(new[] { "--headless", "--window", "300x900" }, "cannot be used with --headless")]
    [InlineData(new[] { "--headless", "--frame-log", "f.txt" }, "cannot be used with --headless")]
    [InlineData(new[] { "--video-seconds", "61" }, "from 0 to 60")]
    [InlineData(new[] { "--video-seconds", "-0.5" }, "from 0 to 60")]
    [InlineData(new[] { "--video-seconds", "NaN" }, "from 0 to 60")]
    [InlineData(new[] { "--screen", "MainMenu" }, "needs the name of a screen or popup")]
    [InlineData(new[] { "--screen", "frontui" }, "needs the name of a screen or popup")]
    [InlineData(new[] { "--screen", "Prefabs/screens/FrontUI" }, "needs the name of a screen or popup")]
    [InlineData(new[] { "--daily-quest-url" }, "--daily-quest-url needs a value")]
    [InlineData(new[] { "--word-letters-left", "0" }, "above 0")]
    [InlineData(new[] { "--word-letters-left", "all" }, "whole number")]
    [InlineData(new[] { "--boards", "-1" }, "from 0 to 999")]
    [InlineData(new[] { "--boards", "three" }, "whole number")]
    [InlineData(new[] { "--celebrate", "Runner" }, "--celebrate needs one of runner, board, box, best, not 'Runner'")]
    [InlineData(new[] { "--celebrate", "2" }, "--celebrate needs one of runner, board, box, best")]
    public void Bad_command_lines_give_one_clear_line(string[] args, string expected)
    {
        Assert.False(GameOptions.TryParse(args, out _, out var error));
        Assert.NotNull(error);
        Assert.Contains(expected, error);
        // The message must fit on one line, so a new error text may not contain a line break.
        Assert.DoesNotContain('\n', error);
    }

    /// <summary>
    /// The smallest size, 180x320, is itself allowed, and the separator may be a small or a capital
    /// x.
    /// </summary>
    [Theory]
    [InlineData("--window=1280x400", 1280, 400)]
    [InlineData("--window=300X900", 300, 900)]
    [InlineData("--window=180x320", 180, 320)]
    public void The_window_size_can_be_given(string arg, int width, int height)
    {
        Assert.True(GameOptions.TryParse(new[] { arg }, out var o, out var error), error);
        Assert.Equal((width, height), o.WindowSize);
    }

    /// <summary>
    /// Both ends of the range count as valid: 0 and 60 are accepted, while -0.5 and 61 are refused
    /// among the bad command lines.
    /// </summary>
    [Theory]
    [InlineData("--video-seconds=0", 0.0)]
    [InlineData("--video-seconds=1.5", 1.5)]
    [InlineData("--video-seconds=60", 60.0)]
    public void The_video_length_can_be_given(string arg, double seconds)
    {
        Assert.True(GameOptions.TryParse(new[] { arg }, out var o, out var error), error);
        Assert.Equal(seconds, o.VideoSeconds);
    }

    [Theory]
    [InlineData("--screen=PauseUI", "PauseUI")]
    [InlineData("--screen=NotEnoughCurencyPopup", "NotEnoughCurencyPopup")]
    [InlineData("--screen=CoinsUI_quick", "CoinsUI_quick")]
    public void The_start_screen_can_be_any_screen_or_popup(string arg, string expected)
    {
        // Headless is given along with the screen to show that the two go together, unlike
        // --screenshot, --window and --frame-log, which are refused with it.
        Assert.True(GameOptions.TryParse(new[] { arg, "--headless" }, out var o, out var error), error);
        // The name comes back exactly as typed. Spelling counts, so "NotEnoughCurencyPopup" has to
        // keep its single r.
        Assert.Equal(expected, o.StartScreen);
    }

    /// <summary>
    /// The two sound options are independent: either may be given without the other, and the export
    /// folder stays null unless it is named.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--no-audio" }, true, null)]
    [InlineData(new[] { "--export-sounds", "sounds" }, false, "sounds")]
    [InlineData(new[] { "--export-sounds=out/wav", "--no-audio" }, true, "out/wav")]
    public void Sound_can_be_switched_off_and_the_sounds_exported(string[] args, bool noAudio, string? exportTo)
    {
        Assert.True(GameOptions.TryParse(args, out var o, out var error), error);
        Assert.Equal(noAudio, o.NoAudio);
        Assert.Equal(exportTo, o.ExportSoundsDir);
    }

    /// <summary>
    /// Zero is a real value here, unlike for --frames, where it is refused; the bad command lines
    /// cover -1 as the first value below the range.
    /// </summary>
    [Theory]
    [InlineData("--boards=0", 0)]
    [InlineData("--boards=3", 3)]
    public void The_boards_of_every_run_can_be_given(string arg, int boards)
    {
        Assert.True(GameOptions.TryParse(new[] { arg }, out var o, out var error), error);
        Assert.Equal(boards, o.Boards);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_recognised(string arg)
    {
        // Asking for help is a successful parse, so the return value alone does not tell a caller
        // whether to start a run; ShowHelp has to be looked at as well.
        Assert.True(GameOptions.TryParse(new[] { arg }, out var o, out _));
        Assert.True(o.ShowHelp);
    }

    [Fact]
    public void Usage_lists_every_option()
    {
        var usage = GameOptions.Usage();
        // The names are taken from the table itself, so an option added there is checked here
        // without a change to this test.
        foreach (var option in GameOptions.Table) Assert.Contains(option.Name, usage);
    }
}
