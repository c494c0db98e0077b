using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Online;
using Tovrin.Text;

namespace Tovrin.UI.Meta;

/// <summary>
/// The weekly leaderboard page ("RankScreen", and "TopRunUI" from the menu): this week's rows from the
/// service, the player's own row first and marked, then the top rows by rank. While the answer is on its way the page says so; an error shows its message, and an
/// answer that does not come within <see cref="GiveUpSeconds"/> of game time is taken as a network error,
/// so the page never waits for ever.
/// </summary>
public abstract class WeeklyBoardPage : UIBaseScreen
{
    public const float GiveUpSeconds = 12f;
    public static string LoadingText => Strings.Get(LanguageKey.RANK_LOADING);
    public static string NetErrorText => Strings.Get(LanguageKey.RANK_NET_ERROR);

    private readonly UILabel _status;
    private readonly UIScrollList _list;
    private readonly UISprite _emptyIcon;
    private readonly UIButton _retry;
    private float _waiting = -1f;
    private int _request;

    protected WeeklyBoardPage(string name) : base(name)
    {
        var back = Add(UIStyle.Round(new UIButtonChangeScreen("BackButton", null, UIButtonChangeScreen.ScreenChangeType.PushScreen, ScreenNames.FrontUI),
            new System.Numerics.Vector2(UIStyle.Margin + 40f, UIStyle.Margin + 32f), 80f, UIIcon.Back));
        back.LayoutContent();
        back.IsDefaultFocus = true;
        UIStyle.Title(this, StandInPages.TitleOf(name), 108f, UIStyle.HeadingSize + 4f, 640f);
        _status = UIStyle.Label(this, "", new UIRect(UIStyle.Margin, 196f, 720f - 2f * UIStyle.Margin, 80f), UIStyle.BodySize, UIStyle.SoftInk, name: "Status");
        _status.Wrap = true;
        _list = Add(new UIScrollList("List") { Frame = new UIRect(UIStyle.Margin - 8f, 280f, 720f - 2f * UIStyle.Margin + 16f, 1280f - 280f - 40f), Spacing = 12f });
        _emptyIcon = Add(new UISprite("EmptyIcon", UIShape.Icon) { Icon = UIIcon.Trophy, Color = UIStyle.Yellow with { A = 0.35f }, Frame = new UIRect(230f, 400f, 260f, 260f) });
        _retry = Add(UIStyle.Primary(new UIButton("RetryButton", Strings.Get(LanguageKey.RANK_TRY_AGAIN)), new UIRect(190f, 740f, 340f, UIStyle.ButtonHeight)));
        _retry.Click += _ => Reload();
        _retry.SetActive(false);
    }

    public string StatusText => _status.Text ?? "";
    public UIScrollList List => _list;
    public bool IsWaiting => _waiting >= 0f;

    public override void Show()
    {
        base.Show();
        Reload();
    }

    /// <summary>Asks the service for the week's list again.</summary>
    public void Reload()
    {
        var request = ++_request;
        _status.Text = LoadingText;
        _status.Color = UIStyle.SoftInk;
        _waiting = 0f;
        _retry.SetActive(false);
        _emptyIcon.SetActive(true);
        RankList.Request(outcome =>
        {
            if (request == _request) Answer(outcome);
        });
    }

    protected override void OnUpdate(float deltaSeconds)
    {
        if (_waiting < 0f) return;
        _waiting += deltaSeconds;
        if (_waiting < GiveUpSeconds) return;
        _request++; // a late answer is not shown over the error
        Log.Info("The week's leaderboard did not answer within " + GiveUpSeconds + " s; the rank page shows the network error.");
        Answer(new RankListOutcome(PullListResult.NetError, RankList.NetErrorMessage));
    }

    private void Answer(RankListOutcome outcome)
    {
        _waiting = -1f;
        if (outcome.State == PullListResult.Success)
        {
            var rows = LeaderboardProfile.Current.TopRunData.PendingTopRun.list;
            Fill(rows);
            _status.Text = rows.Count <= 1 ? Strings.Get(LanguageKey.RANK_ALONE) : "";
            Log.Info("The rank page shows " + rows.Count + " rows of this week.");
            return;
        }
        Fill([]);
        _retry.SetActive(true);
        _status.Text = outcome.State == PullListResult.NetError ? NetErrorText : string.IsNullOrEmpty(outcome.Message) ? Strings.Get(LanguageKey.RANK_NO_LIST) : outcome.Message;
        _status.Color = UIStyle.Warning;
        Log.Info("The rank page shows the message: " + _status.Text);
    }

    /// <summary>The player's own row (the service's first) on top, then the others by rank.</summary>
    private void Fill(IReadOnlyList<TopRun> rows)
    {
        foreach (var child in _list.Content.Children.ToList()) child.RemoveFromParent();
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var own = i == 0;
            var width = _list.Size.X - 2f * _list.Padding;
            var card = _list.Content.Add(new UISprite(own ? "OwnRow" : "Row" + i)
            {
                Size = new System.Numerics.Vector2(width, 92f),
                Color = own ? UIStyle.Yellow : UIStyle.DarkBlue,
                Radius = 18f,
                ShadowStrength = 0.25f,
            });
            var ink = own ? UIStyle.DarkBlue : UIStyle.Ink;
            UIStyle.Label(card, row.rank > 0 ? "#" + row.rank : "–", new UIRect(16f, 0f, 110f, 92f), UIStyle.BodySize + 4f, ink, UIAlign.Left, "Rank");
            UIStyle.Label(card, (row.playerName ?? "?") + (own ? "  " + Strings.Get(LanguageKey.RANK_YOU) : ""), new UIRect(130f, 0f, width - 360f, 92f), UIStyle.BodySize, ink, UIAlign.Left, "Name");
            UIStyle.Label(card, UIStyle.Number(row.highestScore), new UIRect(width - 230f, 0f, 210f, 92f), UIStyle.BodySize + 2f, ink, UIAlign.Right, "Score");
        }
        _list.Layout();
        _list.Offset = 0f;
        _emptyIcon.SetActive(rows.Count == 0);
    }
}

/// <summary>"TopRunUI", the menu's leaderboard button: this week's top runs, as on the rank page.</summary>
[UITemplate("Prefabs/screens/" + ScreenNames.TopRunUI)]
public sealed class TopRunScreen : WeeklyBoardPage
{
    public TopRunScreen() : base(ScreenNames.TopRunUI) { }
}

/// <summary>"RankScreen": the week's leaderboard.</summary>
[UITemplate("Prefabs/screens/" + ScreenNames.RankScreen)]
public sealed class RankScreen : WeeklyBoardPage
{
    public RankScreen() : base(ScreenNames.RankScreen) { }
}
