/*
 * Checks the daily word first as plain text, through DailyChallengeText, and then as the popup
 * shows it in a real scene. The popup tests set up the word and its letters in PlayerInfo.Instance
 * before calling Open, so the page is filled from a finished state. The scene has to exist before
 * the profile is touched, and no run is started.
 */
using Tovrin.App;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Pickups;
using Tovrin.Profile;
using Tovrin.UI;
using Tovrin.UI.Daily;

namespace Tovrin.GameTests.UI;

/// <summary>The daily-challenge popup: the word with its collected letters, the countdown, and the five day tiles.</summary>
public sealed class DailyChallengePopupTests
{
    [Fact]
    public void The_word_RUN_after_its_first_letter_shows_R_lit_and_U_N_grey()
    {
        // The found letters are a bit mask whose lowest bit is the first letter, so 0b001 lights
        // only the R.
        Assert.Equal("[00FF00]R [808080]U [808080]N", DailyChallengeText.Word("RUN", 0b001, "00FF00", "808080"));
        Assert.Equal("", DailyChallengeText.Word("", 0, "00FF00", "808080"));
        Assert.Equal("808080", DailyChallengeText.Hex(UIStyle.Rgb(128, 128, 128)));
    }

    /// <summary>
    /// Whole days drop out, so 30 hours reads as 30 - 24 = 6 hours. Fractions of a second are cut
    /// off, so 59.9 reads as 59.
    /// </summary>
    [Theory]
    [InlineData(30 * 3600.0, "Ends in 06:00:00")]       // days are not shown
    [InlineData(59.9, "Ends in 00:00:59")]
    [InlineData(0.0, "Ends in 00:00:00")]
    [InlineData(-3600.0, "Ends in 00:00:00")]           // run out: zeros, never a negative time
    public void The_countdown_shows_hours_minutes_and_seconds_of_the_time_left(double seconds, string shown)
    {
        Assert.Equal(shown, DailyChallengeText.Countdown("Ends in", TimeSpan.FromSeconds(seconds)));
    }

    private static DailyChallengePopup Open(GameScene scene)
    {
        var ui = scene.Scene.Instance<UIScreenController>()!;
        ui.PushPopup(ScreenNames.DailyChallengePopup);
        scene.Tick(2);
        Assert.Equal(ScreenNames.DailyChallengePopup, ui.GetCurrentPopupName());
        return Assert.IsType<DailyChallengePopup>(ui.GetScreenFromCache(ScreenNames.DailyChallengePopup));
    }

    [Fact]
    public void The_popup_shows_the_word_found_so_far_and_the_time_left_with_30_hours_to_go()
    {
        using var scene = new GameScene(startRun: false);
        var profile = PlayerInfo.Instance;
        // The five extra seconds leave room for time passing before the label is read, which is
        // why any value from 06:00:00 to 06:00:05 is accepted.
        profile.InitDailyWord("RUN", 30 * 3600 + 5);
        profile.PickedupLetter('R');

        var popup = Open(scene);

        Assert.Equal("R U N", UIMarkup.Strip(popup.wordLabel.Text!));
        // The label carries colour markup, so the letters are compared with the markup stripped
        // and the colour of the R is checked separately.
        Assert.StartsWith("[" + DailyChallengeText.Hex(DailyChallengeColorChanger.MyColorActive) + "]R", popup.wordLabel.Text);
        Assert.Matches("^06:00:0[0-5]$", popup.timer.Text);
        Assert.True(popup.challengeActive.ActiveSelf);
        Assert.False(popup.challengeCompletedWidgets[0].ActiveSelf);
        Assert.Equal(1, popup.dayHelpers.Count(d => d.IsLit));
        Assert.True(popup.dayHelpers[0].IsLit);     // no day done yet: the first tile is today's
        Assert.True(popup.rewardIcons[0].ActiveSelf);
        // Days count from zero here, and the amount is formatted with the invariant culture so the
        // machine's locale does not matter.
        Assert.Equal(DailyWordRewards.Current.GetRewardForDay(0).Amount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture),
            popup.coinRewardLabel.Text);
    }

    /// <summary>
    /// The completed days before today give the index of today's tile, capped at the last one: a
    /// streak of 9 lights tile 4, with tiles 0 to 3 checked before it.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(4, 4)]
    [InlineData(9, 4)]     // past the last day the box day stays today's
    public void After_completing_todays_word_its_tile_is_checked_and_the_popup_says_to_come_back(int daysBefore, int litTile)
    {
        using var scene = new GameScene(startRun: false, options: new GameOptions());
        var profile = PlayerInfo.Instance;
        profile.InitDailyWord("GO", 3600);
        // Yesterday's word completed the streak so far.
        profile.dailyWordInRow = daysBefore;
        // The word's day is taken from when it runs out, so one day less makes the last payout
        // yesterday's and keeps the streak going. It uses the time left, so it comes after
        // InitDailyWord.
        profile.dailyWordLastPayoutDayOfYear = daysBefore == 0 ? 0 : (DateTime.UtcNow + profile.dailyWordTimeLeft).DayOfYear - 1;
        profile.PickedupLetter('G');
        // The second letter completes the word, so today's tile must be checked as well as lit.
        profile.PickedupLetter('O');

        var popup = Open(scene);

        Assert.False(popup.challengeActive.ActiveSelf);
        Assert.True(popup.challengeCompletedWidgets[0].ActiveSelf);
        Assert.True(popup.dayHelpers[litTile].IsLit);
        Assert.True(popup.dayHelpers[litTile].CheckMark.ActiveSelf);
        for (var i = 0; i < litTile; i++) Assert.True(popup.dayHelpers[i].CheckMark.ActiveSelf, "day " + (i + 1));
        for (var i = litTile + 1; i < DailyChallengePopup.Days; i++) Assert.False(popup.dayHelpers[i].CheckMark.ActiveSelf, "day " + (i + 1));
    }
}
