using Tovrin.Engine;
using Tovrin.Run;
using Tovrin.UI;
using Tovrin.UI.Hints;

namespace Tovrin.App;

/// <summary>
/// Brings the page --screen names to the front once the main menu is up: a menu page or popup over
/// the menu, and the HUD, the pause page or the save-me offer over a run it starts first (for
/// screenshots and tests).
/// </summary>
public sealed class StartScreen : Behaviour
{
    /// <summary>The pages that only make sense during a run.</summary>
    public static readonly IReadOnlySet<string> NeedARun = new HashSet<string>(StringComparer.Ordinal)
    {
        ScreenNames.IngameUI, ScreenNames.PauseUI, ScreenNames.SaveMePopup,
    };

    public string PageName = "";
    private bool _runStarted;

    public override int ExecutionOrder => 20;

    public static StartScreen Build(Scene scene, string name)
    {
        var request = new GameObject("StartScreen", scene).AddComponent<StartScreen>();
        request.PageName = name;
        return request;
    }

    /// <summary>True for every name the game can show.</summary>
    public static bool IsKnown(string name) => ScreenNames.IsScreen(name) || IsPopup(name);

    /// <summary>The game's popups and the hint cards.</summary>
    private static bool IsPopup(string name) => ScreenNames.IsPopup(name) || Hint.Named(name) != null;

    protected override void Update()
    {
        var controller = UIScreenController.Instance;
        var game = Game.Instance;
        if (controller == null || controller.GetTopScreenName() == null) return;
        if (NeedARun.Contains(PageName))
        {
            if (game == null) { Finish(); return; }
            if (!_runStarted)
            {
                _runStarted = true;
                game.StartNewRun();
                return;
            }
            if (game.CharacterState != game.running) return; // the intro is still playing
        }
        if (IsPopup(PageName)) controller.QueuePopup(PageName);
        else controller.PushScreen(PageName);
        Finish();
    }

    private void Finish()
    {
        Log.Info($"Started with the page '{PageName}' in front.");
        GameObject.Destroy(GameObject);
    }
}
