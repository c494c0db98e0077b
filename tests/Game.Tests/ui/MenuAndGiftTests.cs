/*
 * Checks the rules behind the menu and the payout without building a scene: what the menu queues
 * or pushes, when the free gift is ready again, and how run coins reach the profile. The tests
 * share one pattern: set the profile's dates and flags, call the rule with an explicit time, then
 * look at both the result and the profile, because MenuPopups.Decide and the payout write to it.
 * The fresh profile must exist before PlayerInfo.Instance is read, and it is disposed after each
 * test.
 */
using Tovrin.Engine;
using Tovrin.GameTests.Profile;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.UI.Screens;

namespace Tovrin.GameTests.UI;

/// <summary>The main menu's one-off popups, the free gift's cool-down and the game-over payout, on a fresh profile.</summary>
public sealed class MenuAndGiftTests : IDisposable
{
    /// <summary>
    /// A fixed instant handed to the rules as the current time, so day counts do not depend on when
    /// the tests run.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 15, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Field initialisers run before the constructor body, so the fresh profile is in place when
    /// the constructor takes PlayerInfo.Instance.
    /// </summary>
    private readonly FreshProfile _fresh = new();
    private readonly PlayerInfo _p;

    /// <summary>
    /// Starts from a profile past its first day and with a video offer two days old; tests that
    /// need other dates overwrite these.
    /// </summary>
    public MenuAndGiftTests()
    {
        _p = PlayerInfo.Instance;
        _p.tutorialCompleted = true;
        _p.firstInstallDate = Now.AddDays(-3);
        _p.lastShowWatchVideoPopupDate = Now.AddDays(-2);
    }

    public void Dispose() => _fresh.Dispose();

    [Theory]
    // installed, last video offer, menu shows before, mission popup wanted → queued
    [InlineData(0, 5, 3, true, new string[0])]                 // first day after installing: nothing
    [InlineData(1, 5, 3, true, new[] { "WatchVideoPopup" })]    // the video offer comes first
    [InlineData(1, 5, 0, true, new[] { "Task_Popup" })]         // never on the first menu of a program run
    [InlineData(1, 0, 3, true, new[] { "Task_Popup" })]         // the video offer was made today
    [InlineData(1, 0, 3, false, new string[0])]
    public void The_menu_queues_its_one_off_popups_by_the_days_passed(
        int daysSinceInstall, int daysSinceVideoOffer, int showTimes, bool missionPopupWanted, string[] queued)
    {
        _p.firstInstallDate = Now.AddDays(-daysSinceInstall);
        _p.lastShowWatchVideoPopupDate = Now.AddDays(-daysSinceVideoOffer);
        _p.shouldShowMission1Popup = missionPopupWanted;

        var decision = MenuPopups.Decide(_p, Now, showTimes);

        Assert.Equal(queued, decision.Queued);
        // Queuing the missions popup is what ends the menu's show; the video offer does not.
        Assert.Equal(queued.Contains("Task_Popup"), decision.EndsShow);
        // Making the video offer stamps today's date on the profile, which is what holds back a
        // second offer on the same day.
        if (queued.Contains("WatchVideoPopup")) Assert.Equal(Now, _p.lastShowWatchVideoPopupDate);
    }

    [Fact]
    public void The_missions_popup_is_queued_once_and_that_show_pushes_nothing()
    {
        // A video offer already made today clears the way, since it would otherwise be queued
        // ahead of the missions popup.
        _p.lastShowWatchVideoPopupDate = Now;
        _p.shouldShowMission1Popup = true;
        _p.shouldShowPlayerMenuPopup = true;

        var first = MenuPopups.Decide(_p, Now, 2);
        Assert.Equal(new[] { "Task_Popup" }, first.Queued);
        Assert.Null(first.Pushed);
        Assert.True(_p.hasShownMission1Popup);
        Assert.False(_p.shouldShowMission1Popup);

        _p.shouldShowMission1Popup = true; // asked for again: already shown
        // The shown flag outranks the renewed request, so nothing is queued and the character
        // screen, held back by the first show, is pushed now. That push uses up its own flag, so
        // the next call pushes nothing.
        var second = MenuPopups.Decide(_p, Now, 3);
        Assert.Empty(second.Queued);
        Assert.Equal("CharacterScreen", second.Pushed);
        Assert.Null(MenuPopups.Decide(_p, Now, 4).Pushed);
    }

    [Fact]
    public void Before_the_tutorial_is_done_the_menu_offers_nothing()
    {
        _p.tutorialCompleted = false;
        _p.shouldShowPlayerMenuPopup = true;
        Assert.Same(MenuPopups.Nothing, MenuPopups.Decide(_p, Now, 5));
        Assert.False(MenuPopups.Nothing.EndsShow); // the menu's labels are still refreshed
        // The request for the character screen survives, so it can still be met once the tutorial
        // is done.
        Assert.True(_p.shouldShowPlayerMenuPopup);
    }

    [Fact]
    public void The_character_screen_can_be_pushed_on_the_first_day()
    {
        // Zero days since installing suppresses the queued popups but not the pushed screen.
        _p.firstInstallDate = Now;
        _p.shouldShowPlayerMenuPopup = true;
        var decision = MenuPopups.Decide(_p, Now, 5);
        Assert.Empty(decision.Queued);
        Assert.Equal("CharacterScreen", decision.Pushed);
    }

    [Fact]
    public void The_gift_cool_down_counts_down_from_three_minutes_and_is_kept_across_runs()
    {
        var local = new DateTime(2026, 12, 23, 16, 0, 0, DateTimeKind.Local);
        var clock = new FreeGiftClock(local);
        Assert.False(clock.IsCoolingDownOver(local)); // nothing stored: free from now on
        // The comparison is strict: at the stored instant the gift is still cooling down, and one
        // millisecond later it is free.
        Assert.True(clock.IsCoolingDownOver(local.AddMilliseconds(1)));

        clock.SetFreeTime(local);
        Assert.Equal("03:00", clock.GetCoolingDownTime(local));
        Assert.Equal("02:59", clock.GetCoolingDownTime(local.AddSeconds(1)));
        // Three minutes are 180 s, and exactly 180 s still counts as cooling down for the same
        // reason.
        Assert.False(clock.IsCoolingDownOver(local.AddSeconds(180)));
        Assert.True(clock.IsCoolingDownOver(local.AddSeconds(181)));

        // Reloads the stored preferences, so the second clock must find the time that was saved
        // and not one left in memory.
        Preferences.Reload();
        var again = new FreeGiftClock(local.AddSeconds(60));
        Assert.Equal(clock.NextFreeDTime, again.NextFreeDTime);
        // 180 s less the 60 s gone leaves 120 s, shown as 02:00.
        Assert.Equal("02:00", again.GetCoolingDownTime(local.AddSeconds(60)));
    }

    /// <summary>
    /// The last case looks like a date but has no valid month in either order. Read answers with
    /// the time passed in as its second argument, where a failed parse could have thrown.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a time")]
    [InlineData("31/31/2026")]
    public void An_unreadable_stored_gift_time_means_free_now(string stored) =>
        Assert.Equal(Now, FreeGiftClock.Read(stored, Now));

    [Fact]
    public void The_run_coins_are_paid_once_however_often_the_page_settles()
    {
        var payout = new GameOverPayout();
        _p.amountOfCoins = 10;
        // Worked through: the score becomes 500 + 80 = 580, and the profile goes from 10 to 10 +
        // 40 = 50 coins.
        payout.SetupBeforeChest(runScore: 500, runCoins: 40, coinScore: 80);
        Assert.True(payout.SetupAfterChest(_p));
        // The first settlement returned true and paid; both later calls report false and must
        // leave the 50 coins and the mission total of 40 alone.
        Assert.False(payout.SetupAfterChest(_p));
        Assert.False(payout.PayIfPending(_p));
        Assert.Equal(50, _p.amountOfCoins);
        Assert.Equal(580, payout.scoreTo);
        Assert.Equal(40, payout.collectedCoinsTo);
        Assert.Equal(40, TasksManager.Instance.Total(TaskTarget.GetExactlyAmountOfCoins));
    }

    [Fact]
    public void A_payout_left_waiting_behind_the_celebration_is_made_when_the_game_closes()
    {
        var payout = new GameOverPayout();
        _p.amountOfCoins = 0;
        Assert.False(payout.PayIfPending(_p)); // no run settled yet: nothing to pay
        payout.SetupBeforeChest(runScore: 100, runCoins: 25, coinScore: 50);
        // SetupAfterChest has not run here, so the payment is still pending and this call makes
        // it.
        Assert.True(payout.PayIfPending(_p));
        Assert.Equal(25, _p.amountOfCoins);
    }
}
