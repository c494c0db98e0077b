/*
 * Starts the game with a StartScreen option and waits until that page has been shown, then checks
 * the front page, the run state and the report's list of screens.
 */
using Tovrin.App;
using Tovrin.UI;

namespace Tovrin.GameTests.UI;

/// <summary>--screen NAME: the page comes up in front, over a run where it needs one, and the report lists what was shown.</summary>
public sealed class StartScreenTests
{
    /// <summary>
    /// Each row gives the page, every screen shown on the way to it in order, and whether a run
    /// must be on; PauseUI, for one, passes through the menu and the HUD.
    /// </summary>
    public static TheoryData<string, string[], bool> Pages => new()
    {
        { "FrontUI", new[] { "FrontUI" }, false },
        { "SettingsPopup", new[] { "FrontUI", "SettingsPopup" }, false },
        { "GameoverUI", new[] { "FrontUI", "GameoverUI" }, false },
        { "IngameUI", new[] { "FrontUI", "IngameUI" }, true },
        { "PauseUI", new[] { "FrontUI", "IngameUI", "PauseUI" }, true },
        { "CoinsUI_quick", new[] { "FrontUI", "CoinsUI_quick" }, false },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void The_page_asked_for_comes_up_in_front(string name, string[] shown, bool inRun)
    {
        using var scene = new GameScene(startRun: false, options: new GameOptions { StartScreen = name, Headless = true });
        var ui = scene.Scene.Instance<UIScreenController>()!;
        scene.RunUntil(() => ui.ScreensShown.Contains(name), 5f);
        scene.Tick(2);
        // Popups live in a queue apart from the page stack, so each kind is asked for in its own
        // place.
        Assert.Equal(name, ScreenNames.IsPopup(name) ? ui.GetCurrentPopupName() : ui.GetTopScreenName());
        Assert.Equal(inRun, scene.Game.IsInGame.Value);
        Assert.Equal(shown, (string[])scene.Host.BuildReport()["screensShown"]!);
    }
}
