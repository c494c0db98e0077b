using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Run;

namespace Tovrin.App;

/// <summary>
/// Copies what the run reads from the player's profile and the upgrade table into the run's profile
/// values (<see cref="RunProfileStandIn"/>): the score multiplier, double coins, the tutorial flag,
/// hoverboards owned, keys, the current character and the power-up durations of the bought tiers.
/// Called after the profile loads and at the start of every run, so purchases take effect next run.
/// </summary>
public static class RunProfileSync
{
    private static readonly PropType[] TimedPowerups =
        { PropType.coinmagnet, PropType.doubleMultiplier, PropType.shield, PropType.flypack, PropType.helmet, PropType.supershoes };

    public static void FromProfile()
    {
        var profile = PlayerInfo.Instance;
        RunProfileStandIn.completedTaskSets = profile.rawMultiplier - 1;
        RunProfileStandIn.hasDoubleCoins = profile.hasDoubleCoins;
        RunProfileStandIn.tutorialCompleted = profile.tutorialCompleted;
        RunProfileStandIn.hoverboardsOwned = profile.GetUpgradeAmount(nameof(PropType.helmet));
        RunProfileStandIn.keys = profile.amountOfKeys;
        var character = (Characters.CharacterType)profile.currentCharacter;
        RunProfileStandIn.currentCharacterName = Enum.IsDefined(character) ? character.ToString() : "runner";

        foreach (var kind in TimedPowerups)
        {
            if (!Upgrades.upgrades.ContainsKey(kind)) continue; // no row: keep the run's own default
            var duration = Upgrades.GetDuration(kind, profile.GetCurrentTier(kind.ToString()));
            if (duration > 0f) RunProfileStandIn.PowerupDurations[kind] = duration;
        }
    }

    /// <summary>Keeps the run's values in step with the profile at the start of every run of <paramref name="scene"/>.</summary>
    public static void Attach(Scene scene) => RunEvents.Of(scene).GameStarted += Safe;

    public static void Detach(Scene scene) => RunEvents.Of(scene).GameStarted -= Safe;

    private static void Safe()
    {
        try { FromProfile(); }
        catch (Exception e) { Log.Error("Reading the profile for the run failed: " + e.Message); }
    }
}
