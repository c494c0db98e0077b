using System.Diagnostics;

namespace Tovrin.LeaderboardServerTests.Support;

/// <summary>The server program started as an operator starts it: its own process, its console read back.</summary>
public static class ServerProcess
{
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Runs the server to its end: the exit code, and standard output and error together.</summary>
    public static (int Code, string Output) Run(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Tovrin.LeaderboardServer.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(ExitTimeout))
        {
            process.Kill(true);
            throw new TimeoutException("the server did not stop on its own (it started?):\n" + output.Result + error.Result);
        }
        return (process.ExitCode, output.Result + error.Result);
    }
}
