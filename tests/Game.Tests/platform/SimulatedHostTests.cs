/*
 * Runs SimulatedHost first inside full game scenes and then, from BrokenBrowser on, alone in a
 * BridgeScope. In a scene ADManager.SetAction starts the video, and while CoversGame is true the
 * game host takes no steps. The end of the video queues a message in HostMessages, and the next
 * step delivers it and runs the action. Exit and the links go through the same host, with the
 * links answered one frame after they ask.
 */
using Tovrin.App;
using Tovrin.Engine;
using Tovrin.Platform;
using Tovrin.Profile;

namespace Tovrin.GameTests.Platform;

/// <summary>The game's own host in the real game scene: the video over the game, the links from the settings, Exit.</summary>
public sealed class SimulatedHostTests
{
    /// <summary>Counts down on the frame time, the way the save-me offer's clock does.</summary>
    private sealed class OfferClock : Behaviour
    {
        public float timeLeft = 10f;
        protected override void Update() => timeLeft -= Time.deltaTime;
    }

    private static GameScene Scene(double videoSeconds = 1.0) => new(options: new GameOptions { VideoSeconds = videoSeconds });

    /// <summary>
    /// Looked up at each use, so it follows the host that is installed at that moment. The test
    /// with two game hosts depends on this.
    /// </summary>
    private static SimulatedHost Bridge => Assert.IsType<SimulatedHost>(HostActivity.Installed);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_a_video_shows_the_game_is_not_stepped_and_the_reward_comes_on_the_first_step_after_it(bool window)
    {
        using var game = Scene(videoSeconds: 1.0);
        var clock = new GameObject("SaveMeClock", game.Scene).AddComponent<OfferClock>();
        game.Tick();
        // Passes one step's worth of time in either of two ways: as real time, the way a window
        // loop does, or as a direct frame. Both must hold the game still under the video.
        void Loop() { if (window) game.Host.AdvanceRealTime(game.Step); else game.Host.Frame(game.Step); }

        var rewarded = 0;
        ADManager.Instance.SetAction(() => rewarded++);
        Assert.True(Bridge.CoversGame);
        // Taken after the video has started, so nothing in it may move until the video ends: frame
        // count, time, runner and offer clock are compared as one.
        var (frames, time, z, left) = (game.Host.FrameCount, Time.time, game.Runner.z, clock.timeLeft);
        var lane = game.Runner.trackIndex;

        var feed = game.Host.InputFeed;
        // Left is pressed in every loop under the video. If the presses were kept for later, the
        // target lane checked at the end would differ from the one noted above.
        game.Host.InputFeed = input => input.Pressed.Add(Key.Left); // pressed over the video: dropped
        // The loops that fill the video and its cue, less two, so that the count stops just short
        // of the end. If the step were 0.02 s and the cue 0.5 s, that would be 75 - 2 = 73. The
        // four loops further down use up this margin and leave some for the game to step in.
        var loops = (int)Math.Round((1.0 + SimulatedVideo.CueSeconds) / game.Step) - 2;
        for (var i = 0; i < loops; i++) Loop();
        game.Host.InputFeed = feed;

        Assert.True(Bridge.CoversGame);
        Assert.Equal((frames, time, z, left, 0), (game.Host.FrameCount, Time.time, game.Runner.z, clock.timeLeft, rewarded));

        for (var i = 0; i < 4; i++) Loop(); // the video ends, then the game steps again
        Assert.False(Bridge.CoversGame);
        Assert.Equal(1, rewarded);
        Assert.True(game.Host.FrameCount > frames);
        Assert.True(clock.timeLeft < left);
        Assert.Equal(lane, game.Runner.trackIndexTarget);
        Assert.Equal(1, game.Host.BuildReport()["rewardedVideos"]);
    }

    [Fact]
    public void A_window_frame_over_the_video_takes_no_step_however_long_it_was_and_the_video_is_reported_once()
    {
        using var game = Scene(videoSeconds: 3.0);
        var rewarded = 0;
        ADManager.Instance.SetAction(() => rewarded++);
        // AdvanceRealTime returns the number of steps taken, which is 0 as long as the video
        // covers the game.
        Assert.Equal(0, game.Host.AdvanceRealTime(0.25));
        Assert.Equal(0, game.Host.AdvanceRealTime(double.NaN)); // a broken frame time neither counts nor ends it
        Assert.Equal(0, game.Host.AdvanceRealTime(-5.0));
        // Only 0.25 of the 3 seconds has counted, so the countdown still shows 3; the NaN and the
        // -5 have moved it neither way.
        Assert.Equal(3, Bridge.Video.Number);
        Assert.Equal(0, HostMessages.Current.PendingCount); // nothing is reported while it runs

        Assert.Equal(0, game.Host.AdvanceRealTime(10.0)); // a stall ends the video, but is not made up for afterwards
        Assert.False(Bridge.CoversGame);
        Assert.Equal(1, HostMessages.Current.PendingCount);
        // The report has been waiting in the queue since the video ended, and this step delivers
        // it. A result of exactly 1 shows that what was left of the 10 seconds was not carried
        // over.
        Assert.Equal(1, game.Host.AdvanceRealTime(game.Step));
        Assert.Equal(1, rewarded);
    }

    [Fact]
    public void A_video_of_length_zero_covers_nothing_and_pays_on_the_next_frame()
    {
        using var game = Scene(videoSeconds: 0);
        var rewarded = 0;
        ADManager.Instance.SetAction(() => rewarded++);
        Assert.False(Bridge.CoversGame);
        // Even with no video to wait for, the action does not run inside SetAction: the reward
        // still takes the way through the queue.
        Assert.Equal(0, rewarded);
        game.Tick();
        Assert.Equal(1, rewarded);
    }

    [Theory]
    [InlineData("exit")]
    [InlineData("window closed")]
    [InlineData("back key on the menu")]
    public void Every_way_out_saves_the_profile_and_stops_the_game(string way)
    {
        using var game = new GameScene(startRun: false);
        PlayerInfo.Instance.amountOfCoins = 1234;
        // Shown to be unsaved first, so that the clean state after the exit proves a save.
        Assert.True(PlayerInfo.Instance.IsDirty);

        switch (way)
        {
            case "exit": ADManager.Instance.ExitGame(); break;
            case "window closed": game.Host.CloseRequested(); break;
            default: game.Frame(Key.Escape); break;
        }

        Assert.True(game.Host.ShouldStop);
        Assert.False(PlayerInfo.Instance.IsDirty);
        Assert.Equal(1234, PlayerInfo.LoadDetached().amountOfCoins);
        // The three ways all end in the same host call, and the single line shows that it ran
        // once.
        Assert.Single(game.Log.Entries, e => e.Message == "退出游戏调用成功");
    }

    [Fact]
    public void A_second_game_host_in_the_same_context_gets_a_simulated_host_of_its_own()
    {
        SimulatedHost firstBridge;
        // The first scene is disposed at the end of this statement, before the second is built;
        // only the reference to its host is kept for the comparison.
        using (new GameScene(startRun: false)) firstBridge = Bridge;
        using var second = new GameScene(startRun: false);
        Assert.NotSame(firstBridge, Bridge);

        ADManager.Instance.ExitGame();
        Assert.True(second.Host.ShouldStop); // Exit stops the host that is running, not the one before it
    }

    /// <summary>
    /// An empty string means that no file is written. The second case has a policy text but no
    /// policyUrl, and the text alone is enough to keep the link.
    /// </summary>
    [Theory]
    [InlineData("", false, false, false)]
    [InlineData("""{"policyText":"We keep nothing about you.","supportMail":"help@tovrin.example.test","moreGamesUrl":"https://tovrin.example.test/games"}""", true, true, true)]
    [InlineData("""{"policyUrl":"https://tovrin.example.test/privacy"}""", true, false, false)]
    public void The_links_are_answered_from_the_settings_one_frame_later(string settings, bool policy, bool mail, bool more)
    {
        using var game = Scene();
        if (settings.Length > 0) File.WriteAllText(DataFolder.Combine(HostSettings.FileName), settings);
        HostSettings.Reload();
        var links = new HostLink[] { new PolicyManager("Policy"), new EmailManager("Mail"), new MoreGameManager("MoreGames") };
        foreach (var link in links) link.OnEnable();
        Assert.All(links, l => Assert.True(l.IsShown));

        game.Tick();
        Assert.Equal((policy, mail, more), (links[0].IsShown, links[1].IsShown, links[2].IsShown));
        // The address is complete in supportMail and no domain is set, so it is shown as it
        // stands.
        if (mail) Assert.Equal("Support mail: help@tovrin.example.test", ((EmailManager)links[1]).EmailNum);
    }

    /// <summary>
    /// Refuses every address, so each attempt to open a page ends in the "Could not open" line,
    /// while Asked shows whether an attempt was made at all.
    /// </summary>
    private sealed class BrokenBrowser : IUrlOpener
    {
        public List<string> Asked { get; } = new();
        public bool Open(string url)
        {
            Asked.Add(url);
            return false;
        }
    }

    [Theory]
    [InlineData("""{"moreGamesUrl":"https://tovrin.example.test/games"}""", "MoreGame", "Could not open the more games page; its address is https://tovrin.example.test/games")]
    [InlineData("""{"policyUrl":"https://tovrin.example.test/privacy"}""", "Policy", "Could not open the privacy policy page; its address is https://tovrin.example.test/privacy")]
    [InlineData("""{"policyText":"We keep nothing about you."}""", "Policy", "Privacy policy: We keep nothing about you.")]
    [InlineData("{}", "Policy", "No privacy policy is set; nothing is opened.")]
    [InlineData("{}", "MoreGame", "No address is set for more games; nothing is opened.")]
    [InlineData("""{"storeUrl":"https://tovrin.example.test/store"}""", "Rate", "Could not open the store page; its address is https://tovrin.example.test/store")]
    [InlineData("""{"storeUrl":"file:///etc/passwd"}""", "Rate", "Settings: storeUrl must be an http or https address; it is left unset.")]
    [InlineData("{}", "Rate", "No store page is set (storeUrl in the settings); the rating is kept in the game.")]
    public void A_click_opens_the_configured_page_and_what_cannot_be_opened_is_logged(string settings, string method, string logged)
    {
        using var scope = new BridgeScope();
        var browser = new BrokenBrowser();
        // BridgeScope has already installed a FakeHost, so the host under test must be installed
        // after it to take its place.
        var host = HostActivity.Install(new SimulatedHost(() => { }, browser));
        File.WriteAllText(DataFolder.Combine(HostSettings.FileName), settings);
        HostSettings.Reload();

        host.Call(method);

        Assert.Contains(scope.Log.Entries, e => e.Message == logged);
        // Only a "Could not open" line means that the browser was asked, and then just once. A
        // policy text is logged instead of opened, an unset address ends earlier, and the file
        // address is turned down when the settings are read.
        Assert.Equal(logged.StartsWith("Could not open", StringComparison.Ordinal) ? 1 : 0, browser.Asked.Count);
    }

    [Theory]
    [InlineData("ShowYS")]
    [InlineData("ShowCtrl")]
    [InlineData("ShowPause")]
    [InlineData("ShowStartGame")]
    [InlineData("ShowDie")]
    [InlineData("CleanPackageData")]
    public void The_advert_calls_show_nothing_and_say_so_once(string method)
    {
        using var scope = new BridgeScope();
        // The exit action throws, so an advert call that ended up on the way out would fail the
        // test.
        var host = HostActivity.Install(new SimulatedHost(() => throw new InvalidOperationException("not a way out")));
        host.Call(method);
        host.Call(method);
        Assert.False(host.CoversGame);
        Assert.Equal(0, HostMessages.Current.PendingCount);
        Assert.Empty(scope.Log.Warnings);
        Assert.Single(scope.Log.Entries, e => e.Message.StartsWith("This build shows no adverts", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases are no arguments, a name without a callback, an empty object name, an empty
    /// callback, and a method the host does not know. Each gives one warning and posts nothing, as
    /// there is no receiver or no question to answer.
    /// </summary>
    [Theory]
    [InlineData("SetPolicy")]
    [InlineData("SetPolicy", "Policy")]
    [InlineData("SetEmail", "", "setEmail", "-1")]
    [InlineData("SetMoreGame", "MoreGames", "")]
    [InlineData("Unknown", "MoreGames", "setMoreGame", "-1")]
    public void A_call_the_host_cannot_answer_is_logged_and_answered_with_nothing(string method, params string[] args)
    {
        using var scope = new BridgeScope();
        var host = HostActivity.Install(new SimulatedHost(() => { }));
        host.Call(method, args);
        Assert.Equal(0, HostMessages.Current.PendingCount);
        Assert.Single(scope.Log.Warnings);
    }
}
