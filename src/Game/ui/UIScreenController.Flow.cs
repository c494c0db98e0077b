using Tovrin.Engine;
using Tovrin.Progression;
using Tovrin.Profile;
using Tovrin.Run;

namespace Tovrin.UI;

/// <summary>The commands buttons send, the back key, the way into and out of runs, and the window's focus.</summary>
public sealed partial class UIScreenController
{
    private void RegisterCommands()
    {
        Messages.Register("PushScreen", sender => PushScreen(sender));
        Messages.Register("SwitchScreen", SwitchScreen);
        Messages.Register("BackToPrevious", BackToPrevious);
        Messages.Register("QueuePopup", sender => QueuePopup(sender));
        Messages.Register("ClosePopup", sender => ClosePopup(sender));
        Messages.Register("PushPopup", sender => PushPopup(sender));
        Messages.Register("GoToMainMenuFromGame", GoToMainMenuFromGame);
    }

    /// <summary>A back press goes to one back button: the front popup's, else the top screen's.</summary>
    public void HandleBackKey()
    {
        if (GetCurrentPopupName() == ScreenNames.CelebrationPopup) return;
        UIBaseScreen? receiver = null;
        if (_popupQueue.Count > 0) receiver = GetScreenFromCache(_popupQueue[0]);
        else if (GetTopScreenName() is { } top) receiver = GetScreenFromCache(top);
        receiver?.Back?.Send();
    }

    /// <summary>Shows the main menu (at the start of the scene, and when the run controller stages the menu).</summary>
    public void ShowMainMenu() => _ActivateScreen(ScreenNames.FrontUI);

    /// <summary>Leaves a run for the main menu, unwinding the stack down to it.</summary>
    public void GoToMainMenuFromGame(object? sender = null)
    {
        if (Game.Instance is { } game)
        {
            TasksManager.Instance.inRun = false;
            game.StartTopMenu();
            game.TriggerPause(false, false);
        }
        _ActivateScreen(ScreenNames.FrontUI);
    }

    /// <summary>
    /// The end of a run: the game-over page. (The run's results are folded into the profile by the
    /// game's run-results listener, which hears the same event.)
    /// </summary>
    public void GameOverTriggered()
    {
        if (GetTopScreenName() == ScreenNames.GameoverUI) return;
        TasksManager.Instance.inRun = false;
        _ActivateScreen(ScreenNames.GameoverUI);
    }

    /// <summary>A run started (from a play button or otherwise): the HUD comes up.</summary>
    private void OnRunStarted()
    {
        isGetBtnPressed = false;
        if (GetTopScreenName() != ScreenNames.IngameUI) PushScreen(ScreenNames.IngameUI);
    }

    // ---- focus ---------------------------------------------------------------------------

    /// <summary>
    /// The window lost or regained the focus. Losing it saves the profile and, during a run, pauses it;
    /// regaining it shows the pause page with its resume button held back for a moment.
    /// </summary>
    public void OnApplicationFocus(bool focused)
    {
        if (isGetBtnPressed) return;
        _gameIsFocused = focused;
        if (!focused) _PauseApplication(true);
        else _isApplicationResuming = true;
    }

    private void _PauseApplication(bool paused)
    {
        if (!paused) return;
        PlayerInfo.Instance.SaveIfDirty();
        PauseResumeHelper()?.DisableButton();
        if (GetTopScreenName() == ScreenNames.IngameUI && Game.Instance is { isDead: false } game && game.IsInGame.Value)
            game.TriggerPause(true, false);
    }

    /// <summary>The pause page's resume helper, once the page is built.</summary>
    private ResumeButtonHelper? PauseResumeHelper() => GetScreenFromCache(ScreenNames.PauseUI)?.GetComponent<ResumeButtonHelper>();

    /// <summary>True while the pause page holds its resume button back.</summary>
    private bool IsPauseWaiting()
    {
        if (GetScreenFromCache(ScreenNames.PauseUI) is not { } pause) return false;
        if (pause.GetComponent<ResumeButtonHelper>() is not { } helper)
        {
            Log.Warning("Resume button Helper not set in Pause Screen.");
            return false;
        }
        return helper.IsWaiting();
    }
}
