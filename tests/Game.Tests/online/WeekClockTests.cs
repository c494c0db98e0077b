/*
 * Tests the week ids, the countdown to the weekly reset and the handling of service time answers
 * in DateManager. The calendar and formatting tests call pure-looking helpers with fixed dates,
 * while the others feed GetServerTimeListener or SetRankWeekString and look at the callbacks and
 * stored scores left behind. DateManager keeps its state in static members, so tests that touch
 * the clock, callbacks or stored scores open an OnlineTestScope first.
 */
using Tovrin.Online;
namespace Tovrin.GameTests.Online;

public sealed class WeekClockTests
{
    /// <summary>
    /// The id is the year followed by the unpadded week number. Weeks run Monday to Sunday, and a
    /// week that reaches into January belongs to the new year as week 1. 1 January 2017 is a
    /// Sunday, so week 1 ends that day and Monday is already week 2.
    /// </summary>
    [Theory]
    [InlineData("2014-12-31 00:00:00", "20151")]   // Wednesday 31 December: next year's week 1
    [InlineData("2014-12-29 12:00:00", "20151")]   // the Monday of that week
    [InlineData("2014-12-26 12:00:00", "201452")]
    [InlineData("2014-12-28 12:00:00", "201452")]  // the Sunday before stays in the old year
    [InlineData("2014-12-28 00:00:01", "201452")]
    [InlineData("2016-12-25 12:00:00", "201652")]  // Sunday before a Saturday year end
    [InlineData("2016-12-26 00:00:00", "20171")]
    [InlineData("2017-01-01 00:00:00", "20171")]   // a Sunday 1 January is week 1
    [InlineData("2017-01-02 00:00:00", "20172")]
    [InlineData("2017-12-31 23:59:59", "201753")]  // a Sunday 31 December keeps its own week
    [InlineData("2018-02-01 12:00:00", "20185")]   // no padding
    public void Week_id_of_a_service_date(string date, string week)
    {
        Assert.Equal(week, DateManager.CalcWeekRankString(DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// deltaTime is set as a side effect of working out the id: from noon to midnight is 12 * 3600
    /// = 43200 seconds.
    /// </summary>
    [Fact]
    public void Week_id_stays_valid_until_the_next_midnight()
    {
        DateManager.CalcWeekRankString(new DateTime(2018, 2, 1, 12, 0, 0));
        Assert.Equal(43200f, DateManager.deltaTime);
    }

    [Fact]
    public void Service_seconds_are_read_from_1970_without_time_zone()
    {
        Assert.Equal(new DateTime(2018, 2, 1, 12, 0, 0), DateManager.TranslateServeTicksToDateTime(1517486400));
    }

    /// <summary>
    /// Days are folded into the hours, so 1 day and 2 hours give 26.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 4, "26:3:4LEFT")]
    [InlineData(0, 0, 0, 0, "0:0:0LEFT")]
    [InlineData(6, 23, 59, 59, "167:59:59LEFT")]
    public void Remaining_time_text_counts_hours_past_a_day_without_padding(int d, int h, int m, int s, string text)
    {
        Assert.Equal(text, DateManager.FormatRemaining(new TimeSpan(d, h, m, s)));
    }

    [Fact]
    public void Remaining_time_text_is_empty_once_the_reset_has_passed()
    {
        Assert.Equal("", DateManager.FormatRemaining(TimeSpan.FromSeconds(-5)));
    }

    [Fact]
    public void Time_left_runs_to_next_monday_midnight_of_the_service_clock()
    {
        using var scope = new OnlineTestScope();
        DateManager.GetServerTimeListener("1517486400"); // Thursday 1 February 2018, 12:00
        // One hour on it is Thursday 13:00: 11 hours to midnight plus three full days make 83.
        scope.Clock += 3600;
        Assert.Equal("83:0:0LEFT", DateManager.TopRunRemainTimeToString());
    }

    [Fact]
    public void A_start_or_rank_screen_call_never_overwrites_a_waiting_score()
    {
        using var scope = new OnlineTestScope();
        LeaderboardPrefs.WriteMaskedScore(5550);

        // Both calls pass a score of 0, which must not be taken for a new result and written over
        // the 5550.
        DateManager.SetRankWeekString(0, false); // the game start
        DateManager.SetRankWeekString(0, true);  // the rank screen
        scope.Drain();

        Assert.Equal(5550, LeaderboardPrefs.ReadMaskedScore());
    }

    [Fact]
    public void A_waiting_push_run_by_a_zero_score_call_sends_the_stored_score()
    {
        using var scope = new OnlineTestScope();
        DateManager.GetServerTimeListener("1517486400");
        LeaderboardPrefs.WriteMaskedScore(5550);
        // Queued after the time answer, so the push is still waiting when the zero-score call
        // comes.
        DateManager.AddServerTimeCallBack(DateManager.PushScoreKey, null);
        TopRunManager.Instance.hasRegister = true;

        DateManager.SetRankWeekString(0, false);

        Assert.Equal("20185", LeaderboardPrefs.GetString(LeaderboardPrefs.Week));
        Assert.Equal(5550, LeaderboardPrefs.ReadMaskedScore());
    }

    /// <summary>
    /// The last value is all digits but lies far beyond the range of DateTime. A rejected answer
    /// must also leave the push queued, so that a later good answer can still run it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("1517486400.5")]
    [InlineData("1e9")]
    [InlineData("-5")]
    [InlineData("99999999999999")]
    public void A_time_answer_that_is_not_whole_seconds_changes_nothing(string answer)
    {
        using var scope = new OnlineTestScope();
        DateManager.AddServerTimeCallBack(DateManager.PushScoreKey, null);
        DateManager.GetServerTimeListener(answer);
        Assert.Null(DateManager.RankWeekString);
        Assert.True(DateManager.serverTimeCallback.ContainsKey(DateManager.PushScoreKey));
    }

    [Fact]
    public void A_failed_time_request_tells_the_waiting_list_pull_and_keeps_the_push()
    {
        using var scope = new OnlineTestScope();
        // Starting from a non-null text tells a callback that received null from one that was
        // never called.
        string? answer = "untouched";
        DateManager.AddServerTimeCallBack(DateManager.PushScoreKey, null);
        DateManager.AddServerTimeCallBack(DateManager.PullListKey, s => answer = s);
        DateManager.GetServerTimeListener(null);
        Assert.Null(answer);
        Assert.True(DateManager.serverTimeCallback.ContainsKey(DateManager.PushScoreKey));
        Assert.False(DateManager.serverTimeCallback.ContainsKey(DateManager.PullListKey));
    }
}
