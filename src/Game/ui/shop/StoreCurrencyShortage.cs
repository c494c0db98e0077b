using Tovrin.Platform;
using Tovrin.Profile;
using Tovrin.Progression;

namespace Tovrin.UI.Shop;

/// <summary>A purchase that is short of coins or keys opens the store's shortage popup, which says how many are missing.</summary>
public sealed class StoreCurrencyShortage : ICurrencyShortage
{
    public void Show(Currency currency, int missing, string senderName)
    {
        var profile = PlayerInfo.Instance;
        var have = currency == Currency.Coins ? profile.amountOfCoins : profile.amountOfKeys;
        InAppManager.Instance.SetupNativePopup(have + missing, senderName, currency == Currency.Coins ? InAppData.DataType.Coin : InAppData.DataType.Key);
    }
}
