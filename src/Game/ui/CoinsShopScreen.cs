using System.Numerics;
using Tovrin.Engine.UI;
using Tovrin.Platform;
using Tovrin.Profile;
using Tovrin.Text;

namespace Tovrin.UI;

/// <summary>
/// The shop: the player's coins and keys, and the two offers paid for by watching a video (a stack of
/// coins, a crate of keys). A price button asks the host for a rewarded video; the offer pays once the
/// video has been watched, and the card's amount line says what it brings.
/// </summary>
[UITemplate(UITemplates.ScreensFolder + ScreenNames.CoinsShop)]
public sealed class CoinsShopScreen : UIBaseScreen
{
    private readonly UILabel _coins, _keys;
    private readonly List<(InAppOffer Offer, UILabel Amount, UIButton Price)> _cards = new();

    public CoinsShopScreen() : base(ScreenNames.CoinsShop)
    {
        var back = Add(UIStyle.Round(new UIButtonChangeScreen("BackButton", null, UIButtonChangeScreen.ScreenChangeType.BackToPrevious),
            new Vector2(UIStyle.Margin + 44f, UIStyle.Margin + 44f), 88f, UIIcon.Back));
        back.functionName = "BackToPrevious";
        UIStyle.Title(this, StandInPages.TitleOf(ScreenNames.CoinsShop), UIStyle.Margin + 4f, UIStyle.TitleSize, 460f);
        _coins = UIStyle.Pill(this, UIIcon.Coin, "0", new UIRect(120f, 150f, 230f, 64f), UIStyle.CoinGold, "Coins");
        _keys = UIStyle.Pill(this, UIIcon.Key, "0", new UIRect(370f, 150f, 230f, 64f), UIStyle.KeyCyan, "Keys");

        var y = 260f;
        foreach (var index in new[] { InAppData.CoinOfferIndex, InAppData.KeyOfferIndex })
        {
            AddCard(new InAppOffer(index), y, index == 0);
            y += 440f;
        }
    }

    /// <summary>The offer cards: the offer, its amount line and its price button.</summary>
    public IReadOnlyList<(InAppOffer Offer, UILabel Amount, UIButton Price)> Cards => _cards;

    private void AddCard(InAppOffer offer, float y, bool first)
    {
        var card = OfferCard.Build(this, offer, new UIRect(UIStyle.Margin, y, 720f - 2f * UIStyle.Margin, 400f), first);
        _cards.Add((offer, card.Amount, card.Price));
    }

    public override void Show()
    {
        base.Show();
        Refresh();
    }

    protected override void OnUpdate(float deltaSeconds) => Refresh();

    private void Refresh()
    {
        var profile = PlayerInfo.Instance;
        UIStyle.SetNumber(_coins, profile.amountOfCoins);
        UIStyle.SetNumber(_keys, profile.amountOfKeys);
    }
}
