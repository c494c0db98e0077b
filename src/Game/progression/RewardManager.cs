using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;

namespace Tovrin.Progression;

/// <summary>
/// The queue of rewards waiting to be shown and paid out. The queue itself is the profile's pending
/// rewards (in their text form); this side draws the boxes, hands the screens the rewards as objects
/// (the same object for the same queued reward) and pays each one out once.
/// </summary>
public static class RewardManager
{
    private static RewardsHostState State => RewardsHostState.Current;

    /// <summary>Whether the celebration shows every queued reward, or only the one added last.</summary>
    public static bool canShowMultipleQueuedCelebrations { get => State.canShowMultiple; set => State.canShowMultiple = value; }

    /// <summary>Where the boxes draw their prizes: a generator of its own (from the run's seed when one is given).</summary>
    public static Rng Random { get => State.random; set => State.random = value; }

    /// <summary>What has been paid out on this host (the headless report).</summary>
    public static RewardTally Paid => State.paid;

    /// <summary>Draws a box of the kind the origin names and queues its prize, saving the profile.</summary>
    public static CelebrationReward? AddRewardToUnlock(CelebrationRewardOrigin origin)
    {
        Chest.Type? type = origin switch
        {
            CelebrationRewardOrigin.Chest => Chest.Type.Normal,
            CelebrationRewardOrigin.SuperChest => Chest.Type.Super,
            CelebrationRewardOrigin.ChestMini => Chest.Type.Mini,
            _ => null,
        };
        if (type == null)
        {
            Log.Warning("RewardManger Use this method for unknown prize only: MB, SMB,WCMB,WCSMB and MMB.");
            return null;
        }
        var reward = Chest.Roll(type.Value, Random);
        if (reward == null)
        {
            Log.Warning("A " + type + " mystery box drew no prize (its table is empty or missing).");
            return null;
        }
        reward.CelebrationRewardOrigin = origin;
        AddChestToUnlock(reward, true);
        return reward;
    }

    /// <summary>Queues a reward that is already built (an unlock, a new best score); it always saves.</summary>
    public static void AddRewardToUnlock(CelebrationReward reward, bool shouldSaveToDisk)
    {
        if (reward.CelebrationRewardOrigin == CelebrationRewardOrigin.Notset || reward.rewardType == CelebrationRewardType._notset)
        {
            Log.Warning("RewardManager You can't add a not set reward to unlock");
            return;
        }
        AddChestToUnlock(reward, true);
    }

    /// <summary>The queueing step: a reward not yet queued gets a fresh identity and goes into the profile's queue.</summary>
    public static void AddChestToUnlock(CelebrationReward reward, bool shouldSaveToDisk)
    {
        var profile = PlayerInfo.Instance;
        var exists = reward.Uid >= 1 && profile.pendingRewards.Any(r => PendingRewardText.Uid(r) == reward.Uid);
        if (exists) return;
        do reward.Uid = DateTime.Now.Ticks + Random.Range(0, int.MaxValue);
        while (profile.pendingRewards.Any(r => PendingRewardText.Uid(r) == reward.Uid));
        profile.AddPendingReward(reward.ToString());
        State.objects[reward.Uid] = reward;
        if (shouldSaveToDisk) profile.SaveIfDirty();
    }

    /// <summary>The queued rewards as objects, in queue order. A text that does not read is dropped from the queue.</summary>
    public static CelebrationReward[] GetWeeklyHuntRewardsToUnlock()
    {
        var profile = PlayerInfo.Instance;
        var result = new List<CelebrationReward>();
        foreach (var text in profile.pendingRewards.ToList())
        {
            var uid = PendingRewardText.Uid(text);
            if (uid >= 1 && State.objects.TryGetValue(uid, out var known))
            {
                result.Add(known);
                continue;
            }
            if (!CelebrationReward.TryParse(text, out var reward) || reward.Uid < 1)
            {
                Log.Warning("A pending reward could not be read and is dropped: \"" + text + "\"");
                profile.RemovePendingReward(text);
                continue;
            }
            State.objects[reward.Uid] = reward;
            result.Add(reward);
        }
        return result.ToArray();
    }

    /// <summary>What the celebration shows: the whole queue, or only the reward added last while it waits.</summary>
    public static CelebrationReward[] GetRewardsToUnlockForCelebration()
    {
        var all = GetWeeklyHuntRewardsToUnlock();
        var last = PlayerInfo.Instance.lastAddedReward;
        if (last == null || canShowMultipleQueuedCelebrations) return all;
        var uid = PendingRewardText.Uid(last);
        return all.Where(r => r.Uid == uid).ToArray();
    }

    public static int rewardsToUnlockCount => PlayerInfo.Instance.pendingRewards.Count;

    public static bool IsRewardChest(CelebrationReward reward) =>
        reward.CelebrationRewardOrigin is CelebrationRewardOrigin.Chest or CelebrationRewardOrigin.SuperChest;

    private static bool IsBox(CelebrationReward reward) =>
        IsRewardChest(reward) || reward.CelebrationRewardOrigin == CelebrationRewardOrigin.ChestMini;

    /// <summary>Pays out every queued reward that is not a normal or super box (mini boxes included).</summary>
    public static void PayoutNonChestRewards()
    {
        foreach (var reward in GetWeeklyHuntRewardsToUnlock())
            if (!IsRewardChest(reward)) Payout(reward);
    }

    /// <summary>Pays out everything queued (the celebration's "collect all").</summary>
    public static void PayoutAll()
    {
        foreach (var reward in GetWeeklyHuntRewardsToUnlock()) Payout(reward);
    }

    /// <summary>
    /// Pays a queued reward into the profile and takes it out of the queue, then saves. A reward that is
    /// no longer queued (paid already) pays nothing: false. Box coins and tokens also count for the missions.
    /// </summary>
    public static bool Payout(CelebrationReward reward)
    {
        var profile = PlayerInfo.Instance;
        if (reward.Uid < 1 || !profile.pendingRewards.Any(r => PendingRewardText.Uid(r) == reward.Uid))
        {
            Log.Warning("A reward that is not waiting was not paid out again: " + reward);
            return false;
        }
        var box = IsBox(reward);
        switch (reward.rewardType)
        {
            case CelebrationRewardType.coins:
                profile.amountOfCoins += reward.amount;
                if (box) TasksManager.Instance.PlayerDidThis(TaskTarget.EarnCoin, reward.amount);
                break;
            case CelebrationRewardType.keys:
                profile.amountOfKeys += reward.amount;
                break;
            case CelebrationRewardType.powerup:
                profile.IncreaseUpgradeAmount(reward.powerupType.ToString(), reward.amount);
                break;
            case CelebrationRewardType.symbol:
                var character = (int)reward.characterType;
                var wasComplete = profile.IsCollectionComplete(character);
                profile.CollectSymbol(character, reward.amount);
                if (!wasComplete && profile.IsCollectionComplete(character)) profile.stats[Stat.OwnCharacters] += 1;
                TasksManager.Instance.PlayerDidThis(TaskTarget.Symbols, reward.amount);
                break;
        }
        if (box) profile.stats[Stat.ChestesOpened] += 1;
        State.paid.Add(reward, box);
        RewardPayedOut(reward);
        profile.SaveIfDirty();
        return true;
    }

    /// <summary>Takes a reward out of the queue without paying it (the screens paid it their own way).</summary>
    public static void RewardPayedOut(CelebrationReward reward)
    {
        PlayerInfo.Instance.RemovePendingReward(reward.ToString());
        State.objects.Remove(reward.Uid);
    }

    /// <summary>Asks the screens to show the queued rewards; a host without screens leaves them waiting in the profile.</summary>
    public static void QueueChest()
    {
        if (HostContext.Current.Services.Find<ICelebrationQueue>() is { } celebrations) celebrations.QueueChest();
        else Log.Info("Nothing shows celebrations on this host: the reward waits in the profile (" + rewardsToUnlockCount + " waiting).");
    }
}

/// <summary>What <see cref="RewardManager"/> keeps for one host.</summary>
internal sealed class RewardsHostState
{
    public static RewardsHostState Current => HostContext.Current.Services.GetOrAdd<RewardsHostState>();

    public bool canShowMultiple;
    public Rng random = Rng.CreateIndependent(0x5eed);
    public readonly RewardTally paid = new();
    /// <summary>The objects handed out for queued rewards, by identity, so the screens and the queue share them.</summary>
    public readonly Dictionary<long, CelebrationReward> objects = new();
}
