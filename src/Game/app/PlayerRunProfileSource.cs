using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Run;

namespace Tovrin.App;

/// <summary>
/// Reads the run's <see cref="RunProfile"/> from the player's profile, the missions and the upgrade table:
/// the score multiplier the mission sets raised (the profile keeps the set), double coins, hoverboards owned, the board cool-down, the
/// current character and the power-up durations of the bought tiers. A profile that cannot be read is logged, and the run goes on with the last snapshot.
/// </summary>
public sealed class PlayerRunProfileSource : IRunProfileSource
{
    private static readonly PropType[] TimedPowerups =
        { PropType.coinmagnet, PropType.doubleMultiplier, PropType.shield, PropType.flypack, PropType.helmet, PropType.supershoes };

    private RunProfile _last = RunProfile.Default;

    public RunProfile Read()
    {
        try { _last = FromProfile(PlayerInfo.Instance); }
        catch (Exception e) { Log.Error("Reading the profile for the run failed: " + e.Message); }
        return _last;
    }

    public static RunProfile FromProfile(PlayerInfo profile)
    {
        var durations = new Dictionary<PropType, float>(RunProfile.DefaultDurations, PropTypeComparer.Instance);
        foreach (var kind in TimedPowerups)
        {
            if (!Upgrades.upgrades.ContainsKey(kind)) continue; // no row: keep the run's own default
            var duration = Upgrades.GetDuration(kind, profile.GetCurrentTier(kind.ToString()));
            if (duration > 0f) durations[kind] = duration;
        }
        var character = (Characters.CharacterType)profile.currentCharacter;
        return new RunProfile
        {
            CompletedTaskSets = profile.rawMultiplier - 1, // the mission set + 1, at most 30
            HasDoubleCoins = profile.hasDoubleCoins,
            HoverboardsOwned = profile.GetUpgradeAmount(nameof(PropType.helmet)),
            CharacterName = Enum.IsDefined(character) ? character.ToString() : "runner",
            CharacterTheme = profile.currentThemeIndex,
            PowerupDurations = durations,
            BoardCoolDown = profile.GetHelmCoolDown(),
            HeadstartDuration = Upgrades.upgrades.ContainsKey(PropType.headstart2000) ? Upgrades.GetDuration(PropType.headstart2000, 0) : RunProfile.Default.HeadstartDuration,
            HeadstartSpeed = Upgrades.upgrades.ContainsKey(PropType.headstart2000) ? Upgrades.GetSpeed(PropType.headstart2000) : RunProfile.Default.HeadstartSpeed,
            HeadstartLandSpeed = Upgrades.upgrades.ContainsKey(PropType.headstart2000) ? Upgrades.GetLandSpeed(PropType.headstart2000) : RunProfile.Default.HeadstartLandSpeed,
        };
    }
}
