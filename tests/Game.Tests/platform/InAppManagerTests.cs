/*
 * Covers the shortage popup and the two video offers of the store. SetupNativePopup takes the cost
 * and the balance in PlayerInfo, keeps the texts for GetPopupData and pushes the popup through the
 * registered IScreenPopups, so the balance and the service have to be set before the call. An
 * offer pays in two steps: Press asks for the video, and the host's report, delivered at the next
 * frame, brings the reward.
 */
using Tovrin.Engine;
using Tovrin.Platform;
using Tovrin.Profile;
using Tovrin.Text;

namespace Tovrin.GameTests.Platform;

public sealed class InAppManagerTests
{
    /// <summary>
    /// Takes the place of the screen controller and keeps the names of the popups pushed. Exists is
    /// true so that the store goes on to show the popup.
    /// </summary>
    private sealed class PopupRecorder : IScreenPopups
    {
        public List<string> Pushed { get; } = new();
        public bool Exists => true;
        public void PushPopup(string popupName) => Pushed.Add(popupName);
    }

    /// <summary>
    /// The number shown is cost minus owned: 500 - 499 = 1 takes the singular text, 500 - 498 = 2
    /// is the first plural, and 5000 - 3800 = 1200 is written with a separator as 1,200.
    /// </summary>
    [Theory]
    [InlineData(500, 499, InAppData.DataType.Coin, "Not enough coins", "You need 1 more coin. Collect it on your runs.")]
    [InlineData(500, 300, InAppData.DataType.Coin, "Not enough coins", "You need 200 more coins. Collect them on your runs.")]
    [InlineData(2, 1, InAppData.DataType.Key, "Not enough keys", "You need 1 more key. Find it on your runs.")]
    [InlineData(5, 2, InAppData.DataType.Key, "Not enough keys", "You need 3 more keys. Find them on your runs.")]
    [InlineData(500, 498, InAppData.DataType.Coin, "Not enough coins", "You need 2 more coins. Collect them on your runs.")]
    [InlineData(5000, 3800, InAppData.DataType.Coin, "Not enough coins", "You need 1,200 more coins. Collect them on your runs.")]
    public void The_shortage_popup_says_how_many_are_missing_in_the_one_or_the_multiple_form(int cost, int owned, InAppData.DataType type, string title, string description)
    {
        using var scope = new BridgeScope();
        var popups = HostContext.Current.Services.Register<IScreenPopups>(new PopupRecorder());
        var profile = PlayerInfo.Instance;
        // The currency that is not tested is set to 10,000, above every cost used here. If the
        // store read the wrong balance there would be no shortage, and the expected text could not
        // come out.
        profile.amountOfCoins = type == InAppData.DataType.Coin ? owned : 10_000;
        profile.amountOfKeys = type == InAppData.DataType.Key ? owned : 10_000;

        InAppManager.Instance.SetupNativePopup(cost, "UpgradeButton", type);

        var data = InAppManager.Instance.GetPopupData();
        Assert.Equal((title, description, type == InAppData.DataType.Coin), (data.popupTitle, data.popupDescription, data.isCoinsPack));
        Assert.Equal(["NotEnoughCurencyPopup"], ((PopupRecorder)popups).Pushed);
    }

    [Fact]
    public void The_texts_come_from_the_string_table_keys_the_store_names()
    {
        using var scope = new BridgeScope();
        HostContext.Current.Services.Register<IScreenPopups>(new PopupRecorder());
        PlayerInfo.Instance.amountOfCoins = 499;
        InAppManager.Instance.SetupNativePopup(500, "", InAppData.DataType.Coin);
        var data = InAppManager.Instance.GetPopupData();
        Assert.Equal(Strings.Get(LanguageKey.NOT_ENOUGH_COINS), data.popupTitle);
        // 500 - 499 leaves one coin missing, so the singular key is the one expected, filled with
        // "1".
        Assert.Equal(Strings.Format(LanguageKey.PURCHASE_COINS_ONE_NO_INTERNET, "1"), data.popupDescription);
        // The numbers of the keys are pinned as well, so an entry added before them that shifts
        // the enum fails here.
        Assert.Equal(576, (int)LanguageKey.NOT_ENOUGH_COINS);
        Assert.Equal(570, (int)LanguageKey.PURCHASE_COINS_ONE_NO_INTERNET);
    }

    [Fact]
    public void Without_a_screen_controller_nothing_is_shown_and_the_log_says_so_once()
    {
        // No IScreenPopups is registered in this scope. The store then keeps no texts, and the
        // second call adds no further log line.
        using var scope = new BridgeScope();
        PlayerInfo.Instance.amountOfCoins = 0;
        InAppManager.Instance.SetupNativePopup(500, "", InAppData.DataType.Coin);
        InAppManager.Instance.SetupNativePopup(500, "", InAppData.DataType.Coin);

        Assert.Equal("", InAppManager.Instance.GetPopupData().popupTitle);
        Assert.Single(scope.Log.Entries, e => e.Message.Contains("shortage popup is not shown", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(InAppData.CoinOfferIndex, 7500, 0, "7,500 coins")]
    [InlineData(InAppData.KeyOfferIndex, 0, 300, "300 keys")]
    public void A_shop_offer_pays_its_amount_after_the_video_and_its_button_reads_in_english(int index, int coins, int keys, string label)
    {
        using var scope = new BridgeScope();
        var profile = PlayerInfo.Instance;
        int coinsBefore = profile.amountOfCoins, keysBefore = profile.amountOfKeys;
        var offer = new InAppOffer(index);
        // The table holds the price text in Chinese; PriceLabel is what the button shows in
        // English.
        Assert.Equal("观看视频", offer.Offer.price);
        Assert.Equal("Watch video", offer.PriceLabel);

        offer.Press();
        Assert.Equal(label, offer.Label);
        // FakeHost plays no video, so the test posts the report itself. It has to follow Press,
        // which is what sets up the reward.
        FakeHost.ReportVideoWatched();
        scope.NextFrame();

        Assert.Equal((coinsBefore + coins, keysBefore + keys), (profile.amountOfCoins, profile.amountOfKeys));
        Assert.False(profile.IsDirty); // a paid-out reward is saved at once
    }

    [Theory]
    [InlineData(InAppData.CoinOfferIndex, 7500, 0, 41, InAppData.DataType.Coin, "jinbi")]
    [InlineData(InAppData.KeyOfferIndex, 0, 300, 49, InAppData.DataType.Key, "diamond4")]
    public void The_offer_table_holds_the_two_video_offers(int index, int coins, int keys, int title, InAppData.DataType type, string icon)
    {
        var offer = InAppData.inAppData[index];
        Assert.Equal((coins, keys, title, type, icon), (offer.amountOfCoins, offer.amountOfKeys, (int)offer.title, offer.type, offer.iconName));
        Assert.Equal((true, "观看视频", true, false), (offer.isConsumable, offer.price, offer.validInApp, offer.isDynamicId));
        // The count is pinned along with the contents, so a further offer needs a change here too.
        Assert.Equal(2, InAppData.inAppData.Count);
    }
}
