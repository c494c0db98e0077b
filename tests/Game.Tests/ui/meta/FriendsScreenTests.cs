/*
 * Checks that the friends page fills the player's card from two sources, TopRunData for the name
 * and medals and PlayerInfo for the two best scores, and where its buttons lead. The values are
 * set before Open, because the page reads them as it shows.
 */
using Tovrin.Online;
using Tovrin.Profile;
using Tovrin.UI;
using Tovrin.UI.Meta;

namespace Tovrin.GameTests.UI.Meta;

/// <summary>The friends page: the player's own card from the leaderboard identity and the profile, and its two ways on.</summary>
public sealed class FriendsScreenTests : IDisposable
{
    private readonly MetaPageFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void The_own_card_shows_the_leaderboard_name_the_best_scores_and_the_medals()
    {
        var data = LeaderboardProfile.Current.TopRunData;
        data.playerName = "Mira";
        data.hasGoldMedal = 2;
        data.hasSliverMedal = 0;
        data.hasBronzeMedal = 11;
        var profile = PlayerInfo.Instance;
        profile.ResetHighestScoreTo(123456);
        profile.weeklyHighestScore = 4200;

        var page = _ui.Open<FriendsScreen>(ScreenNames.FriendsUI);

        Assert.Equal(("Mira", "123,456", "4,200"), (page.NameText, page.BestText, page.WeeklyText));
        // MedalText takes an index: 0 is gold, 1 silver and 2 bronze. A count of zero is written
        // out as "× 0".
        Assert.Equal(["× 2", "× 0", "× 11"], Enumerable.Range(0, 3).Select(page.MedalText));

        // A new name from the settings shows the next time the page opens.
        data.playerName = "Mira K";
        // Another screen and back again makes the same page read the new name.
        _ui.Controller.PushScreen("A");
        _ui.Controller.PushScreen(ScreenNames.FriendsUI);
        Assert.Equal("Mira K", page.NameText);
        // The page has been shown twice by now, yet the notice is logged once.
        Assert.Single(_ui.Log.Entries, e => e.Message.StartsWith("Friends are not in the game", StringComparison.Ordinal));
    }

    [Fact]
    public void Its_buttons_lead_to_the_weekly_ranks_and_to_the_settings()
    {
        var page = _ui.Open<FriendsScreen>(ScreenNames.FriendsUI);

        var rank = Assert.IsType<UIButtonChangeScreen>(page.RankButton);
        // This button carries its destination as data, so it is checked without a press; the name
        // button is pressed and judged by the popup it opens.
        Assert.Equal((UIButtonChangeScreen.ScreenChangeType.PushScreen, ScreenNames.RankScreen), (rank.screenChangeType, rank.ScreenNameToOpen));
        page.NameButton.PerformClick();
        Assert.Equal(ScreenNames.SettingsPopup, _ui.Controller.GetCurrentPopupName());
    }
}
