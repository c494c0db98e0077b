using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Progression;

namespace Tovrin.UI;

/// <summary>The celebrations of a purchase and the payout of a celebrated reward.</summary>
public sealed partial class UIScreenController
{
    /// <summary>A runner (theme 0) or one of its outfits was bought: its unlock is queued in the profile and celebrated.</summary>
    public void ShowUnlockAnimationForCharacter(Characters.CharacterType type, int themeIndex) =>
        Celebrate(new CelebrationReward
        {
            CelebrationRewardOrigin = CelebrationRewardOrigin.CharacterUnlock,
            rewardType = CelebrationRewardType.character,
            characterType = type,
            characterThemeIndex = themeIndex,
        });

    /// <summary>A hoverboard (ability none) or one of its themes (the ability it adds) was bought: its unlock is queued and celebrated.</summary>
    public void ShowUnlockAnimationForHelmet(Helmets.HelmType type, Helmet.HelmAbility ability) =>
        Celebrate(new CelebrationReward
        {
            CelebrationRewardOrigin = CelebrationRewardOrigin.HelmetUnlock,
            rewardType = CelebrationRewardType.specialHelm,
            helmType = type,
            helmPower = ability,
        });

    private void Celebrate(CelebrationReward reward)
    {
        RewardManager.AddRewardToUnlock(reward, true);
        QueueChest();
    }

    /// <summary>
    /// Pays a celebrated reward once: coins, keys and power-ups into the profile (an unlock was paid by its
    /// purchase, so it pays nothing), then it leaves the queue and the profile is saved. A reward already paid
    /// pays nothing again.
    /// </summary>
    public void PayoutCelebrationReward(CelebrationReward reward)
    {
        if (RewardManager.Payout(reward)) Log.Info("Paid out: " + reward.rewardType + " from " + reward.CelebrationRewardOrigin + ".");
    }
}
