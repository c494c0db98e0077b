/*
 * Builds three cards once in the constructor; after that only their texts and colours change. The
 * video card is driven by events: a click runs PressVideo, which asks the offer, and the offer's
 * Paid event writes the result line. The gift and daily word cards are polled instead: Show and
 * OnUpdate both lead to Refresh, which reads the gift clock and the profile again. The gift and
 * daily buttons carry their own navigation, so no click handler is attached to them here.
 */
using System.Numerics;
using Tovrin.Engine.UI;
using Tovrin.Profile;
using Tovrin.Text;
using Tovrin.UI.Screens;

namespace Tovrin.UI.Meta;

/// <summary>
/// "EarnCoinsScreen", the free-coins page: a video that pays coins once it has been watched, the state of
/// the menu's free gift (ready, or the time left), and today's daily word with a button to its popup. The
/// coin and key box and the shop footer sit on it as on the shops.
/// </summary>
[UITemplate(UITemplates.ScreensFolder + ScreenNames.EarnCoinsScreen)]
public sealed class EarnCoinsScreen : UIBaseScreen
{
    /// <summary>
    /// Seconds between two polls of the gift and daily word; a change shows up to about a quarter
    /// of a second late, and the lines are not rebuilt on every frame.
    /// </summary>
    private const float RefreshSeconds = 0.25f;

    private readonly UILabel _videoStatus, _giftLine, _dailyLine, _streakLine;
    /// <summary>
    /// Seconds since the last Refresh, whoever called it.
    /// </summary>
    private float _sinceRefresh;

    public EarnCoinsScreen() : base(ScreenNames.EarnCoinsScreen)
    {
        var back = UIStyle.BackToMenu(this);
        UIStyle.PageHeading(this, StandInPages.TitleOf(ScreenNames.EarnCoinsScreen));
        // Shared card width: 720 less a margin on each side. Children placed at w minus a number
        // keep their distance from the card's right edge.
        const float w = 720f - 2f * UIStyle.Margin;

        // The video offer.
        Offer = new FreeCoinsOffer();
        var video = UIStyle.Card(this, new UIRect(UIStyle.Margin, 190f, w, 420f), "VideoOffer");
        video.Add(new UISprite("Icon", UIShape.Icon) { Icon = UIIcon.Coin, Color = UIStyle.CoinGold, Frame = new UIRect(36f, 40f, 140f, 140f) });
        UIStyle.Label(video, Strings.Get(LanguageKey.EARN_COINS_VIDEO_TITLE), new UIRect(204f, 36f, w - 228f, 60f), UIStyle.HeadingSize, UIStyle.Yellow, UIAlign.Left, "Title");
        // Needs Offer to exist already, as does the button's price label below, so the offer is
        // created before the card is filled.
        UIStyle.Label(video, Strings.Format(LanguageKey.EARN_COINS_VIDEO_AMOUNT, UIStyle.Number(Offer.Coins)), new UIRect(204f, 100f, w - 228f, 50f), UIStyle.BodySize + 6f, UIStyle.CoinGold, UIAlign.Left, "Amount");
        var description = UIStyle.Label(video, Strings.Get(LanguageKey.EARN_COINS_VIDEO_DESCRIPTION), new UIRect(204f, 152f, w - 228f, 70f), UIStyle.SmallSize + 2f, UIStyle.SoftInk, UIAlign.Left, "Description");
        description.Wrap = true;
        _videoStatus = UIStyle.Label(video, "", new UIRect(24f, 232f, w - 48f, 44f), UIStyle.SmallSize + 2f, UIStyle.Good, name: "Status");
        // Centred by halving the width left over from 336. The 420 repeats the card's height and
        // leaves 36 under the button, so change both together.
        VideoButton = video.Add(UIStyle.Primary(new UIButton("VideoButton", Offer.PriceLabel), new UIRect((w - 336f) * 0.5f, 420f - UIStyle.ButtonHeight - 36f, 336f, UIStyle.ButtonHeight)));
        VideoButton.Icon = UIIcon.Video;
        VideoButton.IsDefaultFocus = true;
        VideoButton.LayoutContent();
        VideoButton.Click += _ => PressVideo();
        // Subscribed once here because the offer lives as long as the page; doing it in Show would
        // add another handler at each showing.
        Offer.Paid += () => _videoStatus.Text = Strings.Format(LanguageKey.EARN_COINS_VIDEO_PAID, UIStyle.Number(Offer.Coins));

        // The menu's free gift: its state only; it is opened on the menu.
        var gift = UIStyle.Card(this, new UIRect(UIStyle.Margin, 636f, w, 210f), "FreeGift");
        gift.Add(new UISprite("IconBack", UIShape.Circle) { Frame = new UIRect(26f, 47f, 116f, 116f), Color = UIStyle.PanelEdge });
        gift.Add(new UISprite("Icon", UIShape.Icon) { Icon = UIIcon.Gift, Color = UIStyle.BoardMagenta, Frame = new UIRect(46f, 67f, 76f, 76f) });
        UIStyle.Label(gift, Strings.Get(LanguageKey.EARN_COINS_GIFT_TITLE), new UIRect(166f, 34f, w - 400f, 50f), UIStyle.BodySize + 6f, UIStyle.Yellow, UIAlign.Left, "Title");
        _giftLine = UIStyle.Label(gift, "", new UIRect(166f, 88f, w - 400f, 90f), UIStyle.SmallSize + 2f, UIStyle.Ink, UIAlign.Left, "State");
        _giftLine.Wrap = true;
        // The text column ends at 166 + w - 400 = w - 234 and the button starts at w - 214, which
        // leaves a gap of 20.
        GiftButton = gift.Add(UIStyle.SecondaryButton(new UIButtonChangeScreen("GiftButton", Strings.Get(LanguageKey.EARN_COINS_GIFT_BUTTON), UIButtonChangeScreen.ScreenChangeType.PushScreen, ScreenNames.FrontUI),
            new UIRect(w - 214f, 57f, 190f, UIStyle.ButtonHeight)));
        GiftButton.Label.FontSize = UIStyle.BodySize + 2f;

        // Today's daily word.
        var daily = UIStyle.Card(this, new UIRect(UIStyle.Margin, 868f, w, 222f), "DailyWord");
        daily.Add(new UISprite("IconBack", UIShape.Circle) { Frame = new UIRect(26f, 53f, 116f, 116f), Color = UIStyle.PanelEdge });
        daily.Add(new UISprite("Icon", UIShape.Icon) { Icon = UIIcon.Calendar, Color = UIStyle.KeyCyan, Frame = new UIRect(46f, 73f, 76f, 76f) });
        UIStyle.Label(daily, Strings.Get(LanguageKey.EARN_COINS_DAILY_TITLE), new UIRect(166f, 34f, w - 400f, 50f), UIStyle.BodySize + 6f, UIStyle.Yellow, UIAlign.Left, "Title");
        _dailyLine = UIStyle.Label(daily, "", new UIRect(166f, 86f, w - 400f, 70f), UIStyle.SmallSize + 2f, UIStyle.Ink, UIAlign.Left, "State");
        _dailyLine.Wrap = true;
        _streakLine = UIStyle.Label(daily, "", new UIRect(166f, 160f, w - 400f, 40f), UIStyle.SmallSize, UIStyle.SoftInk, UIAlign.Left, "Streak");
        DailyButton = daily.Add(UIStyle.Primary(new UIButtonChangeScreen("DailyButton", Strings.Get(LanguageKey.EARN_COINS_DAILY_BUTTON), UIButtonChangeScreen.ScreenChangeType.QueuePopup, ScreenNames.DailyChallengePopup),
            new UIRect(w - 214f, 63f, 190f, UIStyle.ButtonHeight)));
        DailyButton.Label.FontSize = UIStyle.BodySize + 2f;

        FooterPrefab = () => new UIFooterHandler();
    }

    public FreeCoinsOffer Offer { get; }
    public UIButton VideoButton { get; }
    public UIButton GiftButton { get; }
    public UIButton DailyButton { get; }
    public string VideoStatusText => _videoStatus.Text ?? "";
    public string GiftText => _giftLine.Text ?? "";
    public string DailyText => _dailyLine.Text ?? "";

    public override void Init()
    {
        base.Init();
        InitializeCoinbox(true, true, true);
    }

    public override void Show()
    {
        base.Show();
        // Clears an old message on return, but keeps the waiting line while a video is still
        // pending.
        if (!Offer.IsWaiting) _videoStatus.Text = "";
        Refresh();
    }

    private void PressVideo()
    {
        // A refused press leaves the status line as it was.
        if (Offer.Press()) _videoStatus.Text = Strings.Get(LanguageKey.EARN_COINS_VIDEO_WAITING);
    }

    protected override void OnUpdate(float deltaSeconds)
    {
        _sinceRefresh += deltaSeconds;
        // With frames of 0.1 s the sum goes 0.1, 0.2, 0.3 and the third frame refreshes. The extra
        // 0.05 is dropped, so one long frame causes a single refresh.
        if (_sinceRefresh < RefreshSeconds) return;
        Refresh();
    }

    /// <summary>The gift's and the daily word's lines, read again.</summary>
    public void Refresh()
    {
        // Reset here, not in OnUpdate, so a call from Show also restarts the interval.
        _sinceRefresh = 0f;
        // Read once, so the gift's text and colour are judged at the same moment, even just as the
        // cooldown ends.
        var now = DateTime.Now;
        var clock = FreeGiftClock.Current;
        _giftLine.Text = EarnCoinsText.Gift(clock, now);
        _giftLine.Color = clock.IsCoolingDownOver(now) ? UIStyle.Good : UIStyle.Ink;
        var profile = PlayerInfo.Instance;
        _dailyLine.Text = EarnCoinsText.DailyWord(profile);
        _dailyLine.Color = profile.isDailyWordComplete() ? UIStyle.Good : UIStyle.Ink;
        _streakLine.Text = EarnCoinsText.Streak(profile);
    }
}
