using System.Diagnostics;

namespace Tovrin.GameTests.Profile;

/// <summary>The second game process of the profile tests (tests/ProfileCrashChild), started with dotnet.</summary>
internal static class ProfileChild
{
    public static string Dll()
    {
        // tests/Game.Tests/bin/<configuration>/<framework>/ → tests/ProfileCrashChild/bin/<configuration>/<framework>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        var tests = here.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(tests, "ProfileCrashChild", "bin", configuration, framework, "Tovrin.ProfileCrashChild.dll");
        Assert.True(File.Exists(dll), "the profile child is not built: " + dll);
        return dll;
    }

    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Dll());
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return start;
    }
}

/// <summary>
/// A child process that claims a data folder the way the game does and keeps running until its input is
/// closed or it is killed. <see cref="Answer"/> is its first line: "holding" or "refused".
/// </summary>
internal sealed class FolderHoldingChild : IDisposable
{
    private readonly Process _process;

    private FolderHoldingChild(Process process, string answer)
    {
        _process = process;
        Answer = answer;
    }

    public string Answer { get; }

    /// <summary>Starts the child and waits for its answer line (not for any length of time: for the line).</summary>
    public static FolderHoldingChild Start(string folder)
    {
        var start = ProfileChild.StartInfo("--hold", folder);
        start.RedirectStandardInput = true;
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
        return new FolderHoldingChild(process, line ?? "ended without a word, exit code " + (process.WaitForExit(10_000) ? process.ExitCode : -1));
    }

    /// <summary>Ends the child the hard way, as a crash would: it gets no chance to clean up.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    /// <summary>Lets the child end on its own.</summary>
    public void End()
    {
        _process.StandardInput.Close();
        _process.WaitForExit();
        Assert.Equal(0, _process.ExitCode);
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) Kill(); }
        catch (InvalidOperationException) { } // it already ended
        _process.Dispose();
    }
}
