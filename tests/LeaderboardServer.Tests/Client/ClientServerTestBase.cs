/*
 * Gives each test a server with its own database file and a fixed clock, plus helpers to stop and
 * restart it, register a client and seed rivals. The server starts before the test and is disposed
 * before its folder is deleted.
 */
using Tovrin.Engine;
using Tovrin.LeaderboardServer.Protocol;
using Tovrin.LeaderboardServerTests.Support;
using Tovrin.Online;

namespace Tovrin.LeaderboardServerTests.Client;

/// <summary>A real server on a free loopback port with its clock on Thursday 1 February 2018 (week 20185).</summary>
public abstract class ClientServerTestBase : IAsyncLifetime
{
    protected static readonly DateTimeOffset Thursday = new(2018, 2, 1, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// A week is written as the year followed by the week number: 1 February 2018 lies in week 5,
    /// hence 20185.
    /// </summary>
    protected const string ThisWeek = "20185";
    protected const string LastWeek = "20184";

    private readonly TempFolder _folder = new("lb-server");
    private string Database => _folder.File("board.db");
    protected LeaderboardServerHost Server = null!;
    private bool _serverRunning;

    public async Task InitializeAsync()
    {
        Server = await TestServer.StartAsync(Database);
        _serverRunning = true;
        Server.Controls.Clock.Set(Thursday);
    }

    public async Task DisposeAsync()
    {
        // A test that stopped the server has already disposed it, so the flag prevents a second
        // disposal.
        if (_serverRunning) await Server.DisposeAsync();
        _folder.Dispose(); // the database and its journal files
    }

    protected async Task<int> StopServerAsync()
    {
        // The port is read before disposal and handed back, so a restart can listen where the
        // client still sends.
        var port = Server.Port;
        await Server.DisposeAsync();
        _serverRunning = false;
        return port;
    }

    protected async Task RestartServerAsync(int port)
    {
        // The same database file keeps users and scores across the restart; the clock belongs to
        // the host and has to be set again.
        Server = await TestServer.RestartAsync(Database, port);
        _serverRunning = true;
        Server.Controls.Clock.Set(Thursday);
    }

    /// <summary>A client that has started once, registered, and settled its first week.</summary>
    protected GameClient RegisteredClient(string? uid = null)
    {
        var client = new GameClient(Server.BaseUrl, uid);
        client.Start();
        // Waits for both sides: the server knows the user, and the client has noted its
        // registration and taken over the server's week.
        Assert.True(client.PumpUntil(() => Server.Controls.GetUser(client.Uid) != null
                                           && Preferences.GetInt(LeaderboardPrefs.NetRegister) == 1
                                           && client.Data.weekstring == ThisWeek), "client did not register");
        client.Settle();
        return client;
    }

    protected void SeedPlayers(string week, params int[] scores)
    {
        for (var i = 0; i < scores.Length; i++)
        {
            var uid = TestServer.NewUid();
            Server.Controls.SeedUser(uid, new UserInfo("Rival" + i, "GB", week, 0, 0, 0));
            Server.Controls.SeedScore(uid, week, scores[i]);
        }
    }
}
