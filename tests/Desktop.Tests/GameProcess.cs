using System.Diagnostics;

namespace Tovrin.DesktopTests;

/// <summary>
/// The game program started as players and CI start it, with its output read while it runs, so that
/// a test can wait for a log line instead of guessing how long the game takes to get somewhere.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromMinutes(2);

    private readonly Process _process;
    private readonly Task<string> _output;
    private readonly List<string> _errorLines = new();
    private readonly TaskCompletionSource _errorDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool _errorClosed;

    private GameProcess(Process process)
    {
        _process = process;
        _output = process.StandardOutput.ReadToEndAsync();
        process.ErrorDataReceived += (_, e) =>
        {
            lock (_errorLines)
            {
                if (e.Data == null) _errorClosed = true;
                else _errorLines.Add(e.Data);
                Monitor.PulseAll(_errorLines);
            }
            if (e.Data == null) _errorDone.TrySetResult();
        };
        process.BeginErrorReadLine();
    }

    /// <summary>Starts the game; a null value in <paramref name="environment"/> removes that variable.</summary>
    public static GameProcess Start(IDictionary<string, string?> environment, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Tovrin.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in environment)
        {
            if (v == null) start.Environment.Remove(k);
            else start.Environment[k] = v;
        }
        return new GameProcess(Process.Start(start)!);
    }

    /// <summary>Runs the game to its end: the exit code, standard output and the log (standard error).</summary>
    public static (int Code, string Out, string Err) Run(IDictionary<string, string?> environment, params string[] args)
    {
        using var game = Start(environment, args);
        return game.WaitForExit();
    }

    /// <summary>As <see cref="Run(IDictionary{string, string?}, string[])"/>, for a long run: waits up to <paramref name="timeout"/>.</summary>
    public static (int Code, string Out, string Err) Run(TimeSpan timeout, IDictionary<string, string?> environment, params string[] args)
    {
        using var game = Start(environment, args);
        return game.WaitForExit(timeout);
    }

    public string ErrorText
    {
        get { lock (_errorLines) return string.Join('\n', _errorLines); }
    }

    /// <summary>Waits until the log has a line containing <paramref name="fragment"/>; false if the game ended or the time ran out first.</summary>
    public bool WaitForLogLine(string fragment, TimeSpan timeout)
    {
        var deadline = Stopwatch.StartNew();
        lock (_errorLines)
        {
            while (true)
            {
                if (_errorLines.Exists(l => l.Contains(fragment, StringComparison.Ordinal))) return true;
                var left = timeout - deadline.Elapsed;
                if (left <= TimeSpan.Zero || _errorClosed) return false;
                Monitor.Wait(_errorLines, left); // woken by every new line and by the end of the log

            }
        }
    }

    public (int Code, string Out, string Err) WaitForExit(TimeSpan? timeout = null)
    {
        if (!_process.WaitForExit(timeout ?? ExitTimeout))
        {
            _process.Kill(true);
            throw new TimeoutException("the game did not stop; its log:\n" + ErrorText);
        }
        _errorDone.Task.Wait(ExitTimeout);
        return (_process.ExitCode, _output.Result, ErrorText);
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(true);
        _process.Dispose();
    }
}
