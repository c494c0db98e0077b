/*
 * The constructor builds the card and its widgets once, and the mission rows, goal line and goal
 * icon stay empty until they are filled. Each Show pauses the run, reports the time spent in the
 * current lane to TasksManager, enables the resume button and then calls RefreshContents. That
 * method reads the missions through MissionView and the multiplier from TasksManager and writes
 * both into the widgets kept in the fields. Resume leads to IngameUI, while home sends a named
 * message.
 */
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Engine.UI;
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
[UITemplate("Prefabs/screens/PauseUI")]
public sealed class PauseScreen : UIBaseScreen
{
    private readonly UISprite _card;
    /// <summary>
    /// Index i means the same mission row in _boxes, _tasks and _progress; RefreshContents fills
    /// the three together.
    /// </summary>
    private readonly UISprite[] _boxes = new UISprite[3];
    private readonly UILabel[] _tasks = new UILabel[3], _progress = new UILabel[3];
    private readonly UILabel _reward, _goal, _goalLine2;
    private readonly UISprite _goalSprite;

    public PauseScreen() : base(ScreenNames.PauseUI)
    {
        _card = UIStyle.Card(this, new UIRect(60f, 200f, 600f, 960f));
        UIStyle.Title(_card, Strings.Get(LanguageKey.PAUSE_UI_TITLE), 30f, UIStyle.TitleSize, 540f);
        UIStyle.Label(_card, Strings.Get(LanguageKey.PAUSE_UI_MISSIONS), new UIRect(30f, 120f, 540f, 40f), UIStyle.BodySize, UIStyle.SoftInk);
        for (var i = 0; i < 3; i++)
        {
            // Rows are 96 high at a pitch of 112, which leaves gaps of 16: they start at 180, 292
            // and 404, and the last ends at 500, above the reward line at 530.
            var row = _card.Add(new UISprite("Mission" + i) { Frame = new UIRect(30f, 180f + i * 112f, 540f, 96f), Color = UIStyle.PanelEdge, Radius = 18f });
            _boxes[i] = row.Add(new UISprite("Check", UIShape.Icon) { Frame = new UIRect(16f, 24f, 48f, 48f), Color = new Color(1f, 1f, 1f, 0.3f), Icon = UIIcon.None });
            row.Add(new UISprite("CheckFrame") { Frame = new UIRect(16f, 24f, 48f, 48f), Color = new Color(1f, 1f, 1f, 0.12f), Radius = 10f, OutlineWidth = 3f, OutlineColor = new Color(1f, 1f, 1f, 0.6f) });
            _tasks[i] = row.Add(new UILabel("Task", "", 26f) { Frame = new UIRect(80f, 10f, 444f, 40f), Align = UIAlign.Left });
            _progress[i] = row.Add(new UILabel("Progress", "", UIStyle.SmallSize + 2f) { Frame = new UIRect(80f, 52f, 444f, 32f), Align = UIAlign.Right, Color = UIStyle.Yellow });
        }
        _reward = UIStyle.Label(_card, "", new UIRect(30f, 530f, 540f, 36f), UIStyle.BodySize, UIStyle.SoftInk);
        _goal = UIStyle.Label(_card, "", new UIRect(30f, 566f, 540f, 64f), 56f, UIStyle.Yellow);
        _goal.Outline = 2f;
        _goalLine2 = UIStyle.Label(_card, "", new UIRect(30f, 630f, 540f, 32f), UIStyle.SmallSize, UIStyle.SoftInk);
        // Placed where the _goal text sits, so only one of the two may show at a time;
        // RefreshContents sees to that.
        _goalSprite = _card.Add(UISprite.IconAt(UIIcon.Box, new Vector2(300f, 600f), 80f, UIStyle.Yellow));

        var resume = _card.Add(UIStyle.Primary(new UIButtonChangeScreen("ResumeButton", "RESUME", UIButtonChangeScreen.ScreenChangeType.PushScreen, ScreenNames.IngameUI),
            new UIRect(100f, 690f, 400f, UIStyle.ButtonHeight + 8f)));
        resume.Icon = UIIcon.Play;
        resume.IsDefaultFocus = true;
        resume.LayoutContent();
        resumeBtnHelper = AddComponent(new ResumeButtonHelper(resume));
        var home = _card.Add(UIStyle.SecondaryButton(new UIButtonMessageCenter("HomeButton", Strings.Get(LanguageKey.PAUSE_UI_HOME).ToUpperInvariant(), "GoToMainMenuFromGame"),
            new UIRect(100f, 830f, 400f, UIStyle.ButtonHeight)));
        home.Icon = UIIcon.Home;
        home.LayoutContent();
    }

    public ResumeButtonHelper resumeBtnHelper { get; }
    public IReadOnlyList<MissionLine> Missions { get; private set; } = Array.Empty<MissionLine>();
    public string rewardLabel => _reward.Text ?? "";
    public string GoalLabel => _goal.Text ?? "";

    public override void Show()
    {
        base.Show();
        if (Game.Instance is { } game)
        {
            game.TriggerPause(true, false);
            var runner = game.character;
            // The cast drops the fraction, so 7.8 in one lane is reported as 7. The report comes
            // before RefreshContents, so the missions are read after it.
            TasksManager.Instance.PlayerDidThis(TaskTarget.StayInOneLane, (int)(Time.time - runner.sameLaneTimeStamp));
            // Restarting the stamp keeps the stretch just reported from being counted again at the
            // next pause.
            runner.sameLaneTimeStamp = Time.time;
        }
        resumeBtnHelper.EnableButton();
        RefreshContents();
    }

    public bool IsWaiting() => resumeBtnHelper.IsWaiting();

    public void RefreshContents()
    {
        Missions = MissionView.Current();
        for (var i = 0; i < 3; i++)
        {
            // Without mission tables the list is empty, so missing entries become blank lines that
            // also clear text left from an earlier refresh.
            var m = i < Missions.Count ? Missions[i] : new MissionLine("", "", false);
            _tasks[i].Text = m.Text;
            _progress[i].Text = m.Progress;
            _progress[i].Color = m.Done ? UIStyle.Good : UIStyle.Yellow;
            _boxes[i].Icon = m.Done ? UIIcon.Tick : UIIcon.None;
            _boxes[i].Color = m.Done ? UIStyle.Good : new Color(1f, 1f, 1f, 0.3f);
        }
        var raw = TasksManager.Instance.multiplier;
        // Below 30 the page announces the next step, so 29 shows the multiplier for 30. From 30
        // on, both goal texts are emptied and the box icon takes their place.
        var atTop = raw >= 30;
        _reward.Text = atTop ? "NEXT REWARD:" : "NEXT MULTIPLIER:";
        _goal.Text = atTop ? "" : HudText.Multiplier(raw + 1);
        _goalLine2.Text = atTop ? "" : Strings.Get(LanguageKey.TASK_POPUP_SCORE);
        _goalSprite.SetActive(atTop);
    }
}
