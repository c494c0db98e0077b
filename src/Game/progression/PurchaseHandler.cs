using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Profile;

namespace Tovrin.Progression;

/// <summary>The shop button a purchase was made from: it hears whether the purchase went through.</summary>
public interface IPurchaseSender
{
    void PurchaseSuccessful();
    void PurchaseFailure();
}

/// <summary>
/// Spends coins and keys on upgrades, hoverboards and their themes, characters and their themes. Every
/// purchase needs the whole price up front: when the player is short, the shortage popup says how much
/// is missing and nothing changes. A price that does not exist (no price, or past the last tier) is
/// refused, never sold for nothing. Purchases count for the missions (coins and keys spent, upgrades bought).
/// </summary>
public sealed class PurchaseHandler
{
    public static PurchaseHandler Instance => HostContext.Current.Services.GetOrAdd(static () => new PurchaseHandler());

    private event Action? _onUpgradePurchase;

    public void AddOnUpgradePurchase(Action listener) => _onUpgradePurchase += listener;
    public void RemoveOnUpgradePurchase(Action listener) => _onUpgradePurchase -= listener;

    private static ICurrencyShortage Shortage =>
        HostContext.Current.Services.GetOrAdd<ICurrencyShortage>(static () => new CurrencyShortageNotInGame());

    private static TasksManager Tasks => TasksManager.Instance;

    /// <summary>The coin price of the next purchase of an upgrade row: its next tier, or one more for a row without tiers; −1 when there is none.</summary>
    public static int UpgradePrice(PropType type)
    {
        if (Upgrades.Get(type) is not { } row) return -1;
        return row.numberOfTiers > 0 ? row.getPrice(PlayerInfo.Instance.GetCurrentTier(type.ToString()) + 1) : row.getPrice(1);
    }

    /// <summary>Buys the next tier (or one more) of an upgrade. False, with the sender told, when it cannot be bought.</summary>
    public bool PurchaseUpgrade(PropType type, IPurchaseSender? sender = null)
    {
        var profile = PlayerInfo.Instance;
        var price = UpgradePrice(type);
        if (price < 0)
        {
            Log.Warning("PurchaseHandler: " + type + " has no price to buy at (no row, no prices, or fully upgraded); nothing is sold.");
            sender?.PurchaseFailure();
            return false;
        }
        if (!CanPay(Currency.Coins, price, type.ToString(), sender)) return false;
        switch (type)
        {
            case PropType.doubleMultiplier or PropType.coinmagnet or PropType.flypack or PropType.shield:
                profile.IncreasePowerupTier(type.ToString());
                Tasks.PlayerDidThis(TaskTarget.SpendCoin, price);
                Tasks.PlayerDidThis(TaskTarget.HaveUpgrades, 1);
                break;
            case PropType.headstart2000 or PropType.helmet or PropType.scorebooster:
                profile.IncreaseUpgradeAmount(type.ToString(), 1);
                Tasks.PlayerDidThis(TaskTarget.SpendCoin, price);
                if (type == PropType.headstart2000) Tasks.PlayerDidThis(TaskTarget.HaveHeadStartLarge, 1);
                break;
            case PropType.chest:
                // The box itself is drawn and queued by the shop that sold it.
                Tasks.PlayerDidThis(TaskTarget.SpendCoin, price);
                Tasks.PlayerDidThis(TaskTarget.BuyMysterybox, 1);
                break;
        }
        profile.amountOfCoins = Math.Max(profile.amountOfCoins - price, 0);
        sender?.PurchaseSuccessful();
        _onUpgradePurchase?.Invoke();
        return true;
    }

    /// <summary>Buys <paramref name="number"/> hoverboards at the first price of the hoverboard row each; they go to the profile.</summary>
    public bool PurchaseHelmet(int number, IPurchaseSender? sender = null)
    {
        var prices = Upgrades.Get(PropType.helmet)?.pricesRaw;
        if (number < 1 || prices == null || prices.Length == 0 || prices[0] < 0)
        {
            Log.Warning("PurchaseHandler: hoverboards have no price; nothing is sold.");
            sender?.PurchaseFailure();
            return false;
        }
        var total = (int)Math.Min((long)number * prices[0], int.MaxValue);
        if (!CanPay(Currency.Coins, total, "Helmet", sender)) return false;
        var profile = PlayerInfo.Instance;
        Tasks.PlayerDidThis(TaskTarget.SpendCoin, total);
        profile.amountOfCoins = Math.Max(profile.amountOfCoins - total, 0);
        profile.IncreaseUpgradeAmount(nameof(PropType.helmet), number);
        sender?.PurchaseSuccessful();
        return true;
    }

    /// <summary>
    /// Buys a character (theme 0: its whole token collection) or one of its themes (1 and up), at the
    /// price of the theme or the character. Only coin and key prices can be bought.
    /// </summary>
    public bool PurchaseCharacter(Characters.CharacterType character, int themeIndex)
    {
        if (!Characters.TryGetModel(character, out var model))
        {
            Log.Warning("PurchaseHandler: " + character + " is not in the character catalogue; nothing is sold.");
            return false;
        }
        var theme = themeIndex >= 1 ? CharacterThemes.GetThemeForCharacter(character, themeIndex) : null;
        if (themeIndex >= 1 && theme == null)
        {
            Log.Warning("PurchaseHandler: " + character + " has no theme " + themeIndex + "; nothing is sold.");
            return false;
        }
        var price = theme?.price ?? model.Price;
        var unlock = theme?.unlockType ?? model.unlockType;
        if (unlock is not (Characters.UnlockType.coins or Characters.UnlockType.keys))
        {
            Log.Warning("Cannot buy character with unlocktype: " + unlock);
            return false;
        }
        if (price < 0)
        {
            Log.Warning("PurchaseHandler: " + character + " has no price; nothing is sold.");
            return false;
        }
        var currency = unlock == Characters.UnlockType.coins ? Currency.Coins : Currency.Keys;
        if (!CanPay(currency, price, character.ToString(), null)) return false;
        Pay(currency, price);
        var profile = PlayerInfo.Instance;
        if (model.taskTargetKey != TaskTarget.none) Tasks.PlayerDidThis(model.taskTargetKey, 1);
        if (theme != null) profile.UnlockTheme((int)character, themeIndex);
        else
        {
            var wasComplete = profile.IsCollectionComplete((int)character);
            profile.CollectSymbol((int)character, Math.Max(model.Price - profile.GetCollectedSymbols((int)character), 0));
            if (!wasComplete && profile.IsCollectionComplete((int)character)) profile.stats[Stat.OwnCharacters] += 1;
        }
        profile.SaveIfDirty();
        return true;
    }

    /// <summary>Buys a hoverboard (theme 0) or one of its themes (1 and up).</summary>
    public bool PurchaseHelmetTheme(Helmets.HelmType helm, int themeIndex, IPurchaseSender? sender = null)
    {
        HelmetThemes.HelmetTheme? theme = null;
        if (themeIndex >= 1)
        {
            if (!HelmetThemes.helmetThemes.TryGetValue(helm, out var themes) || themeIndex > themes.Count)
            {
                Log.Warning("PurchaseHandler: the hoverboard " + helm + " has no theme " + themeIndex + "; nothing is sold.");
                sender?.PurchaseFailure();
                return false;
            }
            theme = themes[themeIndex - 1];
        }
        else if (!Helmets.helmData.ContainsKey(helm))
        {
            Log.Warning("PurchaseHandler: " + helm + " is not in the hoverboard catalogue; nothing is sold.");
            sender?.PurchaseFailure();
            return false;
        }
        var price = theme?.price ?? Helmets.helmData[helm].price;
        var unlock = theme?.unlockType ?? Helmets.helmData[helm].unlockType;
        if (unlock is not (Helmets.UnlockType.coins or Helmets.UnlockType.keys) || price < 0)
        {
            Log.Warning("Cannot buy helmet with unlocktype: " + unlock);
            sender?.PurchaseFailure();
            return false;
        }
        var currency = unlock == Helmets.UnlockType.coins ? Currency.Coins : Currency.Keys;
        if (!CanPay(currency, price, helm.ToString(), sender)) return false;
        Pay(currency, price);
        var profile = PlayerInfo.Instance;
        if (theme is { } bought)
        {
            var data = new HelmetUserData(profile.HelmetUserData);
            data.SetThemeOwned(helm, bought.identifier);
            profile.HelmetUserData = data.UserDataToString();
        }
        else profile.UnlockHelmet(ProfileCatalogue.Current.HelmetName((int)helm));
        sender?.PurchaseSuccessful();
        return true;
    }

    /// <summary>Opens the shortage popup for the keys a revive costs; it says how many are missing.</summary>
    public void PurchaseKeysIfNeeded(int amountToSaveMe) =>
        Shortage.Show(Currency.Keys, Math.Max(amountToSaveMe - PlayerInfo.Instance.amountOfKeys, 0), "Keys popup");

    private static bool CanPay(Currency currency, int price, string senderName, IPurchaseSender? sender)
    {
        var profile = PlayerInfo.Instance;
        var have = currency == Currency.Coins ? profile.amountOfCoins : profile.amountOfKeys;
        if (have >= price) return true;
        Shortage.Show(currency, price - have, senderName);
        sender?.PurchaseFailure();
        return false;
    }

    private static void Pay(Currency currency, int price)
    {
        var profile = PlayerInfo.Instance;
        if (currency == Currency.Coins)
        {
            profile.amountOfCoins = Math.Max(profile.amountOfCoins - price, 0);
            Tasks.PlayerDidThis(TaskTarget.SpendCoin, price);
        }
        else
        {
            profile.amountOfKeys = Math.Max(profile.amountOfKeys - price, 0);
            Tasks.PlayerDidThis(TaskTarget.SpendKeys, price);
        }
    }
}
