/*
 * Sends a failed purchase through the real StoreCurrencyShortage, while the popup stack is
 * replaced by one that only writes down names. The purchase finds both through the host's
 * services. The test then checks the pushed name and the popup data that InAppManager holds.
 */
using Tovrin.Engine;
using Tovrin.Platform;
using Tovrin.Powerups;
using Tovrin.Progression;
using Tovrin.UI.Shop;

namespace Tovrin.GameTests.UI.Shop;

/// <summary>A purchase short of coins or keys opens the store's shortage popup, which says how many are missing.</summary>
public sealed class ShortagePopupTests : IDisposable
{
    private sealed class RecordingPopups : IScreenPopups
    {
        public readonly List<string> Pushed = new();
        public bool Exists => true;
        public void PushPopup(string popupName) => Pushed.Add(popupName);
    }

    /// <summary>
    /// Leaves the shortage service unregistered, so that the constructor below can register the
    /// real one in its place.
    /// </summary>
    private readonly ShopFixture _shop = new(recordShortages: false);
    private readonly RecordingPopups _popups = new();

    public ShortagePopupTests()
    {
        HostContext.Current.Services.Register<Tovrin.Progression.ICurrencyShortage>(new StoreCurrencyShortage());
        HostContext.Current.Services.Register<IScreenPopups>(_popups);
    }

    public void Dispose() => _shop.Dispose();

    /// <summary>
    /// The expected text is price less balance: 750 - 749 = 1 coin, 750 - 0 = 750 coins, 15 - 14 =
    /// 1 key.
    /// </summary>
    [Theory]
    [InlineData(749, 0, false, "1")]         // the jetpack's first tier costs 750 coins
    [InlineData(0, 0, false, "750")]
    [InlineData(0, 14, true, "1")]           // the first board's key theme costs 15 keys
    public void A_shortage_opens_the_popup_with_what_is_missing(int coins, int keys, bool keyTheme, string missing)
    {
        ShopFixture.Profile.amountOfCoins = coins;
        ShopFixture.Profile.amountOfKeys = keys;

        var bought = keyTheme ? BoardOffers.Buy(Helmets.HelmType.scuffer, 2) : UpgradeOffers.Buy(Tovrin.Common.PropType.flypack);

        Assert.False(bought);
        Assert.Equal([Tovrin.UI.ScreenNames.NotEnoughCurencyPopup], _popups.Pushed);
        var data = InAppManager.Instance.GetPopupData();
        // The popup must offer the currency that was short: a coin pack for the upgrade, and not
        // one for the key theme.
        Assert.Equal(!keyTheme, data.isCoinsPack);
        Assert.Contains(missing, data.popupDescription, StringComparison.Ordinal);
    }
}
