using Tovrin.Engine;
using Tovrin.Profile;
namespace Tovrin.GameTests.Profile;

public class PlayerInfoBehaviourTests : IDisposable
{
    private readonly FreshProfile _folder = new();
    private readonly PlayerInfo _p;

    /// <summary>
    /// Field initialisers run before this body, so the fresh folder is in place before Instance
    /// loads the profile. The other way round, the profile would come from another folder.
    /// </summary>
    public PlayerInfoBehaviourTests() => _p = PlayerInfo.Instance;

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The rows fit a base of set + 1 held between 1 and 30. The third row fixes the order: (30 +
    /// 5) * 2 = 70, while doubling before adding the booster would give 65.
    /// </summary>
    [Theory]
    [InlineData(-1, false, false, 1)]
    [InlineData(40, false, false, 30)]
    [InlineData(40, true, true, 70)]
    [InlineData(3, false, true, 8)]
    public void Score_multiplier_clamps_the_set_adds_the_booster_and_doubles(int set, bool booster, bool doubled, int expected)
    {
        if (set >= 0) _p.InitCurrentTaskSet(set, 3, true);
        HostContext.Current.Services.Register<IScoreBooster>(new FixedScoreBooster(booster));
        _p.doubleScore = doubled;
        Assert.Equal(expected, _p.scoreMultiplier);
    }

    [Fact]
    public void A_score_above_ten_million_becomes_the_best_but_is_not_offered_to_the_board()
    {
        var board = new RecordingWeeklyBoard();
        HostContext.Current.Services.Register<IWeeklyScoreBoard>(board);
        // Taken once and read again later: the list is live, so the score offered afterwards
        // appears in it.
        var offered = board.Offered;

        _p.highestScore = 10_000_001;
        Assert.Equal(10_000_001, _p.highestScore);
        Assert.Equal(0, _p.weeklyHighestScoreTmp);
        Assert.Empty(offered);

        // A lower score leaves the best alone but still counts for the week, as the weekly value
        // was 0.
        _p.highestScore = 500;
        Assert.Equal(10_000_001, _p.highestScore);
        Assert.Equal(500, _p.weeklyHighestScoreTmp);
        Assert.Equal([500], offered);

        // Moves the pending weekly score into the lasting one and clears the pending one.
        _p.SetWeeklyHighestScore();
        Assert.Equal(500, _p.weeklyHighestScore);
        Assert.Equal(0, _p.weeklyHighestScoreTmp);
    }

    [Fact]
    public void Run_completion_enables_save_me_after_four_runs_and_raises_the_mission_hint()
    {
        for (var run = 1; run <= 4; run++) _p.RunCompleted();
        Assert.True(_p.isSaveMePopupEnabled);
        Assert.False(_p.shouldShowMission1Popup);

        _p.RunCompleted();
        Assert.True(_p.shouldShowMission1Popup);
        Assert.Equal(0, _p.numberOfRunsSinceLastGuideline);
        Assert.False(_p.shouldShowPlayerMenuPopup); // stopped after the mission hint
    }

    [Fact]
    public void Run_completion_save_point_writes_the_run()
    {
        // Leaves the profile clean, so what is read back below was written by OnRunCompleted.
        _p.Save();
        _p.amountOfCoins += 250;
        _p.OnRunCompleted();
        PlayerInfo.ResetInstance();
        var loaded = PlayerInfo.Instance;
        Assert.Equal(250, loaded.amountOfCoins);
        Assert.Equal(1, loaded.numberOfRuns);
    }

    /// <summary>
    /// The payout receives the streak as it was before it grew, hence 3 while dailyWordInRow
    /// becomes 4. The payout day is taken from the expiry date, not the clock: 1 January gives day
    /// 1, which counts as following day 365. Picking up 'B' again after completion pays nothing
    /// more.
    /// </summary>
    [Fact]
    public void Daily_word_pays_out_once_and_keeps_the_streak_over_new_year()
    {
        var dailyWord = new RecordingDailyWord();
        HostContext.Current.Services.Register<IDailyWord>(dailyWord);
        var payouts = dailyWord.Payouts;
        _p.InitDailyWord("AB", 10);
        _p.dailyWordLastPayoutDayOfYear = 365;
        _p.dailyWordInRow = 3;
        // the expiry falls on 1 January
        typeof(PlayerInfo).GetField("_dailyWordExpireTime", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(_p, new DateTime(2025, 1, 1, 12, 0, 0, DateTimeKind.Utc));

        Assert.Equal('A', _p.GetNewDailyLetter());
        _p.PickedupLetter('A');
        Assert.False(_p.isDailyWordComplete());
        _p.PickedupLetter('B');
        Assert.True(_p.isDailyWordComplete());
        Assert.Equal('\0', _p.GetNewDailyLetter());
        Assert.Equal(4, _p.dailyWordInRow);
        Assert.Equal(1, _p.dailyWordLastPayoutDayOfYear);
        _p.PickedupLetter('B');
        Assert.Equal([3], payouts);
        Assert.Equal(1, dailyWord.Refreshes); // the new word asked for its first letter
    }

    /// <summary>
    /// Theme 0 is unlocked from the start, though not seen. With three extra themes, index 3 is the
    /// last one accepted; 4 yields 0, not the earlier choice of 3.
    /// </summary>
    [Fact]
    public void Themes_and_last_selected_theme_follow_the_catalogue_limits()
    {
        HostContext.Current.Services.Register<IProfileCatalogue>(new NumberedProfileCatalogue(extraThemes: 3));
        Assert.True(_p.IsThemeUnlockedForCharacter(2, 0));
        Assert.False(_p.IsThemeSeenForCharacter(2, 0));
        _p.UnlockTheme(2, 1);
        _p.UnlockTheme(2, 1);
        Assert.Equal(1, _p.HasThemeUnlockedForCharactersNum());
        _p.SetLastSelectedTheme(2, 3);
        Assert.Equal(3, _p.GetIndexForLastSelectedTheme(2));
        _p.SetLastSelectedTheme(2, 4);
        Assert.Equal(0, _p.GetIndexForLastSelectedTheme(2));
        _p.SetLastSelectedTheme(2, 0);
        Assert.Equal(0, _p.GetIndexForLastSelectedTheme(2));
    }

    [Fact]
    public void Tokens_of_a_character_beyond_the_array_are_kept_not_a_crash()
    {
        // A 13-entry array ends at index 12, so 13 lies one past it.
        _p.CollectSymbol(13, 2); // the highest character value with a 13-entry array
        Assert.Equal(2, _p.GetCollectedSymbols(13));
        // Taking 5 from 2 stops at 0.
        _p.DecreaseSymbol(13, 5);
        Assert.Equal(0, _p.GetCollectedSymbols(13));
    }

    [Fact]
    public void Power_up_tiers_and_amounts_only_change_for_their_own_kinds()
    {
        _p.IncreasePowerupTier("coinmagnet");
        _p.IncreasePowerupTier("helmet");
        Assert.Equal(1, _p.GetCurrentTier("coinmagnet"));
        Assert.Equal(0, _p.GetCurrentTier("helmet"));
        // A fresh profile holds 3 helmets, so one use leaves 2.
        _p.UseUpgrade("helmet");
        _p.IncreaseUpgradeAmount("shield", 3);
        Assert.Equal(2, _p.GetUpgradeAmount("helmet"));
        Assert.Equal(0, _p.GetUpgradeAmount("shield"));
    }

    [Fact]
    public void Unreported_games_and_store_orders()
    {
        Assert.Equal(1, _p.IncrementUnreportedGames());
        var first = _p.unreportedGamesTimestamp;
        Assert.Equal(2, _p.IncrementUnreportedGames());
        // The timestamp marks the first unreported game; the second one does not move it.
        Assert.Equal(first, _p.unreportedGamesTimestamp);
        _p.ClearUnreportedGames();
        Assert.Equal(0, _p.unreportedGames);

        Assert.True(_p.AddTransactionToHistory("o1", "coins"));
        // The order id alone decides, so a repeated "o1" is refused even with another product.
        Assert.False(_p.AddTransactionToHistory("o1", "keys"));
    }
}
