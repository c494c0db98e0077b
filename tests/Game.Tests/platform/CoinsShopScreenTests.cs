using Tovrin.App;
using Tovrin.Platform;
using Tovrin.Profile;
using Tovrin.UI;

namespace Tovrin.GameTests.Platform;

/// <summary>The shop's video offers through the whole bridge: the page, the ad manager, the simulated video, the reward.</summary>
public sealed class CoinsShopScreenTests
{
    [Theory]
    [InlineData(ScreenNames.CoinsShop, 0, 7500, 0)]
    [InlineData(ScreenNames.CoinsShop, 1, 0, 300)]
    [InlineData(ScreenNames.CoinsQuick, 0, 7500, 0)]
    [InlineData(ScreenNames.CoinsQuick, 1, 0, 300)]
    public void A_price_button_plays_a_video_and_the_offer_pays_when_it_ends(string page, int card, int coins, int keys)
    {
        using var game = new GameScene(startRun: false, options: new GameOptions { VideoSeconds = 0.5 });
        var screens = UIScreenController.Instance!;
        if (page == ScreenNames.CoinsShop) screens.PushScreen(page);
        else screens.QueuePopup(page);
        game.Tick();
        var price = screens.GetScreenFromCache(page) switch
        {
            CoinsShopScreen shop => shop.Cards[card].Price,
            CoinsQuickPopup quick => quick.Cards[card].Price,
            var other => throw new Xunit.Sdk.XunitException($"{page} built {other?.GetType().Name ?? "nothing"}"),
        };
        var profile = PlayerInfo.Instance;
        int coinsBefore = profile.amountOfCoins, keysBefore = profile.amountOfKeys;
        Assert.Equal("Watch video", price.Label.Text);

        price.PerformClick();
        var bridge = Assert.IsType<SimulatedHost>(HostActivity.Installed);
        Assert.True(bridge.CoversGame);
        game.RunFor(0.5f + (float)SimulatedVideo.CueSeconds);
        Assert.Equal((coinsBefore, keysBefore), (profile.amountOfCoins, profile.amountOfKeys));

        game.Tick(3);
        Assert.False(bridge.CoversGame);
        Assert.Equal((coinsBefore + coins, keysBefore + keys), (profile.amountOfCoins, profile.amountOfKeys));
        Assert.Equal(coinsBefore + coins, PlayerInfo.LoadDetached().amountOfCoins); // saved at once
    }
}
