using System.Globalization;
using Tovrin.Engine;

namespace Tovrin.Online;

/// <summary>
/// The leaderboard's week clock. It turns the service's time into the week id that scores are
/// filed under ("20185": year, then week number, unpadded), keeps it until the service's next
/// midnight, and holds a score push and a list pull that wait for a valid week.
/// </summary>
public static class DateManager
{
    public const string PushScoreKey = "PushScore";
    public const string PullListKey = "PullList";

    /// <summary>Real-time seconds at which the last service time arrived; −1 before that.</summary>
    public static float time
    {
        get => DateManagerHostState.Current.time;
        set => DateManagerHostState.Current.time = value;
    }

    /// <summary>Seconds after <see cref="time"/> for which <see cref="RankWeekString"/> stays valid.</summary>
    public static float deltaTime
    {
        get => DateManagerHostState.Current.deltaTime;
        set => DateManagerHostState.Current.deltaTime = value;
    }

    /// <summary>The current week id; null until the first service time arrives.</summary>
    public static string? RankWeekString
    {
        get => DateManagerHostState.Current.RankWeekString;
        private set => DateManagerHostState.Current.RankWeekString = value;
    }

    /// <summary>Requests waiting for a valid week, by name ("PushScore", "PullList").</summary>
    public static Dictionary<string, Action<string?>?> serverTimeCallback => DateManagerHostState.Current.serverTimeCallback;

    /// <summary>The last service time, in seconds since 1970-01-01 00:00; −1 before the first.</summary>
    public static long serverTime
    {
        get => DateManagerHostState.Current.serverTime;
        set => DateManagerHostState.Current.serverTime = value;
    }

    /// <summary>The time left until the weekly reset, as last computed.</summary>
    public static TimeSpan span
    {
        get => DateManagerHostState.Current.span;
        set => DateManagerHostState.Current.span = value;
    }

    /// <summary>The latest service time accepted: the last second of the year 9999.</summary>
    private const long LatestServiceTime = 253402300799;

    /// <summary>Sets (or replaces) the request waiting under <paramref name="key"/>.</summary>
    public static void AddServerTimeCallBack(string key, Action<string?>? callback) => serverTimeCallback[key] = callback;

    /// <summary>
    /// A new best score for the weekly board: queue its push and hand it to the week clock.
    /// This is what the profile's best-score setter does for a score the board accepts. Without a
    /// leaderboard address the board is off and the score goes nowhere: no request manager is made,
    /// so nothing is sent, the player's name is not touched and the writes still waiting stay as they are.
    /// A score above the week's best flags the new high score, so the rank page pulls the list again.
    /// </summary>
    public static void OfferBestScore(int score)
    {
        if (OnlineSettings.LeaderBoardUrl.Length == 0) return;
        if (score > LeaderboardProfile.Current.WeeklyHighestScore) LeaderboardProfile.Current.HasNewHighScoreNotice = true;
        AddServerTimeCallBack(PushScoreKey, null);
        SetRankWeekString(score, false);
    }

    /// <summary>
    /// Runs the waiting requests when the week id is valid; otherwise asks the service for its
    /// time first. Only a real score (above 0) is remembered for the waiting push: the game start
    /// and the rank screen pass 0, which must not overwrite a score still waiting to go out.
    /// </summary>
    public static void SetRankWeekString(int score, bool forceGetServeTime)
    {
        var now = LeaderboardEnvironment.RealTime;
        var needTime = (forceGetServeTime && serverTime < 1) || time + deltaTime < now || RankWeekString == null;
        if (needTime)
        {
            if (OnlineSettings.LeaderBoardUrl.Length == 0)
            {
                // No address, so no service time will come and no manager is made. A waiting list pull
                // hears so at once (the rank screen says the board cannot be reached); nothing is stored.
                if (serverTimeCallback.Remove(PullListKey, out var pull)) pull?.Invoke(null);
                return;
            }
            if (score > 0) LeaderboardPrefs.WriteMaskedScore(score);
            TopRunManager.Instance.GetServerTime(GetServerTimeListener);
            return;
        }
        RunWaitingRequests(score > 0 ? score : LeaderboardPrefs.ReadMaskedScore());
    }

    /// <summary>
    /// The service's time: a whole number of seconds. Anything else leaves the waiting requests
    /// in place; a failed request also tells a waiting list pull, so the rank screen can say so.
    /// </summary>
    public static void GetServerTimeListener(string? s)
    {
        if (s == null)
        {
            if (serverTimeCallback.Remove(PullListKey, out var pull)) pull?.Invoke(null);
            return;
        }
        if (!long.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seconds)
            || seconds < 0 || seconds > LatestServiceTime)
            return;
        serverTime = seconds;
        time = LeaderboardEnvironment.RealTime;
        RankWeekString = CalcWeekRankString(TranslateServeTicksToDateTime(seconds));
        RunWaitingRequests(LeaderboardPrefs.ReadMaskedScore());
        UpdateMedals.UpdateUserInfo();
    }

    private static void RunWaitingRequests(int score)
    {
        if (serverTimeCallback.Remove(PushScoreKey, out var push))
            TopRunManager.Instance.PushScore(score, "", RankWeekString, "", push);
        if (serverTimeCallback.Remove(PullListKey, out var pull))
            TopRunManager.Instance.PullList(TopRunManager.LeaderboardTag, 0, 19, "", RankWeekString, "", pull);
    }

    /// <summary>
    /// The week id of a service date. The days of a year's last week that lie before its
    /// Sunday 31 December or earlier belong to week 1 of the next year; otherwise the week is
    /// counted from the Monday-based week of 1 January. Sets <see cref="deltaTime"/> to the
    /// seconds left until the next midnight.
    /// </summary>
    public static string CalcWeekRankString(DateTime now)
    {
        deltaTime = (float)Math.Floor((now.Date.AddDays(1) - now).TotalSeconds);
        var lastDay = new DateTime(now.Year, 12, 31);
        // Whole calendar days, so the Sunday before a year-end week still counts as the old year.
        var daysToLastDay = (lastDay - now.Date).Days;
        var lastDayOfWeek = (int)lastDay.DayOfWeek;
        if (daysToLastDay < lastDayOfWeek)
            return (now.Year + 1).ToString(CultureInfo.InvariantCulture) + "1";
        return now.Year.ToString(CultureInfo.InvariantCulture) + CalcWeekOfYear(now, false).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The week number within the year: ⌈(day of year + offset) / 7⌉, the offset being the
    /// Monday-based day of week of 1 January (the Sunday-based one with <paramref name="fremdness"/>).
    /// </summary>
    public static int CalcWeekOfYear(DateTime date, bool fremdness)
    {
        var firstDay = (int)new DateTime(date.Year, 1, 1).DayOfWeek;
        var offset = fremdness ? firstDay : (firstDay + 6) % 7;
        var n = date.DayOfYear + offset;
        return (n + 6) / 7;
    }

    public static DateTime TranslateServeTicksToDateTime(long seconds) =>
        new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified).AddSeconds(seconds);

    /// <summary>The time from the service's present to the next Monday 00:00.</summary>
    public static TimeSpan CalcRemainTimeToWeekend()
    {
        var present = TranslateServeTicksToDateTime(Math.Max(serverTime, 0))
            .AddSeconds(LeaderboardEnvironment.RealTime - time);
        var mondayBased = ((int)present.DayOfWeek + 6) % 7;
        var reset = present.Date.AddDays(7 - mondayBased);
        span = reset - present;
        return span;
    }

    /// <summary>"hours:minutes:secondsLEFT" without padding, hours counted past 24; empty when negative.</summary>
    public static string TopRunRemainTimeToString() => FormatRemaining(CalcRemainTimeToWeekend());

    public static string FormatRemaining(TimeSpan left)
    {
        if (left.Seconds < 0 || left.Minutes < 0 || left.Hours < 0 || left.Days < 0) return "";
        var hours = left.Days * 24 + left.Hours;
        return string.Create(CultureInfo.InvariantCulture, $"{hours}:{left.Minutes}:{left.Seconds}LEFT");
    }

    /// <summary>Back to the start-up state (a new session, tests).</summary>
    public static void Reset()
    {
        time = -1f;
        deltaTime = 0f;
        RankWeekString = null;
        serverTimeCallback.Clear();
        serverTime = -1;
        span = TimeSpan.Zero;
    }
}

/// <summary>What <see cref="DateManager"/> keeps for one host.</summary>
internal sealed class DateManagerHostState
{
    public static DateManagerHostState Current => HostContext.Current.Services.GetOrAdd<DateManagerHostState>();

    public float time = -1f;
    public float deltaTime;
    public string? RankWeekString;
    public long serverTime = -1;
    public TimeSpan span;
    public Dictionary<string, Action<string?>?> serverTimeCallback = new(StringComparer.Ordinal);
}
