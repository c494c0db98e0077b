using System.Diagnostics;

namespace Tovrin.DesktopTests;

/// <summary>
/// A private PulseAudio server of the test's own (its own socket and runtime folder) with one null sink
/// as its only device, and a recorder on that sink's monitor: the game plays into it as into a sound
/// card, and the recording is what a player would have heard. The server is stopped on Dispose.
/// </summary>
internal sealed class PulseSink : IDisposable
{
    public const string SinkName = "tovrin_rec";
    public const int Rate = 22050;
    private static readonly string[] Tools = { "pulseaudio", "parecord", "pactl" };

    private readonly string _folder;
    private readonly int? _serverPid;

    /// <summary>Null when the machine can record, else why it cannot.</summary>
    public static string? WhyNot()
    {
        if (!DisplayCheck.HasDisplay()) return "No display: DISPLAY and WAYLAND_DISPLAY are unset.";
        var missing = Tools.Where(t => !ToolFactAttribute.OnPath(t)).ToList();
        return missing.Count == 0 ? null
            : $"{string.Join(" and ", missing)} not on the PATH: recording the game's sound needs PulseAudio (apt-get install pulseaudio pulseaudio-utils).";
    }

    public PulseSink(string folder)
    {
        _folder = folder;
        Directory.CreateDirectory(Path.Combine(folder, "runtime"));
        Directory.CreateDirectory(Path.Combine(folder, "home"));
        Socket = Path.Combine(folder, "runtime", "native");
        Environment = new Dictionary<string, string?>
        {
            ["XDG_RUNTIME_DIR"] = Path.Combine(folder, "runtime"),
            ["HOME"] = Path.Combine(folder, "home"),
            ["PULSE_SERVER"] = "unix:" + Socket,
        };
        // --daemonize returns once the server is up, so nothing needs to wait and poll.
        var (code, log) = Run("pulseaudio", "--daemonize=yes", "-n", "--exit-idle-time=-1", "--use-pid-file=yes",
            "--log-target=stderr", $"--load=module-null-sink sink_name={SinkName}",
            $"--load=module-native-protocol-unix socket={Socket} auth-anonymous=1");
        if (code != 0) throw new InvalidOperationException("PulseAudio did not start:\n" + log);
        var pidFile = Path.Combine(folder, "runtime", "pulse", "pid");
        if (File.Exists(pidFile) && int.TryParse(File.ReadAllText(pidFile).Trim(), out var pid)) _serverPid = pid;
        var (infoCode, info) = Run("pactl", "info");
        if (infoCode != 0) throw new InvalidOperationException("The PulseAudio server does not answer:\n" + info);
    }

    public string Socket { get; }

    /// <summary>What the game and the recorder need to find this server.</summary>
    public Dictionary<string, string?> Environment { get; }

    /// <summary>Starts recording the sink's monitor into a raw file (16-bit mono at <see cref="Rate"/>).</summary>
    public Process Record(string file)
    {
        var start = Start("parecord", "--raw", $"--device={SinkName}.monitor", "--format=s16le", $"--rate={Rate}", "--channels=1", file);
        return Process.Start(start)!;
    }

    /// <summary>Ends a recording the way Ctrl+C would, so the recorder writes out what it holds.</summary>
    public static void Stop(Process recorder)
    {
        if (!recorder.HasExited)
        {
            using var kill = Process.Start(new ProcessStartInfo("kill", $"-INT {recorder.Id}") { UseShellExecute = false })!;
            kill.WaitForExit(5000);
        }
        if (!recorder.WaitForExit(5000)) recorder.Kill();
        recorder.Dispose();
    }

    private ProcessStartInfo Start(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in Environment) start.Environment[k] = v;
        return start;
    }

    private (int, string) Run(string tool, params string[] args)
    {
        using var process = Process.Start(Start(tool, args))!;
        var err = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(20000))
        {
            process.Kill();
            return (-1, tool + " did not finish");
        }
        return (process.ExitCode, output + err.Result);
    }

    public void Dispose()
    {
        if (_serverPid is not { } pid) return;
        try
        {
            using var server = Process.GetProcessById(pid);
            server.Kill();
            server.WaitForExit(5000);
        }
        catch (ArgumentException) { } // already gone
        catch (InvalidOperationException) { }
    }
}
