using System.Globalization;

namespace Tovrin.LeaderboardServer.Protocol;

/// <summary>
/// Week ids as dates. Weeks run Monday to Sunday; week n of a year starts on the Monday of the
/// week that holds 1 January, plus n - 1 weeks, so "201753" is 25 to 31 December 2017 and
/// "20181" starts on 1 January 2018.
/// </summary>
public static class WeekIds
{
    /// <summary>The Monday a week id starts on; null for a text that is no week id.</summary>
    public static DateOnly? Monday(string? week)
    {
        if (!InputRules.IsValidWeek(week)) return null;
        var year = int.Parse(week.AsSpan(0, 4), NumberStyles.None, CultureInfo.InvariantCulture);
        var number = int.Parse(week.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture);
        var firstDay = new DateOnly(year, 1, 1);
        return MondayOf(firstDay).AddDays(7 * (number - 1));
    }

    /// <summary>The Monday of the week a day lies in.</summary>
    public static DateOnly MondayOf(DateOnly day) => day.AddDays(-(((int)day.DayOfWeek + 6) % 7));

    /// <summary>The later of two week ids; <paramref name="next"/> when either is no week id or both are the same week.</summary>
    public static string Later(string stored, string next) =>
        Monday(stored) is { } a && Monday(next) is { } b && a > b ? stored : next;

    /// <summary>Whole weeks from the week <paramref name="from"/> to the week <paramref name="to"/>; negative when it lies before.</summary>
    public static int WeeksBetween(DateOnly from, DateOnly to) => (to.DayNumber - from.DayNumber) / 7;
}
