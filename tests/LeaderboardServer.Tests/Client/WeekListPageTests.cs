using Tovrin.Engine;
using Tovrin.LeaderboardServer.Testing;
using Tovrin.LeaderboardServerTests.Support;
using Tovrin.Engine.UI;
using Tovrin.Online;
using Tovrin.Text;
using Tovrin.UI;
using Tovrin.UI.Meta;

namespace Tovrin.LeaderboardServerTests.Client;

/// <summary>
/// The week's list page with the screen controller in front of it, against the real server on loopback:
/// the loading popup goes when the answer comes, and after 30 seconds on the client's clock when none
/// comes; with the server down the page says so and nothing is left waiting; a list pulled a moment ago
/// is shown again without asking unless a new best went to the board.
/// </summary>
public sealed class WeekListPageTests : ClientServerTestBase, IDisposable
{
    private Scene _scene = null!;
    private UIScreenController _screens = null!;

    public void Dispose() => _scene?.Clear();

    /// <summary>A scene with the screen controller (made in the test's own host), and the week's list pushed.</summary>
    private TopRunScreen OpenWeekList(GameClient client)
    {
        _scene = Scene.CreateCurrent("WeekListPageTest");
        _screens = UIScreenController.Build(_scene);
        _screens.LoadMenuOnStart = false;
        _screens.PushScreen(ScreenNames.TopRunUI);
        Frame(client);
        return Assert.IsType<TopRunScreen>(_screens.GetScreenFromCache(ScreenNames.TopRunUI));
    }

    /// <summary>One frame of the game: the answers that came in, the request watch, then the scene (pages and popups).</summary>
    private void Frame(GameClient client)
    {
        client.Frame();
        _scene.Tick(1f / 60f);
    }

    private bool PumpUntil(GameClient client, Func<bool> condition) => client.PumpUntil(() =>
    {
        _scene.Tick(1f / 60f);
        return condition();
    });

    private bool LoadingShown => _screens.GetCurrentPopupName() == ScreenNames.RankLoadingPopup;

    [Fact]
    public void The_popup_shows_while_the_list_is_on_its_way_and_the_answer_closes_it()
    {
        using var client = RegisteredClient();
        SeedPlayers(ThisWeek, 30_000, 20_000);
        Server.Controls.SeedScore(client.Uid, ThisWeek, 15_000);
        Server.Controls.Faults.Arm("/index/mobile_sv", FaultKind.Hang, times: 1);
        var pulls = Server.Controls.Requests["/index/mobile_sv"];
        client.Data.PendingTopRun = new TopRunListAdapter([new TopRun("Me", 9, 100, "GB"), new TopRun("Old", 1, 900, "GB")]);

        var page = OpenWeekList(client);
        Assert.True(LoadingShown);
        Assert.True(page.IsWaiting);
        Assert.Equal("", page.StatusText); // the popup says it is loading, not the page
        Assert.Equal(2, page.List.Content.Children.Count); // the list pulled last time shows meanwhile
        Assert.True(_screens.GetScreenFromCache(ScreenNames.RankLoadingPopup)!.isActive);

        Assert.True(PumpUntil(client, () => Server.Controls.Requests["/index/mobile_sv"] > pulls), "the pull never reached the server");
        Assert.True(LoadingShown);
        Assert.True(PumpUntil(client, () =>
        {
            Server.Controls.Faults.ReleaseHungRequests(); // again each frame: the request may only now be taking its hang
            return !page.IsWaiting;
        }), "the page is still waiting");

        Assert.Empty(_screens.PopupQueue);
        Assert.False(_screens.GetScreenFromCache(ScreenNames.RankLoadingPopup)!.isActive);
        Assert.Equal(PullListResult.Success, page.State);
        Assert.Equal(4, page.List.Content.Children.Count); // the player's own row, then the three by rank
        Assert.False(page.RetryShown);
    }

    [Fact]
    public void With_no_answer_the_popup_closes_after_30_seconds_and_the_page_shows_the_network_error()
    {
        using var client = RegisteredClient();
        Server.Controls.Faults.Arm("/index/mobile_sv", FaultKind.Hang);
        var pulls = Server.Controls.Requests["/index/mobile_sv"];

        var page = OpenWeekList(client);
        Assert.True(PumpUntil(client, () => Server.Controls.Requests["/index/mobile_sv"] > pulls), "the pull never reached the server");
        var popup = Assert.IsType<RankLoadingPopup>(_screens.GetScreenFromCache(ScreenNames.RankLoadingPopup));

        client.Clock += RankLoadingPopup.GiveUpSeconds - 0.5f;
        Frame(client);
        Assert.True(LoadingShown);
        Assert.True(page.IsWaiting);

        client.Clock += 0.5f; // 30 s to the frame
        Frame(client);
        Frame(client); // the page sees the popup gone on the frame after it closed
        Assert.Empty(_screens.PopupQueue);
        Assert.True(popup.GaveUp);
        Assert.False(page.IsWaiting);
        Assert.Equal(PullListResult.NetError, page.State);
        Assert.Equal(WeeklyBoardPage.NetErrorText, page.StatusText);
        Assert.True(page.RetryShown);

        Server.Controls.Faults.Clear(); // the late answer comes to nobody: the request was dropped with the popup
        client.Settle();
        _scene.Tick(1f / 60f);
        Assert.Equal(PullListResult.NetError, page.State);

        page.Find<UIButton>("RetryButton")!.PerformClick(); // and a retry asks again, with the popup in front
        Assert.True(LoadingShown);
        Assert.False(page.RetryShown);
        Assert.True(PumpUntil(client, () => !page.IsWaiting));
        Assert.Equal(PullListResult.Success, page.State);
    }

    [Theory]
    [InlineData(FaultKind.Garbage, PullListResult.DataError, "Data Error.")]
    [InlineData(FaultKind.EmptyBody, PullListResult.NetError, null)]
    [InlineData(FaultKind.ServerError, PullListResult.NetError, null)]
    public void A_broken_answer_shows_its_message_over_the_stored_rows(FaultKind fault, PullListResult state, string? message)
    {
        using var client = RegisteredClient();
        client.Data.PendingTopRun = new TopRunListAdapter([new TopRun("Me", 9, 100, "GB")]);
        Server.Controls.Faults.Arm("/index/mobile_sv", fault);

        var page = OpenWeekList(client);
        Assert.True(PumpUntil(client, () => !page.IsWaiting));

        Assert.Empty(_screens.PopupQueue);
        Assert.Equal(state, page.State);
        Assert.Equal(message ?? WeeklyBoardPage.NetErrorText, page.StatusText);
        Assert.Single(page.List.Content.Children);
        Assert.True(page.RetryShown);
    }

    [Fact]
    public async Task With_the_server_down_the_page_shows_the_error_and_no_popup_is_left()
    {
        using var client = RegisteredClient();
        await StopServerAsync();

        var page = OpenWeekList(client);
        Assert.True(PumpUntil(client, () => !page.IsWaiting), "the page is still waiting: " + page.StatusText);

        Assert.Empty(_screens.PopupQueue);
        Assert.Equal(PullListResult.NetError, page.State);
        Assert.Equal(WeeklyBoardPage.NetErrorText, page.StatusText);
        Assert.True(page.RetryShown);
    }

    [Fact]
    public void A_list_pulled_a_minute_ago_is_shown_again_without_a_pull_unless_a_new_best_went_to_the_board()
    {
        using var client = RegisteredClient();
        var page = OpenWeekList(client);
        Assert.True(PumpUntil(client, () => !page.IsWaiting));
        Assert.Single(page.List.Content.Children);
        Assert.Equal(Strings.Get(LanguageKey.RANK_ALONE), page.StatusText); // the player's own row only
        var pulls = Server.Controls.Requests["/index/mobile_sv"];

        page.Hide();
        client.Clock += 60f;
        page.Show();
        Assert.False(page.IsWaiting);
        Assert.Empty(_screens.PopupQueue);
        Assert.Equal(PullListResult.Success, page.State);

        page.Hide();
        client.Profile.HasNewHighScoreNotice = true;
        page.Show();
        Assert.True(page.IsWaiting);
        Assert.True(PumpUntil(client, () => !page.IsWaiting));
        Assert.Equal(pulls + 1, Server.Controls.Requests["/index/mobile_sv"]);
        Assert.False(client.Profile.HasNewHighScoreNotice);

        page.Hide();
        client.NetworkReachable = false; // the stored list is not passed off as this minute's
        page.Show();
        Assert.Equal([ScreenNames.NoNetworkPopup], _screens.PopupQueue);
        Assert.Equal(PullListResult.NetError, page.State);
        _screens.ClosePopup();

        page.Hide();
        client.NetworkReachable = true;
        client.Clock += WeeklyBoardPage.ReuseSeconds;
        page.Show();
        Assert.True(page.IsWaiting);
    }

    [Fact]
    public void Cancel_stops_the_wait_and_offers_a_retry_without_an_error()
    {
        using var client = RegisteredClient();
        Server.Controls.Faults.Arm("/index/mobile_sv", FaultKind.Hang);
        var page = OpenWeekList(client);
        var popup = Assert.IsType<RankLoadingPopup>(_screens.GetScreenFromCache(ScreenNames.RankLoadingPopup));

        popup.Descendants<UIButtonChangeScreen>().Single(b => b.Name == "CancelButton").PerformClick();
        Frame(client);

        Assert.Empty(_screens.PopupQueue);
        Assert.False(popup.GaveUp);
        Assert.False(page.IsWaiting);
        Assert.Equal("", page.StatusText);
        Assert.True(page.RetryShown);

        Server.Controls.Faults.Clear(); // the answer the player stopped waiting for is not shown
        client.Settle();
        _scene.Tick(1f / 60f);
        Assert.Equal(PullListResult.None, page.State);

        Server.Controls.Faults.Arm("/index/mobile_sv", FaultKind.Hang);
        page.Reload();
        Assert.True(LoadingShown);
        page.Hide(); // leaving the page takes its loading popup with it
        Assert.Empty(_screens.PopupQueue);
        Assert.False(page.IsWaiting);
        Server.Controls.Faults.Clear();
    }

    [Fact]
    public void Only_a_score_above_the_weeks_best_flags_the_list_for_a_new_pull()
    {
        using var client = RegisteredClient();
        client.Profile.WeeklyHighestScore = 500;

        DateManager.OfferBestScore(400);
        Assert.False(client.Profile.HasNewHighScoreNotice);
        DateManager.OfferBestScore(600);
        Assert.True(client.Profile.HasNewHighScoreNotice);
        client.Settle();
    }
}
