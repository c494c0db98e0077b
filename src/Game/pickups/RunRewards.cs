using Tovrin.Profile;
using Tovrin.Progression;

namespace Tovrin.Pickups;

/// <summary>
/// The run's rewards: a key goes to the profile (one more key, and the lifetime count of keys
/// collected); a mystery box is drawn at once and its prize waits in the profile's reward queue.
/// </summary>
public sealed class RunRewards : IRunRewards
{
    public void AddKey()
    {
        var profile = PlayerInfo.Instance;
        profile.AddSaveGemToUnlock();
        profile.stats[Stat.KeysCollected] += 1;
    }

    public void QueueMysteryBox() => RewardManager.AddRewardToUnlock(CelebrationRewardOrigin.Chest);

    public void QueueSuperMysteryBox() => RewardManager.AddRewardToUnlock(CelebrationRewardOrigin.SuperChest);
}
