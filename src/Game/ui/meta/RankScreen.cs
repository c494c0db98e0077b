using System.Numerics;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Online;
using Tovrin.Text;

namespace Tovrin.UI.Meta;

/// <summary>
/// The weekly leaderboard page ("RankScreen", and "TopRunUI" from the menu): this week's rows, the
/// player's own row first and marked, then the top rows by rank, each with its medal. The stored list
/// shows at once. Without a network the page says so with the no-network popup; a list pulled less than
/// <see cref="ReuseSeconds"/> ago is shown again unless a new score went to the board since; otherwise
/// the list is pulled, with "RankLoadingPopup" in front until the answer comes. When that popup gives up
/// (no answer in its 30 seconds) the page shows the network error, so it never waits for ever; when the
/// player closes it, the page stops waiting and offers a retry.
/// </summary>
public abstract class WeeklyBoardPage : UIBaseScreen
{
    public const float ReuseSeconds = 120f;
    public static string NetErrorText => Strings.Get(LanguageKey.RANK_NET_ERROR);

    private const float ListTop = 280f, ListBottom = 1280f - 40f;

    private readonly UILabel _status;
    private readonly UIScrollList _list;
    private readonly UISprite _emptyIcon;
    private readonly UIButton _retry;
    private bool _waiting;
    private bool _loadingQueued;
    private int _request;
    private float _lastSuccessAt = float.NaN;

    protected WeeklyBoardPage(string name) : base(name)
    {
        var back = UIStyle.BackToMenu(this);
        back.IsDefaultFocus = true;
        var board = Add(UIStyle.Round(new UIButtonChangeScreen("MyBoardButton", null, UIButtonChangeScreen.ScreenChangeType.PushScreen, ScreenNames.LeaderhelmUI),
            new Vector2(720f - UIStyle.Margin - 40f, UIStyle.Margin + 32f), 80f, UIIcon.Person, UIStyle.Yellow));
        board.LayoutContent();
        UIStyle.Label(this, Strings.Get(LanguageKey.RANK_MY_BOARD), new UIRect(720f - UIStyle.Margin - 100f, UIStyle.Margin + 76f, 120f, 30f), UIStyle.SmallSize, UIStyle.SoftInk, name: "MyBoardLabel");
        UIStyle.Title(this, StandInPages.TitleOf(name), 108f, UIStyle.HeadingSize + 4f, 480f);
        _status = UIStyle.Label(this, "", new UIRect(UIStyle.Margin, 196f, 720f - 2f * UIStyle.Margin, 80f), UIStyle.BodySize, UIStyle.SoftInk, name: "Status");
        _status.Wrap = true;
        _list = Add(new UIScrollList("List") { Frame = new UIRect(UIStyle.Margin - 8f, ListTop, 720f - 2f * UIStyle.Margin + 16f, ListBottom - ListTop), Spacing = 12f });
        _emptyIcon = Add(new UISprite("EmptyIcon", UIShape.Icon) { Icon = UIIcon.Trophy, Color = UIStyle.Yellow with { A = 0.35f }, Frame = new UIRect(230f, 400f, 260f, 260f) });
        _retry = Add(UIStyle.Primary(new UIButton("RetryButton", Strings.Get(LanguageKey.RANK_TRY_AGAIN)), new UIRect(190f, 740f, 340f, UIStyle.ButtonHeight)));
        _retry.Click += _ => Reload();
        _retry.SetActive(false);
    }

    public string StatusText => _status.Text ?? "";
    public UIScrollList List => _list;
    /// <summary>A pull is on its way and its answer will be shown.</summary>
    public bool IsWaiting => _waiting;
    /// <summary>How the last pull ended (<see cref="PullListResult.None"/> while one is on its way).</summary>
    public PullListResult State { get; private set; } = PullListResult.None;
    public bool RetryShown => _retry.ActiveSelf;

    public override void Show()
    {
        base.Show();
        ShowStored();
        if (CanReuseList())
        {
            Log.Info("The rank page shows the list pulled " + MathF.Round(LeaderboardEnvironment.RealTime - _lastSuccessAt) + " s ago.");
            return;
        }
        Reload();
    }

    public override void Hide()
    {
        StopWaiting();
        base.Hide();
    }

    /// <summary>A list pulled a short while ago, with no new score sent to the board since, is still this week's.</summary>
    private bool CanReuseList() =>
        State == PullListResult.Success && LeaderboardEnvironment.IsNetworkReachable
        && LeaderboardEnvironment.RealTime - _lastSuccessAt < ReuseSeconds
        && !LeaderboardProfile.Current.HasNewHighScoreNotice;

    /// <summary>Asks the service for the week's list again (the retry button does this too).</summary>
    public void Reload()
    {
        StopWaiting();
        var request = ++_request;
        State = PullListResult.None;
        _status.Text = "";
        _retry.SetActive(false);
        ShowStored();
        if (!LeaderboardEnvironment.IsNetworkReachable)
        {
            UIScreenController.Instance?.QueuePopup(ScreenNames.NoNetworkPopup);
            Answer(new RankListOutcome(PullListResult.NetError, RankList.NetErrorMessage));
            return;
        }
        _waiting = true;
        RankList.Request(outcome =>
        {
            if (request == _request) Answer(outcome);
        }, State);
        if (!_waiting || UIScreenController.Instance is not { } controller) return;
        controller.QueuePopup(ScreenNames.RankLoadingPopup);
        _loadingQueued = true;
    }

    /// <summary>
    /// The loading popup went away with no answer: after its time-out the request is dropped by now, so
    /// the page shows the network error; closed by the player, the page stops waiting and offers a retry.
    /// </summary>
    protected override void OnUpdate(float deltaSeconds)
    {
        if (!_waiting || !_loadingQueued || UIScreenController.Instance is not { } controller || controller.IsPopupAlreadyQueued(ScreenNames.RankLoadingPopup)) return;
        _loadingQueued = false;
        if (controller.GetScreenFromCache(ScreenNames.RankLoadingPopup) is RankLoadingPopup { GaveUp: true })
        {
            _request++; // a late answer is not shown over the error
            Answer(new RankListOutcome(PullListResult.NetError, RankList.NetErrorMessage));
            return;
        }
        StopWaiting();
        ShowRetry();
        Log.Info("The player stopped waiting for the week's list.");
    }

    /// <summary>No answer is awaited any more: a late one is dropped and the loading popup goes.</summary>
    private void StopWaiting()
    {
        _request++;
        _waiting = false;
        CloseLoading();
    }

    private void CloseLoading()
    {
        if (!_loadingQueued) return;
        _loadingQueued = false;
        UIScreenController.Instance?.RemovePopup(ScreenNames.RankLoadingPopup);
    }

    private void Answer(RankListOutcome outcome)
    {
        _waiting = false;
        CloseLoading();
        State = outcome.State;
        ShowStored();
        if (outcome.State == PullListResult.Success)
        {
            _lastSuccessAt = LeaderboardEnvironment.RealTime;
            LeaderboardProfile.Current.HasNewHighScoreNotice = false;
            var count = LeaderboardProfile.Current.TopRunData.PendingTopRun.Count;
            _status.Text = count <= 1 ? Strings.Get(LanguageKey.RANK_ALONE) : "";
            _status.Color = UIStyle.SoftInk;
            Log.Info("The rank page shows " + count + " rows of this week.");
            return;
        }
        _status.Text = outcome.State == PullListResult.NetError ? NetErrorText : string.IsNullOrEmpty(outcome.Message) ? Strings.Get(LanguageKey.RANK_NO_LIST) : outcome.Message;
        _status.Color = UIStyle.Warning;
        ShowRetry();
        Log.Info("The rank page shows the message: " + _status.Text);
    }

    /// <summary>The retry button: under the trophy on an empty page, at the foot of the list over rows.</summary>
    private void ShowRetry()
    {
        var rows = _list.Content.Children.Count;
        _retry.SetActive(true);
        _retry.Position = _retry.Position with { Y = rows == 0 ? 740f : ListBottom - UIStyle.ButtonHeight };
        _list.Size = _list.Size with { Y = ListBottom - ListTop - (rows == 0 ? 0f : UIStyle.ButtonHeight + 24f) };
        _list.Layout();
    }

    /// <summary>The list the profile holds: the player's own row (the service's first) on top, then the others by rank.</summary>
    private void ShowStored()
    {
        _list.Size = _list.Size with { Y = ListBottom - ListTop };
        Fill(LeaderboardProfile.Current.TopRunData.PendingTopRun.list);
    }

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
                Size = new Vector2(width, 92f),
                Color = own ? UIStyle.Yellow : UIStyle.DarkBlue,
                Radius = 18f,
                ShadowStrength = 0.25f,
            });
            var ink = own ? UIStyle.DarkBlue : UIStyle.Ink;
            Medals.Icon(card, Medals.ForRank(row.rank), new UIRect(14f, 18f, 56f, 56f));
            UIStyle.Label(card, row.rank > 0 ? "#" + row.rank : "–", new UIRect(76f, 0f, 100f, 92f), UIStyle.BodySize + 4f, ink, UIAlign.Left, "Rank");
            UIStyle.Label(card, (row.playerName ?? "?") + (own ? "  " + Strings.Get(LanguageKey.RANK_YOU) : ""), new UIRect(176f, 0f, width - 396f, 92f), UIStyle.BodySize, ink, UIAlign.Left, "Name");
            UIStyle.Label(card, UIStyle.Number(row.highestScore), new UIRect(width - 210f, 0f, 190f, 92f), UIStyle.BodySize + 2f, ink, UIAlign.Right, "Score");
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
