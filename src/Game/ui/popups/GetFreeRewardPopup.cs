using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Progression;
using Tovrin.Text;

namespace Tovrin.UI.Popups;

/// <summary>What the free-reward popup offers next, and what follows once it is taken or closed.</summary>
public sealed record FreeGiftOffer(PropType Reward, Action? Then)
{
    /// <summary>The offer the popup shows when it next appears (the menu and the game-over page set it).</summary>
    public static FreeGiftOffer? Next
    {
        get => HostContext.Current.Services.GetOrAdd<Holder>().Offer;
        set => HostContext.Current.Services.GetOrAdd<Holder>().Offer = value;
    }

    private sealed class Holder { public FreeGiftOffer? Offer; }
}

/// <summary>
/// A free reward on offer: a headstart or score booster before a run, coins or keys as the free gift, or
/// whatever <see cref="FreeRewardManager"/> prepared when it asked for the popup. It shows the offer's line
/// (the amount actually paid); taking it pays it through the manager (with the network up) and runs the
/// offer's follow-up; closing pays nothing and runs the follow-up too.
/// </summary>
[UITemplate("Prefabs/popups/GetFreeRewardPopup")]
public sealed class GetFreeRewardPopup : UIPopupScreen
{
    public const int GiftCoins = 200;
    public const int GiftKeys = 1;

    private readonly UILabel _what;
    private readonly UISprite _icon;
    private Action? _then;

    public GetFreeRewardPopup() : base(ScreenNames.GetFreeRewardPopup, 600f, 560f)
    {
        UIStyle.Title(Card, StandInPages.TitleOf(ScreenNames.GetFreeRewardPopup), 30f, UIStyle.TitleSize, 540f).Color = UIStyle.Yellow;
        _icon = Card.Add(UISprite.IconAt(UIIcon.Gift, new System.Numerics.Vector2(300f, 190f), 110f, UIStyle.Yellow));
        _what = UIStyle.Label(Card, "", new UIRect(20f, 260f, 560f, 50f), UIStyle.BodySize + 4f, UIStyle.Ink);
        var take = Card.Add(UIStyle.Primary(new UIButton("TakeButton", Strings.Get(LanguageKey.ITEM_FREE_REWARD_ACCEPT).ToUpperInvariant()), new UIRect(100f, 330f, 400f, UIStyle.ButtonHeight)));
        take.IsDefaultFocus = true;
        take.Click += _ => Accept();
        var close = Card.Add(UIStyle.TextButton(new UIButton("CloseButton", "No thanks"), new UIRect(150f, 450f, 300f, 70f)));
        close.Click += _ => Close();
        AddComponent(new BackBtn(BackBtn.ScreenChangeType.ClosePopup));
    }

    /// <summary>The offer on show; null once it has been taken or the popup has closed.</summary>
    public FreeRewardOffer? Offer { get; private set; }

    /// <summary>The line the popup shows.</summary>
    public string OfferText => _what.Text ?? "";

    public override void Show()
    {
        base.Show();
        var manager = FreeRewardManager.Instance;
        if (FreeGiftOffer.Next is { } gift)
        {
            FreeGiftOffer.Next = null;
            _then = gift.Then;
            Offer = manager.Prepare(TypeOf(gift.Reward), null);
        }
        else
        {
            _then = null;
            // Opened by the reward manager (its offer waits), or on its own (a preview): the coins gift.
            Offer = manager.Current ?? manager.Prepare(FreeRewardType.coins, null);
        }
        _what.Text = Offer?.text ?? "";
        (_icon.Icon, _icon.Color) = Offer switch
        {
            { consumable: PropType.headstart2000 } => (UIIcon.Bolt, UIStyle.Yellow),
            { consumable: PropType.scorebooster } => (UIIcon.Star, UIStyle.Yellow),
            { currency: Currency.Keys } => (UIIcon.Key, UIStyle.KeyCyan),
            _ => (UIIcon.Coin, UIStyle.CoinGold),
        };
    }

    public override void Hide()
    {
        base.Hide();
        // Closed any way at all (the back key too): an offer not taken is dropped, and what was to follow follows.
        if (Offer != null && ReferenceEquals(FreeRewardManager.Instance.Current, Offer)) FreeRewardManager.Instance.Decline();
        Offer = null;
        var then = _then;
        _then = null;
        then?.Invoke();
    }

    /// <summary>The gift a page offers as the reward manager's kind: <see cref="PropType.coinmagnet"/> stands for coins and <see cref="PropType.gem"/> for keys.</summary>
    public static FreeRewardType TypeOf(PropType reward) => reward switch
    {
        PropType.headstart2000 => FreeRewardType.headstart2000,
        PropType.scorebooster => FreeRewardType.scorebooster,
        PropType.gem => FreeRewardType.keys,
        _ => FreeRewardType.coins,
    };

    public void Accept()
    {
        var controller = UIScreenController.Instance;
        if (controller != null && !controller.CheckNetwork())
        {
            controller.ClosePopup(this);
            controller.QueuePopup(ScreenNames.NoNetworkPopup);
            return;
        }
        var offer = Offer;
        if (offer != null && FreeRewardManager.Instance.Accept()) Log.Info("Free reward taken: " + offer.text + ".");
        Offer = null;
        Close();
    }

    public void Close() => UIScreenController.Instance?.ClosePopup(this);
}
