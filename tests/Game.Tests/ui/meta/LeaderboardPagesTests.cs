/*
 * Runs the leaderboard pages in a GameScene without a started run, so pages and popups go through
 * the scene's own UIScreenController. Each test builds the scene first, then sets what it needs
 * (clock, network, address, player data), and only then calls Open, because a page reads its data
 * and asks for more as it opens. The theories on ranks and on the time format need no scene and
 * call the helpers directly.
 */
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Online;
using Tovrin.Platform;
using Tovrin.Profile;
using Tovrin.UI;
using Tovrin.UI.Meta;

namespace Tovrin.GameTests.UI.Meta;

/// <summary>
/// The leaderboard pages in the game's own scene: the week's list without a network or a service, the
/// player's board page (medals, bests, the week's time, the name and the way to change it) and the
/// settings popup with the name row, laid out so nothing overlaps whichever host links show.
/// </summary>
public sealed class LeaderboardPagesTests
{
    /// <summary>Thursday 1 February 2018, 12:00 on the service's clock: 3 days 12 hours before the weekly reset.</summary>
    private const long Thursday = 1517486400;

    private static UIScreenController Screens(GameScene s) => s.Scene.Instance<UIScreenController>()!;

    /// <summary>
    /// Pushes the page by name and lets one frame pass so it can fill itself before it is checked.
    /// IsType accepts exactly T, not a class derived from it.
    /// </summary>
    private static T Open<T>(GameScene s, string name) where T : UIBaseScreen
    {
        Screens(s).PushScreen(name);
        s.Tick();
        return Assert.IsType<T>(Screens(s).GetScreenFromCache(name));
    }

    /// <summary>
    /// Takes a function and not a number, so a test can move the time on by changing the variable
    /// its lambda captured. The environment is put in place for the whole leaderboard code and
    /// returned so that the test can also cut the network.
    /// </summary>
    private static ManualLeaderboardEnvironment Clock(Func<float> now)
    {
        var environment = new ManualLeaderboardEnvironment(now);
        LeaderboardEnvironment.Use(environment);
        return environment;
    }

    [Fact]
    public void Without_a_network_the_week_list_shows_the_no_network_popup_and_the_error_and_no_loading()
    {
        using var s = new GameScene(startRun: false);
        Clock(() => 100f).IsNetworkReachable = false;

        var page = Open<TopRunScreen>(s, ScreenNames.TopRunUI);

        // The queue must hold this popup and nothing else, which also rules out a loading popup.
        Assert.Equal([ScreenNames.NoNetworkPopup], Screens(s).PopupQueue);
        Assert.Equal(PullListResult.NetError, page.State);
        Assert.Equal(WeeklyBoardPage.NetErrorText, page.StatusText);
        Assert.False(page.IsWaiting);
        Assert.True(page.RetryShown);
    }

    [Fact]
    public void Without_a_leaderboard_address_the_week_list_shows_the_error_at_once_and_keeps_the_stored_rows()
    {
        using var s = new GameScene(startRun: false);
        // Two rows are stored before the page opens: the player at rank 4 and Ada at rank 1. With
        // no address set, opening fails at once, and these rows must survive that.
        LeaderboardProfile.Current.TopRunData.PendingTopRun = new TopRunListAdapter([new TopRun("Me", 4, 900, "GB"), new TopRun("Ada", 1, 2000, "DE")]);

        var page = Open<TopRunScreen>(s, ScreenNames.TopRunUI);

        Assert.Empty(Screens(s).PopupQueue); // no loading popup: the answer came before it was needed
        Assert.Equal(PullListResult.NetError, page.State);
        Assert.Equal(["OwnRow", "Row1"], page.List.Content.Children.Select(r => r.Name));
        // Colours follow rank, not position in the list: Row1 is rank 1 and gets gold, while the
        // player's own row is listed first but has rank 4 and gets silver.
        Assert.Equal([UIStyle.CoinGold, Medals.Silver], new[] { "Row1", "OwnRow" }.Select(n => page.List.Content.Find<UISprite>(n)!.Find<UISprite>("Medal")!.Color));
    }

    [Fact]
    public void The_board_page_shows_name_medals_bests_and_the_weeks_time_counting_down()
    {
        using var s = new GameScene(startRun: false);
        var now = 500f;
        Clock(() => now);
        var data = LeaderboardProfile.Current.TopRunData;
        (data.playerName, data.hasGoldMedal, data.hasSliverMedal, data.hasBronzeMedal) = ("Mira", 2, 0, 5);
        PlayerInfo.Instance.weeklyHighestScore = 12_345;
        PlayerInfo.Instance.ResetHighestScoreTo(98_765);
        // The two values belong together: the service's time, and the local time at which it was
        // learnt. The page adds the local seconds since then, which are 0 here, so exactly 3 days
        // 12 hours remain.
        DateManager.serverTime = Thursday;
        DateManager.time = now;

        var page = Open<LeaderhelmScreen>(s, ScreenNames.LeaderhelmUI);

        Assert.Equal("Mira", page.PlayerName);
        Assert.Equal(["2", "0", "5"], page.MedalCounts);
        Assert.False(page.MedalHintShown);
        Assert.Equal(("12,345", "98,765"), (page.WeeklyBestText, page.BestEverText));
        Assert.Equal("3d 12:00:00", page.WeekLeftText);

        // The lambda passed to Clock reads this variable, so one more second takes the text from
        // 12:00:00 to 11:59:59.
        now += 1f;
        s.Tick();
        Assert.Equal("3d 11:59:59", page.WeekLeftText);
    }

    [Fact]
    public void Before_the_first_service_time_the_weeks_time_is_unknown_and_without_medals_the_page_says_how_to_win_one()
    {
        using var s = new GameScene(startRun: false);
        var page = Open<LeaderhelmScreen>(s, ScreenNames.LeaderhelmUI);

        // Compared with the method's own answer instead of a fixed text; the missing colon then
        // shows that no clock reading is given.
        Assert.Equal(LeaderhelmScreen.WeekLeft(), page.WeekLeftText);
        Assert.DoesNotContain(":", page.WeekLeftText);
        Assert.True(page.MedalHintShown);
    }

    /// <summary>
    /// A request needs both an address and a network, and each of the last two rows takes one of
    /// them away.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:9", true, true)]
    [InlineData("", true, false)]                   // no leaderboard: nothing is asked
    [InlineData("http://127.0.0.1:9", false, false)] // no network: nothing is asked
    public void Without_a_service_time_the_board_page_asks_the_week_clock_for_one(string url, bool network, bool asks)
    {
        using var s = new GameScene(startRun: false);
        Clock(() => 100f).IsNetworkReachable = network;
        OnlineSettings.SetLeaderboardUrl(url);

        Open<LeaderhelmScreen>(s, ScreenNames.LeaderhelmUI);

        // The sign of asking is a queued GetServerTime request, so no reply is needed. HasInstance
        // comes first: if no manager was created, the answer is "not asked" and Instance is left
        // untouched.
        Assert.Equal(asks, TopRunManager.HasInstance && TopRunManager.Instance.requestDataForWWW.Any(e => e.command == VellCloud.RequestCommand.GetServerTime));
    }

    [Fact]
    public void Change_name_opens_the_settings_and_a_saved_name_shows_on_the_page_when_it_closes()
    {
        using var s = new GameScene(startRun: false);
        var page = Open<LeaderhelmScreen>(s, ScreenNames.LeaderhelmUI);

        page.Find<UIButton>("ChangeNameButton")!.PerformClick();
        var settings = Assert.IsType<SettingsPopup>(Screens(s).GetScreenFromCache(ScreenNames.SettingsPopup));
        Assert.True(settings.isActive);
        Assert.True(settings.LeaderboardName.Save("Zed"));
        settings.Close.PerformClick();
        // The board page stayed open under the popup and is not pushed again, so it has to take up
        // the new name by itself once the popup has closed.
        s.Tick();

        Assert.Empty(Screens(s).PopupQueue);
        Assert.Equal("Zed", page.PlayerName);

        // The two pages link to each other: the week list opens from here, and its own button
        // leads back.
        page.Find<UIButton>("WeekListButton")!.PerformClick();
        Assert.Equal(ScreenNames.TopRunUI, Screens(s).GetTopScreenName());
        Screens(s).GetScreenFromCache(ScreenNames.TopRunUI)!.Find<UIButton>("MyBoardButton")!.PerformClick();
        Assert.Equal(ScreenNames.LeaderhelmUI, Screens(s).GetTopScreenName());
    }

    /// <summary>
    /// Three host setups, from no settings file through a single link to every link. The links
    /// decide which buttons show, so the card has a different set of controls to lay out.
    /// </summary>
    public static TheoryData<string?> LinkSettings => new()
    {
        null, // the host offers no link
        """{"policyUrl":"https://tovrin.example.test/privacy"}""",
        """{"policyUrl":"https://tovrin.example.test/privacy","supportMail":"help","supportMailDomain":"@tovrin.example.test","moreGamesUrl":"https://tovrin.example.test/games"}""",
    };

    [Theory]
    [MemberData(nameof(LinkSettings))]
    public void The_settings_card_holds_every_control_without_overlaps_and_fits_the_canvas(string? settings)
    {
        using var s = new GameScene(startRun: false);
        if (settings != null) File.WriteAllText(DataFolder.Combine(HostSettings.FileName), settings);
        // The file has to be written before this, and the popup queued after it. The reload also
        // runs when there is no file, so settings read earlier don't carry over into that case.
        HostSettings.Reload();
        Screens(s).QueuePopup(ScreenNames.SettingsPopup);
        var popup = Assert.IsType<SettingsPopup>(Screens(s).GetScreenFromCache(ScreenNames.SettingsPopup));
        s.Tick(20); // the host answers about its links, the card follows, the pop-in settles

        var card = popup.Card.WorldRect;
        Assert.True(card.Y >= UIStyle.Margin && card.Bottom <= UIRoot.CanvasSize.Y - UIStyle.Margin, "the card leaves the canvas: " + card);
        // The array gives the expected order from top to bottom, which the last two checks rely
        // on. Hidden controls are dropped, since a button without its link takes no part in the
        // layout.
        var controls = new UINode[] { popup.Sound, popup.Find("ReminderToggle")!, popup.LeaderboardName, popup.Policy, popup.SupportMail, popup.MoreGames, popup.Close }
            .Where(n => n.ActiveInHierarchy).Select(n => (n.Name, Rect: n.WorldRect)).ToList();
        foreach (var (name, rect) in controls)
            Assert.True(rect.X >= card.X && rect.Right <= card.Right && rect.Y >= card.Y && rect.Bottom <= card.Bottom, name + " is outside the card");
        // Starting j at i + 1 compares each pair once and no control with itself.
        for (var i = 0; i < controls.Count; i++)
            for (var j = i + 1; j < controls.Count; j++)
                Assert.False(Overlap(controls[i].Rect, controls[j].Rect), controls[i].Name + " overlaps " + controls[j].Name);
        // Close must be visible in every setup and come last, whatever links stand above it.
        Assert.Equal(popup.Close.Name, controls[^1].Name);
        // Zip with the list shifted by one pairs each control with the next, so every top edge
        // must lie above the one that follows.
        Assert.True(controls.Zip(controls.Skip(1)).All(p => p.First.Rect.Y < p.Second.Rect.Y), "the controls are not stacked top to bottom");
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge don't overlap: one that
    /// ends at Y 100 and one that starts at 100 pass.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// The rows stand on the edges of the bands: gold from 1 to 3, silver from 4 to 10 and bronze
    /// from 11 to 20. Rank 0 earns no medal.
    /// </summary>
    [Theory]
    [InlineData(0, MedalTier.None)]
    [InlineData(1, MedalTier.Gold)]
    [InlineData(3, MedalTier.Gold)]
    [InlineData(4, MedalTier.Silver)]
    [InlineData(10, MedalTier.Silver)]
    [InlineData(11, MedalTier.Bronze)]
    [InlineData(20, MedalTier.Bronze)]
    public void A_row_carries_the_medal_of_its_rank(int rank, MedalTier tier) => Assert.Equal(tier, Medals.ForRank(rank));

    /// <summary>
    /// The day part appears only from one full day on, and the clock always has two digits per
    /// field: 23:59:59 stands alone, while 1 day, 2 hours, 3 minutes and 4 seconds reads "1d
    /// 02:03:04".
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 5, "00:00:05")]
    [InlineData(0, 23, 59, 59, "23:59:59")]
    [InlineData(1, 2, 3, 4, "1d 02:03:04")]
    [InlineData(6, 0, 0, 0, "6d 00:00:00")]
    public void The_weeks_time_reads_as_days_and_a_clock(int days, int hours, int minutes, int seconds, string text) =>
        Assert.Equal(text, LeaderhelmScreen.FormatLeft(new TimeSpan(days, hours, minutes, seconds)));
}
