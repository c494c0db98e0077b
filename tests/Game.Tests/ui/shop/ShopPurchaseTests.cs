/*
 * Buys, selects and equips through UpgradeOffers, RunnerOffers and BoardOffers, which act on the
 * one shared profile. A typical test sets the balance, makes the call, and then compares the live
 * profile, the recorded shortages and a second profile read back from disk. The shop fixture
 * supplies a fresh profile for each test and records a shortage instead of showing it.
 */
using Tovrin.Common;
using Tovrin.Powerups;
using Tovrin.Progression;
using Tovrin.UI.Shop;
using RunnerType = Tovrin.Progression.Characters.CharacterType;
using Board = Tovrin.Powerups.Helmets.HelmType;

namespace Tovrin.GameTests.UI.Shop;

/// <summary>
/// The shops' purchases with the shipped prices: enough currency buys and the purchase is on disk at
/// once; too little changes nothing and the shortage says how much is missing; a maxed tier is not sold.
/// </summary>
public sealed class ShopPurchaseTests : IDisposable
{
    private readonly ShopFixture _shop = new();

    public void Dispose() => _shop.Dispose();

    private static Tovrin.Profile.PlayerInfo Profile => ShopFixture.Profile;

    [Theory]
    [InlineData(PropType.coinmagnet, 0, 500, true, 1, 0)]      // tier 1 costs 500, exactly enough
    [InlineData(PropType.coinmagnet, 0, 499, false, 0, 1)]     // one coin short
    [InlineData(PropType.flypack, 4, 12_000, true, 5, 0)]      // the top tier
    [InlineData(PropType.headstart2000, 0, 1_999, false, 0, 1)]
    [InlineData(PropType.headstart2000, 0, 2_000, true, 1, 0)] // single use: one more in the bag
    public void An_upgrade_is_bought_with_enough_coins_and_saved_at_once(PropType kind, int tiersOwned, int coins, bool bought, int grownTo, int shortages)
    {
        for (var i = 0; i < tiersOwned; i++) Profile.IncreasePowerupTier(kind.ToString());
        Profile.amountOfCoins = coins;
        // Puts the starting balance on disk first; a refused purchase changes nothing, and the
        // comparison with the reloaded profile would otherwise meet coins that were never saved.
        Profile.SaveIfDirty();
        // Read before buying, so Price is what this purchase is charged and not the price of the
        // tier after it.
        var before = UpgradeOffers.Read(kind)!;

        Assert.Equal(bought, UpgradeOffers.Buy(kind));

        var after = UpgradeOffers.Read(kind)!;
        // A bought tier is compared as it stands, for flypack 5 - 4 + 4 = 5; a refused one is
        // compared as growth over the tiers owned, which must be 0. Single-use items have no tier,
        // so the number owned counts.
        Assert.Equal(grownTo, after.IsTiered ? after.Tier - tiersOwned + (bought ? tiersOwned : 0) : after.Owned);
        Assert.Equal(bought ? coins - before.Price : coins, Profile.amountOfCoins);
        Assert.Equal(shortages, _shop.Shortages.Count);
        // The shortage carries the difference and not the price: 500 - 499 and 2,000 - 1,999 both
        // report 1 coin.
        if (!bought) Assert.Equal((Currency.Coins, before.Price - coins), _shop.Shortages[0]);
        var disk = ShopFixture.Reloaded();
        Assert.Equal(Profile.amountOfCoins, disk.amountOfCoins);
        Assert.Equal(Profile.GetCurrentTier(kind.ToString()), disk.GetCurrentTier(kind.ToString()));
        Assert.Equal(Profile.GetUpgradeAmount(kind.ToString()), disk.GetUpgradeAmount(kind.ToString()));
    }

    [Fact]
    public void A_maxed_tier_is_shown_as_such_and_cannot_be_bought()
    {
        for (var i = 0; i < 5; i++) Profile.IncreasePowerupTier(nameof(PropType.shield));
        // With a million coins in hand the refusal can only come from the tier, and no shortage
        // may be reported because money is not what is missing.
        Profile.amountOfCoins = 1_000_000;

        var offer = UpgradeOffers.Read(PropType.shield)!;
        Assert.True(offer.IsMaxed);
        Assert.False(offer.CanBuy);
        Assert.False(UpgradeOffers.Buy(PropType.shield));

        Assert.Equal(1_000_000, Profile.amountOfCoins);
        Assert.Equal(5, Profile.GetCurrentTier(nameof(PropType.shield)));
        Assert.Empty(_shop.Shortages);
    }

    [Fact]
    public void A_bought_mystery_box_waits_in_the_queue_for_its_celebration()
    {
        // The shop fixture does not load the chest table, so it is loaded here before the box is
        // bought.
        Chest.LoadFile();
        Profile.amountOfCoins = 1_500;

        Assert.True(UpgradeOffers.Buy(PropType.chest));

        Assert.Equal(0, Profile.amountOfCoins);
        // The reward is looked for in the profile on disk, since a box already paid for has to
        // survive a restart before it is opened.
        Assert.Single(ShopFixture.Reloaded().pendingRewards);
    }

    /// <summary>
    /// The refused rows are one coin or one key short, so they pin the price from below while their
    /// neighbours pin it from above: the outfit costs 25 keys, and 24 are refused.
    /// </summary>
    [Theory]
    [InlineData(RunnerType.rook, 0, 12_000, 0, true)]     // a coin runner, exactly enough
    [InlineData(RunnerType.rook, 0, 11_999, 0, false)]
    [InlineData(RunnerType.marigold, 0, 0, 60, true)]     // a key runner
    [InlineData(RunnerType.tally, 2, 0, 24, false)]       // an outfit one key short
    [InlineData(RunnerType.tally, 2, 0, 25, true)]
    public void A_bought_runner_or_outfit_is_selected_and_kept(RunnerType runner, int outfit, int coins, int keys, bool bought)
    {
        Profile.amountOfCoins = coins;
        Profile.amountOfKeys = keys;
        Profile.SaveIfDirty();

        Assert.Equal(bought, RunnerOffers.Buy(runner, outfit));

        // A purchase also selects what was bought. A refused one stays Buyable and does not become
        // Locked, because only the money is missing.
        Assert.Equal(bought ? OfferState.Selected : OfferState.Buyable, RunnerOffers.State(runner, outfit));
        Assert.Equal(bought ? 0 : 1, _shop.Shortages.Count);
        var disk = ShopFixture.Reloaded();
        // On a refusal the saved runner is still tally, the one a fresh profile starts with, and
        // its theme index is still 0.
        Assert.Equal(bought ? (int)runner : (int)RunnerType.tally, disk.currentCharacter);
        Assert.Equal(bought ? outfit : 0, disk.GetIndexForLastSelectedTheme((int)runner));
        Assert.Equal((Profile.amountOfCoins, Profile.amountOfKeys), (disk.amountOfCoins, disk.amountOfKeys));
    }

    /// <summary>
    /// Theme 0 stands for the board itself and higher numbers for its themes. The scuffer needs no
    /// purchase of its own before its themes can be bought.
    /// </summary>
    [Theory]
    [InlineData(Board.sidewinder, 0, 6_000, 0, true)]
    [InlineData(Board.sidewinder, 0, 5_999, 0, false)]
    [InlineData(Board.scuffer, 1, 0, 0, false)]       // a theme of the first board, with nothing to pay
    [InlineData(Board.scuffer, 2, 0, 15, true)]       // its key theme, exactly enough
    public void A_bought_board_or_theme_is_equipped_and_kept(Board board, int theme, int coins, int keys, bool bought)
    {
        Profile.amountOfCoins = coins;
        Profile.amountOfKeys = keys;
        Profile.SaveIfDirty();
        // Remembered before the purchase, so a refused one can be shown to leave the player on the
        // same board.
        var riding = Profile.currentHelmet;

        Assert.Equal(bought, BoardOffers.Buy(board, theme));

        Assert.Equal(bought ? OfferState.Selected : OfferState.Buyable, BoardOffers.State(board, theme));
        Assert.Equal(bought ? 0 : 1, _shop.Shortages.Count);
        var disk = ShopFixture.Reloaded();
        Assert.Equal(bought ? BoardOffers.ProfileName(board) : riding, disk.currentHelmet);
        Assert.Equal((Profile.amountOfCoins, Profile.HelmetUserData), (disk.amountOfCoins, disk.HelmetUserData));
    }

    [Fact]
    public void A_theme_is_bought_for_an_owned_board_and_riding_it_switches_the_other_off()
    {
        Profile.amountOfCoins = 100_000;
        Profile.amountOfKeys = 1_000;
        // Each purchase equips what it bought, so the second theme displaces the first and the
        // equipped theme is 2 afterwards.
        Assert.True(BoardOffers.Buy(Board.scuffer, 1));
        Assert.True(BoardOffers.Buy(Board.scuffer, 2));
        Assert.Equal(2, BoardOffers.EquippedTheme(Board.scuffer));

        Assert.True(BoardOffers.Equip(Board.scuffer, 1));
        Assert.Equal(OfferState.Selected, BoardOffers.State(Board.scuffer, 1));
        Assert.Equal(OfferState.Owned, BoardOffers.State(Board.scuffer, 2));

        // Equipping theme 0 takes the bought theme off again. The last line then checks that this
        // switch reached the disk as well, not only the purchases.
        Assert.True(BoardOffers.Equip(Board.scuffer, 0));
        Assert.Equal(0, BoardOffers.EquippedTheme(Board.scuffer));
        Assert.Equal(Profile.HelmetUserData, ShopFixture.Reloaded().HelmetUserData);
    }

    [Fact]
    public void Locked_runners_outfits_boards_and_themes_cannot_be_selected()
    {
        // With no coins at all the list of shortages must still be empty at the end: a locked item
        // is refused for being locked, before its price matters.
        Profile.amountOfCoins = 0;
        var runner = Profile.currentCharacter;
        var board = Profile.currentHelmet;

        Assert.False(RunnerOffers.Select(RunnerType.rook));        // not bought
        Assert.False(RunnerOffers.Select(RunnerType.pim));         // tokens not complete
        Assert.False(RunnerOffers.Select(RunnerType.tally, 1));    // own runner, outfit not bought
        Assert.False(BoardOffers.Equip(Board.sidewinder));
        Assert.False(BoardOffers.Equip(Board.scuffer, 1));
        Assert.False(RunnerOffers.Buy(RunnerType.rook, 1));        // an outfit of a runner not owned

        Assert.Equal((runner, board), (Profile.currentCharacter, Profile.currentHelmet));
        Assert.Equal(OfferState.Locked, RunnerOffers.State(RunnerType.pim));
        Assert.Equal(OfferState.Locked, RunnerOffers.State(RunnerType.rook, 1));
        Assert.Empty(_shop.Shortages);
        Assert.True(_shop.Log.Log.Contains("is locked; it cannot be selected"));
    }

    [Fact]
    public void A_runner_whose_tokens_are_complete_is_owned_and_can_be_selected()
    {
        // Thirty tokens complete this runner. It is then owned without a purchase, so Select
        // succeeds where the test above, with no tokens, is refused.
        Profile.CollectSymbol((int)RunnerType.pim, 30);

        Assert.True(RunnerOffers.Select(RunnerType.pim));
        Assert.Equal(OfferState.Selected, RunnerOffers.State(RunnerType.pim));
        Assert.Equal("Selected", RunnerOffers.UnlockText(RunnerType.pim));
    }
}
