using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Text;

namespace Tovrin.UI.Shop;

/// <summary>What the upgrades page shows for one row: its tier (of how many), the next price, and how many the player has.</summary>
public sealed record UpgradeOffer(PropType Kind, string Name, string Description, int Tier, int TopTier, int Price, int Owned)
{
    /// <summary>The row has tiers (the timed power-ups); the others are single-use items or the mystery box.</summary>
    public bool IsTiered => TopTier > 0;

    /// <summary>A tiered row at its top tier: nothing more to buy.</summary>
    public bool IsMaxed => IsTiered && (Tier >= TopTier || Price < 0);

    public bool CanBuy => !IsMaxed && Price >= 0;
}

/// <summary>
/// The upgrades page's rows and its one purchase: the tiered power-ups, the single-use items and the
/// mystery box, in that order, each read fresh from the profile and the upgrade table.
/// </summary>
public static class UpgradeOffers
{
    public static readonly IReadOnlyList<PropType> Tiered = [PropType.flypack, PropType.coinmagnet, PropType.doubleMultiplier, PropType.shield];
    public static readonly IReadOnlyList<PropType> SingleUse = [PropType.helmet, PropType.headstart2000, PropType.scorebooster];
    public static readonly IReadOnlyList<PropType> All = [.. Tiered, .. SingleUse, PropType.chest];

    /// <summary>The row of <paramref name="kind"/>; null when the upgrade table has no such row.</summary>
    public static UpgradeOffer? Read(PropType kind)
    {
        if (Upgrades.Get(kind) is not { } row) return null;
        var profile = PlayerInfo.Instance;
        var tiered = row.numberOfTiers > 0;
        return new UpgradeOffer(kind, Strings.Get(row.name), Strings.Get(row.description),
            tiered ? profile.GetCurrentTier(kind.ToString()) : 0,
            tiered ? row.numberOfTiers - 1 : 0, // tier 0 is what every player starts with
            PurchaseHandler.UpgradePrice(kind),
            kind == PropType.chest ? 0 : profile.GetUpgradeAmount(kind.ToString()));
    }

    /// <summary>The rows the table has, in the page's order.</summary>
    public static IReadOnlyList<UpgradeOffer> ReadAll() => All.Select(Read).OfType<UpgradeOffer>().ToList();

    /// <summary>
    /// Buys the next tier (or one more) of <paramref name="kind"/>; a mystery box is drawn and queued for
    /// its celebration. What was bought is saved at once. False when it was not bought (the shortage popup
    /// has said why, or the row is at its top).
    /// </summary>
    public static bool Buy(PropType kind, IPurchaseSender? sender = null)
    {
        if (Read(kind) is { IsMaxed: true })
        {
            Log.Info("Upgrades: " + kind + " is at its top tier; there is nothing more to buy.");
            sender?.PurchaseFailure();
            return false;
        }
        if (!PurchaseHandler.Instance.PurchaseUpgrade(kind, sender)) return false;
        if (kind == PropType.chest && Chest.Roll(Chest.Type.Normal, Rng.Shared) is { } prize)
        {
            prize.CelebrationRewardOrigin = CelebrationRewardOrigin.Chest;
            RewardManager.AddChestToUnlock(prize, shouldSaveToDisk: false);
            UIScreenController.Instance?.QueueChest();
        }
        PlayerInfo.Instance.SaveIfDirty();
        Log.Info("Shop: bought " + kind + " (" + (Read(kind) is { IsTiered: true } now ? "tier " + now.Tier : "now " + PlayerInfo.Instance.GetUpgradeAmount(kind.ToString())) + ").");
        return true;
    }
}
