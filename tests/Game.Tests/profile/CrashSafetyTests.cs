using System.Diagnostics;
using System.Globalization;
using Tovrin.Profile;

namespace Tovrin.GameTests.Profile;

/// <summary>
/// A child process saves the profile in a loop and is killed at a random moment, many times over the same
/// data folder. After every kill the profile must load with the last save that completed (or the one in
/// progress), never an older one, and all its values must come from one and the same save.
/// </summary>
public class CrashSafetyTests : IDisposable
{
    private readonly FreshProfile _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Killing_a_saving_process_at_random_never_loses_a_completed_save()
    {
        var random = new Random(4242);
        var lastCompleted = 0;

        for (var round = 0; round < 20; round++)
        {
            var reported = RunAndKill(TimeSpan.FromMilliseconds(random.Next(20, 400)));
            if (reported > 0) lastCompleted = reported;

            PlayerInfo.ResetInstance();
            var profile = PlayerInfo.LoadDetached();
            var loaded = profile.amountOfCoins;

            Assert.True(loaded >= lastCompleted, $"round {round}: loaded save {loaded}, but save {lastCompleted} had completed");
            Assert.True(loaded <= lastCompleted + 1, $"round {round}: loaded save {loaded}, newer than any started after {lastCompleted}");
            Assert.Equal(loaded, profile.numberOfRuns);
            Assert.Equal(loaded, profile.stats[Stat.TaskCompleted]);
            if (loaded > 0) Assert.Equal("save " + loaded.ToString(CultureInfo.InvariantCulture), profile.lastPlayDate);
            lastCompleted = loaded; // the next child goes on from what is on disk
        }
        Assert.True(lastCompleted > 20, "the child made too few saves to show anything: " + lastCompleted);
    }

    /// <summary>Starts the child, kills it after the delay (counted from its first completed save), returns the last counter it printed.</summary>
    private int RunAndKill(TimeSpan delayAfterFirstSave)
    {
        var start = ProfileChild.StartInfo(_folder.Path);

        using var child = Process.Start(start)!;
        var last = 0;
        var firstSave = new ManualResetEventSlim();
        var lines = new object();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && int.TryParse(e.Data, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            {
                lock (lines) last = Math.Max(last, n);
                firstSave.Set();
            }
        };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();

        var started = firstSave.Wait(TimeSpan.FromSeconds(30));
        Thread.Sleep(delayAfterFirstSave);
        try { child.Kill(); }
        catch (InvalidOperationException) { } // it already ended
        child.WaitForExit(); // also drains what it printed before dying
        Assert.True(started || child.ExitCode == 0, "the crash child made no save; exit code " + child.ExitCode);
        lock (lines) return last;
    }
}
