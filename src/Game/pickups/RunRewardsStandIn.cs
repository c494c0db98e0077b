using Tovrin.Common;
using Tovrin.Profile;

namespace Tovrin.Pickups;

/// <summary>
/// The run's rewards until mystery boxes exist: a key goes to the profile (one more key, and the
/// lifetime count of keys collected); a mystery box says once (per scene) that boxes are off, and is
/// only counted and scored by its pickup.
/// </summary>
public sealed class RunRewardsStandIn : IRunRewards
{
    private readonly LogOnce _log = new();

    public void AddKey()
    {
        var profile = PlayerInfo.Instance;
        profile.AddSaveGemToUnlock();
        profile.stats[Stat.KeysCollected] += 1;
    }

    public void QueueMysteryBox() =>
        _log.Info("Mystery boxes are not in the game yet: a mystery box is only counted and scored.");

    public void QueueSuperMysteryBox() =>
        _log.Info("Super mystery boxes are not in the game yet: a super mystery box is only counted.");
}
