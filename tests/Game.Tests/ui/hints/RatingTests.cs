/*
 * Checks the rating request at three levels: the card and the store call alone over a fake host,
 * the panel on the game-over page, and the popup the menu raises. The first two tests open a
 * BridgeScope and judge the outcome by PlayerInfo.Instance and the calls the host recorded. The
 * other two set the profile up as the scene is built, then run frames until the page or popup can
 * be read. The profile is global, so each test keeps its scope or scene open to its end.
 */
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.GameTests.Platform;
using Tovrin.Profile;
using Tovrin.UI;
using Tovrin.UI.Hints;
using Tovrin.UI.Screens;
using static Tovrin.GameTests.UI.Hints.MenuShowRulesTests;

namespace Tovrin.GameTests.UI.Hints;

/// <summary>The rating request: its choices and flags, the game-over panel on the second run, and the menu's popup.</summary>
public sealed class RatingTests
{
    [Theory]
    // choice → version stored, never-ask set, the store asked, settled for good
    [InlineData("rate", true, false, true, true)]
    [InlineData("never", false, true, false, true)]
    [InlineData("later", false, false, false, false)]
    public void Each_choice_closes_the_card_and_only_rating_or_refusing_settles_it(string choice, bool version, bool never, bool store, bool settled)
    {
        using var scope = new BridgeScope();
        var profile = PlayerInfo.Instance;
        // The panel shows on this run number only, so the ShowsOnGameOver check at the end turns
        // on the choice alone. Saving here clears the dirty flag; a dirty profile at the end can
        // then only come from the choice.
        profile.numberOfRuns = RatingRequest.GameOverRun;
        profile.SaveIfDirty();
        var card = new RatingCard();
        var finished = new List<RatingChoice>();
        card.Finished += finished.Add;
        Assert.False(card.RateButton.IsEnabled); // a star first

        switch (choice)
        {
            case "rate":
                // The rate button is disabled until a star is picked, and the star pressed here is
                // the "4" expected later as the argument of the host call.
                card.Find<UIButton>("Star4")!.PerformClick();
                Assert.Equal(4, card.Picked);
                card.RateButton.PerformClick();
                break;
            case "never": card.Find<UIButton>("NeverButton")!.PerformClick(); break;
            default: card.Find<UIButton>("LaterButton")!.PerformClick(); break;
        }

        Assert.Single(finished);
        Assert.Equal(version ? RatingRequest.GameVersion : "", profile.lastVersionRated);
        Assert.Equal(never, profile.neverAskForRating);
        // SingleOrDefault gives null when the host got no such call and throws on a second one, so
        // this also proves that rating calls the store once: "rate" yields ["4"], "never" and
        // "later" yield null.
        Assert.Equal(store ? new[] { "4" } : null, scope.Host.Calls.Where(c => c.Method == RatingRequest.HostMethod).Select(c => c.Args).SingleOrDefault());
        Assert.Equal(settled, RatingRequest.IsSettled(profile));
        // These two are opposites only because the run count was set to GameOverRun above; on
        // another run an unsettled request would not show either.
        Assert.Equal(!settled, RatingRequest.ShowsOnGameOver(profile));
        Assert.False(profile.IsDirty); // what was chosen is on disk
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void A_rating_of_one_to_five_stars_is_stored_and_any_other_is_refused(int stars, bool stored)
    {
        using var scope = new BridgeScope();
        // Rate returns whether it took the number. 1 and 5 are the ends of the range, 0 and 6 the
        // nearest values outside it; a refused one stores no version, makes no host call and logs
        // a warning.
        Assert.Equal(stored, RatingRequest.Rate(PlayerInfo.Instance, stars));
        Assert.Equal(stored ? RatingRequest.GameVersion : "", PlayerInfo.Instance.lastVersionRated);
        Assert.Equal(stored ? 1 : 0, scope.Host.Calls.Count(c => c.Method == RatingRequest.HostMethod));
        Assert.Equal(!stored, scope.Log.Warnings.Any(w => w.StartsWith("A rating must be 1 to 5 stars", StringComparison.Ordinal)));
    }

    [Theory]
    // runs before this one, refused before → the panel shows on this game-over page
    [InlineData(1, false, true)]
    [InlineData(0, false, false)]
    [InlineData(2, false, false)]
    [InlineData(1, true, false)]
    public void The_game_over_page_asks_for_a_rating_on_the_profiles_second_run_only(int runsBefore, bool refused, bool asks)
    {
        using var s = new GameScene(profile: p =>
        {
            p.tutorialCompleted = true;
            p.isSaveMePopupEnabled = false; // straight to the game-over page
            p.highestScore = 20_000_000;    // no new best, so no celebration first
            p.numberOfRuns = runsBefore;
            p.neverAskForRating = refused;
        });
        // The hit is handed straight to the runner, so the run ends without steering into an
        // obstacle.
        s.Runner.lastHitTag = "HitTrain";
        s.Runner.NotifyCriticalHit();
        var screens = Screens(s);
        s.RunUntil(() => screens.GetTopScreenName() == ScreenNames.GameoverUI, 8f);
        var page = Assert.IsType<GameOverScreen>(screens.GetScreenFromCache(ScreenNames.GameoverUI));
        // The panel is read only after the page has enabled its gift, so a row that expects no
        // panel does not pass merely because the page is still opening.
        s.RunUntil(() => page.giftEnable, 10f);
        Assert.Equal(asks, page.IsRatingPanelShown);
        if (!asks) return;

        page.Rating.Find<UIButton>("Star5")!.PerformClick();
        page.Rating.RateButton.PerformClick();
        Assert.False(page.IsRatingPanelShown);
        Assert.Equal(RatingRequest.GameVersion, PlayerInfo.Instance.lastVersionRated);
        Assert.Contains(s.Log.Entries, e => e.Message.StartsWith("Rated 5 of 5 stars", StringComparison.Ordinal));
    }

    [Fact]
    public void The_menu_asks_once_a_program_run_from_the_fifth_run_and_later_closes_it()
    {
        using var s = Menu(p => p.numberOfRuns = RatingRequest.MenuRunsNeeded);
        Assert.True(Screens(s).IsPopupQueueEmpty()); // not on the first menu of this run

        // The second showing of the menu is the first that may ask.
        ShowMenuAgain(s);
        Assert.Equal(ScreenNames.RatingPopup, Screens(s).GetCurrentPopupName());
        var popup = Assert.IsType<RatingPopup>(Screens(s).GetScreenFromCache(ScreenNames.RatingPopup));
        Assert.Contains(popup.Descendants<UILabel>(), l => l.Text == "Enjoying the run?");
        s.Frame(Key.Enter); // "Later" has the focus
        Assert.True(Screens(s).IsPopupQueueEmpty());
        Assert.False(RatingRequest.IsSettled(PlayerInfo.Instance));

        // "Later" left the request unsettled, so the profile alone would still allow the popup;
        // what holds it back on this third showing is that it has already been shown in this
        // program run.
        ShowMenuAgain(s);
        Assert.True(Screens(s).IsPopupQueueEmpty());
    }
}
