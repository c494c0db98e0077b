using Tovrin.Engine.UI;
using Tovrin.Platform;
using Tovrin.Text;

namespace Tovrin.UI;

/// <summary>
/// One video offer as a card: its icon, title, amount line, description and a price button. A press on
/// the price button asks for a rewarded video (<see cref="InAppOffer.Press"/>); the offer pays when the
/// video has been watched.
/// </summary>
public static class OfferCard
{
    public readonly record struct Parts(UISprite Card, UILabel Amount, UIButton Price);

    /// <summary>Builds the card in <paramref name="frame"/> of <paramref name="parent"/>; 400 units tall reads best, 300 is the least.</summary>
    public static Parts Build(UINode parent, InAppOffer offer, UIRect frame, bool defaultFocus)
    {
        var data = offer.Offer;
        var coins = data.type == InAppData.DataType.Coin;
        var card = UIStyle.Card(parent, frame, coins ? "CoinOffer" : "KeyOffer");
        var roomy = frame.H >= 400f;
        var icon = roomy ? 150f : 120f;
        card.Add(new UISprite("Icon", UIShape.Icon)
        {
            Icon = coins ? UIIcon.Coin : UIIcon.Key,
            Color = coins ? UIStyle.CoinGold : UIStyle.KeyCyan,
            Frame = new UIRect(36f, 36f, icon, icon),
        });
        var textX = 60f + icon;
        var textW = frame.W - textX - 24f;
        UIStyle.Label(card, offer.Label, new UIRect(textX, 36f, textW, 60f), UIStyle.HeadingSize, UIStyle.Yellow, UIAlign.Left, "Title");
        var amount = UIStyle.Label(card, AmountText(data), new UIRect(textX, 100f, textW, 50f), UIStyle.BodySize + 4f, UIStyle.Ink, UIAlign.Left, "Amount");
        if (roomy)
        {
            var description = UIStyle.Label(card, Strings.Get(data.description), new UIRect(textX, 152f, textW, 80f), UIStyle.SmallSize + 2f, UIStyle.SoftInk, UIAlign.Left, "Description");
            description.Wrap = true;
        }
        var price = card.Add(UIStyle.Primary(new UIButton("PriceButton", offer.PriceLabel),
            new UIRect((frame.W - 336f) * 0.5f, frame.H - UIStyle.ButtonHeight - 36f, 336f, UIStyle.ButtonHeight)));
        price.Icon = UIIcon.Video;
        price.IsDefaultFocus = defaultFocus;
        price.LayoutContent();
        price.Click += _ =>
        {
            offer.Press();
            amount.Text = offer.Label; // what the video brings
        };
        return new Parts(card, amount, price);
    }

    public static string AmountText(InAppProfile offer) => offer.type == InAppData.DataType.Coin
        ? Strings.Format(LanguageKey.COIN_BUTTON_HELPER_NUMBER_OF_COINS, UIStyle.Number(offer.amountOfCoins))
        : Strings.Format(LanguageKey.COIN_BUTTON_HELPER_NUMBER_OF_KEYS, UIStyle.Number(offer.amountOfKeys));
}
