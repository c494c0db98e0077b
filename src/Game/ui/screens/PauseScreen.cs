using System.Globalization;
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Run;
using Tovrin.Text;

namespace Tovrin.UI.Screens;

/// <summary>
/// The pause page: it holds the run, shows the three current missions with their progress and the next
/// multiplier, and offers resume (held back for a second after the game comes back from the background)
/// and the way home.
/// </summary>
public sealed class PauseScreen : LoopScreen
{
    public const float MIN_WAIT_TIME = 1f;
    public override string Name => LoopScreens.PauseUI;
    public override bool HasBackground => false;

    private ScreenButton _resume = null!;
    private float _waitUntil = float.NegativeInfinity;
    public bool isButtonEnabled { get; private set; } = true;
    public IReadOnlyList<MissionLine> Missions { get; private set; } = Array.Empty<MissionLine>();
    public string rewardLabel { get; private set; } = "";
    public string GoalLabel { get; private set; } = "";

    public override void Init()
    {
        _resume = Button(Strings.Get(LanguageKey.RESUME_BUTTON_HELPER_RESUME), 160, 890, 400, 110, Resume);
        Button(Strings.Get(LanguageKey.PAUSE_UI_HOME), 210, 1030, 300, 96, Home, ScreenButton.Look.Secondary);
    }

    public override void Show()
    {
        base.Show();
        if (Game.Instance is { } game)
        {
            game.TriggerPause(true, false);
            var runner = game.character;
            TasksManager.Instance.PlayerDidThis(TaskTarget.StayInOneLane, (int)(Time.time - runner.sameLaneTimeStamp));
            runner.sameLaneTimeStamp = Time.time;
        }
        EnableButton();
        RefreshContents();
    }

    public void EnableButton()
    {
        isButtonEnabled = true;
        _resume.Enabled = true;
        _resume.Label = Strings.Get(LanguageKey.RESUME_BUTTON_HELPER_RESUME);
    }

    public void DisableButton()
    {
        isButtonEnabled = false;
        _resume.Enabled = false;
        _resume.Label = Strings.Get(LanguageKey.RESUME_BUTTON_HELPER_WAIT);
    }

    /// <summary>The game came back from the background: resume waits at least a second of real time.</summary>
    public void ApplicationResumed()
    {
        DisableButton();
        _waitUntil = Time.realtimeSinceStartup + MIN_WAIT_TIME;
    }

    public bool IsWaiting() => !isButtonEnabled;

    public override void Tick()
    {
        if (!isButtonEnabled && Time.realtimeSinceStartup >= _waitUntil) EnableButton();
    }

    public void RefreshContents()
    {
        Missions = MissionView.Current();
        var raw = PlayerInfo.Instance.rawMultiplier;
        if (raw >= 30)
        {
            rewardLabel = "NEXT REWARD:";
            GoalLabel = "";
        }
        else
        {
            rewardLabel = "NEXT MULTIPLIER:";
            GoalLabel = HudText.Multiplier(raw + 1);
        }
    }

    /// <summary>Home: the run is left for the main menu.</summary>
    public void Home() => Controller.GoToMainMenuFromGame();

    private void Resume() => Controller.PushScreen(LoopScreens.IngameUI);

    public override bool Confirm()
    {
        Resume();
        return true;
    }

    public override bool Back() => Confirm();

    public override void Draw()
    {
        Draw2D.Dim();
        Draw2D.Card(60, 220, 600, 950, Palette.Panel);
        Draw2D.Centred(Strings.Get(LanguageKey.PAUSE_UI_TITLE), 360, 250, 64, Palette.White);
        Draw2D.Centred(Strings.Get(LanguageKey.PAUSE_UI_MISSIONS), 360, 340, 28, Palette.White90);
        var y = 400f;
        foreach (var m in Missions)
        {
            Draw2D.Card(92, y, 536, 96, Palette.PanelBlue);
            Overlay.Rect(112, y + 26, 44, 44, m.Done ? Palette.Good : new Color(1f, 1f, 1f, 0.25f));
            if (m.Done) Overlay.Text("v", 134, y + 26, 36, Palette.White, TextAlign.Center);
            Overlay.Text(m.Text, 176, y + 16, 26, Palette.White);
            Overlay.Text(m.Progress, 608, y + 54, 24, m.Done ? Palette.Good : Palette.Yellow, TextAlign.Right);
            y += 112f;
        }
        Draw2D.Centred(rewardLabel, 360, 748, 28, Palette.White90);
        if (GoalLabel.Length > 0)
        {
            Draw2D.Centred(GoalLabel, 360, 780, 52, Palette.Yellow);
            Draw2D.Centred(Strings.Get(LanguageKey.TASK_POPUP_SCORE), 360, 840, 24, Palette.White90);
        }
        else Draw2D.Centred("*", 360, 784, 48, Palette.Yellow);
        base.Draw();
    }
}
