/*
 * Drives a whole headless GameScene and checks which page is on top, what the page stack holds and
 * whether the run is paused. Input goes in as touches, keys or direct clicks, while RunUntil,
 * RunFor and Frame move the scene on between checks. The helpers find the scene's one controller,
 * take a button from a cached page and turn its canvas position into a touch. Each test builds and
 * disposes its own scene; startRun: false leaves it on the menu, while the default goes straight
 * into a run.
 */
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.UI;

namespace Tovrin.GameTests.UI;

/// <summary>The pages in the real game scene: into a run and out, pause and resume, the window's focus, presses that are not swipes.</summary>
public sealed class ScreenFlowTests
{
    /// <summary>A canvas point as a touch position (the column's pixels, y up; the headless column is 540 × 960).</summary>
    private static Vector2 Px(Vector2 canvas) =>
        new(canvas.X * Camera.ScreenWidth / UIRoot.CanvasSize.X, Camera.ScreenHeight - canvas.Y * Camera.ScreenHeight / UIRoot.CanvasSize.Y);

    private static UIScreenController Controller(GameScene scene) => scene.Scene.Instance<UIScreenController>()!;

    /// <summary>
    /// The page must already be in the controller's cache and hold a button of that name; a null
    /// from either lookup ends in a null reference, here or at the caller.
    /// </summary>
    private static UIButton ButtonOn(GameScene scene, string page, string button) =>
        Controller(scene).GetScreenFromCache(page)!.Find<UIButton>(button)!;

    /// <summary>
    /// Sends press and release at the same point through the touch path, so the button has to be
    /// hit where it is laid out. PerformClick, used elsewhere, skips that hit test.
    /// </summary>
    private static void Tap(GameScene scene, UIButton button)
    {
        var at = Px(button.WorldRect.Center);
        scene.Touch(TouchPhase.Began, at);
        scene.Touch(TouchPhase.Ended, at);
    }

    [Fact]
    public void The_menu_play_button_starts_a_run_with_the_hud_and_game_over_leads_home()
    {
        using var scene = new GameScene(startRun: false);
        var ui = Controller(scene);
        Assert.Equal(new[] { ScreenNames.FrontUI }, ui.ScreenStack);
        Tap(scene, ButtonOn(scene, ScreenNames.FrontUI, "Play"));
        Assert.True(scene.Game.IsInGame.Value);
        Assert.Equal(ScreenNames.IngameUI, ui.GetTopScreenName());

        // The crash is reported only once the character is in the running state, so the intro of a
        // run started from the menu is over by then.
        scene.RunUntil(() => scene.Game.CharacterState == scene.Game.running, 5f);
        scene.Runner.lastHitTag = "HitBarrier";
        scene.Runner.NotifyCriticalHit();
        scene.RunUntil(() => ui.GetTopScreenName() == ScreenNames.GameoverUI, 10f);
        ButtonOn(scene, ScreenNames.GameoverUI, "HomeButton").PerformClick();
        // Home unwinds the stack to the menu, but ScreensShown below is a history: it keeps the
        // pages that were left and lists FrontUI a second time.
        Assert.Equal(new[] { ScreenNames.FrontUI }, ui.ScreenStack);
        Assert.True(scene.Game.IsInTopMenu.Value);
        Assert.Equal(new[] { ScreenNames.FrontUI, ScreenNames.IngameUI, ScreenNames.GameoverUI, ScreenNames.FrontUI }, ui.ScreensShown);

        // A second Play has to give the same two-page stack, which shows that nothing of the
        // finished run stays between the menu and the HUD.
        ButtonOn(scene, ScreenNames.FrontUI, "Play").PerformClick();
        Assert.Equal(new[] { ScreenNames.FrontUI, ScreenNames.IngameUI }, ui.ScreenStack);
    }

    [Fact]
    public void Play_again_on_the_game_over_page_starts_the_next_run()
    {
        using var scene = new GameScene();
        var ui = Controller(scene);
        scene.Runner.lastHitTag = "HitBarrier";
        scene.Runner.NotifyCriticalHit();
        scene.RunUntil(() => ui.GetTopScreenName() == ScreenNames.GameoverUI, 10f);
        Assert.True(ui.Root.HidesWorld);
        ButtonOn(scene, ScreenNames.GameoverUI, "PlayAgainButton").PerformClick();
        Assert.True(scene.Game.IsInGame.Value);
        // The game-over page is gone from the stack and the HUD sits directly on the menu, just as
        // after a first Play.
        Assert.Equal(new[] { ScreenNames.FrontUI, ScreenNames.IngameUI }, ui.ScreenStack);
        Assert.False(ui.Root.HidesWorld);
    }

    public static TheoryData<string, bool, int> Drags => new()
    {
        // where the finger goes down, whether it is on a button, rolls expected
        { "on the pause button", true, 0 },
        { "in the middle of the screen", false, 1 },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_that_begins_on_a_button_is_not_a_swipe(string what, bool onButton, int rolls)
    {
        using var scene = new GameScene();
        var pause = ButtonOn(scene, ScreenNames.IngameUI, "PauseButton");
        // Both starts go through the same 240-pixel drag, so the only thing that differs between
        // the rows is whether a button lies under the finger at the start.
        var start = onButton ? Px(pause.WorldRect.Center) : Px(new Vector2(360, 500));
        var before = scene.Stats.rolls;
        scene.Touch(TouchPhase.Began, start);
        // Touch y points up, so subtracting from it drags the finger down, the direction that
        // makes the character roll.
        scene.Touch(TouchPhase.Moved, start - new Vector2(0, 120));
        scene.Touch(TouchPhase.Moved, start - new Vector2(0, 240));
        scene.Touch(TouchPhase.Ended, start - new Vector2(0, 240));
        Assert.True(rolls == scene.Stats.rolls - before, what);
        Assert.False(scene.Game.isPaused); // released away from the button: no press either
    }

    [Fact]
    public void Escape_in_a_run_pauses_it_and_escape_again_goes_on()
    {
        using var scene = new GameScene();
        var ui = Controller(scene);
        scene.Frame(Key.Escape);
        Assert.Equal(ScreenNames.PauseUI, ui.GetTopScreenName());
        Assert.True(scene.Game.isPaused);
        Assert.True(ui.Root.HidesWorld);
        scene.Frame(Key.Escape);
        Assert.Equal(ScreenNames.IngameUI, ui.GetTopScreenName());
        // The HUD counts 3, 2, 1 on real time before the run goes on.
        Assert.True(scene.Game.isPaused);
        // The count covers StartSeconds at Rate per second, so their quotient is its length; the
        // extra 0.05 s carries the scene just past the end.
        scene.RunFor(Tovrin.UI.Screens.ResumeCountdown.StartSeconds / Tovrin.UI.Screens.ResumeCountdown.Rate + 0.05f);
        Assert.False(scene.Game.isPaused);
    }

    /// <summary>
    /// Follows one interruption from start to end: pause and save when the window goes, the pause
    /// page with a locked resume button when it returns, then the normal countdown back into the
    /// run.
    /// </summary>
    [Fact]
    public void Losing_the_window_pauses_and_saves_and_coming_back_holds_resume_back_for_a_second()
    {
        using var scene = new GameScene();
        var ui = Controller(scene);
        Tovrin.Profile.PlayerInfo.Instance.amountOfCoins += 7; // something to save
        scene.Host.ApplicationPaused();
        Assert.True(scene.Game.isPaused);
        // The coins added above made the profile dirty, so a clean one here proves that pausing
        // wrote it.
        Assert.False(Tovrin.Profile.PlayerInfo.Instance.IsDirty);
        // Read once and used twice: it must be exactly equal after half a second of pause, and
        // exceeded at the end when the run has gone on.
        var z = scene.Runner.z;
        scene.RunFor(0.5f);
        Assert.Equal(z, scene.Runner.z);

        scene.Host.ApplicationResumed();
        scene.Frame();
        Assert.Equal(ScreenNames.PauseUI, ui.GetTopScreenName());
        var helper = ui.GetScreenFromCache(ScreenNames.PauseUI)!.GetComponent<ResumeButtonHelper>()!;
        Assert.True(helper.IsWaiting());
        var resume = ButtonOn(scene, ScreenNames.PauseUI, "ResumeButton");
        Assert.False(resume.IsEnabled);

        scene.Frame(Key.Escape); // a resume while it waits is refused
        // Pushing the HUD directly must be refused as well, so the wait is not merely a disabled
        // button or an ignored key.
        ui.PushScreen(ScreenNames.IngameUI);
        Assert.Equal(ScreenNames.PauseUI, ui.GetTopScreenName());
        scene.RunFor(ResumeButtonHelper.MIN_WAIT_TIME);
        Assert.False(helper.IsWaiting());
        Assert.True(resume.IsEnabled);
        Tap(scene, resume);
        Assert.Equal(ScreenNames.IngameUI, ui.GetTopScreenName());
        scene.RunFor(Tovrin.UI.Screens.ResumeCountdown.StartSeconds / Tovrin.UI.Screens.ResumeCountdown.Rate + 0.05f); // the HUD's 3, 2, 1
        Assert.False(scene.Game.isPaused);
        scene.RunFor(0.2f);
        Assert.True(scene.Runner.z > z);
    }

    [Fact]
    public void Losing_the_window_on_the_menu_only_saves_and_coming_back_shows_no_pause_page()
    {
        using var scene = new GameScene(startRun: false);
        var ui = Controller(scene);
        scene.Host.ApplicationPaused();
        scene.Host.ApplicationResumed();
        // A few ticks give a pause page the chance to come up, so the stack is not checked too
        // early.
        scene.Tick(3);
        Assert.Equal(new[] { ScreenNames.FrontUI }, ui.ScreenStack);
        Assert.False(scene.Game.isPaused);
    }

    [Fact]
    public void The_keyboard_plays_from_the_menu()
    {
        using var scene = new GameScene(startRun: false);
        scene.Frame(Key.Enter);
        Assert.True(scene.Game.IsInGame.Value);
        Assert.Equal(ScreenNames.IngameUI, Controller(scene).GetTopScreenName());
    }

    [Fact]
    public void Home_on_the_pause_page_leaves_the_run_for_the_menu()
    {
        using var scene = new GameScene();
        var ui = Controller(scene);
        scene.Frame(Key.Escape);
        Tap(scene, ButtonOn(scene, ScreenNames.PauseUI, "HomeButton"));
        Assert.Equal(new[] { ScreenNames.FrontUI }, ui.ScreenStack);
        Assert.True(scene.Game.IsInTopMenu.Value);
        // Leaving by Home clears the pause at once, without the countdown that a resume goes
        // through.
        Assert.False(scene.Game.isPaused);
        Assert.False(ui.Root.HidesWorld);
    }
}
