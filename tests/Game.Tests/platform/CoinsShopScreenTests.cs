/*
 * Clicks a shop card's price button in a full game scene and follows the simulated video to its
 * payment, once for the coin card and once for the key card. The balance is read before the click,
 * after the video's running time and after three more ticks, so a reward that comes too early
 * fails as surely as one that never comes.
 */
using Tovrin.App;
using Tovrin.Platform;
using Tovrin.Profile;
using Tovrin.UI;

namespace Tovrin.GameTests.Platform;

/// <summary>The shop's video offers through the whole bridge: the page, the ad manager, the simulated video, the reward.</summary>
public sealed class CoinsShopScreenTests
{
    [Theory]
    [InlineData(0, 7500, 0)]
    [InlineData(1, 0, 300)]
    public void A_price_button_plays_a_video_and_the_offer_pays_when_it_ends(int card, int coins, int keys)
    {
        using var game = new GameScene(startRun: false, options: new GameOptions { VideoSeconds = 0.5 });
        var screens = UIScreenController.Instance!;
        screens.PushScreen(ScreenNames.CoinsShop);
        game.Tick();
        var shop = Assert.IsType<CoinsShopScreen>(screens.GetScreenFromCache(ScreenNames.CoinsShop));
        var profile = PlayerInfo.Instance;
        int coinsBefore = profile.amountOfCoins, keysBefore = profile.amountOfKeys;
        Assert.Equal("Watch video", shop.Cards[card].Price.Label.Text);

        shop.Cards[card].Price.PerformClick();
        var bridge = Assert.IsType<SimulatedHost>(HostActivity.Installed);
        Assert.True(bridge.CoversGame);
        // The half second set in the options plus the cue is the video's running time. The balance
        // is still unchanged here, because the end of the video and the payment are left to the
        // ticks below.
        game.RunFor(0.5f + (float)SimulatedVideo.CueSeconds);
        Assert.Equal((coinsBefore, keysBefore), (profile.amountOfCoins, profile.amountOfKeys));

        game.Tick(3);
        Assert.False(bridge.CoversGame);
        Assert.Equal((coinsBefore + coins, keysBefore + keys), (profile.amountOfCoins, profile.amountOfKeys));
        Assert.Equal(coinsBefore + coins, PlayerInfo.LoadDetached().amountOfCoins); // saved at once
    }
}
