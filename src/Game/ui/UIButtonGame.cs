/*
 * Starts a run from a button: Send filters on messageType and needs a live Game, then hands over
 * to the overridable StartRun, whose two versions differ in when the revive state is reset.
 */
using Tovrin.Run;

namespace Tovrin.UI;

/// <summary>A play button: starts a new run and shows the HUD.</summary>
public class UIButtonGame : UIBasicButton
{
    public enum MessageType { _notSet = 0, StartNewRun = 1, RestartFromPause = 2 }

    public MessageType messageType = MessageType.StartNewRun;

    public UIButtonGame(string name = "", string? text = null) : base(name, text) { }

    public override void Send()
    {
        // RestartFromPause and _notSet send nothing.
        if (messageType != MessageType.StartNewRun) return;
        var controller = UIScreenController.Instance;
        var game = Game.Instance;
        // Without a game no run can start, so the game-over page is pushed instead.
        if (game == null)
        {
            controller?.PushScreen(ScreenNames.GameoverUI);
            return;
        }
        StartRun(game, controller);
    }

    protected virtual void StartRun(Game game, UIScreenController? controller)
    {
        game.StartNewRun();
        controller?.PushScreen(ScreenNames.IngameUI);
        SaveMeManager.ResetSaveMeForNewRun();
    }
}

/// <summary>The game-over page's play button: resets the revive offer first, then starts the run.</summary>
public class UIGameOverScreenButton : UIButtonGame
{
    public UIGameOverScreenButton(string name = "", string? text = null) : base(name, text) { }

    protected override void StartRun(Game game, UIScreenController? controller)
    {
        // Resetting first means code run by StartNewRun meets the cleared state; the base version
        // resets last.
        SaveMeManager.ResetSaveMeForNewRun();
        game.StartNewRun();
        controller?.PushScreen(ScreenNames.IngameUI);
    }
}
