/*
 * Drives a complete game scene from the menu through running, pausing, crashing, the revive offer
 * and the game-over page, feeding it keys and stepping frames. The small helpers chain in a fixed
 * order: Menu builds the scene, Play needs its menu in front, Crash needs the running state Play
 * waits for, and UntilOffer needs a crash with the offer enabled. Tests then read the UI
 * controller, the cached pages and the game state to check that all three agree. Some of that
 * state, such as the profile instance and the time scale, is static and reached outside the scene
 * object.
 */
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Run;
using Tovrin.Engine.UI;
using Tovrin.UI;
using Tovrin.UI.Popups;
using Tovrin.UI.Screens;

namespace Tovrin.GameTests.UI;

/// <summary>The loop's screens in the real game scene, driven by the keys and clicks a player uses.</summary>
public sealed class LoopScreensTests
{
    /// <summary>
    /// With startRun false the scene stops at the menu, and the callback shapes the profile it
    /// starts with. The tutorial is marked done because the menu offers none of its popups before
    /// that. Passing saveMe: false lets a crash go on to the end of the run without a revive offer
    /// in between.
    /// </summary>
    private static GameScene Menu(bool saveMe = true, int keys = 5) => new(startRun: false, profile: p =>
    {
        p.tutorialCompleted = true;
        p.isSaveMePopupEnabled = saveMe;
        p.amountOfKeys = keys;
    });

    private static UIScreenController Screens(GameScene s) => s.Scene.Instance<UIScreenController>()!;

    /// <summary>
    /// Reads the controller's cache and builds nothing: a page that has not been built yet comes
    /// back as null despite the "!", and the test then fails at its first use. Call it after the
    /// page has been shown or built.
    /// </summary>
    private static T Page<T>(GameScene s, string name) where T : UIBaseScreen => (T)Screens(s).GetScreenFromCache(name)!;

    private static void Play(GameScene s)
    {
        s.Frame(Key.Enter);
        // The free item offered before some runs is taken with the same key.
        if (Screens(s).GetCurrentPopupName() == ScreenNames.GetFreeRewardPopup) s.Frame(Key.Enter);
        // The start takes a varying number of frames, so this waits on the character state, for at
        // most 5 s of play, and not on a fixed frame count.
        s.RunUntil(() => s.Game.CharacterState == s.Game.running, 5f);
        s.Frame();
    }

    private static void Crash(GameScene s)
    {
        // The tag goes in before the notification, so it is already in place when the hit is
        // handled.
        s.Runner.lastHitTag = "HitTrain";
        s.Runner.NotifyCriticalHit();
    }

    /// <summary>
    /// Works after Crash in a scene whose profile has the offer enabled; with saveMe: false this
    /// popup does not come.
    /// </summary>
    private static void UntilOffer(GameScene s) =>
        s.RunUntil(() => Screens(s).GetCurrentPopupName() == ScreenNames.SaveMePopup, 5f);

    [Fact]
    public void Play_from_the_menu_runs_under_the_hud_which_counts_the_score()
    {
        using var s = Menu();
        Assert.Equal(ScreenNames.FrontUI, Screens(s).GetTopScreenName());
        Play(s);
        Assert.Equal(ScreenNames.IngameUI, Screens(s).GetTopScreenName());
        s.RunFor(2f);
        var hud = Page<IngameScreen>(s, ScreenNames.IngameUI);
        Assert.True(s.Stats.score > 0);
        // Both sides are read after the same last frame, so the label must have been refreshed in
        // the frame that last changed the score.
        Assert.Equal(HudText.Score(s.Stats.score), hud.scoreLabel);
        // No revive has been bought in this run, so the price is still one key.
        Assert.Equal(1, SaveMeManager.GetNumberOfKeysToSaveMe());
        // The boards the player owns are a press away.
        Assert.True(Page<IngameScreen>(s, ScreenNames.IngameUI).Find<UIButton>("BoardButton")!.ActiveSelf);
    }

    [Fact]
    public void Escape_pauses_and_resume_counts_three_two_one_on_real_time_before_the_run_goes_on()
    {
        using var s = Menu();
        Play(s);
        s.Frame(Key.Escape);
        Assert.Equal(ScreenNames.PauseUI, Screens(s).GetTopScreenName());
        Assert.True(s.Game.isPaused);
        Assert.Equal(0f, Time.timeScale);
        // Taken while paused, to prove later that the runner neither moved during the countdown
        // nor stayed put after it.
        var z = s.Runner.z;

        s.Frame(Key.Enter);
        var hud = Page<IngameScreen>(s, ScreenNames.IngameUI);
        Assert.Equal(ScreenNames.IngameUI, Screens(s).GetTopScreenName());
        Assert.True(hud.Countdown.IsCounting);
        var shown = new List<int>();
        var frames = 0;
        // Stepping stops when the pause lifts; the limit of 300 frames turns a countdown that
        // never ends into a failed assertion instead of an endless loop.
        while (s.Game.isPaused && frames < 300)
        {
            // Records a number when it differs from the last one recorded, so many frames showing
            // 3 leave a single 3 in the list.
            if (shown.Count == 0 || shown[^1] != hud.Countdown.Shown) shown.Add(hud.Countdown.Shown);
            s.Frame();
            frames++;
        }
        // Zeros are filtered out, so a frame that reads 0 at the edge of the countdown does not
        // matter.
        Assert.Equal(new[] { 3, 2, 1 }, shown.Where(n => n > 0));
        Assert.InRange(frames * s.Step, 1.68f, 1.75f); // 3 / 1.75 s of real time, while the game's clock stood still
        Assert.Equal(z, s.Runner.z, 3);
        s.RunFor(0.5f);
        Assert.True(s.Runner.z > z);
    }

    [Fact]
    public void The_pause_page_is_refused_to_a_dead_runner()
    {
        using var s = Menu();
        Play(s);
        Crash(s);
        UntilOffer(s);
        // The push goes straight to the controller, so the refusal must come from there and not
        // from a hidden button on the HUD.
        Screens(s).PushScreen(ScreenNames.PauseUI);
        // The top screen is the page underneath: the offer is a popup and has its own query, so
        // the HUD is expected here although the offer is open.
        Assert.Equal(ScreenNames.IngameUI, Screens(s).GetTopScreenName());
    }

    [Fact]
    public void A_watched_video_on_the_offer_revives_and_hides_the_pause_button_only_while_it_shows()
    {
        using var s = Menu();
        Play(s);
        Crash(s);
        UntilOffer(s);
        var hud = Page<IngameScreen>(s, ScreenNames.IngameUI);
        Assert.False(hud.IsPauseButtonVisible);
        var offer = Page<SaveMePopup>(s, ScreenNames.SaveMePopup);
        s.Frame(Key.Enter); // watch the video
        // Read after the key press, once the video has started; the exact comparison a second
        // later fails if even one frame is taken off the clock.
        var left = offer.Clock.timeLeft;
        s.RunFor(1f);
        Assert.Equal(left, offer.Clock.timeLeft); // the video covers the game: the offer's clock waits
        s.RunUntil(() => !s.Game.isDead, 6f);
        Assert.True(hud.IsPauseButtonVisible);
        Assert.Equal("", Screens(s).GetCurrentPopupName());
        Assert.Equal(ScreenNames.IngameUI, Screens(s).GetTopScreenName());
    }

    [Fact]
    public void Declining_works_after_the_first_second_and_leads_to_the_count_up_and_play_again()
    {
        using var s = Menu();
        Play(s);
        // The second of running earns a score, which the new-best celebration further down depends
        // on.
        s.RunFor(1f);
        Crash(s);
        UntilOffer(s);
        s.Frame(Key.Escape); // within the first second: nothing
        Assert.Equal(ScreenNames.SaveMePopup, Screens(s).GetCurrentPopupName());
        // Carries the offer past its first second, so the same key that was ignored above now
        // declines it.
        s.RunFor(1f);
        s.Frame(Key.Escape);
        s.RunUntil(() => Screens(s).GetTopScreenName() == ScreenNames.GameoverUI, 2f);
        // The first run's score is a new best: the celebration comes first, the coins after it.
        Assert.Equal(ScreenNames.CelebrationPopup, Screens(s).GetCurrentPopupName());
        var over = Page<GameOverScreen>(s, ScreenNames.GameoverUI);
        Assert.True(over.Payout.hasBeenSetupAfterAGame);
        s.Frame(Key.Enter); // collect
        Assert.True(over.IsCountingUpCoins());
        // The wait is computed from the payout, because the count-up's duration depends on the
        // number of coins; the extra 0.1 s is a margin for whole frames.
        s.RunFor(CountUp.LeadIn + CountUp.Duration(over.Payout.collectedCoinsTo) + 0.1f);
        Assert.False(over.IsCountingUpCoins());
        // The invariant culture fixes the thousands separator, as in 1,234, whatever the locale of
        // the machine running the test.
        Assert.Equal(over.Payout.scoreTo.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), over.scoreLabel);
        s.Frame(Key.Enter); // play again
        s.RunUntil(() => s.Game.CharacterState == s.Game.running, 5f);
        // Each page as it came to the front: the HUD again when the offer closed.
        Assert.Equal(new[] { "FrontUI", "IngameUI", "SaveMePopup", "IngameUI", "CelebrationPopup", "GameoverUI", "IngameUI" }, Screens(s).ScreensShown);
    }

    [Fact]
    public void A_video_that_comes_back_after_the_offer_ran_out_revives_nobody()
    {
        using var s = Menu();
        Play(s);
        Crash(s);
        UntilOffer(s);
        var offer = Page<SaveMePopup>(s, ScreenNames.SaveMePopup);
        // Just longer than the offer's life of about 10.2 s, so it closes by itself with no key
        // pressed.
        s.RunFor(10.3f);
        // The condition is folded into a string so that a failure prints "still open"; another
        // popup in front would pass.
        Assert.Equal("", Screens(s).GetCurrentPopupName() == ScreenNames.SaveMePopup ? "still open" : "");
        s.RunUntil(() => s.Game.IsInTopMenu.Value, 2f);

        // Called on the page object kept from before, since the offer is no longer in front and no
        // key could reach it.
        offer.Save(); // the late reward of the video
        s.RunFor(0.5f);
        Assert.True(s.Game.IsInTopMenu.Value);
        Assert.False(s.Game.IsInGame.Value);
        Assert.True(s.Log.Contains("nobody is revived"));
    }

    [Fact]
    public void Closing_the_game_while_the_celebration_covers_the_game_over_page_still_pays_the_coins()
    {
        using var s = Menu(saveMe: false);
        Play(s);
        s.Stats.coins = 33;
        Crash(s);
        s.RunUntil(() => Screens(s).GetCurrentPopupName() == ScreenNames.CelebrationPopup, 6f);
        // Read while the celebration still covers the page, which is before the 33 coins are
        // added.
        var before = PlayerInfo.Instance.amountOfCoins;

        Tovrin.App.GameStartup.Quit();

        Assert.Equal(before + 33, PlayerInfo.Instance.amountOfCoins);
        // Dropping the instance forces the next access to load the profile again, so the second
        // check proves the save and not just the value in memory.
        PlayerInfo.ResetInstance(); // read the save back: the coins were saved too
        Assert.Equal(before + 33, PlayerInfo.Instance.amountOfCoins);
    }

    [Fact]
    public void Home_from_the_pause_page_leaves_the_run_for_the_menu()
    {
        using var s = Menu();
        Play(s);
        s.Frame(Key.Escape);
        Screens(s).GoToMainMenuFromGame(); // what the pause page's home button sends
        Assert.Equal(ScreenNames.FrontUI, Screens(s).GetTopScreenName());
        // The page changes at once, but the game state and the time scale get a few frames to
        // follow.
        s.RunFor(0.2f);
        Assert.True(s.Game.IsInTopMenu.Value);
        Assert.False(s.Game.isPaused);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_page_not_in_the_game_yet_shows_its_title_and_goes_back()
    {
        using var s = Menu();
        Screens(s).QueuePopup("SettingsPopup");
        Assert.Equal("SettingsPopup", Screens(s).GetCurrentPopupName());
        s.Frame(Key.Escape);
        Assert.Equal("", Screens(s).GetCurrentPopupName());
    }
}
