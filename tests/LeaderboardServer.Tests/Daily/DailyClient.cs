using System.Diagnostics;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Profile;

namespace Tovrin.LeaderboardServerTests.Daily;

/// <summary>
/// The game's real daily-word client with a fresh profile in a data folder of its own, pointed at a
/// test server, on a UTC clock the test moves by hand.
/// </summary>
internal sealed class DailyClient : IDisposable
{
    private readonly TempFolder _folder;

    public DailyClient(string baseUrl)
    {
        HostContext.BeginNew();
        _folder = TempFolder.AsDataFolder("daily-client");
        var services = HostContext.Current.Services;
        services.Register<IProfileCatalogue>(new NumberedProfileCatalogue());
        services.Register<IScoreBooster>(new Tovrin.Run.RunScoreBooster());
        services.Register<IWeeklyScoreBoard>(new WeeklyScoreBoardOff());
        var settings = DailyQuestSettings.Reload();
        Assert.True(settings.SetUrl(baseUrl));
        Word = services.Register(new DailyWord(settings, () => Now, new Rng(7)));
        services.Register<IDailyWord>(Word);
        _ = PlayerInfo.Instance;
    }

    public DailyWord Word { get; }
    public DateTime Now { get; set; } = new(2026, 3, 4, 18, 0, 0, DateTimeKind.Utc);
    public PlayerInfo Profile => PlayerInfo.Instance;

    /// <summary>Runs the main-thread queue until the request in flight has its answer.</summary>
    public void Settle(double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds && (Word.IsRequesting || MainThread.PendingCount > 0 || Http.InFlight > 0))
        {
            MainThread.RunPending();
            Thread.Yield();
        }
        MainThread.RunPending();
        Assert.False(Word.IsRequesting, "the daily-quest request got no answer");
    }

    public void Dispose()
    {
        DataFolderLock.Release(_folder.Path);
        _folder.Dispose();
    }
}
