/*
 * Exercises the game's leaderboard protocol over HTTP: time, name lookup, registration, score
 * pushes, ranked lists and renames, and beside them restarts, warm-up, the test API and armed
 * faults. Each test gets a fresh server with an empty board. Requests go through the TestServer
 * helpers, while Controls reaches into the running server to set its clock, seed players, arm
 * faults or read what was stored. Tests that need a database file, the warm-up or the test API
 * start a further server of their own.
 */
using System.Net;
using Tovrin.LeaderboardServer.Protocol;
using Tovrin.LeaderboardServerTests.Support;
using Tovrin.Online;
using static Tovrin.LeaderboardServerTests.Support.TestServer;

namespace Tovrin.LeaderboardServerTests.Server;

public sealed class ProtocolTests : IAsyncLifetime
{
    private LeaderboardServerHost _server = null!;

    public async Task InitializeAsync() => _server = await StartAsync();
    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task Server_listens_on_loopback_only_by_default()
    {
        Assert.StartsWith("http://127.0.0.1:", _server.BaseUrl);
        // Port 0 is how a program asks the system for any free port, so the value reported must be
        // the one actually bound.
        Assert.NotEqual(0, _server.Port);
    }

    [Fact]
    public async Task Time_is_plain_unix_seconds_from_the_server_clock()
    {
        // 1 January 2018 is 1514764800; 31 days add 2678400 and twelve hours add 43200, which
        // gives 1517486400. The body is the bare number, with no JSON around it.
        _server.Controls.Clock.Set(new DateTimeOffset(2018, 2, 1, 12, 0, 0, TimeSpan.Zero));
        var (status, body) = await GetAsync(_server, "/index/gettime");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("1517486400", body);
    }

    [Fact]
    public async Task Name_lookup_answers_the_record_between_the_arrow_and_three_closing_characters()
    {
        var uid = NewUid();
        var (_, unknown) = await PostAsync(_server, "/index/getname", ("uuid", uid));
        Assert.DoesNotContain("nick", unknown);
        Assert.Equal((0, "unknown user"), Status(unknown));

        // The quotes in the nick must be escaped in the JSON answer and still come back intact
        // once the game has cut out its slice and parsed it.
        await RegisterAsync(_server, uid, "Ann \"the\" Runner");
        var (_, known) = await PostAsync(_server, "/index/getname", ("uuid", uid));

        // Exactly the slice the game takes from the answer.
        var record = TopRunManager.CutNameRecord(known);
        Assert.NotNull(record);
        Assert.Equal("Ann \"the\" Runner", record["nick"]);
        Assert.Equal("NOTSET", record["c"]);
        Assert.Equal("201753", record["w"]);
        Assert.Equal(0L, record["g"]);
    }

    [Fact]
    public async Task Only_the_best_score_per_player_and_week_is_kept()
    {
        var uid = NewUid();
        await RegisterAsync(_server, uid, "Best");
        Assert.Equal((1, ""), Status((await PushAsync(_server, uid, 500, "20185")).Item2));
        // The lower 300 must leave the 500 in place, and the 200 belongs to another week with a
        // best of its own. Both are read before the 900 is pushed, which then has to replace the
        // 500.
        await PushAsync(_server, uid, 300, "20185");
        await PushAsync(_server, uid, 200, "20186");
        Assert.Equal(500, _server.Controls.GetScore(uid, "20185"));
        Assert.Equal(200, _server.Controls.GetScore(uid, "20186"));
        await PushAsync(_server, uid, 900, "20185");
        Assert.Equal(900, _server.Controls.GetScore(uid, "20185"));
    }

    [Fact]
    public async Task Every_list_starts_with_the_callers_own_row_then_ranks_best_first_with_ties_to_the_earlier_score()
    {
        var caller = NewUid();
        await RegisterAsync(_server, caller, "Me");
        var others = new List<string>();
        // The order of this list matters: B and C both have 300, and B ranks first because its
        // score is pushed first.
        foreach (var (nick, score) in new[] { ("A", 100), ("B", 300), ("C", 300), ("D", 50) })
        {
            var uid = NewUid();
            others.Add(uid);
            await RegisterAsync(_server, uid, nick);
            await PushAsync(_server, uid, score, "20185");
        }

        var (_, noScore) = await PullAsync(_server, caller, "20185");
        var rows = Rows(noScore);
        // A caller without a score still gets the leading row, with rank 0 and score 0. The ranked
        // rows therefore begin at index 1, hence the Skip(1) below.
        Assert.Equal((0, 0, "Me"), (rows[0].Rank, rows[0].Score, rows[0].Info.GetProperty("nick").GetString()));
        Assert.Equal(["B", "C", "A", "D"], rows.Skip(1).Select(r => r.Info.GetProperty("nick").GetString()));
        Assert.Equal([1, 2, 3, 4], rows.Skip(1).Select(r => r.Rank));

        await PushAsync(_server, caller, 200, "20185");
        // Start and end are both included, so 0 to 1 gives two ranked rows, and the caller's own
        // row makes three. With 200 points the caller ranks third, behind the two at 300 and ahead
        // of A at 100.
        rows = Rows((await PullAsync(_server, caller, "20185", 0, 1)).Item2);
        Assert.Equal(3, rows.Count);
        Assert.Equal((3, 200), (rows[0].Rank, rows[0].Score));
        // The own row carries the whole record; other rows only name and country, never an id.
        Assert.True(rows[0].Info.TryGetProperty("g", out _));
        Assert.False(rows[1].Info.TryGetProperty("g", out _));
        // others[1] is B, who heads the list, so this id belongs to a player the answer does show.
        Assert.DoesNotContain(others[1], (await PullAsync(_server, caller, "20185")).Item2);
    }

    [Fact]
    public async Task A_registration_for_a_known_player_never_wipes_medals_week_or_name()
    {
        var uid = NewUid();
        _server.Controls.SeedUser(uid, new UserInfo("Keeper", "DE", "20184", 2, 1, 3));

        // The call succeeds with status 1 although nothing is stored from it: the name sent here
        // must not replace "Keeper".
        var (_, answer) = await RegisterAsync(_server, uid, "Player123456");
        Assert.Equal(1, Status(answer).Status);
        Assert.Equal(new UserInfo("Keeper", "DE", "20184", 2, 1, 3), _server.Controls.GetUser(uid));

        // A real update replaces name and week, keeps a known country over "NOTSET", and medals only grow.
        await PostAsync(_server, "/index/commit_info", ("uid", uid), ("info", Info("Keeper2", "NOTSET", "20185", 3, 0, 3)));
        // Gold rises from 2 to 3, silver is sent as 0 but stays at 1, and bronze stays at 3. That
        // is one new medal for the one week between 20184 and 20185.
        Assert.Equal(new UserInfo("Keeper2", "DE", "20185", 3, 1, 3), _server.Controls.GetUser(uid));
    }

    [Fact]
    public async Task Name_change_shows_up_in_lookup_and_lists()
    {
        var uid = NewUid();
        await RegisterAsync(_server, uid, "Old");
        await PushAsync(_server, uid, 10, "20185");
        // The spaces around the name are trimmed before it is stored; the inner one stays.
        Assert.Equal(1, Status((await PostAsync(_server, "/index/upname", ("uuid", uid), ("nick", "  New Name "))).Item2).Status);
        // Row 0 is the caller's own row, so index 1 is the same player in the ranked list, which
        // must show the new name as well.
        Assert.Equal("New Name", Rows((await PullAsync(_server, uid, "20185")).Item2)[1].Info.GetProperty("nick").GetString());
        Assert.Contains("\"nick\":\"New Name\"", (await PostAsync(_server, "/index/getname", ("uuid", uid))).Item2);
    }

    [Fact]
    public async Task Names_that_look_like_sql_are_stored_as_plain_text()
    {
        var uid = NewUid();
        const string nick = "x' OR '1'='1' --";
        await RegisterAsync(_server, uid, nick);
        await RegisterAsync(_server, NewUid(), "Robert'); DROP TABLE users --");
        Assert.Equal(nick, _server.Controls.GetUser(uid)?.Nick);
        // Just the first player is counted: the second name has a semicolon and more than 20
        // characters, either of which gets a name refused. The count also shows that the users
        // table still exists.
        Assert.Equal(1, _server.Controls.Count().Users);
    }

    [Fact]
    public async Task Scores_and_players_survive_a_server_restart()
    {
        using var folder = new TempFolder("lb-restart");
        var file = folder.File("board.db");
        var uid = NewUid();
        // The block disposes the first server before the second opens the same file, so what the
        // second reads must have come from disk.
        await using (var first = await StartAsync(file))
        {
            await RegisterAsync(first, uid, "Stays");
            await PushAsync(first, uid, 1234, "20185");
        }
        await using var second = await StartAsync(file);
        Assert.Equal(1234, second.Controls.GetScore(uid, "20185"));
        Assert.Equal("Stays", second.Controls.GetUser(uid)?.Nick);
    }

    [Fact]
    public async Task The_warm_up_before_listening_leaves_no_player_score_or_count_behind()
    {
        using var folder = new TempFolder("lb-warm");
        // Declared after the folder and so disposed before it, which means the server has let go
        // of the database by the time the folder is cleaned up.
        await using var warm = await StartAsync(folder.File("board.db"), warmUp: true);
        Assert.Equal((0, 0), warm.Controls.Count());
        foreach (var path in new[] { "/index/commit_info", "/index/commit", "/index/mobile_sv", "/index/getname", "/index/gettime" })
            Assert.Equal(0, warm.Controls.Requests[path]);

        var uid = NewUid();
        await RegisterAsync(warm, uid, "First");
        await PushAsync(warm, uid, 70, "20185");
        var rows = Rows((await PullAsync(warm, uid, "20185")).Item2);
        // The same score appears twice, once as the caller's own row and once in the ranking. Rank
        // 1 and a total of two rows show that no warm-up score is left in the list.
        Assert.Equal([(1, 70), (1, 70)], rows.Select(r => (r.Rank, r.Score)));
    }

    [Fact]
    public async Task Fake_geo_ip_answers_the_configured_country()
    {
        _server.Controls.GeoIpCountry = "NZ";
        Assert.Equal("{\"country_code\":\"NZ\"}", (await GetAsync(_server, "/geoip/")).Body);
    }

    [Fact]
    public async Task Test_controls_are_not_reachable_over_http_without_the_flag()
    {
        // The shared server was started without testApi, so the paths are simply not found. The
        // second server below has the flag.
        Assert.Equal(HttpStatusCode.NotFound, (await PostAsync(_server, "/test/reset")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await GetAsync(_server, "/test/count")).Status);

        await using var withApi = await StartAsync(testApi: true);
        // Puts a player on the board first, so that the zero count after the reset proves
        // something was removed.
        await RegisterAsync(withApi, NewUid(), "Someone");
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(withApi, "/test/time", ("unix", "1517486400"))).Status);
        Assert.Equal("1517486400", (await GetAsync(withApi, "/index/gettime")).Body);
        await PostAsync(withApi, "/test/reset");
        Assert.Equal("{\"users\":0,\"scores\":0}", (await GetAsync(withApi, "/test/count")).Body);
    }

    /// <summary>
    /// Each row gives the HTTP status the fault produces and a piece of text its body must contain.
    /// </summary>
    [Theory]
    [InlineData(LeaderboardServer.Testing.FaultKind.ServerError, HttpStatusCode.InternalServerError, "500")]
    [InlineData(LeaderboardServer.Testing.FaultKind.EmptyBody, HttpStatusCode.OK, "")]
    [InlineData(LeaderboardServer.Testing.FaultKind.Garbage, HttpStatusCode.OK, "<html>")]
    [InlineData(LeaderboardServer.Testing.FaultKind.NonIntegerTime, HttpStatusCode.OK, "1514764800.5")]
    public async Task Armed_faults_answer_once_then_the_path_works_again(LeaderboardServer.Testing.FaultKind kind, HttpStatusCode status, string fragment)
    {
        _server.Controls.Faults.Arm("/index/gettime", kind, times: 1);
        var (faultStatus, faultBody) = await GetAsync(_server, "/index/gettime");
        Assert.Equal(status, faultStatus);
        Assert.Contains(fragment, faultBody);
        // The first request used up the one armed fault. A whole number shows that the normal
        // answer is back, since neither "<html>" nor "1514764800.5" parses as a long.
        Assert.True(long.TryParse((await GetAsync(_server, "/index/gettime")).Body, out _));
    }

    [Fact]
    public async Task A_hung_request_waits_for_release()
    {
        _server.Controls.Faults.Arm("/index/gettime", LeaderboardServer.Testing.FaultKind.Hang, times: 1);
        // Not awaited here, because the request cannot finish until it is released. It must still
        // be pending after 300 ms.
        var pending = GetAsync(_server, "/index/gettime");
        await Task.Delay(300);
        Assert.False(pending.IsCompleted);
        _server.Controls.Faults.ReleaseHungRequests();
        // The limit of ten seconds turns a release that does not work into a failed test instead
        // of a run that never ends. Once released, the request gets the ordinary time answer.
        var (status, body) = await pending.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.True(long.TryParse(body, out _));
    }
}
