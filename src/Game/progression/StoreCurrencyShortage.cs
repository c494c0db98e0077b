using Tovrin.Platform;
using Tovrin.Profile;

namespace Tovrin.Progression;

/// <summary>The shortage goes to the store bridge, which opens the "not enough" popup for the price asked.</summary>
public sealed class StoreCurrencyShortage : ICurrencyShortage
{
    public void Show(Currency currency, int missing, string senderName)
    {
        var profile = PlayerInfo.Instance;
        var have = currency == Currency.Coins ? profile.amountOfCoins : profile.amountOfKeys;
        var cost = (int)Math.Min((long)have + Math.Max(missing, 0), int.MaxValue);
        InAppManager.Instance.SetupNativePopup(cost, senderName, currency == Currency.Coins ? InAppData.DataType.Coin : InAppData.DataType.Key);
    }
}
