using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Tovrin.LeaderboardServer.Protocol;
using Tovrin.LeaderboardServer.Storage;
using Tovrin.LeaderboardServer.Testing;

namespace Tovrin.LeaderboardServer;

/// <summary>
/// A running leaderboard server. Start it with <see cref="StartAsync"/>; tests use port 0 and
/// read <see cref="BaseUrl"/> back, and drive the server through <see cref="Controls"/>.
/// </summary>
public sealed class LeaderboardServerHost : IAsyncDisposable
{
    /// <summary>The largest request body accepted; the game's forms are a few hundred bytes.</summary>
    public const int MaxBodyBytes = 8 * 1024;

    private readonly WebApplication _app;
    private readonly LeaderboardStore _store;

    private LeaderboardServerHost(WebApplication app, LeaderboardStore store, TestControls controls, string baseUrl)
    {
        _app = app;
        _store = store;
        Controls = controls;
        BaseUrl = baseUrl;
    }

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash: the game's leaderboard address.</summary>
    public string BaseUrl { get; }

    /// <summary>
    /// Taken from BaseUrl, so it is the port really bound even when the options asked for 0.
    /// </summary>
    public int Port => new Uri(BaseUrl).Port;

    public TestControls Controls { get; }

    /// <summary>
    /// A database or address failure surfaces as ServerStartException, the only start failure the
    /// command line turns into a message. The caller must dispose the returned host.
    /// </summary>
    public static async Task<LeaderboardServerHost> StartAsync(ServerOptions options, CancellationToken cancel = default)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        // With the default providers gone, nothing is logged unless ConsoleLog adds the console
        // back.
        builder.Logging.ClearProviders();
        if (options.ConsoleLog)
        {
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
            builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
            // A failed start is told in one line by the caller, not as a logged stack trace.
            builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        }
        builder.WebHost.UseKestrel(k =>
        {
            k.Listen(options.Host, options.Port);
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
            k.AddServerHeader = false;
        });
        // Going over one of these limits makes reading the form throw instead of cutting the input
        // short. A single value may take 2048 characters, a quarter of the 8192-byte body limit.
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueCountLimit = 16;
            f.KeyLengthLimit = 32;
            f.ValueLengthLimit = 2048;
            f.MultipartBodyLengthLimit = MaxBodyBytes;
        });

        // The port first: a server that cannot listen leaves the database alone.
        CheckAddressIsFree(options);
        if (options.WarmUp) await ServerWarmup.RunAsync(options).ConfigureAwait(false);
        LeaderboardStore store;
        // Nothing has to be undone on failure here, because the app is not built until the store
        // is open.
        try { store = new LeaderboardStore(options.DatabasePath); }
        catch (SqliteException e) { throw ServerStartException.ForDatabase(options.DatabasePath, e); }
        // This one instance also goes to the registration limit, the handlers, the test controls
        // and the daily quest, so they agree on the time.
        var clock = new ServerClock();
        var faults = new FaultTable();
        var registrations = new RegistrationLimit(options.RegisterLimit, clock);
        var controls = new TestControls(store, clock, faults, registrations, options);
        var handlers = new ProtocolHandlers(store, clock, registrations);

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Leaderboard");
        var pipeline = new RequestPipeline(faults, controls.Requests, log);
        MapProtocol(app, pipeline, handlers);
        var daily = new Daily.DailyQuestHandler(clock, options.DailySalt);
        app.MapPost(Daily.DailyQuestHandler.Path, ctx => pipeline.Serve(ctx, Daily.DailyQuestHandler.Path, daily.Handle));
        // Mapped whatever the options say, unlike the test API below.
        MapFakeLookups(app, options, controls.Requests);
        if (options.TestApi) TestApiEndpoints.Map(app, controls);

        try
        {
            await app.StartAsync(cancel).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // No host exists yet to own the app and the store, so both are released here before
            // the error leaves.
            await app.DisposeAsync().ConfigureAwait(false);
            store.Dispose();
            // Kestrel reports a failed bind as an IOException, which can still happen if the port
            // is taken after the probe. Other errors, cancellation included, are rethrown
            // unchanged.
            if (e is IOException) throw ServerStartException.ForAddress(options.Host, options.Port, e);
            throw;
        }
        // Port 0 gets its real number only once the server listens, so the address is read back
        // after the start.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var port = new Uri(address).Port;
        var host = options.Host.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6
            ? "[" + options.Host + "]"
            : options.Host.ToString();
        var baseUrl = "http://" + host + ":" + port.ToString(CultureInfo.InvariantCulture);
        log.LogInformation("Leaderboard server listening on {Url}{TestApi}", baseUrl, options.TestApi ? " (test API on)" : "");
        return new LeaderboardServerHost(app, store, controls, baseUrl);
    }

    /// <summary>
    /// Binds the address for a moment, the way the server will, to tell a port in use before the
    /// database is opened. Port 0 always finds a free port.
    /// </summary>
    private static void CheckAddressIsFree(ServerOptions options)
    {
        if (options.Port == 0) return;
        // Disposed when the method returns, which frees the port for Kestrel to bind.
        using var probe = new Socket(options.Host.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        probe.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        try { probe.Bind(new IPEndPoint(options.Host, options.Port)); }
        catch (SocketException e) { throw ServerStartException.ForAddress(options.Host, options.Port, e); }
    }

    private static void MapProtocol(WebApplication app, RequestPipeline pipeline, ProtocolHandlers handlers)
    {
        app.MapMethods("/index/gettime", ["GET", "POST"], ctx => pipeline.Serve(ctx, "/index/gettime", handlers.GetTime));
        app.MapPost("/index/getname", ctx => pipeline.Serve(ctx, "/index/getname", handlers.GetName));
        // CommitInfoFrom is called for each request, because its handler depends on the caller's
        // address.
        app.MapPost("/index/commit_info", ctx => pipeline.Serve(ctx, "/index/commit_info", handlers.CommitInfoFrom(ctx.Connection.RemoteIpAddress)));
        app.MapPost("/index/commit", ctx => pipeline.Serve(ctx, "/index/commit", handlers.Commit));
        // Only the list route sets listPath: there the game reads status 1 as a server error,
        // while elsewhere 1 means success and a fault must carry -1.
        app.MapPost("/index/mobile_sv", ctx => pipeline.Serve(ctx, "/index/mobile_sv", handlers.PullList, listPath: true));
        app.MapPost("/index/upname", ctx => pipeline.Serve(ctx, "/index/upname", handlers.UpdateName));
    }

    /// <summary>Local stand-ins for the outside geo-IP and address-echo services.</summary>
    private static void MapFakeLookups(WebApplication app, ServerOptions options, RequestCounter requests)
    {
        // The catch-all matches whatever address follows, but the address is ignored: the
        // configured country is the answer, and requests are counted under one name.
        app.MapGet("/geoip/{**address}", () =>
        {
            requests.Add("/geoip/");
            return Results.Text(System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["country_code"] = options.GeoIpCountry }),
                Answer.Json);
        });
        app.MapGet("/ip", (HttpContext ctx) => Results.Text(ctx.Connection.RemoteIpAddress?.ToString() ?? "", Answer.Text));
    }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async Task StopAsync()
    {
        // Stopping waits for requests in progress, so hung ones are let go first; otherwise they
        // could use up the five seconds.
        Controls.Faults.ReleaseHungRequests();
        await _app.StopAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        Controls.Faults.Clear();
        // A stop that runs out of time may end in cancellation; swallowing it lets the disposals
        // below still run.
        try { await _app.StopAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false); }
        catch (OperationCanceledException) { }
        await _app.DisposeAsync().ConfigureAwait(false);
        // Closed last, so that requests finishing during the stop still have their store.
        _store.Dispose();
    }
}
