using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Online;
using Tovrin.Text;

namespace Tovrin.UI.Meta;

/// <summary>
/// "RankLoadingPopup": a spinner and "Loading..." while the week's list is on its way. The rank page
/// queues it when it pulls the list and closes it when the answer comes; an answer that has not come
/// <see cref="GiveUpSeconds"/> after the popup showed never will (the request is dropped by then), so
/// the popup closes itself and says so (<see cref="GaveUp"/>): the page then shows the network error.
/// The player may stop waiting sooner (Cancel, or the back key). The time is read from the leaderboard's
/// real-time clock, the one its requests time out on, so a paused game does not hold it.
/// </summary>
[UITemplate(UITemplates.PopupsFolder + ScreenNames.RankLoadingPopup)]
public sealed class RankLoadingPopup : UIPopupScreen
{
    public const float GiveUpSeconds = 30f;

    private float _shownAt = -1f;

    public RankLoadingPopup() : base(ScreenNames.RankLoadingPopup, 460f, 500f)
    {
        Spinner = Card.Add(new LoadingSpinner("Spinner") { Frame = new UIRect(160f, 50f, 140f, 140f) });
        UIStyle.Title(Card, StandInPages.TitleOf(ScreenNames.RankLoadingPopup), 214f, UIStyle.HeadingSize, 400f);
        UIStyle.Label(Card, Strings.Get(LanguageKey.RANK_LOADING), new UIRect(30f, 284f, 400f, 80f), UIStyle.BodySize - 2f, UIStyle.SoftInk, name: "LoadingLine").Wrap = true;
        var cancel = Card.Add(UIStyle.TextButton(new UIButtonChangeScreen("CancelButton", Strings.Get(LanguageKey.RANK_LOADING_CANCEL), UIButtonChangeScreen.ScreenChangeType.ClosePopup),
            new UIRect(100f, 384f, 260f, 80f)));
        cancel.IsDefaultFocus = true;
    }

    public LoadingSpinner Spinner { get; }

    /// <summary>Seconds the popup has shown, on the leaderboard's clock; −1 while it is hidden.</summary>
    public float ShownFor => _shownAt < 0f ? -1f : LeaderboardEnvironment.RealTime - _shownAt;

    /// <summary>The popup closed itself the last time it showed: no answer came in time.</summary>
    public bool GaveUp { get; private set; }

    public override void Show()
    {
        base.Show();
        _shownAt = LeaderboardEnvironment.RealTime;
        GaveUp = false;
    }

    public override void Hide()
    {
        _shownAt = -1f;
        base.Hide();
    }

    protected override void OnUpdate(float deltaSeconds)
    {
        base.OnUpdate(deltaSeconds);
        if (_shownAt < 0f || ShownFor < GiveUpSeconds) return;
        Log.Info("The leaderboard did not answer within " + GiveUpSeconds + " s; the loading popup closes.");
        GaveUp = true;
        _shownAt = -1f;
        UIScreenController.Instance?.RemovePopup(ScreenNames.RankLoadingPopup);
    }
}

/// <summary>A ring with a bright arc running round it: something is on its way.</summary>
public sealed class LoadingSpinner : UINode
{
    /// <summary>Turns per second.</summary>
    public const float Speed = 0.9f;

    public LoadingSpinner(string name = "") : base(name) { }

    /// <summary>Where the arc starts, in degrees (0 is up, clockwise).</summary>
    public float Angle { get; private set; }

    protected override void OnUpdate(float deltaSeconds) => Angle = (Angle + 360f * Speed * deltaSeconds) % 360f;

    protected override void OnDraw(IUIRenderer r, in UITransform t)
    {
        var rect = t.Map(LocalRect);
        var outer = MathF.Min(rect.W, rect.H) * 0.5f;
        var inner = outer - 16f * t.Scale;
        var center = rect.Center;
        r.Ring(center, inner, outer, 0f, 360f, t.Fade(UIStyle.PanelEdge));
        // The arc grows and shrinks a little as it turns, so it reads as moving even in a still picture.
        var length = 100f + 40f * MathF.Sin(Angle * MathF.PI / 180f);
        r.Ring(center, inner, outer, Angle, Angle + length, t.Fade(UIStyle.Yellow));
    }
}
