using System.Diagnostics;
using Tovrin.Engine;
using Tovrin.Online;

namespace Tovrin.LeaderboardServerTests.Support;

/// <summary>
/// The real game client in a fresh data folder, pointed at a test server, with a clock the test
/// moves by hand. <see cref="PumpUntil"/> plays the frame loop: it runs the main-thread queue
/// (where HTTP answers arrive) and the manager's per-frame watch.
/// </summary>
public sealed class GameClient : IDisposable
{
    private readonly TempFolder _folder;

    public GameClient(string baseUrl, string? uid = null, InMemoryLeaderboardProfile? profile = null)
    {
        StopSession();
        _folder = TempFolder.AsDataFolder("lb-client");
        OnlineSettings.Reset();
        OnlineSettings.SetLeaderboardUrl(baseUrl);
        LeaderboardEnvironment.Use(new ClientEnvironment(this));
        Profile = profile ?? new InMemoryLeaderboardProfile();
        LeaderboardProfile.Current = Profile;
        Uid = uid ?? TestServer.NewUid();
        Preferences.SetString(LeaderboardPrefs.DeviceUid, Uid);
        Preferences.Save();
    }

    /// <summary>The client's clock is the test's; the network is there until the test takes it away.</summary>
    private sealed class ClientEnvironment(GameClient client) : ILeaderboardEnvironment
    {
        public float RealTime => client.Clock;
        public bool IsNetworkReachable => client.NetworkReachable;
    }

    /// <summary>What the platform says about the network (the server itself is still there).</summary>
    public bool NetworkReachable { get; set; } = true;

    /// <summary>Real-time seconds as the client sees them.</summary>
    public float Clock { get; set; } = 1000f;

    public string Uid { get; }
    public InMemoryLeaderboardProfile Profile { get; }
    public TopRunData Data => Profile.TopRunData;
    public TopRunManager Manager => TopRunManager.Instance;

    /// <summary>The game starts: the manager is created (name lookup), then the week clock is asked.</summary>
    public void Start()
    {
        _ = TopRunManager.Instance;
        TopRunManager.Instance.Tick();
        DateManager.SetRankWeekString(0, false);
    }

    /// <summary>The game quits and starts again: memory is gone, the preferences are read back from disk.</summary>
    public void Restart()
    {
        Settle();
        StopSession();
        Preferences.Reload();
        Start();
    }

    public void SetPreferencesUrl(string url) => OnlineSettings.SetLeaderboardUrl(url);

    public bool PumpUntil(Func<bool> condition, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            Frame();
            if (condition()) return true;
            Thread.Sleep(5);
        }
        Frame();
        return condition();
    }

    /// <summary>Pumps until no request is in flight and nothing waits for the main thread.</summary>
    public void Settle(double seconds = 10)
    {
        var quietFrames = 0;
        PumpUntil(() => Http.InFlight == 0 && MainThread.PendingCount == 0 && ++quietFrames > 3, seconds);
    }

    public void Frame()
    {
        MainThread.RunPending();
        if (TopRunManager.HasInstance) TopRunManager.Instance.Tick();
    }

    /// <summary>Pulls this week's list the way the rank screen does and waits for the outcome.</summary>
    public RankListOutcome? PullRankList(double seconds = 10)
    {
        RankListOutcome? outcome = null;
        RankList.Request(o => outcome = o);
        PumpUntil(() => outcome != null, seconds);
        return outcome;
    }

    public bool HasPref(string key) => Preferences.HasKey(key);

    private static void StopSession()
    {
        TopRunManager.Shutdown();
        DateManager.Reset();
        UpdateMedals.Reset();
        MainThread.RunPending();
    }

    public void Dispose()
    {
        Settle(5);
        StopSession();
        LeaderboardEnvironment.Reset();
        OnlineSettings.Reset();
        LeaderboardProfile.Reset();
        _folder.Dispose();
    }
}
