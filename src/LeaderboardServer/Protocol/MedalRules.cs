using System.Globalization;

namespace Tovrin.LeaderboardServer.Protocol;

/// <summary>
/// What a week can award. The game settles a week when it sees a later one: it asks for its
/// rank in the week it settled last, takes at most one medal for it (gold, silver or bronze),
/// and then records the new week. So a record holds at most one medal for every week between
/// the first week ("201753") and its own, and a player gains at most one medal for every week
/// their record moves on. A record cannot be for a week that has not begun.
/// </summary>
public static class MedalRules
{
    private static readonly DateOnly FirstWeek = WeekIds.Monday(UserInfo.InitialWeek)!.Value;

    /// <summary>
    /// Checks the record that would be stored (<paramref name="next"/>) against the stored one,
    /// null for a new player. Returns the reason it is refused, or null.
    /// </summary>
    public static string? Check(UserInfo? stored, UserInfo next, DateTimeOffset now)
    {
        var week = WeekIds.Monday(next.Week);
        if (week > LatestWeek(now)) return "info is for a week that has not begun";

        if (stored == null)
        {
            var settled = week is { } w ? Math.Max(WeekIds.WeeksBetween(FirstWeek, w), 0) : 0;
            return Total(next) > settled ? "info holds more medals than its weeks can have awarded" : null;
        }

        // The stored week never moves back (see LeaderboardStore.SaveUser), so a record cannot step
        // back a week and then earn that week's medal again.
        var moved = week is { } to && WeekIds.Monday(stored.Week) is { } from ? WeekIds.WeeksBetween(from, to) : 0;
        return Total(next) - Total(stored) > moved ? "info gains more medals than the weeks since the last record can award" : null;
    }

    /// <summary>
    /// The Monday of the latest week a game can name at this time: this week, or on the Sunday
    /// before a year's first week that week already, as the protocol's week rule turns to the new
    /// year's week 1 from the Sunday on.
    /// </summary>
    public static DateOnly LatestWeek(DateTimeOffset now)
    {
        var today = DateOnly.FromDateTime(now.UtcDateTime);
        var nextYearsFirst = WeekIds.Monday((today.Year + 1).ToString(CultureInfo.InvariantCulture) + "1");
        return nextYearsFirst == today.AddDays(1) ? nextYearsFirst.Value : WeekIds.MondayOf(today);
    }

    private static long Total(UserInfo info) => (long)info.Gold + info.Silver + info.Bronze;
}
