/*
 * Runs a real game client against a loopback server whose answers are broken on purpose through
 * Server.Controls.Faults, and checks what the client keeps, sends and reports. A test arms faults
 * per path, drives the client with Restart, PullRankList and Settle, then compares client data,
 * stored preferences and server state. Where a fault is armed matters: after RegisteredClient it
 * spares the first registration, before a new GameClient it hits it.
 */
using Tovrin.Engine;
using Tovrin.LeaderboardServer.Testing;
using Tovrin.LeaderboardServerTests.Support;
using Tovrin.Online;

namespace Tovrin.LeaderboardServerTests.Client;

/// <summary>Whatever a broken service answers, the player's data stays as it was and no pending write is lost.</summary>
public sealed class GarbageAnswerTests : ClientServerTestBase
{
    private static readonly string[] ProtocolPaths =
        ["/index/gettime", "/index/getname", "/index/commit_info", "/index/commit", "/index/mobile_sv", "/index/upname"];

    [Theory]
    [InlineData(FaultKind.Garbage)]
    [InlineData(FaultKind.EmptyBody)]
    [InlineData(FaultKind.ServerError)]
    [InlineData(FaultKind.TruncatedName)]
    [InlineData(FaultKind.NonIntegerTime)]
    public void Broken_answers_on_every_path_change_nothing_and_the_writes_go_out_later(FaultKind kind)
    {
        using var client = RegisteredClient();
        // The 300 is only on the server, so the successful pull below is what gives the client a
        // weekly best and a list worth protecting.
        Server.Controls.SeedScore(client.Uid, ThisWeek, 300);
        Assert.Equal(PullListResult.Success, client.PullRankList()?.State);
        var record = (client.Data.country, client.Data.weekstring, client.Data.hasGoldMedal, client.Data.hasSliverMedal, client.Data.hasBronzeMedal);
        var list = client.Data.PendingTopRun.ToString();
        var onServer = Server.Controls.GetUser(client.Uid);

        foreach (var path in ProtocolPaths) Server.Controls.Faults.Arm(path, kind);
        client.Restart();          // lookup, registration and time all get the broken answer
        client.Clock += 2 * 86400; // the week id has expired: the next call asks for the time again
        // Both writes are made while the faults are armed, so neither can be delivered yet and
        // both have to wait in the preferences.
        DateManager.OfferBestScore(900);
        client.Manager.UpdateUserName("Renamed", null);
        var outcome = client.PullRankList(seconds: 1.5);
        client.Settle();

        // A null outcome means no result came within the 1.5 seconds; it counts as None, so a pull
        // that ends badly and one that never ends both pass.
        Assert.NotEqual(PullListResult.Success, outcome?.State ?? PullListResult.None);
        Assert.Equal(record, (client.Data.country, client.Data.weekstring, client.Data.hasGoldMedal, client.Data.hasSliverMedal, client.Data.hasBronzeMedal));
        Assert.Equal("Renamed", client.Data.playerName); // the player's own change, not the answer's
        Assert.Equal(list, client.Data.PendingTopRun.ToString());
        Assert.Equal(300, client.Profile.WeeklyHighestScore);
        Assert.Equal(onServer, Server.Controls.GetUser(client.Uid));
        Assert.Equal(900, LeaderboardPrefs.ReadMaskedScore());
        Assert.Equal("Renamed", Preferences.GetString(LeaderboardPrefs.UserName));

        Server.Controls.Faults.Clear();
        client.Restart();
        // The server must hold both values and the client must have dropped both stored copies: a
        // copy gone without its value on the server would be a lost write.
        Assert.True(client.PumpUntil(() => Server.Controls.GetScore(client.Uid, ThisWeek) == 900
                                           && Server.Controls.GetUser(client.Uid)?.Nick == "Renamed"
                                           && !client.HasPref(LeaderboardPrefs.Score) && !client.HasPref(LeaderboardPrefs.UserName)));
    }

    /// <summary>
    /// Only an answer with unreadable content is a data error; an empty body counts as a network
    /// error, just like a server failure.
    /// </summary>
    [Theory]
    [InlineData(FaultKind.Garbage, PullListResult.DataError, RankList.DataErrorMessage)]
    [InlineData(FaultKind.EmptyBody, PullListResult.NetError, RankList.NetErrorMessage)]
    [InlineData(FaultKind.ServerError, PullListResult.NetError, RankList.NetErrorMessage)]
    public void The_rank_screen_gets_its_short_message_for_a_broken_list(FaultKind kind, PullListResult state, string message)
    {
        using var client = RegisteredClient();
        Server.Controls.Faults.Arm("/index/mobile_sv", kind);
        Assert.Equal(new RankListOutcome(state, message), client.PullRankList());
    }

    [Fact]
    public async Task With_the_server_down_the_rank_screen_says_net_error_at_once()
    {
        using var client = RegisteredClient();
        await StopServerAsync();
        // Two days on, the week id has expired, so the client needs the time as well as the list
        // from a server that is gone.
        client.Clock += 2 * 86400;
        Assert.Equal(new RankListOutcome(PullListResult.NetError, RankList.NetErrorMessage), client.PullRankList());
    }

    [Fact]
    public void An_html_page_answering_a_registration_never_becomes_the_players_name()
    {
        Server.Controls.Faults.Arm("/index/commit_info", FaultKind.Garbage);
        using var client = new GameClient(Server.BaseUrl);
        var name = client.Data.playerName;
        client.Start();
        client.Settle();
        // Without this count the test would also pass if the client had never tried to register.
        Assert.True(Server.Controls.Requests["/index/commit_info"] > 0);
        Assert.Equal(name, client.Data.playerName);
    }
}
