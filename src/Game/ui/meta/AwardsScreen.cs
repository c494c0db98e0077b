using System.Numerics;
using Tovrin.Engine.UI;
using Tovrin.Profile;
using Tovrin.Text;

namespace Tovrin.UI.Meta;

/// <summary>
/// "AwardsScreen": every award of the table as a card in a scrolling list (wheel, drag, or the arrow
/// keys walking the cards): its icon, title and description, a progress bar with "N / target", and a
/// tick once it is earned. The line at the top counts the earned ones. Back goes to the main menu.
/// </summary>
[UITemplate(UITemplates.ScreensFolder + ScreenNames.AwardsScreen)]
public sealed class AwardsScreen : UIBaseScreen
{
    public const float ListTop = 268f;
    public const float CardHeight = 176f;

    private readonly UILabel _summary;
    private readonly UISprite _summaryBar;
    private readonly UILabel _empty;
    private readonly List<AwardCard> _cards = new();

    public AwardsScreen() : base(ScreenNames.AwardsScreen)
    {
        var back = UIStyle.BackToMenu(this);
        back.IsDefaultFocus = true;
        UIStyle.PageHeading(this, Strings.Get(LanguageKey.AWARDS_TITLE));

        var strip = Add(new UISprite("Summary") { Frame = new UIRect(UIStyle.Margin, 176f, 720f - 2f * UIStyle.Margin, 76f), Color = UIStyle.DarkBlue with { A = 0.85f }, Radius = 38f, ShadowStrength = 0.25f });
        strip.Add(new UISprite("SummaryIcon", UIShape.Icon) { Icon = UIIcon.Trophy, Color = UIStyle.Yellow, Frame = new UIRect(14f, 10f, 56f, 56f) });
        _summary = UIStyle.Label(strip, "", new UIRect(84f, 0f, 300f, 76f), UIStyle.BodySize + 2f, UIStyle.Ink, UIAlign.Left, "SummaryText");
        strip.Add(new UISprite("SummaryBarBack") { Frame = new UIRect(396f, 26f, strip.Size.X - 424f, 24f), Color = UIStyle.PanelEdge, Radius = 12f });
        _summaryBar = strip.Add(new UISprite("SummaryBar") { Frame = new UIRect(396f, 26f, strip.Size.X - 424f, 24f), Color = UIStyle.Yellow, Radius = 12f, FillMode = UIFillMode.Horizontal });

        List = Add(new UIScrollList("List")
        {
            Frame = new UIRect(UIStyle.Margin - 8f, ListTop, UIRoot.CanvasSize.X - 2f * UIStyle.Margin + 16f, UIRoot.CanvasSize.Y - ListTop - 24f),
            Spacing = 16f,
        });
        _empty = UIStyle.Label(this, Strings.Get(LanguageKey.AWARDS_EMPTY), new UIRect(UIStyle.Margin, 520f, 720f - 2f * UIStyle.Margin, 60f), UIStyle.BodySize, UIStyle.SoftInk, name: "Empty");
    }

    /// <summary>The list of award cards, one item per award.</summary>
    public UIScrollList List { get; }

    public IReadOnlyList<AwardCard> Cards => _cards;

    public string SummaryText => _summary.Text ?? "";

    public override void Init()
    {
        base.Init();
        var width = List.Size.X - 2f * List.Padding;
        foreach (var award in AwardTable.Current) _cards.Add(List.Content.Add(new AwardCard(award, width)));
        List.Layout();
        _empty.SetActive(_cards.Count == 0);
    }

    public override void Show()
    {
        base.Show();
        Refresh();
        List.Offset = 0f;
    }

    /// <summary>Reads every figure from the profile again and brings the cards and the count up to date.</summary>
    public void Refresh()
    {
        var profile = PlayerInfo.Instance;
        var done = 0;
        foreach (var card in _cards)
        {
            card.Set(AwardProgress.Of(card.Award, AwardFigures.Read(card.Award.Figure, profile)));
            if (card.Progress.IsDone) done++;
        }
        _summary.Text = Strings.Format(LanguageKey.AWARDS_PROGRESS, done, _cards.Count);
        _summaryBar.FillAmount = _cards.Count > 0 ? (float)done / _cards.Count : 0f;
    }
}

/// <summary>
/// One award in the list: a card the keyboard focus can rest on (so the arrow keys walk the list), with the
/// award's icon, title, description, progress bar and count, and a tick once it is earned.
/// </summary>
public sealed class AwardCard : UIButton
{
    private readonly UISprite _iconBack, _icon, _bar, _tickBack;
    private readonly UILabel _count;

    public AwardCard(Award award, float width) : base("Award_" + award.Id)
    {
        Award = award;
        Size = new Vector2(width, AwardsScreen.CardHeight);
        DrawBody = false;
        Radius = UIStyle.CardRadius; // the focus ring follows the card's corners
        LockLook = true; // a card shows, it does not press
        LockedLook = UIButtonLook.Normal;
        Add(new UISprite("Edge") { Frame = new UIRect(0f, 0f, width, Size.Y), Color = UIStyle.PanelEdge, Radius = UIStyle.CardRadius, ShadowStrength = 0.3f });
        Add(new UISprite("Body") { Frame = new UIRect(0f, 4f, width, Size.Y - 4f), Color = UIStyle.DarkBlue, Radius = UIStyle.CardRadius });
        _iconBack = Add(new UISprite("IconBack", UIShape.Circle) { Frame = new UIRect(22f, 30f, 116f, 116f), Color = UIStyle.PanelEdge });
        _icon = Add(new UISprite("Icon", UIShape.Icon) { Icon = award.Icon, Frame = new UIRect(42f, 50f, 76f, 76f) });
        UIStyle.Label(this, award.TitleText, new UIRect(160f, 20f, width - 260f, 44f), UIStyle.BodySize + 4f, UIStyle.Yellow, UIAlign.Left, "Title");
        var description = UIStyle.Label(this, award.DescriptionText, new UIRect(160f, 64f, width - 260f, 40f), UIStyle.SmallSize + 2f, UIStyle.SoftInk, UIAlign.Left, "Description");
        description.Wrap = true;
        Add(new UISprite("BarBack") { Frame = new UIRect(160f, 122f, width - 380f, 26f), Color = UIStyle.PanelEdge, Radius = 13f });
        _bar = Add(new UISprite("Bar") { Frame = new UIRect(160f, 122f, width - 380f, 26f), Color = UIStyle.Good, Radius = 13f, FillMode = UIFillMode.Horizontal });
        _count = UIStyle.Label(this, "", new UIRect(width - 210f, 112f, 186f, 46f), UIStyle.SmallSize + 2f, UIStyle.Ink, UIAlign.Right, "Count");
        _tickBack = Add(new UISprite("TickBack", UIShape.Circle) { Frame = new UIRect(width - 88f, 22f, 64f, 64f) });
        _tickBack.Add(new UISprite("Tick", UIShape.Icon) { Icon = UIIcon.Tick, Color = UIStyle.Ink, Frame = new UIRect(12f, 12f, 40f, 40f) });
    }

    public Award Award { get; }
    public AwardProgress Progress { get; private set; }
    public string CountText => _count.Text ?? "";
    public bool ShowsTick => _tickBack.ActiveSelf;

    public void Set(AwardProgress progress)
    {
        Progress = progress;
        var done = progress.IsDone;
        _bar.FillAmount = progress.Fraction;
        _count.Text = progress.Text;
        _count.Color = done ? UIStyle.Good : UIStyle.Ink;
        _icon.Color = done ? UIStyle.Yellow : UIStyle.SoftInk with { A = 0.75f };
        _iconBack.Color = done ? UIStyle.Rgb(60, 96, 146) : UIStyle.PanelEdge;
        _tickBack.Color = UIStyle.Good;
        _tickBack.SetActive(done);
    }
}
