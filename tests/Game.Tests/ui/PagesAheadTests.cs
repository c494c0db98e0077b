/*
 * Checks that the run's pages are created in the opening frames without being shown, and that a
 * later crash displays the very object built then. Both tests tick the menu scene by frame count,
 * because the building is spread over frames from UIScreenController.BuildAheadFrom on, and then
 * compare the controller's cache with what it reports as shown.
 */
using Tovrin.Engine;
using Tovrin.UI;

namespace Tovrin.GameTests.UI;

/// <summary>The pages of a run's loop are built over the first frames, hidden, and the first show uses them.</summary>
public sealed class PagesAheadTests
{
    /// <summary>
    /// The revive offer is off, so a crash leads to the game-over page without waiting for an
    /// answer.
    /// </summary>
    private static GameScene Menu() => new(startRun: false, profile: p =>
    {
        p.tutorialCompleted = true;
        p.isSaveMePopupEnabled = false;
    });

    private static UIScreenController Screens(GameScene s) => s.Scene.Instance<UIScreenController>()!;

    [Fact]
    public void The_loop_pages_are_built_hidden_by_frame_120_and_the_menu_stays_in_front()
    {
        using var s = Menu();
        s.Tick(UIScreenController.BuildAheadFrom - 2);
        Assert.Null(Screens(s).GetScreenFromCache(ScreenNames.GameoverUI));

        // Adds the remaining frames, so the ticks made in this test come to exactly 120.
        s.Tick(120 - (UIScreenController.BuildAheadFrom - 2));

        foreach (var (name, _) in UIScreenController.BuiltAhead)
        {
            var page = Screens(s).GetScreenFromCache(name);
            Assert.NotNull(page);
            // The page name is the assertion message, so a failure inside the loop says which page
            // was active.
            Assert.False(page.isActive, name);
            Assert.False(page.ActiveSelf, name);
        }
        Assert.Equal(ScreenNames.FrontUI, Screens(s).GetTopScreenName());
        // Building a page must not count as showing it, so the history still holds the menu alone.
        Assert.Equal(new[] { ScreenNames.FrontUI }, Screens(s).ScreensShown);
        Assert.True(Screens(s).IsPopupQueueEmpty());
    }

    [Fact]
    public void A_crash_shows_the_game_over_page_built_ahead()
    {
        using var s = Menu();
        s.Tick(120);
        // Kept to compare by reference after the crash: a page rebuilt on first show would look
        // the same but be another object.
        var built = Screens(s).GetScreenFromCache(ScreenNames.GameoverUI);
        s.Frame(Key.Enter);
        if (Screens(s).GetCurrentPopupName() == ScreenNames.GetFreeRewardPopup) s.Frame(Key.Enter);
        s.RunUntil(() => s.Game.CharacterState == s.Game.running, 5f);
        s.Runner.lastHitTag = "HitTrain";
        s.Runner.NotifyCriticalHit();

        s.RunUntil(() => Screens(s).GetTopScreenName() == ScreenNames.GameoverUI, 10f);

        Assert.Same(built, Screens(s).GetScreenFromCache(ScreenNames.GameoverUI));
        Assert.True(built!.isActive);
        Assert.True(built.ActiveSelf);
    }
}
