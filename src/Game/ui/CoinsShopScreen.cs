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
        var data = offer.Offer;
        var coins = data.type == InAppData.DataType.Coin;
        var card = UIStyle.Card(this, new UIRect(UIStyle.Margin, y, 720f - 2f * UIStyle.Margin, 400f), coins ? "CoinOffer" : "KeyOffer");
        card.Add(new UISprite("Icon", UIShape.Icon)
        {
            Icon = coins ? UIIcon.Coin : UIIcon.Key,
            Color = coins ? UIStyle.CoinGold : UIStyle.KeyCyan,
            Frame = new UIRect(36f, 40f, 150f, 150f),
        });
        UIStyle.Label(card, offer.Label, new UIRect(210f, 40f, 420f, 60f), UIStyle.HeadingSize, UIStyle.Yellow, UIAlign.Left, "Title");
        var amount = UIStyle.Label(card, Amount(data), new UIRect(210f, 104f, 420f, 50f), UIStyle.BodySize + 4f, UIStyle.Ink, UIAlign.Left, "Amount");
        var description = UIStyle.Label(card, Strings.Get(data.description), new UIRect(210f, 156f, 420f, 80f), UIStyle.SmallSize + 2f, UIStyle.SoftInk, UIAlign.Left, "Description");
        description.Wrap = true;
        var price = card.Add(UIStyle.Primary(new UIButton("PriceButton", offer.PriceLabel), new UIRect(160f, 268f, 336f, UIStyle.ButtonHeight)));
        price.Icon = UIIcon.Video;
        price.IsDefaultFocus = first;
        price.LayoutContent();
        price.Click += _ =>
        {
            offer.Press();
            amount.Text = offer.Label; // the amount the video brings
        };
        _cards.Add((offer, amount, price));
    }

    private static string Amount(InAppProfile offer) => offer.type == InAppData.DataType.Coin
        ? Strings.Format(LanguageKey.COIN_BUTTON_HELPER_NUMBER_OF_COINS, UIStyle.Number(offer.amountOfCoins))
        : Strings.Format(LanguageKey.COIN_BUTTON_HELPER_NUMBER_OF_KEYS, UIStyle.Number(offer.amountOfKeys));

    public override void Show()
    {
        base.Show();
        Refresh();
    }

    protected override void OnUpdate(float deltaSeconds) => Refresh();

    private void Refresh()
    {
        var profile = PlayerInfo.Instance;
        _coins.Text = UIStyle.Number(profile.amountOfCoins);
        _keys.Text = UIStyle.Number(profile.amountOfKeys);
    }
}
