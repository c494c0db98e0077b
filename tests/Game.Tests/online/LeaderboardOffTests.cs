/*
 * Starts a headless game host without a leaderboard address and plays one moment that would
 * normally reach for the board. EarlierSession first leaves a saved profile and waiting writes
 * behind, and Pending takes a snapshot of those writes. After the moment, ten frames and a
 * shutdown, the snapshot and the name must be unchanged, with no device id or request manager
 * made.
 */
using Tovrin.App;
using Tovrin.Engine;
using Tovrin.Online;
using Tovrin.Profile;
using Tovrin.Run;

namespace Tovrin.GameTests.Online;

/// <summary>
/// With no leaderboard address (the game ships so) nothing of the leaderboard runs: no request manager,
/// no request, the player's name and the writes still waiting for a service are left as they are.
/// </summary>
public sealed class LeaderboardOffTests : IDisposable
{
    /// <summary>
    /// At 39 characters it is over the 20 that name cleaning keeps, so a pass through the cleaning
    /// would show as a shorter name.
    /// </summary>
    private const string LongName = "A name far longer than the board allows";

    private static readonly string[] PendingKeys =
        [LeaderboardPrefs.Week, LeaderboardPrefs.Score, LeaderboardPrefs.UserName, LeaderboardPrefs.UserInfo];

    /// <summary>
    /// xUnit builds a new instance of the class for each case and disposes it afterwards, so the
    /// moments do not share a folder.
    /// </summary>
    private readonly GameHostScope _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>A profile with a name the board would cut, and writes of an earlier session still waiting.</summary>
    private static void EarlierSession()
    {
        var profile = PlayerInfo.Instance;
        profile.TopRunData.playerName = LongName;
        Assert.True(profile.Save());
        // Drops the instance after saving, so that the host has to load the name from disk as a
        // new session would.
        PlayerInfo.ResetInstance();
        LeaderboardPrefs.SetString(LeaderboardPrefs.Week, "20185");
        LeaderboardPrefs.WriteMaskedScore(900);
        LeaderboardPrefs.SetString(LeaderboardPrefs.UserName, "Someone");
        LeaderboardPrefs.SetString(LeaderboardPrefs.UserInfo, "{\"nick\":\"Someone\"}");
    }

    /// <summary>
    /// Keys that do not exist are left out, so a write that is removed or added changes the
    /// dictionary just as an altered value does.
    /// </summary>
    private static Dictionary<string, string> Pending() =>
        PendingKeys.Where(Preferences.HasKey).ToDictionary(k => k, k => Preferences.GetString(k));

    /// <summary>
    /// Pairs a label, used in the failure messages, with an action played once the host has loaded.
    /// The first action is empty because loading and the frames after it are the case.
    /// </summary>
    public static TheoryData<string, Action> Moments => new()
    {
        { "the game starts", () => { } },
        {
            "a run ends with a new best score", () =>
            {
                GameStats.Instance.Reset();
                GameStats.Instance.score = 5000;
                RunResultsToProfile.FoldIn();
            }
        },
        { "the profile offers a best score to the week clock", () => DateManager.OfferBestScore(5000) },
        {
            "the rank screen asks for this week's list", () =>
            {
                var answered = false;
                // The callback has to be in place before the week is set, and null is the answer
                // for an unreachable board. It is checked without running a frame, so the answer
                // must come within the call.
                DateManager.AddServerTimeCallBack(DateManager.PullListKey, s => answered = s == null);
                DateManager.SetRankWeekString(0, true);
                Assert.True(answered, "the list pull was not told that the board cannot be reached");
            }
        },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Without_an_address_nothing_of_the_leaderboard_runs(string moment, Action play)
    {
        EarlierSession();
        // Taken before the host exists, so that changes made while loading count too.
        var before = Pending();
        var host = new GameHost(new GameOptions { Headless = true, DataDir = _run.DataFolderPath }, new DelegateSceneBuilder((_, _) => { }));
        host.LoadAll();
        Assert.Equal("", OnlineSettings.LeaderBoardUrl);

        play();
        for (var frame = 0; frame < 10; frame++) host.Frame(GameHost.HeadlessStep); // failed requests would answer here
        Assert.Equal(0, host.Shutdown());

        Assert.Equal(before, Pending());
        Assert.False(Preferences.HasKey(LeaderboardPrefs.DeviceUid), moment + ": a request asked for the device id");
        Assert.False(File.Exists(_run.File(DeviceId.FileName)), moment + ": a request made a device id");
        Assert.Equal(LongName, PlayerInfo.Instance.TopRunData.playerName);
        // Asked through HasInstance and not Instance, so that the check itself does not bring a
        // manager into being.
        Assert.False(TopRunManager.HasInstance, moment + ": a request manager was made");
        // The name was right in memory; loading the profile again shows that the saved file was
        // not changed either.
        PlayerInfo.ResetInstance();
        Assert.Equal(LongName, PlayerInfo.Instance.TopRunData.playerName);
    }
}
