/*
 * Shows the shortage popup in a full game scene and checks its texts and what its two buttons do.
 * Short builds the scene, sets the balance, has InAppManager raise the popup and hands back the
 * scene, the screens and the popup for the test to act on. The last test goes through
 * PurchaseHandler instead, so it also covers the way from a refused purchase to the popup.
 */
using Tovrin.Platform;
using Tovrin.Profile;
using Tovrin.UI;

namespace Tovrin.GameTests.Platform;

/// <summary>The shortage popup in the game's pages: built from the store's texts, and its two ways out.</summary>
public sealed class NotEnoughCurencyPopupTests
{
    /// <summary>
    /// The caller owns the returned scene and must dispose it. The balance is set between building
    /// the scene and SetupNativePopup, because the shortage is worked out from the balance at that
    /// call.
    /// </summary>
    private static (GameScene Game, UIScreenController Screens, NotEnoughCurencyPopup Popup) Short(int coins, int cost)
    {
        var game = new GameScene(startRun: false);
        PlayerInfo.Instance.amountOfCoins = coins;
        InAppManager.Instance.SetupNativePopup(cost, "BuyButton", InAppData.DataType.Coin);
        game.Tick();
        var screens = UIScreenController.Instance!;
        Assert.Equal("NotEnoughCurencyPopup", screens.GetCurrentPopupName());
        var popup = Assert.IsType<NotEnoughCurencyPopup>(screens.GetScreenFromCache("NotEnoughCurencyPopup"));
        Assert.True(popup.isActive);
        return (game, screens, popup);
    }

    [Theory]
    [InlineData(499, 500, "You need 1 more coin. Collect it on your runs.")]
    [InlineData(300, 500, "You need 200 more coins. Collect them on your runs.")]
    public void The_popup_shows_the_store_texts_in_english(int coins, int cost, string description)
    {
        var (game, _, popup) = Short(coins, cost);
        // A tuple deconstruction cannot declare a using variable, so the scene is bound again here
        // to be disposed when the test ends, even after a failed assert.
        using var _game = game;
        Assert.Equal("Not enough coins", popup.TitleText);
        Assert.Equal(description, popup.DescriptionText);
        Assert.Equal("Get coins", popup.GetMoreButton.Label.Text);
        Assert.Equal("Cancel", popup.CancelButton.Label.Text);
    }

    [Fact]
    public void Get_more_closes_the_popup_and_opens_the_shop()
    {
        var (game, screens, popup) = Short(0, 500);
        using var _game = game;
        popup.GetMoreButton.PerformClick();
        game.Tick();
        Assert.True(screens.IsPopupQueueEmpty());
        Assert.Equal("CoinsUI_shop", screens.GetTopScreenName());
    }

    [Fact]
    public void Cancel_closes_the_popup_and_leaves_the_menu_as_it_was()
    {
        var (game, screens, popup) = Short(0, 500);
        using var _game = game;
        popup.CancelButton.PerformClick();
        game.Tick();
        Assert.True(screens.IsPopupQueueEmpty());
        Assert.Equal("FrontUI", screens.GetTopScreenName());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_purchase_short_of_coins_opens_the_popup_with_what_is_missing(int coins)
    {
        using var game = new GameScene(startRun: false);
        PlayerInfo.Instance.amountOfCoins = coins;
        // The price is asked from the handler, so a new price does not break the test. The assert
        // after it guards the premise: with enough coins there would be no popup.
        var price = Tovrin.Progression.PurchaseHandler.UpgradePrice(Tovrin.Common.PropType.shield);
        Assert.True(price > coins);

        Assert.False(Tovrin.Progression.PurchaseHandler.Instance.PurchaseUpgrade(Tovrin.Common.PropType.shield));
        game.Tick();

        var screens = UIScreenController.Instance!;
        Assert.Equal("NotEnoughCurencyPopup", screens.GetCurrentPopupName());
        var popup = Assert.IsType<NotEnoughCurencyPopup>(screens.GetScreenFromCache("NotEnoughCurencyPopup"));
        // The popup must name the shortage and not the price: with 1 coin owned the expected
        // number is price - 1. N0 with the invariant culture writes thousands with a comma, as the
        // popup does.
        Assert.Contains((price - coins).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), popup.DescriptionText);
        // A refused purchase takes no coins.
        Assert.Equal(coins, PlayerInfo.Instance.amountOfCoins);
    }
}
