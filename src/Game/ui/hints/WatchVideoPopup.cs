using System.Numerics;
using Tovrin.Engine.UI;
using Tovrin.Text;
using Tovrin.UI.Popups;

namespace Tovrin.UI.Hints;

/// <summary>
/// The daily video offer the menu queues at most once a day: the reward on the card (a free headstart),
/// "Watch video", which asks the host for a rewarded video and pays once the video reports its reward
/// (the card then says so and closes), and "Later", which closes it.
/// </summary>
[UITemplate("Prefabs/popups/" + ScreenNames.WatchVideoPopup)]
public sealed class WatchVideoPopup : UIPopupScreen
{
    private readonly UIButton _watch;
    private readonly UILabel _status;
    private float _closeIn = -1f;

    public WatchVideoPopup() : base(ScreenNames.WatchVideoPopup, 600f, 700f)
    {
        UIStyle.Title(Card, Strings.Get(LanguageKey.POPUP_WATCH_VIDEO_TITLE), 28f, UIStyle.HeadingSize + 8f, 540f);
        UIStyle.Label(Card, Strings.Get(LanguageKey.POPUP_WATCH_VIDEO_DESCRIPTION), new UIRect(40f, 108f, 520f, 70f), UIStyle.BodySize, UIStyle.Ink).Wrap = true;
        var reward = Card.Add(new UISprite("RewardPanel") { Frame = new UIRect(60f, 196f, 480f, 200f), Color = UIStyle.PanelEdge, Radius = UIStyle.CardRadius });
        reward.Add(UISprite.IconAt(UIIcon.Bolt, new Vector2(90f, 100f), 110f, UIStyle.Yellow));
        UIStyle.Label(reward, Strings.Get(LanguageKey.POPUP_WATCH_VIDEO_REWARD), new UIRect(160f, 44f, 300f, 50f), UIStyle.BodySize + 6f, UIStyle.Yellow, UIAlign.Left, "RewardLabel");
        UIStyle.Label(reward, Strings.Get(LanguageKey.POPUP_WATCH_VIDEO_REWARD_LINE), new UIRect(160f, 100f, 300f, 64f), UIStyle.SmallSize + 2f, UIStyle.SoftInk, UIAlign.Left).Wrap = true;
        _status = UIStyle.Label(Card, "", new UIRect(40f, 414f, 520f, 40f), UIStyle.SmallSize + 2f, UIStyle.Good, name: "StatusLabel");
        _watch = Card.Add(UIStyle.Primary(new UIButton("WatchButton", Strings.Get(LanguageKey.POPUP_WATCH_VIDEO_WATCH)), new UIRect(110f, 466f, 380f, UIStyle.ButtonHeight)));
        _watch.Icon = UIIcon.Video;
        _watch.IsDefaultFocus = true;
        _watch.LayoutContent();
        _watch.Click += _ => Watch();
        var later = Card.Add(UIStyle.TextButton(new UIButton("LaterButton", Strings.Get(LanguageKey.POPUP_RATING_LATER)), new UIRect(175f, 588f, 250f, 70f)));
        later.Click += _ => UIScreenController.Instance?.ClosePopup(this);
        AddComponent(new BackBtn(BackBtn.ScreenChangeType.ClosePopup));
    }

    /// <summary>The offer of this showing of the card.</summary>
    public VideoOffer Offer { get; private set; } = new();

    public string Status => _status.Text ?? "";

    public override void Show()
    {
        Offer = new VideoOffer();
        Offer.Paid += OnPaid;
        _status.Text = "";
        _watch.IsEnabled = true;
        _closeIn = -1f;
        base.Show();
    }

    public void Watch()
    {
        if (!Offer.Watch(pay => RewardedVideo.Show("daily video offer", pay))) return;
        _watch.IsEnabled = false;
        _status.Color = UIStyle.SoftInk;
        _status.Text = Strings.Get(LanguageKey.POPUP_WATCH_VIDEO_WAITING);
    }

    private void OnPaid()
    {
        _status.Color = UIStyle.Good;
        _status.Text = Strings.Get(LanguageKey.POPUP_WATCH_VIDEO_PAID);
        if (isActive) _closeIn = 1.2f; // a moment to read it, then the card goes
    }

    protected override void OnUpdate(float deltaSeconds)
    {
        if (_closeIn < 0f) return;
        _closeIn -= deltaSeconds;
        if (_closeIn >= 0f || !isActive) return;
        _closeIn = -1f;
        if (UIScreenController.Instance is { } screens && screens.GetCurrentPopupName() == ScreenNames.WatchVideoPopup) screens.ClosePopup(this);
    }
}
