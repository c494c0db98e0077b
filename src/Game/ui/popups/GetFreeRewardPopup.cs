using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Profile;

namespace Tovrin.UI.Popups;

/// <summary>What the free-reward popup offers next, and what follows once it is taken or closed.</summary>
public sealed record FreeRewardOffer(PropType Reward, Action? Then)
{
    /// <summary>The offer the popup shows when it next appears (the menu and the game-over page set it).</summary>
    public static FreeRewardOffer? Next
    {
        get => HostContext.Current.Services.GetOrAdd<Holder>().Offer;
        set => HostContext.Current.Services.GetOrAdd<Holder>().Offer = value;
    }

    private sealed class Holder { public FreeRewardOffer? Offer; }
}

/// <summary>
/// A free reward on offer: a headstart or score booster before a run, coins or keys as the free gift.
/// Taking it pays it (with the network up) and runs the offer's follow-up; closing runs the follow-up too.
/// </summary>
[UITemplate("Prefabs/popups/GetFreeRewardPopup")]
public sealed class GetFreeRewardPopup : UIPopupScreen
{
    public const int GiftCoins = 200;
    public const int GiftKeys = 1;

    private readonly UILabel _what;
    private readonly UISprite _icon;
    private FreeRewardOffer? _offer;

    public GetFreeRewardPopup() : base(ScreenNames.GetFreeRewardPopup, 600f, 560f)
    {
        UIStyle.Title(Card, StandInPages.TitleOf(ScreenNames.GetFreeRewardPopup), 30f, UIStyle.TitleSize, 540f).Color = UIStyle.Yellow;
        _icon = Card.Add(UISprite.IconAt(UIIcon.Gift, new System.Numerics.Vector2(300f, 190f), 110f, UIStyle.Yellow));
        _what = UIStyle.Label(Card, "", new UIRect(20f, 260f, 560f, 50f), UIStyle.BodySize + 4f, UIStyle.Ink);
        var take = Card.Add(UIStyle.Primary(new UIButton("TakeButton", "TAKE IT"), new UIRect(100f, 330f, 400f, UIStyle.ButtonHeight)));
        take.IsDefaultFocus = true;
        take.Click += _ => Accept();
        var close = Card.Add(UIStyle.TextButton(new UIButton("CloseButton", "No thanks"), new UIRect(150f, 450f, 300f, 70f)));
        close.Click += _ => Close();
        AddComponent(new BackBtn(BackBtn.ScreenChangeType.ClosePopup));
    }

    public PropType Reward => _offer?.Reward ?? PropType.coinmagnet;

    public override void Show()
    {
        base.Show();
        _offer = FreeRewardOffer.Next ?? new FreeRewardOffer(PropType.coinmagnet, null);
        FreeRewardOffer.Next = null;
        _what.Text = Describe(_offer.Reward);
        _icon.Icon = _offer.Reward switch
        {
            PropType.headstart2000 => UIIcon.Bolt,
            PropType.scorebooster => UIIcon.Star,
            PropType.gem => UIIcon.Key,
            _ => UIIcon.Coin,
        };
    }

    public override void Hide()
    {
        base.Hide();
        // Closed any way at all (the back key too): what was to follow follows.
        var then = _offer?.Then;
        _offer = null;
        then?.Invoke();
    }

    /// <summary><see cref="PropType.coinmagnet"/> stands for coins and <see cref="PropType.gem"/> for keys.</summary>
    public static string Describe(PropType reward) => reward switch
    {
        PropType.headstart2000 => "a free Headstart",
        PropType.scorebooster => "a free Score Booster",
        PropType.gem => GiftKeys + " key",
        _ => GiftCoins + " coins",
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
        var p = PlayerInfo.Instance;
        var reward = Reward;
        switch (reward)
        {
            case PropType.headstart2000 or PropType.scorebooster: p.IncreaseUpgradeAmount(reward.ToString(), 1); break;
            case PropType.gem: p.amountOfKeys += GiftKeys; break;
            default: p.amountOfCoins += GiftCoins; break;
        }
        p.SaveIfDirty();
        Log.Info("Free reward taken: " + Describe(reward) + ".");
        Close();
    }

    public void Close() => UIScreenController.Instance?.ClosePopup(this);
}
