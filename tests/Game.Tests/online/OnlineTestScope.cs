using Tovrin.Engine;
using Tovrin.Online;

namespace Tovrin.GameTests.Online;

/// <summary>
/// A fresh data folder and a fresh leaderboard client without a service address (requests fail
/// at once), a profile in memory and a clock the test sets.
/// </summary>
public sealed class OnlineTestScope : IDisposable
{
    private readonly TempFolder _folder = TempFolder.AsDataFolder("online");

    public OnlineTestScope()
    {
        OnlineSettings.Reset();
        StopSession();
        Environment = new ManualLeaderboardEnvironment(() => Clock);
        LeaderboardEnvironment.Use(Environment);
        LeaderboardProfile.Current = Profile;
    }

    public float Clock { get; set; } = 100f;
    /// <summary>The clock and network the client reads: the test's clock, and a network that is up until the test takes it away.</summary>
    public ManualLeaderboardEnvironment Environment { get; }
    public InMemoryLeaderboardProfile Profile { get; } = new();
    public string Folder => _folder.Path;

    /// <summary>Runs what the finished (failed) requests handed back.</summary>
    public void Drain()
    {
        for (var i = 0; i < 5; i++) MainThread.RunPending();
    }

    private static void StopSession()
    {
        TopRunManager.Shutdown();
        DateManager.Reset();
        UpdateMedals.Reset();
        MainThread.RunPending();
    }

    public void Dispose()
    {
        Drain();
        StopSession();
        LeaderboardEnvironment.Reset();
        LeaderboardProfile.Reset();
        OnlineSettings.Reset();
        _folder.Dispose();
    }
}
