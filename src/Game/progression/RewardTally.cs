/*
 * Keeps running totals of box prizes: RewardManager.Payout feeds it through Add, and the run
 * report reads boxesOpened and AsReport.
 */
namespace Tovrin.Progression;

/// <summary>What the rewards paid out on one host add up to.</summary>
public sealed class RewardTally
{
    public int boxesOpened;
    public int coins;
    public int keys;
    public int tokens;
    public readonly Dictionary<string, int> powerups = new(StringComparer.Ordinal);

    internal void Add(CelebrationReward reward, bool box)
    {
        // A reward that did not come from a box changes no total, though Payout passes those here
        // too.
        if (!box) return;
        boxesOpened++;
        switch (reward.rewardType)
        {
            case CelebrationRewardType.coins: coins += reward.amount; break;
            case CelebrationRewardType.keys: keys += reward.amount; break;
            case CelebrationRewardType.symbol: tokens += reward.amount; break;
            case CelebrationRewardType.powerup:
                // GetValueOrDefault gives 0 for a powerup's first prize, so prizes of 2 and then 3
                // store 2 and then 5.
                powerups[reward.powerupType.ToString()] = powerups.GetValueOrDefault(reward.powerupType.ToString()) + reward.amount;
                break;
        }
    }

    /// <summary>The tally as the report writes it.</summary>
    public Dictionary<string, object?> AsReport() => new()
    {
        ["coins"] = coins,
        ["keys"] = keys,
        ["tokens"] = tokens,
        ["powerups"] = powerups.ToDictionary(p => p.Key, p => (object?)p.Value),
    };
}
