using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Progression;

namespace Tovrin.UI.Popups;

/// <summary>One reward waiting to be shown: a title, a line, and what it pays (nothing for a new best score).</summary>
public sealed record CelebrationItem(string Title, string Line, Action<PlayerInfo>? Pay, CelebrationKind Kind = CelebrationKind.News);

/// <summary>What a celebration shows: the page's own news, a mystery box, or something unlocked.</summary>
public enum CelebrationKind { News, Box, Unlock }

/// <summary>
/// What waits for the celebration popup, for one scene: the page's own news (a new best score) first,
/// then the rewards waiting in the profile (mystery boxes, unlocks, <see cref="RewardManager"/>). The
/// screen controller counts them to decide whether the celebration comes before the game-over payout.
/// </summary>
public sealed class CelebrationQueue : IPendingCelebrations
{
    /// <summary>The scene's queue; it becomes the scene's count of pending celebrations unless another is registered.</summary>
    public static CelebrationQueue For(Scene scene)
    {
        var queue = scene.Services.GetOrAdd<CelebrationQueue>();
        if (!scene.Services.Has<IPendingCelebrations>()) scene.Services.Register<IPendingCelebrations>(queue);
        return queue;
    }

    private readonly List<CelebrationItem> _items = new();
    public IReadOnlyList<CelebrationItem> Items => _items;
    public int rewardsToUnlockCount => _items.Count + RewardManager.rewardsToUnlockCount;
    public bool canShowMultipleQueuedCelebrations { get; set; }

    public void Add(CelebrationItem item) => _items.Add(item);

    /// <summary>The front item: the page's own news, else the first reward waiting in the profile.</summary>
    public CelebrationItem? Front => _items.Count > 0 ? _items[0] : RewardManager.GetWeeklyHuntRewardsToUnlock().FirstOrDefault() is { } r ? Of(r) : null;

    /// <summary>A reward of the profile's queue as the popup shows it; collecting it pays it.</summary>
    public static CelebrationItem Of(CelebrationReward reward)
    {
        var title = reward.CelebrationRewardOrigin switch
        {
            CelebrationRewardOrigin.Chest or CelebrationRewardOrigin.ChestMini => "Mystery box!",
            CelebrationRewardOrigin.SuperChest => "Super mystery box!",
            _ => "Unlocked!",
        };
        var line = reward.rewardType switch
        {
            CelebrationRewardType.coins => Tovrin.Text.Counts.Of(reward.amount, "coin"),
            CelebrationRewardType.keys => Tovrin.Text.Counts.Of(reward.amount, "key"),
            CelebrationRewardType.powerup => reward.amount + " x " + reward.powerupType,
            _ => reward.rewardType.ToString(),
        };
        var kind = reward.CelebrationRewardOrigin is CelebrationRewardOrigin.Chest or CelebrationRewardOrigin.ChestMini or CelebrationRewardOrigin.SuperChest
            ? CelebrationKind.Box : CelebrationKind.Unlock;
        return new CelebrationItem(title, line, _ => RewardManager.Payout(reward), kind);
    }

    /// <summary>Takes the front reward and pays it; null when none waits.</summary>
    public CelebrationItem? PayNext(PlayerInfo profile)
    {
        if (_items.Count == 0)
        {
            var waiting = Front;
            waiting?.Pay?.Invoke(profile);
            return waiting;
        }
        var item = _items[0];
        _items.RemoveAt(0);
        item.Pay?.Invoke(profile);
        profile.SaveIfDirty();
        return item;
    }
}
