using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.UI;
using Tovrin.UI.Meta;
using Tovrin.UI.Screens;

namespace Tovrin.GameTests.UI.Meta;

/// <summary>The free-coins page: its video pays only when the host reports it watched, once per video; its state lines.</summary>
public sealed class EarnCoinsScreenTests : IDisposable
{
    private readonly MetaPageFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    // P: the video button is pressed; R: the host reports a watched video.
    [Theory]
    [InlineData("P", 0)]       // asked for, never reported: nothing yet
    [InlineData("R", 0)]       // a report with nothing asked for pays nothing
    [InlineData("PR", 1)]
    [InlineData("PRR", 1)]     // a second report is not a second video
    [InlineData("PPR", 1)]     // pressed twice while the video was on its way: one video, one payment
    [InlineData("PPRR", 1)]
    [InlineData("PRPR", 2)]    // two videos watched, two payments
    public void The_video_pays_its_coins_once_for_each_video_the_host_reports_watched(string script, int payments)
    {
        var page = _ui.Open<EarnCoinsScreen>(ScreenNames.EarnCoinsScreen);
        var profile = PlayerInfo.Instance;
        var before = profile.amountOfCoins;
        var asked = 0;
        Assert.Equal("Watch video", page.VideoButton.Label.Text);

        foreach (var step in script)
        {
            if (step == 'P')
            {
                page.VideoButton.PerformClick();
                asked++;
                Assert.Equal(before + page.Offer.TimesPaid * page.Offer.Coins, profile.amountOfCoins); // nothing before the report
            }
            else _ui.VideoWatched();
        }

        Assert.Equal(asked, _ui.Host.Methods.Count(m => m == "ShowVideo"));
        Assert.Equal(payments, page.Offer.TimesPaid);
        Assert.Equal(before + payments * 7500, profile.amountOfCoins);
        Assert.Equal(profile.amountOfCoins, PlayerInfo.LoadDetached().amountOfCoins); // saved at once
        Assert.Equal(payments > 0 && !page.Offer.IsWaiting ? "7,500 coins added!" : asked > 0 ? "Your coins arrive when the video ends." : "", page.VideoStatusText);
    }

    [Fact]
    public void Without_a_network_the_no_network_notice_shows_and_no_video_is_asked_for()
    {
        var page = _ui.Open<EarnCoinsScreen>(ScreenNames.EarnCoinsScreen);
        var before = PlayerInfo.Instance.amountOfCoins;
        Http.Reachability = NetworkReachability.NotReachable;

        page.VideoButton.PerformClick();
        _ui.VideoWatched();

        Assert.Equal(ScreenNames.NoNetworkPopup, _ui.Controller.GetCurrentPopupName());
        Assert.DoesNotContain("ShowVideo", _ui.Host.Methods);
        Assert.Equal(before, PlayerInfo.Instance.amountOfCoins);
        Assert.False(page.Offer.IsWaiting);
        Assert.Equal("", page.VideoStatusText);
    }

    [Fact]
    public void The_daily_word_button_opens_the_daily_challenge_and_the_gift_button_the_menu()
    {
        var page = _ui.Open<EarnCoinsScreen>(ScreenNames.EarnCoinsScreen);

        page.DailyButton.PerformClick();
        Assert.Equal(ScreenNames.DailyChallengePopup, _ui.Controller.GetCurrentPopupName());
        var gift = Assert.IsType<UIButtonChangeScreen>(page.GiftButton);
        Assert.Equal((UIButtonChangeScreen.ScreenChangeType.PushScreen, ScreenNames.FrontUI), (gift.screenChangeType, gift.ScreenNameToOpen));
    }

    [Theory]
    [InlineData("", 0, false, "Today's word is on its way.")]
    [InlineData("RUN", 0, false, "0 of 3 letters found")]
    [InlineData("RUN", 0b101, false, "2 of 3 letters found")]
    [InlineData("RUN", 0b1000, false, "0 of 3 letters found")] // a bit past the word is no letter of it
    [InlineData("RUN", 0b111, true, "Today's word is done. Come back tomorrow!")]
    public void The_daily_word_line_says_how_far_todays_word_is(string word, int mask, bool complete, string line) =>
        Assert.Equal(line, EarnCoinsText.DailyWord(word, mask, complete));

    [Theory]
    [InlineData(30, "Next free gift in 02:30")]
    [InlineData(179, "Next free gift in 00:01")]
    [InlineData(181, "Ready now: open it on the main menu.")]
    public void The_gift_line_shows_the_menus_cool_down(int secondsLater, string line)
    {
        var taken = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Local);
        var clock = new FreeGiftClock(taken);
        clock.SetFreeTime(taken);

        Assert.Equal(line, EarnCoinsText.Gift(clock, taken.AddSeconds(secondsLater)));
    }
}
