using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Text;
using Tovrin.UI.Shop;

namespace Tovrin.UI.Popups;

/// <summary>
/// One reward waiting to be shown: a title, a line (what it is or pays), a line under it, and what it pays
/// (nothing for a new best score, or for an unlock, which the purchase has paid). <see cref="Reward"/> is the
/// queued reward it stands for, <see cref="Score"/> the score of a new best.
/// </summary>
public sealed record CelebrationItem(string Title, string Line, Action<PlayerInfo>? Pay, CelebrationKind Kind = CelebrationKind.News)
{
    public CelebrationReward? Reward { get; init; }
    public int Score { get; init; }
    public string Detail { get; init; } = "";

    /// <summary>The game-over page's news: the run's score beat the best.</summary>
    public static CelebrationItem NewBest(int score) =>
        new(Strings.Get(LanguageKey.CELEBRATION_NEW_BEST), UIStyle.Number(score), null, CelebrationKind.HighScore)
        {
            Score = score,
            Detail = Strings.Get(LanguageKey.CELEBRATION_BEST_LINE),
        };
}

/// <summary>What a celebration shows: the page's own news, a mystery box, something unlocked, or a new best score.</summary>
public enum CelebrationKind { News, Box, Unlock, HighScore }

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

    /// <summary>A reward of the profile's queue as the popup shows it; collecting it pays it (once).</summary>
    public static CelebrationItem Of(CelebrationReward reward)
    {
        var origin = reward.CelebrationRewardOrigin;
        var box = origin is CelebrationRewardOrigin.Chest or CelebrationRewardOrigin.SuperChest or CelebrationRewardOrigin.ChestMini;
        var title = origin switch
        {
            CelebrationRewardOrigin.Chest => Strings.Get(LanguageKey.CELEBRATION_MYSTERY_BOX),
            CelebrationRewardOrigin.SuperChest => Strings.Get(LanguageKey.CELEBRATION_SUPER_MYSTERY_BOX),
            CelebrationRewardOrigin.ChestMini => Strings.Get(LanguageKey.CELEBRATION_MINI_MYSTERY_BOX),
            CelebrationRewardOrigin.CharacterUnlock => Strings.Get(reward.characterThemeIndex > 0 ? LanguageKey.CELEBRATION_NEW_OUTFIT : LanguageKey.CELEBRATION_NEW_RUNNER),
            CelebrationRewardOrigin.HelmetUnlock => Strings.Get(reward.helmPower != Helmet.HelmAbility.None ? LanguageKey.CELEBRATION_NEW_BOARD_THEME : LanguageKey.CELEBRATION_NEW_BOARD),
            CelebrationRewardOrigin.NewHighScore => Strings.Get(LanguageKey.CELEBRATION_NEW_BEST),
            _ => StandInPages.TitleOf(ScreenNames.CelebrationPopup),
        };
        var (line, detail) = reward.rewardType switch
        {
            CelebrationRewardType.coins => (Counts.Of(reward.amount, "coin"), ""),
            CelebrationRewardType.keys => (Counts.Of(reward.amount, "key"), ""),
            CelebrationRewardType.powerup => (Counts.Of(reward.amount, PowerupName(reward.powerupType)), ""),
            CelebrationRewardType.symbol => (reward.amount == 1 ? Strings.Get(LanguageKey.CELEBRATION_ONE_TOKEN) : Strings.Format(LanguageKey.CELEBRATION_TOKENS, UIStyle.Number(reward.amount)),
                RunnerOffers.NameOf(reward.characterType)),
            CelebrationRewardType.character => (RunnerOffers.NameOf(reward.characterType),
                reward.characterThemeIndex > 0 ? RunnerOffers.OutfitName(reward.characterType, reward.characterThemeIndex)
                    : Strings.Format(LanguageKey.CELEBRATION_UNLOCKED_CHARACTER, RunnerOffers.NameOf(reward.characterType))),
            CelebrationRewardType.specialHelm => (BoardOffers.NameOf(reward.helmType),
                reward.helmPower != Helmet.HelmAbility.None ? HelmetThemes.GetHelmPowerName(reward.helmType, reward.helmPower) : Strings.Get(LanguageKey.CELEBRATION_READY_LINE)),
            CelebrationRewardType.highscore => (UIStyle.Number(reward.score), Strings.Get(LanguageKey.CELEBRATION_BEST_LINE)),
            _ => (reward.rewardType.ToString(), ""),
        };
        if (box && detail.Length == 0) detail = Strings.Get(LanguageKey.CELEBRATION_INSIDE_LINE);
        var kind = box ? CelebrationKind.Box
            : reward.rewardType == CelebrationRewardType.highscore ? CelebrationKind.HighScore
            : CelebrationKind.Unlock;
        return new CelebrationItem(title, line, _ => Pay(reward), kind) { Reward = reward, Score = reward.score, Detail = detail };
    }

    /// <summary>A waiting reward is paid: through the screen controller where there is one (boxes and unlocks alike), else straight into the profile.</summary>
    private static void Pay(CelebrationReward reward)
    {
        if (UIScreenController.Instance is { } controller) controller.PayoutCelebrationReward(reward);
        else RewardManager.Payout(reward);
    }

    /// <summary>A power-up's name as the shop writes it.</summary>
    public static string PowerupName(PropType type) => type switch
    {
        PropType.headstart2000 => Strings.Get(LanguageKey.UPGRADE_HEADSTART_NAME),
        PropType.scorebooster => Strings.Get(LanguageKey.UPGRADE_SCOREBOOSTER_NAME),
        PropType.helmet => Strings.Get(LanguageKey.UPGRADE_HOVERBOARD_NAME),
        PropType.flypack => Strings.Get(LanguageKey.UPGRADE_FLYPACK_NAME),
        PropType.coinmagnet => Strings.Get(LanguageKey.UPGRADE_COINMAGNET_NAME),
        PropType.shield => Strings.Get(LanguageKey.UPGRADE_SHIELD_NAME),
        PropType.doubleMultiplier => Strings.Get(LanguageKey.UPGRADE_DOUBLE_MULTIPLIER_NAME),
        PropType.chest => Strings.Get(LanguageKey.UPGRADE_MYSTERY_BOX_NAME),
        _ => type.ToString(),
    };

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
