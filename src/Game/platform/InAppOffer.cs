using System.Globalization;
using Tovrin.Profile;
using Tovrin.Text;

namespace Tovrin.Platform;

/// <summary>
/// A shop button for one offer of <see cref="InAppData.inAppData"/>: pressing it asks for a rewarded video
/// whose reward adds the offer's coins (or keys) to the profile. The view shows <see cref="Label"/> and
/// <see cref="PriceLabel"/>.
/// </summary>
public sealed class InAppOffer
{
    public InAppOffer(int index)
    {
        if (!InAppData.inAppData.TryGetValue(index, out var offer))
            throw new ArgumentOutOfRangeException(nameof(index), index, "There is no shop offer with that index.");
        Index = index;
        Offer = offer;
        Label = Strings.Get(offer.title);
    }

    public int Index { get; }
    public InAppProfile Offer { get; }

    /// <summary>The button's label: the offer's title, then, once pressed, the amount it pays.</summary>
    public string Label { get; private set; }

    /// <summary>The price as the player reads it.</summary>
    public string PriceLabel => Offer.priceLabel != LanguageKey.NULL ? Strings.Get(Offer.priceLabel) : Offer.price;

    public void Press()
    {
        var offer = Offer;
        ADManager.Instance.SetAction(() => Pay(offer));
        Label = offer.type == InAppData.DataType.Coin
            ? Strings.Format(LanguageKey.COIN_BUTTON_HELPER_NUMBER_OF_COINS, Grouped(offer.amountOfCoins))
            : Strings.Format(LanguageKey.COIN_BUTTON_HELPER_NUMBER_OF_KEYS, Grouped(offer.amountOfKeys));
    }

    private static string Grouped(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>The video was watched: the coin offer pays its coins, the other its keys, and the profile is saved.</summary>
    private static void Pay(InAppProfile offer)
    {
        var profile = PlayerInfo.Instance;
        if (offer.type == InAppData.DataType.Coin) profile.amountOfCoins += offer.amountOfCoins;
        else profile.amountOfKeys += offer.amountOfKeys;
        profile.SaveIfDirty();
    }
}
