using System.Globalization;
using System.Text;
using Tovrin.Run;

namespace Tovrin.App;

/// <summary>
/// The game's command line. Each option is one row of <see cref="Table"/>: to add an option, add a
/// property and a row. Values may follow the option ("--frames 600") or be joined to it ("--frames=600").
/// </summary>
public sealed class GameOptions
{
    /// <summary>No window: a fixed step of 1/60 s, as fast as the machine goes.</summary>
    public bool Headless { get; set; }
    /// <summary>Stop after this many game frames.</summary>
    public int? Frames { get; set; }
    /// <summary>Stop after this many seconds of game time.</summary>
    public double? Seconds { get; set; }
    /// <summary>Seeds every random generator, so two runs with the same seed play the same.</summary>
    public int? Seed { get; set; }
    /// <summary>Where the profile and preferences live; the user's application-data folder when not given.</summary>
    public string? DataDir { get; set; }
    /// <summary>A PNG of the last frame (HUD included) is saved here before exiting (window mode).</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>A JSON report of the run is written here at exit.</summary>
    public string? ReportPath { get; set; }
    public bool ShowHelp { get; set; }
    /// <summary>Debug: the track's obstacles and fall zones lose their colliders, so nothing can stop the runner.</summary>
    public bool Invincible { get; set; }
    /// <summary>Timed player actions fed through the keyboard path ("2.0:left,3.5:jump"); a run starts at once.</summary>
    public PlayerActionScript? InputScript { get; set; }
    /// <summary>The game plays itself through the keyboard input, run after run.</summary>
    public bool Autoplay { get; set; }
    /// <summary>Frames per game second in headless runs (the fixed step is 1/N).</summary>
    public int? Fps { get; set; }
    /// <summary>Endless flat ground instead of the generated track (nothing to hit: distance and feel measurements).</summary>
    public bool FlatTrack { get; set; }
    /// <summary>Base address of the leaderboard service; none means no leaderboard.</summary>
    public string? LeaderboardUrl { get; set; }
    /// <summary>Base address of the geo-IP lookup; none leaves the country lookup off.</summary>
    public string? GeoIpUrl { get; set; }
    /// <summary>The window's size in pixels when it opens (portrait 540×960, shrunk to the screen, when not given).</summary>
    public (int Width, int Height)? WindowSize { get; set; }

    /// <summary>How long a simulated rewarded video runs, in real seconds (the settings' value, or 3, when not given).</summary>
    public double? VideoSeconds { get; set; }
    /// <summary>The screen or popup shown in front at the start (over a run when it needs one).</summary>
    public string? StartScreen { get; set; }
    /// <summary>No audio device even when there is one: the silent backend (its timing is the same).</summary>
    public bool NoAudio { get; set; }
    /// <summary>Write every generated sound as a WAV file into this folder, then exit.</summary>
    public string? ExportSoundsDir { get; set; }
    /// <summary>The power-up each run starts with (--powerup).</summary>
    public StartPowerupKind? StartPowerup { get; set; }
    /// <summary>The window draws as fast as it can instead of at 60 frames a second, and says how fast at exit.</summary>
    public bool Uncapped { get; set; }
    /// <summary>The shapes of the last window frame are written here at exit, for the bench's replay.</summary>
    public string? CaptureFramePath { get; set; }
    /// <summary>Base address of the daily-quest service; none means no daily word (and no letters).</summary>
    public string? DailyQuestUrl { get; set; }
    /// <summary>Debug: today's word is marked collected but for this many letters once it is known.</summary>
    public int? WordLettersLeft { get; set; }
    /// <summary>Debug: every run starts with this many hoverboards in the profile's inventory (--boards).</summary>
    public int? Boards { get; set; }
    /// <summary>Debug: a sample celebration shows in front of the main menu (--celebrate).</summary>
    public CelebrationPreview? Celebrate { get; set; }
    /// <summary>Debug: the window lists its frames over 20 ms here at exit, with what each spent and what happened in it.</summary>
    public string? FrameLogPath { get; set; }

    /// <summary>The smallest window the game opens or can be resized to.</summary>
    public const int MinimumWindowWidth = 180, MinimumWindowHeight = 320;

    /// <summary>The online options in the form the leaderboard settings read them.</summary>
    public IReadOnlyList<string> OnlineArguments()
    {
        var list = new List<string>();
        if (LeaderboardUrl != null) list.AddRange(new[] { "--leaderboard-url", LeaderboardUrl });
        if (GeoIpUrl != null) list.AddRange(new[] { "--geoip-url", GeoIpUrl });
        return list;
    }

    /// <summary>One command-line option: its name, the value it takes (null for a flag) and what it sets.</summary>
    public sealed record Option(string Name, string? ValueName, string Help, Action<GameOptions, string> Apply);

    public static readonly IReadOnlyList<Option> Table = new Option[]
    {
        new("--headless", null, "run without a window, at a fixed step of 1/60 s, as fast as possible",
            (o, _) => o.Headless = true),
        new("--frames", "N", "stop after N game steps (frames of 1/60 s, or 1/--fps)",
            (o, v) => o.Frames = ParsePositiveInt("--frames", v)),
        new("--seconds", "S", "stop after S seconds of game time",
            (o, v) => o.Seconds = ParsePositiveDouble("--seconds", v)),
        new("--seed", "N", "seed every random generator (same seed, same run)",
            (o, v) => o.Seed = ParseInt("--seed", v)),
        new("--data-dir", "DIR", "keep the profile and preferences in DIR",
            (o, v) => o.DataDir = RequireText("--data-dir", v)),
        new("--screenshot", "FILE", "save a PNG of the last frame to FILE before exiting (window mode)",
            (o, v) => o.ScreenshotPath = RequirePng(v)),
        new("--report", "FILE", "write a JSON report of the run to FILE at exit",
            (o, v) => o.ReportPath = RequireText("--report", v)),
        new("--input", "KEYS", "scripted player actions, e.g. \"2.0:left,3.5:jump,5:roll\" (seconds:up|down|left|right|jump|roll)",
            (o, v) => o.InputScript = ParseScript(v)),
        new("--fps", "N", "step the game N times per game second, in a window and headless (default 60)",
            (o, v) => o.Fps = ParsePositiveInt("--fps", v)),
        new("--autoplay", null, "the game plays itself, run after run (with --seconds, until that much game time has passed)",
            (o, _) => o.Autoplay = true),
        new("--flat-track", null, "run on endless flat ground instead of the generated track",
            (o, _) => o.FlatTrack = true),
        new("--invincible", null, "debug: obstacles and fall zones cannot touch the runner",
            (o, _) => o.Invincible = true),
        new("--leaderboard-url", "URL", "use the leaderboard service at URL (none by default)",
            (o, v) => o.LeaderboardUrl = RequireText("--leaderboard-url", v)),
        new("--geoip-url", "URL", "look the player's country up at URL (off by default)",
            (o, v) => o.GeoIpUrl = RequireText("--geoip-url", v)),
        new("--window", "WxH", $"open the window at W by H pixels, e.g. 1280x400 (at least {MinimumWindowWidth}x{MinimumWindowHeight})",
            (o, v) => o.WindowSize = ParseWindowSize(v)),
        new("--video-seconds", "S", "a simulated rewarded video runs S real seconds, 0 to 60 (0 pays at once; default 3)",
            (o, v) => o.VideoSeconds = ParseVideoSeconds(v)),
        new("--screen", "NAME", "start with that screen or popup in front, e.g. FrontUI, PauseUI or SettingsPopup (over a run where it needs one)",
            (o, v) => o.StartScreen = RequireScreen(v)),
        new("--no-audio", null, "play without sound, even when there is an audio device",
            (o, _) => o.NoAudio = true),
        new("--export-sounds", "DIR", "write every generated sound and the music as WAV files into DIR, then exit",
            (o, v) => o.ExportSoundsDir = RequireText("--export-sounds", v)),
        new("--powerup", "KIND", "start the run with a power-up: jetpack, headstart, magnet, double, shield or tramcar",
            (o, v) => o.StartPowerup = ParsePowerup(v)),
        new("--uncapped", null, "window mode: draw as fast as possible instead of at 60 FPS, and print the rate reached",
            (o, _) => o.Uncapped = true),
        new("--capture-frame", "FILE", "window mode: write the shapes of the last frame to FILE at exit (for bench/replay)",
            (o, v) => o.CaptureFramePath = RequireText("--capture-frame", v)),
        new("--daily-quest-url", "URL", "fetch the daily word from the service at URL (none by default)",
            (o, v) => o.DailyQuestUrl = RequireText("--daily-quest-url", v)),
        new("--word-letters-left", "N", "debug: today's word counts as collected but for its last N letters",
            (o, v) => o.WordLettersLeft = ParsePositiveInt("--word-letters-left", v)),
        new("--boards", "N", "debug: every run starts with N hoverboards in the inventory",
            (o, v) => o.Boards = ParseBoards(v)),
        new("--celebrate", "KIND", "debug: start on the menu with a sample celebration in front: runner, board, box or best",
            (o, v) => o.Celebrate = ParseCelebration(v)),
        new("--frame-log", "FILE", "window mode, debug: list every frame over 20 ms to FILE at exit, with what it spent and what happened in it",
            (o, v) => o.FrameLogPath = RequireText("--frame-log", v)),
        new("--help", null, "show this help",
            (o, _) => o.ShowHelp = true),
    };

    /// <summary>Reads the command line. On failure <paramref name="error"/> says what is wrong, in one line.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out GameOptions options, out string? error)
    {
        options = new GameOptions();
        error = null;
        try
        {
            for (var i = 0; i < args.Count; i++)
            {
                var arg = args[i];
                string name = arg;
                string? joinedValue = null;
                var equals = arg.IndexOf('=');
                if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
                {
                    name = arg[..equals];
                    joinedValue = arg[(equals + 1)..];
                }
                if (name is "-h") name = "--help";

                var option = Find(name) ?? throw new OptionError($"Unknown option '{arg}'. Run with --help to see the options.");
                string value = "";
                if (option.ValueName != null)
                {
                    if (joinedValue != null) value = joinedValue;
                    else if (i + 1 < args.Count) value = args[++i];
                    else throw new OptionError($"Option {option.Name} needs a value ({option.ValueName}).");
                }
                else if (joinedValue != null)
                {
                    throw new OptionError($"Option {option.Name} takes no value.");
                }
                option.Apply(options, value);
            }
            if (options.Headless && options.ScreenshotPath != null)
                throw new OptionError("Option --screenshot needs a window; it cannot be used with --headless.");
            if (options.Headless && options.WindowSize != null)
                throw new OptionError("Option --window needs a window; it cannot be used with --headless.");
            if (options.Headless && options.FrameLogPath != null)
                throw new OptionError("Option --frame-log lists window frames; it cannot be used with --headless.");
            return true;
        }
        catch (OptionError e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>The text shown by --help.</summary>
    public static string Usage(string program = "Tovrin")
    {
        var text = new StringBuilder();
        text.AppendLine($"Usage: {program} [options]");
        text.AppendLine();
        text.AppendLine("Options:");
        foreach (var option in Table)
        {
            var left = option.ValueName == null ? option.Name : option.Name + " " + option.ValueName;
            text.AppendLine($"  {left,-20} {option.Help}");
        }
        return text.ToString();
    }

    private static Option? Find(string name)
    {
        foreach (var option in Table)
            if (option.Name == name) return option;
        return null;
    }

    private static int ParseInt(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new OptionError($"Option {option} needs a whole number, not '{text}'.");

    private static int ParsePositiveInt(string option, string text)
    {
        var n = ParseInt(option, text);
        return n > 0 ? n : throw new OptionError($"Option {option} needs a number above 0, not '{text}'.");
    }

    private static double ParsePositiveDouble(string option, string text)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s))
            throw new OptionError($"Option {option} needs a number, not '{text}'.");
        return s > 0 ? s : throw new OptionError($"Option {option} needs a number above 0, not '{text}'.");
    }

    private static double ParseVideoSeconds(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s is >= 0 and <= 60
            ? s
            : throw new OptionError($"Option --video-seconds needs a number from 0 to 60, not '{text}'.");

    private static (int, int) ParseWindowSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            throw new OptionError($"Option --window needs a size like 1280x400, not '{text}'.");
        if (w < MinimumWindowWidth || h < MinimumWindowHeight || w > 16384 || h > 16384)
            throw new OptionError($"Option --window needs at least {MinimumWindowWidth}x{MinimumWindowHeight} and at most 16384x16384, not '{text}'.");
        return (w, h);
    }

    private static StartPowerupKind ParsePowerup(string text) =>
        Enum.TryParse<StartPowerupKind>(text, ignoreCase: false, out var kind) && Enum.IsDefined(kind) && !int.TryParse(text, out _)
            ? kind
            : throw new OptionError($"Option --powerup needs one of {string.Join(", ", Enum.GetNames<StartPowerupKind>())}, not '{text}'.");

    private static int ParseBoards(string text)
    {
        var n = ParseInt("--boards", text);
        return n is >= 0 and <= 999 ? n : throw new OptionError($"Option --boards needs a number from 0 to 999, not '{text}'.");
    }

    private static CelebrationPreview ParseCelebration(string text) =>
        Enum.TryParse<CelebrationPreview>(text, ignoreCase: false, out var kind) && Enum.IsDefined(kind) && !int.TryParse(text, out _)
            ? kind
            : throw new OptionError($"Option --celebrate needs one of {string.Join(", ", Enum.GetNames<CelebrationPreview>())}, not '{text}'.");

    private static PlayerActionScript ParseScript(string text) =>
        PlayerActionScript.TryParse(text, out var script, out var problem)
            ? script
            : throw new OptionError("Option --input: " + problem);

    private static string RequireScreen(string text) =>
        Tovrin.App.StartScreen.IsKnown(text)
            ? text
            : throw new OptionError($"Option --screen needs the name of a screen or popup (such as FrontUI, IngameUI, PauseUI, GameoverUI or SettingsPopup), not '{text}'.");

    private static string RequireText(string option, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new OptionError($"Option {option} needs a value.") : text;

    private static string RequirePng(string text)
    {
        RequireText("--screenshot", text);
        return text.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            ? text
            : throw new OptionError($"Option --screenshot needs a file name ending in .png, not '{text}'.");
    }

    private sealed class OptionError(string message) : Exception(message);
}
