using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Run;
using Tovrin.Text;

namespace Tovrin.Progression;

public enum FreeRewardType
{
    none = 0,
    coins = 1,
    keys = 2,
    viewcoins = 3,
    viewkeys = 4,
    doublecoins = 5,
    headstart2000 = 6,
    scorebooster = 7,
}

/// <summary>A free reward ready to be shown: what it pays, how much, and the line the popup shows.</summary>
public sealed record FreeRewardOffer(FreeRewardType type, Currency? currency, PropType? consumable, int amount, string text);

/// <summary>The popup that offers a free reward; the screens register their own, one per host.</summary>
public interface IFreeRewardPopup
{
    void Show(FreeRewardOffer offer);
}

/// <summary>
/// Prepares the free (advert-paid) rewards: the amount of each kind, the line the popup shows (always
/// the amount actually paid), and the payout when the player takes it.
/// </summary>
public sealed class FreeRewardManager
{
    public static FreeRewardManager Instance => HostContext.Current.Services.GetOrAdd(static () => new FreeRewardManager());

    private Action? _callback;

    /// <summary>The offer being shown, if any.</summary>
    public FreeRewardOffer? Current { get; private set; }

    /// <summary>Prepares the offer of <paramref name="type"/> and shows its popup; <paramref name="callback"/> runs once it is paid.</summary>
    public FreeRewardOffer? SetFreeRewardType(FreeRewardType type, Action? callback, Rng? random = null)
    {
        var offer = Prepare(type, callback, random);
        if (offer == null) return null;
        if (HostContext.Current.Services.Find<IFreeRewardPopup>() is { } popup) popup.Show(offer);
        else Log.Info("Nothing shows the free-reward popup on this host: the offer of " + offer.text + " is not shown.");
        return offer;
    }

    /// <summary>
    /// Prepares the offer of <paramref name="type"/> without showing it (the popup, when it was opened for a
    /// gift of its own); it replaces any offer not taken. <paramref name="callback"/> runs once it is paid.
    /// </summary>
    public FreeRewardOffer? Prepare(FreeRewardType type, Action? callback, Rng? random = null)
    {
        random ??= Rng.Shared;
        FreeRewardOffer? offer = type switch
        {
            FreeRewardType.coins => Coins(type, 200),
            FreeRewardType.keys => Keys(type, 1),
            FreeRewardType.viewcoins => Coins(type, random.Range(200, 1000)),
            FreeRewardType.viewkeys => Keys(type, random.Range(2, 5)),
            FreeRewardType.doublecoins => Coins(type, Math.Max(GameStats.Instance.coins, 0)),
            FreeRewardType.headstart2000 => new(type, null, PropType.headstart2000, 1, Strings.Get(LanguageKey.ITEM_FREE_REWARD_HEADSTART)),
            FreeRewardType.scorebooster => new(type, null, PropType.scorebooster, 1, Strings.Get(LanguageKey.ITEM_FREE_REWARD_SCOREBOOSTER)),
            _ => null,
        };
        if (offer == null)
        {
            Log.Warning("FreeRewardManager: " + type + " is not a free reward.");
            return null;
        }
        Current = offer;
        _callback = callback;
        return offer;
    }

    /// <summary>The player turns the offer down: nothing is paid and its callback never runs.</summary>
    public void Decline()
    {
        Current = null;
        _callback = null;
    }

    /// <summary>The player takes the offer: it is paid into the profile once and the callback runs.</summary>
    public bool Accept()
    {
        if (Current is not { } offer) return false;
        Current = null;
        var profile = PlayerInfo.Instance;
        if (offer.consumable is { } kind) profile.IncreaseUpgradeAmount(kind.ToString(), offer.amount);
        else if (offer.currency == Currency.Keys) profile.amountOfKeys += offer.amount;
        else profile.amountOfCoins += offer.amount;
        profile.SaveIfDirty();
        var callback = _callback;
        _callback = null;
        callback?.Invoke();
        return true;
    }

    private static FreeRewardOffer Coins(FreeRewardType type, int amount) =>
        new(type, Currency.Coins, null, amount, Strings.Format(LanguageKey.ITEM_FREE_REWARD_COINS, amount));

    private static FreeRewardOffer Keys(FreeRewardType type, int amount) =>
        new(type, Currency.Keys, null, amount, Strings.Format(LanguageKey.ITEM_FREE_REWARD_KEYS, amount));
}
