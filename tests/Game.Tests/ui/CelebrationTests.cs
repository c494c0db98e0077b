/*
 * Plays rewards from the moment they are queued to the moment they are collected, in a full
 * GameScene driven by key presses and simulated time. Most tests start from Menu, and those that
 * need a run go through Play and CrashUntilGameOver in that order. State is read in two ways:
 * PlayerInfo.Instance is the live profile, while PlayerInfo.LoadDetached shows what has been
 * saved. Comparing both catches a reward that is paid but stays pending, or is queued but not
 * stored. Screens, profile and reward managers are reached through statics, so each test builds
 * its scene first and disposes it at the end.
 */
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Run;
using Tovrin.UI;
using Tovrin.UI.Popups;
using Tovrin.UI.Screens;
using Tovrin.UI.Shop;
using RunnerType = Tovrin.Progression.Characters.CharacterType;
using Board = Tovrin.Powerups.Helmets.HelmType;

namespace Tovrin.GameTests.UI;

/// <summary>
/// The celebrations and what the host hands to the screens, in the real game scene: a reward queued where
/// no screen can show it waits in the profile and is celebrated later; an unlock bought in a shop is
/// celebrated once over its page; the free-reward popup shows and pays the manager's offer; the score
/// booster counts in the multiplier for its run only.
/// </summary>
public sealed class CelebrationTests
{
    /// <summary>
    /// Builds a scene that stays on the menu. The tutorial and the save-me popup are switched off
    /// first, so they do not get between a crash and the game-over page. The caller's changes run
    /// last and can override both settings.
    /// </summary>
    private static GameScene Menu(Action<PlayerInfo>? profile = null) => new(startRun: false, profile: p =>
    {
        p.tutorialCompleted = true;
        p.isSaveMePopupEnabled = false;
        profile?.Invoke(p);
    });

    /// <summary>
    /// Looked up again on each use, because every test has a scene and controller of its own.
    /// </summary>
    private static UIScreenController Screens => UIScreenController.Instance!;

    /// <summary>
    /// A page of another type fails at the cast. A page missing from the cache comes back as null
    /// and fails where it is first used.
    /// </summary>
    private static T Page<T>(string name) where T : UIBaseScreen => (T)Screens.GetScreenFromCache(name)!;

    /// <summary>
    /// Starts a run from the menu. The first Enter may bring up the free-reward popup instead, and
    /// then a second Enter takes the offer, which can change the balances. Read any baseline after
    /// this call, not before it.
    /// </summary>
    private static void Play(GameScene s)
    {
        s.Frame(Key.Enter);
        if (Screens.GetCurrentPopupName() == ScreenNames.GetFreeRewardPopup) s.Frame(Key.Enter);
        s.RunUntil(() => s.Game.CharacterState == s.Game.running, 5f);
        s.Frame();
    }

    /// <summary>
    /// Ends the run with a train hit. The tag is set before the hit is notified, so that it is in
    /// place when the hit is handled. A celebration may already lie over the game-over page when
    /// this returns, since popups are named separately from the top screen.
    /// </summary>
    private static void CrashUntilGameOver(GameScene s)
    {
        s.Runner.lastHitTag = "HitTrain";
        s.Runner.NotifyCriticalHit();
        s.RunUntil(() => Screens.GetTopScreenName() == ScreenNames.GameoverUI, 6f);
    }

    private static CelebrationReward Box(int coins) => new()
    {
        CelebrationRewardOrigin = CelebrationRewardOrigin.Chest,
        rewardType = CelebrationRewardType.coins,
        amount = coins,
    };

    [Theory]
    [InlineData(false)] // queued during the run: the screens exist, the run goes on under the HUD
    [InlineData(true)]  // queued where there is no scene at all
    public void A_reward_queued_where_it_cannot_be_shown_waits_in_the_profile_and_is_celebrated_after_the_run(bool noScene)
    {
        using var s = Menu();
        Play(s);
        // The current scene is global, so it is taken away only while the reward is queued and put
        // back before the next frame.
        if (noScene) Scene.Current = null;
        RewardManager.AddRewardToUnlock(Box(400), true);
        RewardManager.QueueChest();
        Scene.Current = s.Scene;
        s.Frame();

        // Both cases must end alike: no popup and the HUD still on top. Only the log message below
        // tells them apart.
        Assert.Equal("", Screens.GetCurrentPopupName());
        Assert.Equal(ScreenNames.IngameUI, Screens.GetTopScreenName());
        Assert.Single(PlayerInfo.LoadDetached().pendingRewards); // saved as it was queued
        Assert.True(s.Log.Contains(noScene ? "No screens to celebrate on: the reward waits in the profile" : "A reward won during the run waits for the game-over page"));

        // Read after Play and before the crash, so the sum at the end has to account for only the
        // box and the run's payout.
        var coins = PlayerInfo.Instance.amountOfCoins;
        CrashUntilGameOver(s);
        var celebration = Page<CelebrationPopup>(ScreenNames.CelebrationPopup);
        Assert.Equal(ScreenNames.CelebrationPopup, Screens.GetCurrentPopupName());
        // The first run is a new best: the trophy and the run's score come first.
        var over = Page<GameOverScreen>(ScreenNames.GameoverUI);
        Assert.Equal((CelebrationKind.HighScore, "NEW BEST!", "Trophy"), (celebration.Showing!.Kind, celebration.TitleText, celebration.FigureShown));
        // The line shows the score plus the run's coins converted to score, with a negative coin
        // count taken as zero.
        Assert.Equal(UIStyle.Number(s.Stats.score + s.Stats.CoinToScoreConversion(Math.Max(s.Stats.coins, 0))), celebration.LineText);
        // Collecting the trophy moves the same popup on to the next reward; it closes only after
        // the second Enter.
        s.Frame(Key.Enter);
        Assert.Equal(("Mystery box!", "400 coins", "Box"), (celebration.TitleText, celebration.LineText, celebration.FigureShown));
        s.Frame(Key.Enter);

        Assert.Equal("", Screens.GetCurrentPopupName());
        // The balance grows by 400 from the box and by the payout shown on the game-over page. The
        // new best has no term here, as it pays no coins.
        Assert.Equal(coins + 400 + over.Payout.collectedCoinsTo, PlayerInfo.Instance.amountOfCoins);
        Assert.Empty(PlayerInfo.LoadDetached().pendingRewards);
    }

    /// <summary>
    /// Theme 0 buys the runner or board itself for coins, and theme 2 buys a look for keys. The
    /// rook row leaves 20,000 - 12,000 = 8,000 coins and all 100 keys; the tally row leaves all
    /// 20,000 coins and 100 - 25 = 75 keys.
    /// </summary>
    [Theory]
    [InlineData(ScreenNames.CharacterScreen, nameof(RunnerType.rook), 0, "New runner!", "Runner", 12_000, 0)]
    [InlineData(ScreenNames.CharacterScreen, nameof(RunnerType.tally), 2, "New outfit!", "Runner", 0, 25)]
    [InlineData(ScreenNames.HelmScreen, nameof(Board.sidewinder), 0, "New board!", "Board", 6_000, 0)]
    [InlineData(ScreenNames.HelmScreen, nameof(Board.scuffer), 2, "New board theme!", "Board", 0, 15)]
    public void A_bought_unlock_is_queued_once_celebrated_over_its_page_and_pays_nothing_more(
        string page, string item, int theme, string title, string figure, int price, int keyPrice)
    {
        using var s = Menu(p =>
        {
            // Both balances cover the highest price in the table, so no purchase can fail for lack
            // of funds.
            p.amountOfCoins = 20_000;
            p.amountOfKeys = 100;
            p.hasShownHoverboardCustomizationPopup = true; // the board page's one-off hint is not what this is about
        });
        Screens.PushScreen(page);
        var runner = page == ScreenNames.CharacterScreen;
        // Returns true both for a sale and for selecting something already owned, so the tests on
        // balance and queue below are what tell the two apart.
        bool Buy() => runner ? RunnerOffers.Buy(Enum.Parse<RunnerType>(item), theme) : BoardOffers.Buy(Enum.Parse<Board>(item), theme);

        Assert.True(Buy());

        // Despite the method's name, the list also holds shop unlocks. The reward stays in it, and
        // in the saved profile, while its celebration is showing and leaves when it is collected.
        var queued = Assert.Single(RewardManager.GetWeeklyHuntRewardsToUnlock());
        Assert.Equal(runner ? (CelebrationRewardOrigin.CharacterUnlock, CelebrationRewardType.character) : (CelebrationRewardOrigin.HelmetUnlock, CelebrationRewardType.specialHelm),
            (queued.CelebrationRewardOrigin, queued.rewardType));
        Assert.Single(PlayerInfo.LoadDetached().pendingRewards);
        var celebration = Page<CelebrationPopup>(ScreenNames.CelebrationPopup);
        Assert.Equal(ScreenNames.CelebrationPopup, Screens.GetCurrentPopupName());
        Assert.False(Screens.GetScreenFromCache(page)!.isActive); // the celebration takes the page's place
        var name = runner ? RunnerOffers.NameOf(Enum.Parse<RunnerType>(item)) : BoardOffers.NameOf(Enum.Parse<Board>(item));
        Assert.Equal((title, name, figure), (celebration.TitleText, celebration.LineText, celebration.FigureShown));
        if (runner)
        {
            // Dresses a separate portrait in the bought outfit to get the expected colours. Theme
            // 0 is passed as null, meaning no theme on top of the runner's own look.
            var own = new RunnerPortrait("expected");
            own.Wear(Enum.Parse<RunnerType>(item), theme > 0 ? CharacterThemes.GetThemeForCharacter(Enum.Parse<RunnerType>(item), theme) : null);
            Assert.Equal((own.Shirt, own.Cap), (celebration.RunnerFigure.Shirt, celebration.RunnerFigure.Cap));
        }
        // Kept as the reference for the rest of the test: neither collecting the celebration nor
        // buying again may move either balance.
        var paid = (PlayerInfo.Instance.amountOfCoins, PlayerInfo.Instance.amountOfKeys);
        Assert.Equal((20_000 - price, 100 - keyPrice), paid);

        s.Frame(Key.Escape); // the back key does nothing while the celebration is in front
        Assert.Equal(ScreenNames.CelebrationPopup, Screens.GetCurrentPopupName());
        s.Frame(Key.Enter);  // collect

        Assert.Equal("", Screens.GetCurrentPopupName());
        Assert.True(Screens.GetScreenFromCache(page)!.isActive);
        Assert.Equal(page, Screens.GetTopScreenName());
        Assert.Equal(paid, (PlayerInfo.Instance.amountOfCoins, PlayerInfo.Instance.amountOfKeys));
        Assert.Empty(PlayerInfo.LoadDetached().pendingRewards);

        Assert.True(Buy()); // owned now: selected again, neither sold nor celebrated again
        Assert.Equal(0, RewardManager.rewardsToUnlockCount);
        Assert.Equal("", Screens.GetCurrentPopupName());
        Assert.Equal(paid, (PlayerInfo.Instance.amountOfCoins, PlayerInfo.Instance.amountOfKeys));
    }

    [Theory]
    [InlineData(FreeRewardType.coins, true, "200 coins reward", 200, 0, 0)]
    [InlineData(FreeRewardType.viewkeys, true, "", 0, -1, 0)] // the amount is drawn; the line says it
    [InlineData(FreeRewardType.scorebooster, true, "One score booster reward", 0, 0, 1)]
    [InlineData(FreeRewardType.coins, false, "200 coins reward", 0, 0, 0)] // turned down
    public void The_free_reward_popup_shows_the_managers_offer_and_pays_it_once_when_taken(
        FreeRewardType type, bool take, string text, int coins, int keys, int boosters)
    {
        using var s = Menu();
        var p = PlayerInfo.Instance;
        // The third value comes from a method call, so the tuple gives it no name and it is read
        // as Item3 below.
        var before = (p.amountOfCoins, p.amountOfKeys, p.GetUpgradeAmount(nameof(PropType.scorebooster)));
        var paidCallbacks = 0;

        // The fixed seed makes the drawn amount the same on every run. The callback counts
        // payments, so paying twice would show as 2.
        var offer = FreeRewardManager.Instance.SetFreeRewardType(type, () => paidCallbacks++, new Rng(5))!;

        Assert.Equal(ScreenNames.GetFreeRewardPopup, Screens.GetCurrentPopupName());
        var popup = Page<GetFreeRewardPopup>(ScreenNames.GetFreeRewardPopup);
        Assert.Equal(offer.text, popup.OfferText);
        if (text.Length > 0) Assert.Equal(text, popup.OfferText);
        // A negative key count in the table marks an amount that is only known once the offer is
        // drawn. It has to be replaced before the balances are compared.
        if (keys < 0) keys = offer.amount;
        s.Frame(take ? Key.Enter : Key.Escape);

        Assert.Equal("", Screens.GetCurrentPopupName());
        Assert.Equal((before.amountOfCoins + coins, before.amountOfKeys + keys, before.Item3 + boosters),
            (p.amountOfCoins, p.amountOfKeys, p.GetUpgradeAmount(nameof(PropType.scorebooster))));
        Assert.Equal(take ? 1 : 0, paidCallbacks);
        Assert.False(FreeRewardManager.Instance.Accept()); // nothing is left to take
        // The saved key count must match the live one, whether the offer was taken or turned down.
        Assert.Equal(p.amountOfKeys, PlayerInfo.LoadDetached().amountOfKeys);
    }

    [Fact]
    public void The_score_booster_adds_five_to_the_multiplier_while_its_run_lasts_and_not_after()
    {
        // The booster must be in the profile before the run starts, since the run's slide-in
        // offers it.
        using var s = Menu(p => p.IncreaseUpgradeAmount(nameof(PropType.scorebooster), 1));
        Play(s);
        var hud = Page<IngameScreen>(ScreenNames.IngameUI);
        // The slide-in takes a moment to appear, and it is clicked only once it is showing.
        s.RunUntil(() => hud.Slideins.IsShowing(1), 1f);
        Assert.Equal((1, 1), (PlayerInfo.Instance.scoreMultiplier, s.Stats.ScoreMultiplier));

        hud.Slideins.SlideinPowerupClicked(1);
        s.Frame();

        // The base multiplier of 1 plus 5 gives 6, in the profile and in the run's stats alike.
        Assert.Equal((6, 6), (PlayerInfo.Instance.scoreMultiplier, s.Stats.ScoreMultiplier));
        Assert.Equal("x6", hud.multiplierLabel);
        var score = s.Stats.score;
        var meters = s.Stats.meters;
        s.RunFor(1f);
        // Points follow the distance at six per metre, with a slack of 6, or one metre's worth,
        // for rounding. A stretch of 10.5 metres, for example, allows 57 to 63 points.
        Assert.InRange(s.Stats.score - score, (int)((s.Stats.meters - meters) * 6) - 6, (int)((s.Stats.meters - meters) * 6));

        CrashUntilGameOver(s);
        Assert.Equal(1, PlayerInfo.Instance.scoreMultiplier); // the run is over, and the booster with it
        // Clears the celebrations lying over the game-over page before playing again. The limit of
        // three keeps a popup that will not close from hanging the test.
        for (var i = 0; i < 3 && Screens.GetCurrentPopupName() == ScreenNames.CelebrationPopup; i++) s.Frame(Key.Enter);
        Page<GameOverScreen>(ScreenNames.GameoverUI).PlayAgain();
        s.RunUntil(() => s.Game.CharacterState == s.Game.running, 5f);
        Assert.Equal((1, 1), (PlayerInfo.Instance.scoreMultiplier, s.Stats.ScoreMultiplier)); // a new run starts without it
    }

    [Theory]
    [InlineData(Tovrin.App.CelebrationPreview.runner, "New runner!", "Runner", 0)]
    [InlineData(Tovrin.App.CelebrationPreview.board, "New board!", "Board", 0)]
    [InlineData(Tovrin.App.CelebrationPreview.box, "Mystery box!", "Box", 1000)]
    [InlineData(Tovrin.App.CelebrationPreview.best, "NEW BEST!", "Trophy", 0)]
    public void The_sample_celebration_of_the_command_line_shows_over_the_menu(Tovrin.App.CelebrationPreview kind, string title, string figure, int pays)
    {
        using var s = new GameScene(startRun: false, options: new Tovrin.App.GameOptions { Celebrate = kind });
        // Gives the scene time to open the sample on its own; no key is pressed before the
        // celebration is checked.
        s.RunFor(0.2f);
        var celebration = Page<CelebrationPopup>(ScreenNames.CelebrationPopup);
        Assert.Equal(ScreenNames.CelebrationPopup, Screens.GetCurrentPopupName());
        Assert.Equal((title, figure), (celebration.TitleText, celebration.FigureShown));
        // Read while the sample is still uncollected, so the difference after Enter is exactly
        // what it pays: 1000 for the box and 0 for the others.
        var coins = PlayerInfo.Instance.amountOfCoins;
        s.Frame(Key.Enter);
        Assert.Equal((ScreenNames.FrontUI, ""), (Screens.GetTopScreenName(), Screens.GetCurrentPopupName()));
        Assert.Equal(coins + pays, PlayerInfo.Instance.amountOfCoins);
        Assert.True(RunnerOffers.State(RunnerType.rook) is OfferState.Buyable); // a sample unlock unlocks nothing
    }
}
