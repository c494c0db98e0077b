/*
 * Lays out a fixed set of mission rows once, in the constructor, and fills them from TasksManager
 * each time the popup is shown. Refresh reads the multiplier and the mission infos and writes the
 * text, count, bar and tick of each row by index, so the label and sprite arrays must stay in
 * step. It keeps no mission state of its own, and calling it again while the popup is open brings
 * the rows up to date.
 */
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Progression;
using Tovrin.Text;

namespace Tovrin.UI.Meta;

/// <summary>
/// "Task_Popup": the three current missions with their progress bars, and the score multiplier that the
/// finished mission sets have earned (the next set adds one).
/// </summary>
[UITemplate(UITemplates.PopupsFolder + ScreenNames.TaskPopup)]
public sealed class TaskPopup : UIPopupScreen
{
    /// <summary>
    /// Sizes the arrays and both loops, but the card's layout is fixed around it: the third row
    /// starts at 340 + 2 * 150 = 640 and ends at 774, just above the close button at 790. A fourth
    /// row would run over that button.
    /// </summary>
    public const int Lines = 3;

    private readonly UILabel _multiplier, _setLine;
    private readonly UILabel[] _texts = new UILabel[Lines], _progress = new UILabel[Lines];
    private readonly UISprite[] _bars = new UISprite[Lines], _ticks = new UISprite[Lines];

    public TaskPopup() : base(ScreenNames.TaskPopup, 640f, 900f)
    {
        UIStyle.Title(Card, StandInPages.TitleOf(ScreenNames.TaskPopup), 30f, UIStyle.HeadingSize, 580f);
        var badge = Card.Add(new UISprite("MultiplierBadge", UIShape.Circle) { Frame = new UIRect(240f, 110f, 160f, 160f), Color = UIStyle.Yellow, ShadowStrength = 0.3f });
        _multiplier = UIStyle.Label(badge, "x1", new UIRect(0f, 30f, 160f, 70f), 60f, UIStyle.DarkBlue, name: "Multiplier");
        UIStyle.Label(badge, Strings.Get(LanguageKey.TASKS_SCORE), new UIRect(0f, 98f, 160f, 30f), UIStyle.SmallSize, UIStyle.DarkBlue);
        _setLine = UIStyle.Label(Card, "", new UIRect(40f, 280f, 560f, 40f), UIStyle.SmallSize + 2f, UIStyle.SoftInk, name: "SetLine");
        for (var i = 0; i < Lines; i++)
        {
            var y = 340f + i * 150f;
            var row = Card.Add(new UISprite("Mission" + i) { Frame = new UIRect(30f, y, 580f, 134f), Color = UIStyle.PanelEdge, Radius = 20f });
            _ticks[i] = row.Add(new UISprite("Tick", UIShape.Icon) { Icon = UIIcon.Tick, Frame = new UIRect(18f, 34f, 64f, 64f) });
            _texts[i] = UIStyle.Label(row, "", new UIRect(96f, 12f, 470f, 64f), UIStyle.SmallSize + 2f, UIStyle.Ink, UIAlign.Left, "Text");
            _texts[i].Wrap = true;
            row.Add(new UISprite("BarBack") { Frame = new UIRect(96f, 88f, 340f, 26f), Color = UIStyle.DarkBlue, Radius = 13f });
            // Has the same frame as BarBack, which stays visible as the empty part when FillAmount
            // is below 1.
            _bars[i] = row.Add(new UISprite("Bar") { Frame = new UIRect(96f, 88f, 340f, 26f), Color = UIStyle.Good, Radius = 13f, FillMode = UIFillMode.Horizontal });
            _progress[i] = UIStyle.Label(row, "", new UIRect(446f, 82f, 120f, 38f), UIStyle.SmallSize, UIStyle.Ink, UIAlign.Right, "Progress");
        }
        var close = Card.Add(UIStyle.Primary(new UIButton("CloseButton", "OK"), new UIRect(170f, 790f, 300f, 90f)));
        close.IsDefaultFocus = true;
        close.Click += _ => UIScreenController.Instance?.ClosePopup(this);
    }

    public string MultiplierText => _multiplier.Text ?? "";
    /// <summary>
    /// The index must be from 0 to Lines - 1; anything else throws.
    /// </summary>
    public string LineText(int i) => _texts[i].Text ?? "";
    public string ProgressText(int i) => _progress[i].Text ?? "";

    public override void Show()
    {
        base.Show();
        Refresh();
    }

    /// <summary>
    /// Goes through all the rows, not just the infos, so a row with no mission is blanked instead
    /// of keeping its old text. Infos beyond the third are not shown.
    /// </summary>
    public void Refresh()
    {
        var missions = TasksManager.Instance;
        var infos = missions.GetTaskInfo();
        _multiplier.Text = "x" + missions.multiplier;
        _setLine.Text = infos.Length == 0 ? Strings.Get(LanguageKey.TASKS_NONE) : Strings.Format(LanguageKey.TASKS_RAISE_MULTIPLIER, missions.multiplier + 1);
        for (var i = 0; i < Lines; i++)
        {
            var has = i < infos.Length;
            // The default value only fills the variable; each use below tests has first.
            var info = has ? infos[i] : default;
            _texts[i].Text = has ? info.Description : "";
            // An aim below 1 is raised to 1, which keeps Clamp's range valid and the division
            // below away from zero.
            var aim = has ? Math.Max(info.aim, 1) : 1;
            // Progress past the aim is held at it: 7 of 5 reads as 5 / 5 with a full bar, while 30
            // of 120 fills 0.25.
            var have = has ? Math.Clamp(info.progress, 0, aim) : 0;
            _progress[i].Text = has ? (info.complete ? Strings.Get(LanguageKey.TASKS_DONE) : UIStyle.Number(have) + " / " + UIStyle.Number(aim)) : "";
            // A complete mission gets a full bar whatever its counts say. The cast to float comes
            // before the division, so the fraction is kept.
            _bars[i].FillAmount = has ? (info.complete ? 1f : (float)have / aim) : 0f;
            _ticks[i].Color = has && info.complete ? UIStyle.Good : UIStyle.DarkBlue with { A = 0.6f };
        }
    }
}
