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

    public async Task InitializeAsync()
    {
        _server = await StartAsync();
        _server.Controls.Clock.Set(Thursday);
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private static (string Week, int G, int S, int B) Record(string text)
    {
        var p = text.Split(' ');
        return (p[0], int.Parse(p[1], CultureInfo.InvariantCulture), int.Parse(p[2], CultureInfo.InvariantCulture), int.Parse(p[3], CultureInfo.InvariantCulture));
    }

    public static TheoryData<string, string, string, bool> MedalCases() => new()
    {
        // what happens, stored record ("" for a new player), record sent ("week gold silver bronze"), accepted
        { "a new player holds one medal for each week settled", "", "20185 2 2 1", true },
        { "a new player holds one medal too many", "", "20185 2 2 2", false },
        { "the registration record", "", "201753 0 0 0", true },
        { "a medal before any week was settled", "", "201753 0 0 1", false },
        { "a week before the board's first", "", "20171 0 1 0", false },
        { "a million medals", "", "20185 1000000 0 0", false },
        { "a new player in a week that has not begun", "", "20186 0 0 0", false },
        { "one medal for the week settled", "20184 1 1 1", "20185 2 1 1", true },
        { "two medals for one week", "20184 1 1 1", "20185 2 2 1", false },
        { "a medal without a new week", "20184 1 1 1", "20184 1 1 2", false },
        { "a medal for an earlier week", "20184 1 1 1", "20183 2 1 1", false },
        { "fewer medals than stored keep the stored ones", "20184 1 1 1", "20185 0 0 0", true },
        { "one count falls and another grows by two", "20184 1 1 1", "20185 0 0 3", false },
        { "a known player in a week that has not begun", "20184 1 1 1", "20186 1 1 1", false },
        { "four weeks away, four medals", "20181 0 0 0", "20185 2 1 1", true },
        { "four weeks away, five medals", "20181 0 0 0", "20185 2 2 1", false },
    };

    [Theory]
    [MemberData(nameof(MedalCases))]
    public async Task Medals_grow_by_at_most_one_for_each_week_a_record_moves_on(string what, string stored, string sent, bool accepted)
    {
        var uid = NewUid();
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
        Assert.True((accepted ? 1 : 0) == status, what + ": " + body);
        if (accepted)
        {
            var expected = before == null
                ? new UserInfo("Keeper", "GB", r.Week, r.G, r.S, r.B)
                : new UserInfo("Keeper", "GB", r.Week, Math.Max(before.Gold, r.G), Math.Max(before.Silver, r.S), Math.Max(before.Bronze, r.B));
            Assert.Equal(expected, _server.Controls.GetUser(uid));
        }
        else
        {
            Assert.False(string.IsNullOrWhiteSpace(msg), what);
            Assert.Equal(before, _server.Controls.GetUser(uid));
        }
    }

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
        var now = DateTimeOffset.Parse(serverTime + "Z", CultureInfo.InvariantCulture);
        _server.Controls.Clock.Set(now);

        var (_, body) = await PostAsync(_server, "/index/commit_info", ("uid", NewUid()), ("info", Info("Ann", week: week)));
        Assert.True((accepted ? 1 : 0) == Status(body).Status, week + " at " + serverTime + ": " + body);

        // The week the game takes from this server time.
        var gamesWeek = DateManager.CalcWeekRankString(DateManager.TranslateServeTicksToDateTime(now.ToUnixTimeSeconds()));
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

        var (_, renamed) = await PostAsync(_server, "/index/upname", ("uuid", uid), ("nick", nick + "x"));
        Assert.Equal(1, Status(renamed).Status);
        Assert.Equal(nick + "x", _server.Controls.GetUser(uid)?.Nick);
    }
}
