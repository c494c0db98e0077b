/*
 * Checks the rules for a player's record sent to commit_info: how many medals it may add, which
 * week it may name and which names are kept. The server's clock is pinned first, because whether a
 * week has begun depends on it. Tests then seed a stored record if they need one, post a new one,
 * and compare both the status and what the server holds afterwards. The week rule is also checked
 * against the game's own calculation, so that client and server can't drift apart.
 */
using System.Globalization;
using Tovrin.LeaderboardServer.Protocol;
using Tovrin.Online;
using static Tovrin.LeaderboardServerTests.Support.TestServer;

namespace Tovrin.LeaderboardServerTests.Server;

/// <summary>What a player's record may claim: names the board can show as they are, and no more medals than the weeks can have awarded.</summary>
public sealed class RecordRulesTests : IAsyncLifetime
{
    private static readonly DateTimeOffset Thursday = new(2018, 2, 1, 12, 0, 0, TimeSpan.Zero); // week 20185
    private LeaderboardServerHost _server = null!;

    /// <summary>
    /// The clock must be set before any record is sent: with the clock in week 20185, a record for
    /// 20186 is refused as not yet begun.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await StartAsync();
        _server.Controls.Clock.Set(Thursday);
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Turns "20185 2 2 1" into week 20185 with 2 gold, 2 silver and 1 bronze. An empty string has
    /// no counts and would fail on the index, so callers test for "" first.
    /// </summary>
    private static (string Week, int G, int S, int B) Record(string text)
    {
        var p = text.Split(' ');
        return (p[0], int.Parse(p[1], CultureInfo.InvariantCulture), int.Parse(p[2], CultureInfo.InvariantCulture), int.Parse(p[3], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// New medals are added up over the three kinds and may not exceed the weeks the record moves
    /// on. From 20181 to 20185 is four weeks, so 2+1+1 passes and 2+2+1 is refused. A new player
    /// counts from 201753, which allows five by week 20185. A fall in one kind does not pay for a
    /// rise in another: 1 1 1 to 0 0 3 keeps the total at 3, yet bronze grew by two in one week.
    /// </summary>
    public static TheoryData<string, string, string, string> MedalCases() => new()
    {
        // what happens, stored record ("" for a new player), record sent, record stored after it ("" when refused);
        // records as "week gold silver bronze"
        { "a new player holds one medal for each week settled", "", "20185 2 2 1", "20185 2 2 1" },
        { "a new player holds one medal too many", "", "20185 2 2 2", "" },
        { "the registration record", "", "201753 0 0 0", "201753 0 0 0" },
        { "a medal before any week was settled", "", "201753 0 0 1", "" },
        { "a week before the board's first, no medals", "", "20171 0 0 0", "20171 0 0 0" },
        { "a week before the board's first, a medal", "", "20171 0 1 0", "" },
        { "a million medals", "", "20185 1000000 0 0", "" },
        { "a new player in a week that has not begun", "", "20186 0 0 0", "" },
        { "one medal for the week settled", "20184 1 1 1", "20185 2 1 1", "20185 2 1 1" },
        { "two medals for one week", "20184 1 1 1", "20185 2 2 1", "" },
        { "a medal without a new week", "20184 1 1 1", "20184 1 1 2", "" },
        { "a medal for an earlier week", "20184 1 1 1", "20183 2 1 1", "" },
        { "an earlier week keeps the stored week", "20184 1 1 1", "201753 0 0 0", "20184 1 1 1" },
        { "fewer medals than stored keep the stored ones", "20184 1 1 1", "20185 0 0 0", "20185 1 1 1" },
        { "one count falls and another grows by two", "20184 1 1 1", "20185 0 0 3", "" },
        { "a known player in a week that has not begun", "20184 1 1 1", "20186 1 1 1", "" },
        { "four weeks away, four medals", "20181 0 0 0", "20185 2 1 1", "20185 2 1 1" },
        { "four weeks away, five medals", "20181 0 0 0", "20185 2 2 1", "" },
    };

    [Theory]
    [MemberData(nameof(MedalCases))]
    public async Task Medals_grow_by_at_most_one_for_each_week_a_record_moves_on(string what, string stored, string sent, string after)
    {
        var uid = NewUid();
        // Stays null for a new player, so the check after a refusal also demands that no player
        // was created.
        UserInfo? before = null;
        if (stored != "")
        {
            var s = Record(stored);
            before = new UserInfo("Keeper", "GB", s.Week, s.G, s.S, s.B);
            _server.Controls.SeedUser(uid, before);
        }
        var r = Record(sent);

        var (_, body) = await PostAsync(_server, "/index/commit_info", ("uid", uid), ("info", Info("Keeper", "GB", r.Week, r.G, r.S, r.B)));

        var (status, msg) = Status(body);
        Assert.True((after != "" ? 1 : 0) == status, what + ": " + body);
        if (after != "")
        {
            var a = Record(after);
            // Compared with the expected record and not the one sent, because an accepted record
            // may be merged: an older week or lower counts leave the stored values standing.
            Assert.Equal(new UserInfo("Keeper", "GB", a.Week, a.G, a.S, a.B), _server.Controls.GetUser(uid));
        }
        else
        {
            Assert.False(string.IsNullOrWhiteSpace(msg), what);
            Assert.Equal(before, _server.Controls.GetUser(uid));
        }
    }

    /// <summary>Stepping a record back a week and forward again earns nothing.</summary>
    [Fact]
    public async Task A_record_that_steps_back_a_week_cannot_earn_that_week_again()
    {
        var uid = NewUid();
        _server.Controls.SeedUser(uid, new UserInfo("Keeper", "GB", "20185", 1, 1, 1));
        // Week 20185 must stay stored here. If the record moved back to 201753, the next post
        // would seem to advance five weeks and its three extra medals would be allowed.
        await PostAsync(_server, "/index/commit_info", ("uid", uid), ("info", Info("Keeper", "GB", "201753", 1, 1, 1)));
        var (_, body) = await PostAsync(_server, "/index/commit_info", ("uid", uid), ("info", Info("Keeper", "GB", "20185", 2, 2, 2)));
        Assert.Equal(0, Status(body).Status);
        Assert.Equal(new UserInfo("Keeper", "GB", "20185", 1, 1, 1), _server.Controls.GetUser(uid));
    }

    /// <summary>
    /// One second separates the two rows around midnight on 4 February 2018, and week 20186 goes
    /// from refused to accepted. The rows at the turn of a year cover days whose week already
    /// belongs to the next year, such as 31 December 2018 in 20191.
    /// </summary>
    [Theory]
    [InlineData("2018-02-01T12:00:00", "20185", true)]
    [InlineData("2018-02-01T12:00:00", "20186", false)]
    [InlineData("2018-02-04T23:59:59", "20186", false)] // an ordinary Sunday: next week has not begun
    [InlineData("2018-02-05T00:00:00", "20186", true)]
    [InlineData("2016-12-25T12:00:00", "20171", true)]  // the Sunday before a year's first week already names it
    [InlineData("2016-12-25T12:00:00", "20172", false)]
    [InlineData("2017-12-31T12:00:00", "201753", true)]
    [InlineData("2018-12-31T00:00:01", "20191", true)]
    [InlineData("2020-12-31T12:00:00", "20211", true)]
    [InlineData("2020-12-31T12:00:00", "20212", false)]
    public async Task A_record_names_a_week_that_has_begun_and_the_games_own_week_always_has(string serverTime, string week, bool accepted)
    {
        // The "Z" marks the time as UTC; without it the parser would assume the machine's own
        // offset and shift the week boundary.
        var now = DateTimeOffset.Parse(serverTime + "Z", CultureInfo.InvariantCulture);
        _server.Controls.Clock.Set(now);

        var (_, body) = await PostAsync(_server, "/index/commit_info", ("uid", NewUid()), ("info", Info("Ann", week: week)));
        Assert.True((accepted ? 1 : 0) == Status(body).Status, week + " at " + serverTime + ": " + body);

        // The week the game takes from this server time.
        var gamesWeek = DateManager.CalcWeekRankString(DateManager.TranslateServeTicksToDateTime(now.ToUnixTimeSeconds()));
        // A new id again, so the record sent above can't influence this answer. The game's week
        // must be accepted at each of these times, whatever the row expects of its own week.
        var (_, games) = await PostAsync(_server, "/index/commit_info", ("uid", NewUid()), ("info", Info("Ann", week: gamesWeek)));
        Assert.True(Status(games).Status == 1, "the game's week " + gamesWeek + " at " + serverTime + ": " + games);
    }

    [Theory]
    [InlineData("Ann Runner")]
    [InlineData("Zoë Ångström")]
    [InlineData("سارة")]                    // right-to-left letters are fine; only the controls are refused
    [InlineData("דנה 2")]
    [InlineData("می\u200Cخواهم")]           // a zero-width non-joiner, part of the spelling
    [InlineData("👩\u200D👩\u200D👧")]       // a zero-width joiner inside one emoji
    [InlineData("runner 😀")]
    public async Task Names_in_any_script_are_kept_as_sent(string nick)
    {
        var uid = NewUid();
        var (_, registered) = await RegisterAsync(_server, uid, nick);
        Assert.Equal(1, Status(registered).Status);
        Assert.Equal(nick, _server.Controls.GetUser(uid)?.Nick);

        // The added "x" makes the new name differ from the stored one, so a rename that did
        // nothing would be noticed. It also puts the same characters through upname, which is a
        // separate path from registration.
        var (_, renamed) = await PostAsync(_server, "/index/upname", ("uuid", uid), ("nick", nick + "x"));
        Assert.Equal(1, Status(renamed).Status);
        Assert.Equal(nick + "x", _server.Controls.GetUser(uid)?.Nick);
    }
}
