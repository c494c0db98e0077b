/*
 * Buys upgrades, characters, themes and hoverboards through PurchaseHandler at the shipped prices,
 * and checks each purchase from several sides: the currency left, what is owned, the mission
 * totals and who was told. The constructor loads the price tables and registers a
 * RecordingShortage as the ICurrencyShortage service, so a refusal for lack of currency lands in a
 * list that the test can read. It also clears TasksManager, which lets Reported be compared with
 * exact numbers.
 */
using Tovrin.App;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.GameTests.Profile;
using Tovrin.Powerups;
using Tovrin.Profile;
using Tovrin.Progression;

namespace Tovrin.GameTests.Progression;

/// <summary>Purchases with the shipped prices: enough currency buys, too little shows what is missing and changes nothing.</summary>
public sealed class PurchaseHandlerTests : IDisposable
{
    private sealed class RecordingShortage : ICurrencyShortage
    {
        public readonly List<(Currency, int)> Shown = new();
        public void Show(Currency currency, int missing, string senderName) => Shown.Add((currency, missing));
    }

    private sealed class Sender : IPurchaseSender
    {
        /// <summary>
        /// The answers are appended, not overwritten, so a sender told twice would read yesyes or
        /// yesno and fail the comparison.
        /// </summary>
        public string Heard = "";
        public void PurchaseSuccessful() => Heard += "yes";
        public void PurchaseFailure() => Heard += "no";
    }

    private readonly FreshProfile _profile = new();
    private readonly LogErrorCheck _log = new();
    private readonly RecordingShortage _shortage = new();

    public PurchaseHandlerTests()
    {
        // The root has to be set before the LoadFile calls below, which read their tables from it.
        TextResources.Root = Tables.TableTestBase.ContentFolder;
        Upgrades.LoadFile();
        Characters.LoadFile();
        CharacterThemes.LoadFile();
        var services = HostContext.Current.Services;
        services.Register<IProfileCatalogue>(new GameProfileCatalogue());
        services.Register<ICurrencyShortage>(_shortage);
        TasksManager.Instance.Clear();
    }

    public void Dispose()
    {
        _log.Dispose();
        _profile.Dispose();
    }

    private static PlayerInfo Profile => PlayerInfo.Instance;
    private static int Reported(TaskTarget t) => TasksManager.Instance.Total(t);

    [Theory]
    [InlineData(PropType.coinmagnet, 0, 600, true, 100, TaskTarget.HaveUpgrades)]        // tier 1 costs 500
    [InlineData(PropType.coinmagnet, 0, 499, false, 499, TaskTarget.HaveUpgrades)]       // one coin short
    [InlineData(PropType.shield, 4, 9000, true, 0, TaskTarget.HaveUpgrades)]             // the last tier, exactly
    [InlineData(PropType.headstart2000, 0, 2500, true, 500, TaskTarget.HaveHeadStartLarge)]
    [InlineData(PropType.chest, 0, 1500, true, 0, TaskTarget.BuyMysterybox)]
    public void An_upgrade_is_bought_with_enough_coins_and_refused_without(PropType kind, int tiersOwned, int coins, bool bought, int coinsLeft, TaskTarget counted)
    {
        for (var i = 0; i < tiersOwned; i++) Profile.IncreasePowerupTier(kind.ToString());
        Profile.amountOfCoins = coins;
        // Price, tier and amount are taken before the purchase, because buying a tier moves the
        // profile on to the next one and its price.
        var price = PurchaseHandler.UpgradePrice(kind);
        var tier = Profile.GetCurrentTier(kind.ToString());
        var amount = Profile.GetUpgradeAmount(kind.ToString());
        var sender = new Sender();
        var purchases = 0;
        PurchaseHandler.Instance.AddOnUpgradePurchase(() => purchases++);

        Assert.Equal(bought, PurchaseHandler.Instance.PurchaseUpgrade(kind, sender));

        Assert.Equal(coinsLeft, Profile.amountOfCoins);
        Assert.Equal(bought ? "yes" : "no", sender.Heard);
        Assert.Equal(bought ? 1 : 0, purchases);
        Assert.Equal(bought ? price : 0, Reported(TaskTarget.SpendCoin));
        Assert.Equal(bought ? 1 : 0, Reported(counted));
        // An upgrade grows either the tier or the stored amount, so the two differences are added:
        // coinmagnet gives 1 + 0 and headstart2000 gives 0 + 1. A box raises neither, hence the
        // exception for chest below.
        var grown = Profile.GetCurrentTier(kind.ToString()) - tier + Profile.GetUpgradeAmount(kind.ToString()) - amount;
        Assert.Equal(bought && kind != PropType.chest ? 1 : 0, grown);
        // The shortage is told the missing part, not the price: 500 - 499 = 1 coin.
        Assert.Equal(bought ? [] : new[] { (Currency.Coins, price - coins) }, _shortage.Shown);
    }

    [Theory]
    [InlineData(PropType.coinmagnet, 5)]  // fully upgraded: no tier after the last
    [InlineData(PropType.gem, 0)]         // a row without prices
    [InlineData(PropType.supershoes, 0)]  // no row at all
    public void A_purchase_without_a_price_is_refused_never_given_away(PropType kind, int tiersOwned)
    {
        for (var i = 0; i < tiersOwned; i++) Profile.IncreasePowerupTier(kind.ToString());
        // With this many coins a refusal can only come from the missing price, not from a lack of
        // money.
        Profile.amountOfCoins = 100_000;
        var sender = new Sender();

        Assert.False(PurchaseHandler.Instance.PurchaseUpgrade(kind, sender));

        Assert.Equal(100_000, Profile.amountOfCoins);
        Assert.Equal(tiersOwned, Profile.GetCurrentTier(kind.ToString()));
        Assert.Equal("no", sender.Heard);
        Assert.Equal(0, Reported(TaskTarget.SpendCoin));
        Assert.Contains(_log.Log.Warnings, w => w.Contains("has no price to buy at", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Characters.CharacterType.rook, 0, 12_000, 0, true)]    // a coin character
    [InlineData(Characters.CharacterType.rook, 0, 11_999, 0, false)]
    [InlineData(Characters.CharacterType.tally, 2, 0, 30, true)]       // a theme bought with keys
    [InlineData(Characters.CharacterType.tally, 2, 0, 24, false)]
    public void A_character_or_theme_is_bought_with_its_own_currency(Characters.CharacterType character, int theme, int coins, int keys, bool bought)
    {
        Profile.amountOfCoins = coins;
        Profile.amountOfKeys = keys;

        // Theme 0 means the character itself and a higher index one of its themes. The rows place
        // rook's price at exactly 12,000 coins, and the theme's price above 24 and at most 30
        // keys.
        Assert.Equal(bought, PurchaseHandler.Instance.PurchaseCharacter(character, theme));

        var owned = theme == 0 ? Profile.IsCollectionComplete((int)character) : Profile.IsThemeUnlockedForCharacter((int)character, theme);
        Assert.Equal(bought, owned);
        var spent = theme == 0 ? coins - Profile.amountOfCoins : keys - Profile.amountOfKeys;
        // The theme's price is not repeated here; it is enough that something was spent, and the
        // next check ties that amount to the mission total.
        Assert.Equal(bought, spent > 0);
        Assert.Equal(spent, Reported(theme == 0 ? TaskTarget.SpendCoin : TaskTarget.SpendKeys));
        Assert.Equal(bought ? 0 : 1, _shortage.Shown.Count);
        // Only a bought character counts as owned; a theme leaves the statistic at 0.
        Assert.Equal(bought && theme == 0 ? 1 : 0, Profile.stats[Stat.OwnCharacters]);
    }

    [Fact]
    public void A_token_character_cannot_be_bought()
    {
        // Far more coins than needed, so the refusal must come from the way pim is unlocked.
        Profile.amountOfCoins = 1_000_000;
        Assert.False(PurchaseHandler.Instance.PurchaseCharacter(Characters.CharacterType.pim, 0));
        Assert.Contains("Cannot buy character with unlocktype: symbols", _log.Log.Warnings);
        Assert.Equal(1_000_000, Profile.amountOfCoins);
    }

    [Fact]
    public void Hoverboards_are_bought_several_at_once()
    {
        Profile.amountOfCoins = 1000;
        var boards = Profile.GetUpgradeAmount("helmet");
        // Three boards at 300 each leave 1000 - 900 = 100 coins. The next one then lacks 300 - 100
        // = 200, which is the single shortage shown.
        Assert.True(PurchaseHandler.Instance.PurchaseHelmet(3));
        Assert.False(PurchaseHandler.Instance.PurchaseHelmet(1));
        Assert.Equal((100, boards + 3), (Profile.amountOfCoins, Profile.GetUpgradeAmount("helmet")));
        Assert.Equal((Currency.Coins, 200), Assert.Single(_shortage.Shown));
    }

    [Fact]
    public void The_key_shortage_popup_says_how_many_keys_a_revive_lacks()
    {
        Profile.amountOfKeys = 2;
        // The argument is the number of keys needed, not the number missing: 5 - 2 = 3 is what the
        // shortage gets.
        PurchaseHandler.Instance.PurchaseKeysIfNeeded(5);
        Assert.Equal((Currency.Keys, 3), Assert.Single(_shortage.Shown));
    }
}
