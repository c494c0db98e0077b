/*
 * Runs the game client frame by frame against a live server and compares what both sides hold
 * afterwards. A test seeds users, scores or faults through Server.Controls, starts or restarts the
 * client, and pumps frames until a condition holds. The client's stored preferences matter as much
 * as the server's records: a push or user record waits there until the service confirms it, so a
 * missing entry is the sign of delivery. Settle lets the client come to rest before a test checks
 * that nothing more happened.
 */
using Tovrin.Engine;
using Tovrin.LeaderboardServer.Protocol;
using Tovrin.LeaderboardServer.Testing;
using Tovrin.LeaderboardServerTests.Support;
using Tovrin.Online;

namespace Tovrin.LeaderboardServerTests.Client;

/// <summary>The real game client against the real server over loopback HTTP.</summary>
public sealed class ClientServerTests : ClientServerTestBase
{
    [Fact]
    public void First_start_registers_the_device_and_its_name_shows_up_with_the_country()
    {
        using var client = new GameClient(Server.BaseUrl);
        // The lookup address and the answering country are set before Start, since starting the
        // client is what begins the lookup.
        OnlineSettings.SetGeoIpUrl(Server.BaseUrl + "/geoip/");
        Server.Controls.GeoIpCountry = "SE";
        var name = client.Data.playerName;

        client.Start();

        // The country lookup and the week clock answer in either order; wait until both have settled.
        Assert.True(client.PumpUntil(() => Server.Controls.GetUser(client.Uid)?.Country == "SE"
                                           && client.Data.weekstring == ThisWeek
                                           && !client.HasPref(LeaderboardPrefs.UserInfo)));
        Assert.Equal(1, Preferences.GetInt(LeaderboardPrefs.NetRegister));
        Assert.Equal(name, Server.Controls.GetUser(client.Uid)!.Nick);
        Assert.Equal("SE", client.Data.country);
        Assert.Equal(ThisWeek, client.Data.weekstring);

        var outcome = client.PullRankList();
        Assert.Equal(new RankListOutcome(PullListResult.Success, RankList.SuccessMessage), outcome);
        // The first row of a pulled list is the caller's own, so name and country can be read
        // there even though no score was seeded.
        Assert.Equal(name, client.Data.PendingTopRun.list[0].playerName);
        Assert.Equal("SE", client.Data.PendingTopRun.list[0].coutryCode);
    }

    [Fact]
    public void A_new_best_is_pushed_under_the_servers_week_and_confirmed()
    {
        using var client = RegisteredClient();
        client.Profile.PendingWeeklyScore = 4321;

        DateManager.OfferBestScore(4321);

        // Waits for the stored week to disappear and not just for the score to reach the server,
        // because the client drops its waiting entry only on confirmation.
        Assert.True(client.PumpUntil(() => !client.HasPref(LeaderboardPrefs.Week)));
        Assert.Equal(4321, Server.Controls.GetScore(client.Uid, ThisWeek));
        Assert.False(client.HasPref(LeaderboardPrefs.Score));
        Assert.Equal(4321, client.Profile.WeeklyHighestScore);
        Assert.Equal(ThisWeek, DateManager.RankWeekString);
    }

    /// <summary>
    /// The three outages differ in what the client still knows: the server runs but answers the
    /// commit with an error, it stops after the client has learned the week, or it is already gone
    /// when the client starts and no week can be learned.
    /// </summary>
    public enum Outage { CommitFails, ServerStoppedMidSession, ServerDownFromTheStart }

    [Theory]
    [InlineData(Outage.CommitFails)]
    [InlineData(Outage.ServerStoppedMidSession)]
    [InlineData(Outage.ServerDownFromTheStart)]
    public async Task A_push_made_while_the_server_is_down_is_delivered_after_a_restart(Outage outage)
    {
        using var client = RegisteredClient();
        var port = Server.Port;
        // An armed fault leaves the server running on its port; the other two cases stop it and
        // keep the port for the restart.
        if (outage == Outage.CommitFails) Server.Controls.Faults.Arm("/index/commit", FaultKind.ServerError);
        else port = await StopServerAsync();
        if (outage == Outage.ServerDownFromTheStart)
        {
            client.Restart(); // no lookup, no registration, no service time
            client.Settle();
        }

        DateManager.OfferBestScore(777);
        client.Settle();
        // The undelivered score is kept in the preferences. A week is stored beside it only if
        // this session heard the service's time, so the entry is absent when the server was down
        // from the start.
        Assert.Equal(777, LeaderboardPrefs.ReadMaskedScore());
        Assert.Equal(outage != Outage.ServerDownFromTheStart, client.HasPref(LeaderboardPrefs.Week));

        if (outage == Outage.CommitFails) Server.Controls.Faults.Clear();
        else await RestartServerAsync(port);
        // A new start makes the client send the waiting score again. In all three cases it must
        // arrive under this week, and both stored entries must then be gone.
        client.Restart();

        Assert.True(client.PumpUntil(() => Server.Controls.GetScore(client.Uid, ThisWeek) == 777
                                           && !client.HasPref(LeaderboardPrefs.Week) && !client.HasPref(LeaderboardPrefs.Score)));
    }

    [Fact]
    public void The_weekly_list_starts_with_the_callers_own_row()
    {
        using var client = RegisteredClient();
        // Rivals hold 1,000 to 25,000 in steps of 1,000. Thirteen of them, from 13,000 up, beat
        // the caller's 12,500, which makes the caller's rank 14.
        SeedPlayers(ThisWeek, Enumerable.Range(1, 25).Select(i => i * 1000).ToArray());
        Server.Controls.SeedScore(client.Uid, ThisWeek, 12_500);

        var outcome = client.PullRankList();

        Assert.Equal(PullListResult.Success, outcome?.State);
        var rows = client.Data.PendingTopRun.list;
        // One row for the caller and then the top twenty, so ranks 1 to 20 start at index 1.
        Assert.Equal(21, rows.Count);
        Assert.Equal((client.Data.playerName, 14, 12_500), (rows[0].playerName, rows[0].rank, rows[0].highestScore));
        Assert.Equal(Enumerable.Range(1, 20), rows.Skip(1).Select(r => r.rank));
        Assert.Equal(25_000, rows[1].highestScore);
        Assert.Equal(12_500, client.Profile.WeeklyHighestScore);
    }

    [Fact]
    public void Names_with_list_separators_from_the_service_keep_the_stored_list_intact()
    {
        using var client = RegisteredClient();
        // Seeded past the server's checks, as another service or an old record might hold it.
        var odd = TestServer.NewUid();
        // The name holds both separators and a literal %2C, which must come back as those three
        // characters and not as a comma.
        Server.Controls.SeedUser(odd, new UserInfo("a,b;c%2C", "X;Y", ThisWeek, 0, 0, 0));
        Server.Controls.SeedScore(odd, ThisWeek, 50);
        SeedPlayers(ThisWeek, 10, 20);

        Assert.Equal(PullListResult.Success, client.PullRankList()?.State);

        var text = client.Data.PendingTopRun.ToString();
        // Writes the list to text and reads it again, as the stored copy would be. An unescaped
        // separator would split a row or shift its fields.
        var reread = TopRunListAdapter.Parse(text).list;
        // The caller's own row comes first, followed by 50, 20 and 10 points; index 2 is therefore
        // Rival1, who was seeded with 20.
        Assert.Equal(4, reread.Count);
        Assert.Equal(("a,b;c%2C", 1, 50, "X;Y"), (reread[1].playerName, reread[1].rank, reread[1].highestScore, reread[1].coutryCode));
        Assert.Equal("Rival1", reread[2].playerName);
    }

    /// <summary>
    /// Each rank is the last one that earns its medal: 3 for gold, 10 for silver, 20 for bronze.
    /// Rank 21 earns none.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 0, 0)]
    [InlineData(10, 0, 1, 0)]
    [InlineData(20, 0, 0, 1)]
    [InlineData(21, 0, 0, 0)]
    public void A_week_change_awards_the_medal_of_last_weeks_rank(int rank, int gold, int silver, int bronze)
    {
        var uid = TestServer.NewUid();
        Server.Controls.SeedUser(uid, new UserInfo("Medalist", "GB", LastWeek, 0, 0, 0));
        // Seeds rank - 1 rivals with 5,000 or more against the player's 100, so the player lands
        // exactly on the wanted rank: 20 rivals give rank 21.
        SeedPlayers(LastWeek, Enumerable.Range(0, rank - 1).Select(i => 5000 + i).ToArray());
        Server.Controls.SeedScore(uid, LastWeek, 100);

        using var client = new GameClient(Server.BaseUrl, uid);
        client.Data.playerName = "Medalist";
        client.Data.country = "GB";
        // The client starts as a registered player still in last week. The difference from the
        // server's week is what triggers the medal, and the old best of 999 must be reset to 0
        // along with it.
        client.Data.weekstring = LastWeek;
        client.Profile.WeeklyHighestScore = 999;
        Preferences.SetInt(LeaderboardPrefs.NetRegister, 1);
        Preferences.SetInt(LeaderboardPrefs.FirstUpdateUserInfo, 1); // medals were settled here before
        Preferences.Save();

        client.Start();

        Assert.True(client.PumpUntil(() => client.Data.weekstring == ThisWeek && !client.HasPref(LeaderboardPrefs.UserInfo)));
        Assert.Equal((gold, silver, bronze), (client.Data.hasGoldMedal, client.Data.hasSliverMedal, client.Data.hasBronzeMedal));
        Assert.Equal(0, client.Profile.WeeklyHighestScore);
        Assert.Equal(new UserInfo("Medalist", "GB", ThisWeek, gold, silver, bronze), Server.Controls.GetUser(uid));

        // A second time answer in the same week pays nothing more.
        client.Restart();
        client.Settle();
        Assert.Equal((gold, silver, bronze), (client.Data.hasGoldMedal, client.Data.hasSliverMedal, client.Data.hasBronzeMedal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reinstall_with_the_same_uid_restores_the_identity(bool firstLookupFails)
    {
        var uid = TestServer.NewUid();
        Server.Controls.SeedUser(uid, new UserInfo("Keeper", "DE", LastWeek, 2, 1, 0));
        // Rank 1 earns one more gold on top of the two already on record, so 2, 1, 0 becomes 3, 1,
        // 0.
        Server.Controls.SeedScore(uid, LastWeek, 5000); // rank 1 last week
        // One cut-off answer to the first lookup must not make the client settle for a new
        // identity; it has to ask again within the same session.
        if (firstLookupFails) Server.Controls.Faults.Arm("/index/getname", FaultKind.TruncatedName, times: 1);

        using var client = new GameClient(Server.BaseUrl, uid); // new data folder and profile, same device id
        // Shows that the new profile starts under another name, so finding Keeper later proves
        // that it came from the service.
        Assert.NotEqual("Keeper", client.Data.playerName);

        client.Start();

        Assert.True(client.PumpUntil(() => client.Data.weekstring == ThisWeek && !client.HasPref(LeaderboardPrefs.UserInfo)));
        client.Settle();
        Assert.Equal(("Keeper", "DE"), (client.Data.playerName, client.Data.country));
        Assert.Equal((3, 1, 0), (client.Data.hasGoldMedal, client.Data.hasSliverMedal, client.Data.hasBronzeMedal));
        Assert.Equal(new UserInfo("Keeper", "DE", ThisWeek, 3, 1, 0), Server.Controls.GetUser(uid));
    }

    [Fact]
    public void A_name_change_is_cleaned_confirmed_and_shows_up_in_the_list()
    {
        using var client = RegisteredClient();
        Server.Controls.SeedScore(client.Uid, ThisWeek, 10);

        // Commas, semicolons, the tab and the outer spaces are removed while the inner spaces
        // stay, which leaves "Zed the Runner".
        client.Manager.UpdateUserName("  Zed, the; Runner\t", null);

        Assert.True(client.PumpUntil(() => !client.HasPref(LeaderboardPrefs.UserName)));
        Assert.Equal(1, Preferences.GetInt(LeaderboardPrefs.UpdateUserName));
        Assert.Equal("Zed the Runner", Server.Controls.GetUser(client.Uid)?.Nick);
        Assert.Equal(PullListResult.Success, client.PullRankList()?.State);
        // Index 0 is the caller's own row. Index 1 is the ranked list, where the seeded score of
        // 10 puts the only player first.
        Assert.Equal("Zed the Runner", client.Data.PendingTopRun.list[1].playerName);
    }

    [Fact]
    public void A_request_without_answer_for_30_seconds_is_dropped_and_its_listener_never_runs()
    {
        using var client = RegisteredClient();
        Server.Controls.Faults.Arm("/index/mobile_sv", FaultKind.Hang);
        var before = Server.Controls.Requests["/index/mobile_sv"];
        var calls = 0;

        client.Manager.PullList(TopRunManager.LeaderboardTag, 0, 19, "", ThisWeek, "", _ => calls++);
        // The request must have reached the hanging server before the clock is moved, or the test
        // would not be timing an unanswered request.
        Assert.True(client.PumpUntil(() => Server.Controls.Requests["/index/mobile_sv"] > before));

        // Moves the client's own clock, so nothing really waits: at 29 seconds the request is
        // still held, and at 31 it is past the limit of 30 and dropped.
        client.Clock += 29f;
        client.Frame();
        Assert.Contains(client.Manager.requestDataForWWW, e => e.command == VellCloud.RequestCommand.PullList);

        client.Clock += 2f;
        client.Frame();
        Assert.DoesNotContain(client.Manager.requestDataForWWW, e => e.command == VellCloud.RequestCommand.PullList);

        // Lifting the fault releases the held answer. The listener must not run for a request
        // already given up, and the manager must not stay busy with it.
        Server.Controls.Faults.Clear(); // the late answer arrives now
        client.Settle();
        Assert.Equal(0, calls);
        Assert.False(client.Manager.isActive);
    }

    [Theory]
    [InlineData("NO", 0)]
    [InlineData("SE", 0)]
    [InlineData("NOTSET", 1)]
    public void Only_an_unset_country_on_the_service_starts_a_country_lookup(string country, int lookups)
    {
        using var client = RegisteredClient();
        Server.Controls.SeedUser(client.Uid, new UserInfo(client.Data.playerName, country, ThisWeek, 0, 0, 1));
        // The lookup address is set only after registration and the counter is read right after
        // it, so the difference counts only lookups that follow from pulling the list.
        OnlineSettings.SetGeoIpUrl(Server.BaseUrl + "/geoip/");
        var before = Server.Controls.Requests["/geoip/"];

        Assert.Equal(PullListResult.Success, client.PullRankList()?.State);
        client.Settle();

        Assert.Equal(lookups, Server.Controls.Requests["/geoip/"] - before);
    }

    [Fact]
    public void Without_a_leaderboard_address_the_client_sends_nothing_and_the_rank_screen_says_so()
    {
        // An empty address stands for a build without a leaderboard. Starting, offering a score
        // and pulling the list must all end cleanly, the pull with a network error.
        using var client = new GameClient("");
        client.Start();
        DateManager.OfferBestScore(50);
        var outcome = client.PullRankList();
        client.Settle();

        Assert.Equal(new RankListOutcome(PullListResult.NetError, RankList.NetErrorMessage), outcome);
        Assert.Equal(0, Server.Controls.Requests["/index/getname"]);
        // Nothing waits for a later start either: a score stored now would go out under the week of
        // whatever push is still waiting from an earlier session with an address.
        Assert.False(LeaderboardPrefs.Has(LeaderboardPrefs.Score));
    }

    // A profile that has no settled week (one saved without it loads an empty week) still sends records the
    // service accepts, so the record waiting for a confirmation is confirmed instead of going out again at
    // every start; a record left waiting with an empty week by an earlier session goes through too.

    public static TheoryData<string, bool> Sessions => new()
    {
        { "a device the service does not know yet", false },
        { "a device the service knows", true },
    };

    [Theory]
    [MemberData(nameof(Sessions))]
    public void A_profile_without_a_settled_week_gets_its_record_confirmed(string device, bool known)
    {
        var uid = TestServer.NewUid();
        // The known device has no country and last week's week on record, so both have to be
        // filled in before its record can match.
        if (known) Server.Controls.SeedUser(uid, new UserInfo("Ann", UserInfo.UnsetCountry, LastWeek, 1, 0, 0));
        Server.Controls.GeoIpCountry = "SE";
        using var client = new GameClient(Server.BaseUrl, uid);
        OnlineSettings.SetGeoIpUrl(Server.BaseUrl + "/geoip/");
        // Cleared before Start, so the first record is prepared while the client has no week at
        // all.
        client.Data.weekstring = "";

        client.Start();

        // A country on the server alone is not enough: the client must also have noted the
        // confirmation and dropped the waiting record.
        Assert.True(client.PumpUntil(() => Server.Controls.GetUser(uid)?.Country == "SE"
                                           && Preferences.GetInt(LeaderboardPrefs.UpdateUserInfo) == 1
                                           && !client.HasPref(LeaderboardPrefs.UserInfo)),
            device + ": the record was not confirmed; the server holds " + Server.Controls.GetUser(uid));
        Assert.True(client.PumpUntil(() => client.Data.weekstring == ThisWeek), device + ": the week was not settled");
        // A record that was never confirmed would be sent and stored again at this second start.
        client.Restart();
        client.Settle();
        Assert.False(client.HasPref(LeaderboardPrefs.UserInfo), device + ": a record went out again and waits");
    }

    [Fact]
    public void A_record_left_waiting_with_an_empty_week_is_confirmed_at_the_next_start()
    {
        var uid = TestServer.NewUid();
        Server.Controls.SeedUser(uid, new UserInfo("Ann", "GB", LastWeek, 1, 0, 0));
        using var client = new GameClient(Server.BaseUrl, uid);
        client.Data.weekstring = ThisWeek;
        // Plants the record an earlier session would have left behind: country SE and an empty
        // week, while the server still holds GB and last week.
        LeaderboardPrefs.SetString(LeaderboardPrefs.UserInfo, "{\"c\":\"SE\",\"w\":\"\",\"g\":1,\"s\":0,\"b\":0,\"nick\":\"Ann\"}");
        Preferences.SetInt(LeaderboardPrefs.NetRegister, 1);
        Preferences.Save();

        client.Start();

        Assert.True(client.PumpUntil(() => !client.HasPref(LeaderboardPrefs.UserInfo)), "the waiting record was not confirmed");
        // SE comes from the waiting record, so that record did get through, and its empty week
        // ends up as the current one. The single gold medal is neither lost nor counted twice.
        Assert.Equal(new UserInfo("Ann", "SE", ThisWeek, 1, 0, 0), Server.Controls.GetUser(uid));
    }
}
