using Tovrin.Online;
using Tovrin.Powerups;
using Tovrin.Profile;
using Tovrin.UI.Shop;

namespace Tovrin.UI.Meta;

/// <summary>
/// The lifetime figures an award can watch, by name: every <see cref="Stat"/> counter of the profile's
/// statistics (by its own name), and the other lifetime figures the profile keeps.
/// </summary>
public static class AwardFigures
{
    private static readonly Dictionary<string, Func<PlayerInfo, int>> ProfileFigures = new(StringComparer.Ordinal)
    {
        ["Runs"] = p => p.numberOfRuns,
        ["BestScore"] = p => p.highestScore,
        ["MissionSetsCompleted"] = p => p.taskCompletedSum,
        ["DailyWordDaysInARow"] = DaysInARow,
        ["BoardsOwned"] = _ => Helmets.helmData.Keys.Count(BoardOffers.Owns),
        ["GoldMedals"] = _ => LeaderboardProfile.Current.TopRunData.hasGoldMedal,
        ["SilverMedals"] = _ => LeaderboardProfile.Current.TopRunData.hasSliverMedal,
        ["BronzeMedals"] = _ => LeaderboardProfile.Current.TopRunData.hasBronzeMedal,
    };

    public static bool IsKnown(string name) =>
        ProfileFigures.ContainsKey(name) || (Common.EnumNames<Stat>.TryParse(name, out var stat) && stat != Stat.NotSet);

    /// <summary>The figure's value in <paramref name="profile"/>; 0 for a name that is not known.</summary>
    public static int Read(string name, PlayerInfo profile)
    {
        if (ProfileFigures.TryGetValue(name, out var read)) return read(profile);
        return Common.EnumNames<Stat>.TryParse(name, out var stat) && stat != Stat.NotSet ? profile.stats[stat] : 0;
    }

    private static int DaysInARow(PlayerInfo profile)
    {
        var today = false;
        return profile.GetDailyWordDaysInARow(ref today);
    }
}
