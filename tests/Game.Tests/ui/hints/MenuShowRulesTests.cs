using Tovrin.App.Autoplay;
using Tovrin.App;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.UI;
using Tovrin.UI.Hints;
using Tovrin.UI.Screens;

namespace Tovrin.GameTests.UI.Hints;

/// <summary>The main menu's show rules, its hints and the shop's hint, in the real game scene, on a set calendar.</summary>
public sealed class MenuShowRulesTests
{
    private static readonly DateTime Now = new(2026, 12, 23, 15, 0, 0, DateTimeKind.Utc);

    internal static GameScene Menu(Action<PlayerInfo> setup, GameOptions? options = null) => new(startRun: false, options: options, profile: p =>
    {
        GameDate.Current.Set(Now);
        p.tutorialCompleted = true;
        p.firstInstallDate = Now.AddDays(-5);
        p.lastShowWatchVideoPopupDate = Now; // the video offer was made today
        setup(p);
    });

    internal static UIScreenController Screens(GameScene s) => s.Scene.Instance<UIScreenController>()!;

    /// <summary>Every popup closed, then the menu shown once more (as coming back to it from a run or a page).</summary>
    internal static void ShowMenuAgain(GameScene s)
    {
        var screens = Screens(s);
        while (!screens.IsPopupQueueEmpty()) screens.ClosePopup();
        screens.PushScreen(ScreenNames.FrontUI);
    }

    private static string Queue(GameScene s) => string.Join(",", Screens(s).PopupQueue);

    [Theory]
    // tutorial done, days since installing (−1: a profile that never showed a menu), the first menu of this program run,
    // mission-1 popup wanted, player-menu popup wanted → popups queued, screen pushed
    [InlineData(false, 3, false, true, true, "", null)]                                         // before the tutorial: nothing
    [InlineData(true, -1, false, false, false, "", null)]                                       // a fresh profile installs on its first menu: no video that day
    [InlineData(true, 0, false, true, false, "", null)]                                         // the first day: neither the video nor the missions
    [InlineData(true, 0, true, false, true, "", ScreenNames.CharacterScreen)]                   // the character screen can come on the first day
    [InlineData(true, 1, true, true, false, "Task_Popup,Mission1HintPopup", null)]              // never the video on the first menu of a run
    [InlineData(true, 1, false, true, true, "WatchVideoPopup", ScreenNames.CharacterScreen)]    // the video first; the missions wait
    [InlineData(true, 1, false, false, false, "WatchVideoPopup", null)]
    public void The_menu_queues_its_popups_by_the_day_the_show_and_the_flags(
        bool tutorial, int daysSinceInstall, bool firstMenu, bool mission1, bool playerMenu, string queued, string? pushed)
    {
        void Flags(PlayerInfo p)
        {
            p.shouldShowMission1Popup = mission1;
            p.shouldShowPlayerMenuPopup = playerMenu;
        }
        using var s = Menu(p =>
        {
            p.tutorialCompleted = tutorial;
            p.firstInstallDate = daysSinceInstall < 0 ? DateTime.MinValue : Now.AddDays(-daysSinceInstall);
            p.lastShowWatchVideoPopupDate = Now.AddDays(-2);
            if (firstMenu) Flags(p);
        });
        if (!firstMenu)
        {
            Assert.Equal("", Queue(s)); // nothing on the first menu of this run
            Flags(PlayerInfo.Instance);
            ShowMenuAgain(s);
        }

        Assert.Equal(queued, Queue(s));
        Assert.Equal(pushed ?? ScreenNames.FrontUI, Screens(s).GetTopScreenName());
        if (daysSinceInstall < 0) Assert.Equal(Now, PlayerInfo.Instance.firstInstallDate);
        if (pushed != null) Assert.Equal((true, false), (PlayerInfo.Instance.hasShownPlayerMenuPopup, PlayerInfo.Instance.shouldShowPlayerMenuPopup));
        if (queued.StartsWith("Task_Popup", StringComparison.Ordinal)) Assert.Equal((true, false), (PlayerInfo.Instance.hasShownMission1Popup, PlayerInfo.Instance.shouldShowMission1Popup));
    }

    [Theory]
    [InlineData(false, false)] // before the tutorial is done
    [InlineData(true, true)]   // the show pushed the character screen
    public void A_menu_show_that_may_not_offer_more_shows_no_hint_and_no_rating(bool tutorial, bool playerMenu)
    {
        using var s = Menu(p =>
        {
            p.tutorialCompleted = tutorial;
            p.shouldShowHoverboardPopup = true;
            p.numberOfRuns = RatingRequest.MenuRunsNeeded;
        });
        PlayerInfo.Instance.shouldShowPlayerMenuPopup = playerMenu;
        ShowMenuAgain(s);
        Assert.True(Screens(s).IsPopupQueueEmpty());
        Assert.False(PlayerInfo.Instance.hasShownHoverboardPopup);
    }

    [Fact]
    public void The_video_offer_comes_at_most_once_a_utc_day()
    {
        using var s = Menu(p => p.lastShowWatchVideoPopupDate = Now.AddDays(-1));
        ShowMenuAgain(s);
        Assert.Equal(ScreenNames.WatchVideoPopup, Screens(s).GetCurrentPopupName());
        Assert.Equal(Now, PlayerInfo.Instance.lastShowWatchVideoPopupDate);

        GameDate.Current.Set(new DateTime(2026, 12, 23, 23, 59, 0, DateTimeKind.Utc));
        ShowMenuAgain(s);
        Assert.True(Screens(s).IsPopupQueueEmpty());

        GameDate.Current.Set(new DateTime(2026, 12, 24, 0, 1, 0, DateTimeKind.Utc)); // a new UTC date, not 24 hours
        ShowMenuAgain(s);
        Assert.Equal(ScreenNames.WatchVideoPopup, Screens(s).GetCurrentPopupName());
    }

    [Fact]
    public void A_due_hint_waits_for_a_later_menu_shows_once_and_got_it_closes_it()
    {
        using var s = Menu(p => p.shouldShowHoverboardPopup = true);
        Assert.True(Screens(s).IsPopupQueueEmpty()); // not on the first menu of this run

        ShowMenuAgain(s);
        Assert.Equal("HoverboardHintPopup", Screens(s).GetCurrentPopupName());
        var card = Assert.IsType<HintPopup>(Screens(s).GetScreenFromCache("HoverboardHintPopup"));
        Assert.StartsWith("You have 3 boards.", card.FirstLine);
        Assert.True(PlayerInfo.LoadDetached().hasShownHoverboardPopup); // marked and saved when it is queued

        s.Frame(Key.Enter); // "Got it"
        Assert.True(Screens(s).IsPopupQueueEmpty());
        ShowMenuAgain(s);
        Assert.True(Screens(s).IsPopupQueueEmpty());
    }

    [Fact]
    public void The_menu_shows_one_hint_a_show_and_none_while_another_popup_waits()
    {
        using var s = Menu(p =>
        {
            p.shouldShowHoverboardPopup = true;
            p.isSaveMePopupEnabled = true;
        });
        Screens(s).QueuePopup(ScreenNames.SettingsPopup);
        Screens(s).PushScreen(ScreenNames.FrontUI);
        Assert.Equal(ScreenNames.SettingsPopup, Queue(s));

        ShowMenuAgain(s);
        Assert.Equal("HoverboardHintPopup", Queue(s));
        ShowMenuAgain(s);
        Assert.Equal("KeysHintPopup", Queue(s));
    }

    [Theory]
    [InlineData(true, "HoverboardCustomizationHintPopup")]
    [InlineData(false, "")]
    public void The_hoverboard_shop_shows_its_hint_the_first_time_it_comes_into_view(bool tutorial, string hint)
    {
        using var s = Menu(p => p.tutorialCompleted = tutorial);
        Screens(s).PushScreen(ScreenNames.HelmScreen);
        Assert.Equal(hint, Queue(s));

        if (hint.Length > 0)
        {
            s.Frame(Key.Escape); // the back key closes the card, not the shop
            Assert.Equal(ScreenNames.HelmScreen, Screens(s).GetTopScreenName());
            Assert.True(Screens(s).IsPopupQueueEmpty());
        }
        Screens(s).PushScreen(ScreenNames.FrontUI);
        Screens(s).PushScreen(ScreenNames.HelmScreen);
        Assert.True(Screens(s).IsPopupQueueEmpty());
    }

    [Fact]
    public void Autoplay_closes_a_hint_in_front_of_it_with_the_back_key_and_plays_on()
    {
        using var s = Menu(_ => { }, new GameOptions { Autoplay = true });
        var player = s.Scene.Instance<AutoplayPlayer>()!;
        Screens(s).QueuePopup("KeysHintPopup");
        s.RunUntil(() => player.OneOffsClosed == 1, 3f);
        Assert.True(Screens(s).IsPopupQueueEmpty());
        Assert.Contains("KeysHintPopup", Screens(s).ScreensShown);
        s.RunFor(1f);
        Assert.Equal(1, player.OneOffsClosed);
        Assert.Equal(s.Game.running, s.Game.CharacterState);
    }

    [Theory]
    [InlineData("KeysHintPopup", true)]
    [InlineData(ScreenNames.WatchVideoPopup, true)]
    [InlineData(ScreenNames.RatingPopup, true)]
    [InlineData(ScreenNames.SaveMePopup, false)]
    [InlineData(ScreenNames.CelebrationPopup, false)]
    [InlineData("", false)]
    public void Autoplay_closes_the_one_off_popups_and_leaves_the_others_to_their_keys(string popup, bool closes) =>
        Assert.Equal(closes, AutoplayPlayer.IsOneOff(popup));

    [Fact]
    public void The_first_menu_pops_its_buttons_in_after_half_a_second_and_then_brings_back_the_popups_set_aside()
    {
        using var s = Menu(_ => { });
        var menu = Assert.IsType<MainScreen>(Screens(s).GetScreenFromCache(ScreenNames.FrontUI));
        Screens(s).QueuePopup(ScreenNames.SettingsPopup);
        Screens(s).SaveAndDelayPopups();
        Assert.True(Screens(s).IsPopupQueueEmpty());
        Assert.False(menu.ButtonsHaveTweened);

        s.RunUntil(() => menu.ButtonsHaveTweened, 3f);
        Assert.Equal(ScreenNames.SettingsPopup, Queue(s));
        Assert.Empty(Screens(s).DelayedPopups);

        Screens(s).SaveAndDelayPopups(); // later shows bring them back at once
        Screens(s).PushScreen(ScreenNames.FrontUI);
        Assert.Equal(ScreenNames.SettingsPopup, Queue(s));
    }

    [Fact]
    public void The_menu_coming_into_view_pays_the_waiting_rewards_that_are_not_boxes()
    {
        using var s = Menu(_ => { });
        var keys = new CelebrationReward { CelebrationRewardOrigin = CelebrationRewardOrigin.ChestMini, rewardType = CelebrationRewardType.keys, amount = 2 };
        var box = new CelebrationReward { CelebrationRewardOrigin = CelebrationRewardOrigin.Chest, rewardType = CelebrationRewardType.coins, amount = 50 };
        RewardManager.AddChestToUnlock(keys, false);
        RewardManager.AddChestToUnlock(box, false);
        var before = PlayerInfo.Instance.amountOfKeys;

        Screens(s).PushScreen(ScreenNames.FrontUI);

        Assert.Equal(before + 2, PlayerInfo.Instance.amountOfKeys);
        Assert.Equal(new[] { box.Uid }, RewardManager.GetWeeklyHuntRewardsToUnlock().Select(r => r.Uid)); // the box waits for its celebration
    }
}
