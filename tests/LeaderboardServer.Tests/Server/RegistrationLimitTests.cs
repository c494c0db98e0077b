/*
 * Checks how many new players one address may register within an hour, mostly through requests to
 * a running server. xUnit makes a new instance for each case, so InitializeAsync gives each one
 * its own server with the clock at a fixed start, and DisposeAsync ends it. Register turns an
 * answer into its code, 1 for accepted and 0 for refused, and the tests use up the limit with it.
 * Address grouping and option parsing are tested directly, without a request.
 */
using System.Net;
using static Tovrin.LeaderboardServerTests.Support.TestServer;

namespace Tovrin.LeaderboardServerTests.Server;

/// <summary>New players per address and hour are limited; the hour runs on the server's clock, which the tests move.</summary>
public sealed class RegistrationLimitTests : IAsyncLifetime
{
    private const int Limit = 3;
    private static readonly DateTimeOffset Start = new(2018, 2, 1, 12, 0, 0, TimeSpan.Zero);
    private LeaderboardServerHost _server = null!;

    public async Task InitializeAsync()
    {
        _server = await StartAsync(registerLimit: Limit);
        _server.Controls.Clock.Set(Start);
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// A refusal shows in the answer's body, not in the HTTP status: the status must be 200 OK
    /// either way, and a code other than 1 must come with a message.
    /// </summary>
    private async Task<int> Register(string uid)
    {
        var (status, body) = await RegisterAsync(_server, uid, "Newcomer");
        Assert.Equal(HttpStatusCode.OK, status);
        var (code, msg) = Status(body);
        if (code != 1) Assert.False(string.IsNullOrWhiteSpace(msg));
        return code;
    }

    [Fact]
    public async Task A_full_hour_refuses_new_players_from_the_address_until_its_first_registration_is_an_hour_old()
    {
        var first = NewUid();
        Assert.Equal(1, await Register(first));
        // The first registration is at minute 0 and the other two at minute 20, so they leave the
        // hour at different times.
        _server.Controls.Clock.Advance(TimeSpan.FromMinutes(20));
        for (var i = 1; i < Limit; i++) Assert.Equal(1, await Register(NewUid()));

        var refused = NewUid();
        Assert.Equal(0, await Register(refused));
        Assert.Null(_server.Controls.GetUser(refused));
        Assert.Equal((long)Limit, _server.Controls.Count().Users);

        // Known players carry on as before.
        Assert.Equal(1, Status((await PostAsync(_server, "/index/upname", ("uuid", first), ("nick", "Renamed"))).Item2).Status);
        Assert.Equal(1, Status((await PushAsync(_server, first, 100, "20185")).Item2).Status);

        // 39:59 on top of the 20 minutes makes 59:59, one second short of the hour, so nothing has
        // expired yet.
        _server.Controls.Clock.Advance(TimeSpan.FromMinutes(40) - TimeSpan.FromSeconds(1));
        Assert.Equal(0, await Register(refused));
        _server.Controls.Clock.Advance(TimeSpan.FromSeconds(1)); // the first registration is now an hour old
        Assert.Equal(1, await Register(refused));
        // Only one slot came free: the two from minute 20 and the one just accepted make three
        // again. The earlier refusals took no slot, or the retry above would have failed.
        Assert.Equal(0, await Register(NewUid()));
    }

    public static TheoryData<string> RequestsThatMakeNoNewPlayer() => new()
    {
        "a known player registers again",
        "a known player sends a new record",
        "a record that is refused",
    };

    [Theory]
    [MemberData(nameof(RequestsThatMakeNoNewPlayer))]
    public async Task Only_new_players_count(string request)
    {
        var known = NewUid();
        Assert.Equal(1, await Register(known));
        // Four requests, more than the limit of three, so the registrations after the loop would
        // fail if these took slots.
        for (var i = 0; i < Limit + 1; i++)
        {
            var (_, body) = request switch
            {
                "a known player registers again" => await RegisterAsync(_server, known, "Newcomer"),
                "a known player sends a new record" => await PostAsync(_server, "/index/commit_info", ("uid", known), ("info", Info("Newcomer", "GB"))),
                _ => await PostAsync(_server, "/index/commit_info", ("uid", NewUid()), ("info", Info("Bad;name"))),
            };
            Assert.Equal(request == "a record that is refused" ? 0 : 1, Status(body).Status);
        }
        // The known player holds one slot, so two more fill the limit and the next is refused.
        for (var i = 1; i < Limit; i++) Assert.Equal(1, await Register(NewUid()));
        Assert.Equal(0, await Register(NewUid()));
    }

    [Theory]
    [InlineData("192.0.2.7", "192.0.2.7", true)]
    [InlineData("192.0.2.7", "192.0.2.8", false)]
    [InlineData("::ffff:192.0.2.7", "192.0.2.7", true)]           // the same IPv4 sender seen on a dual-stack socket
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2:ffff::9", true)] // one IPv6 connection's /64
    [InlineData("2001:db8:1:2::1", "2001:db8:1:3::1", false)]
    public void An_address_counts_with_the_addresses_of_the_same_sender(string first, string second, bool shared)
    {
        // With a limit of 1 the first address uses the only slot, so the second is refused exactly
        // when both share a count.
        var limit = new LeaderboardServer.Protocol.RegistrationLimit(1, new LeaderboardServer.Testing.ServerClock());
        Assert.True(limit.TryTake(IPAddress.Parse(first)));
        Assert.Equal(!shared, limit.TryTake(IPAddress.Parse(second)));
    }

    [Theory]
    [InlineData(new[] { "--register-limit", "5" }, 5)]
    [InlineData(new[] { "--register-limit", "0" }, 0)]
    [InlineData(new string[0], ServerOptions.DefaultRegisterLimit)]
    public void The_limit_is_a_server_setting(string[] args, int expected) =>
        Assert.Equal(expected, ServerOptions.Parse(args).RegisterLimit);

    [Theory]
    [InlineData("-1")]
    [InlineData("ten")]
    [InlineData("1000001")]
    public void A_bad_limit_is_refused(string value) =>
        Assert.Throws<ArgumentException>(() => ServerOptions.Parse(["--register-limit", value]));

    [Fact]
    public async Task A_limit_of_zero_lets_every_registration_through()
    {
        await using var open = await StartAsync(registerLimit: 0);
        // One more than the default, so a zero taken to mean the default would fail here.
        for (var i = 0; i < ServerOptions.DefaultRegisterLimit + 1; i++)
            Assert.Equal(1, Status((await RegisterAsync(open, NewUid(), "Many")).Item2).Status);
    }
}
