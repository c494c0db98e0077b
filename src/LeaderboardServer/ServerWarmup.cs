using System.Diagnostics;
using System.Net;
using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Tovrin.LeaderboardServer.Protocol;
using Tovrin.LeaderboardServer.Storage;
using Tovrin.LeaderboardServer.Testing;

namespace Tovrin.LeaderboardServer;

/// <summary>
/// Runs the game's requests through the server's own code before it listens, so the first players are not the
/// ones who wait while it is compiled, first quickly and then, for what runs often, once more optimized. The
/// requests go to a store of their own in memory, with their own counters, and leave nothing behind; they are
/// sent round after round until compiling has settled (or <see cref="MaxTime"/> has passed).
/// </summary>
internal static class ServerWarmup
{
    public static readonly TimeSpan MaxTime = TimeSpan.FromSeconds(4);

    private const int Players = 16;
    private const int MinRounds = 60;
    private static readonly TimeSpan SettleCheck = TimeSpan.FromMilliseconds(50);
    private const int SettledChecks = 4;

    public static async Task RunAsync(ServerOptions options)
    {
        using var store = new LeaderboardStore(":memory:");
        var clock = new ServerClock();
        var handlers = new ProtocolHandlers(store, clock, new RegistrationLimit(0, clock));
        var pipeline = new RequestPipeline(new FaultTable(), new RequestCounter(), NullLogger.Instance);
        var daily = new Daily.DailyQuestHandler(clock, options.DailySalt);
        const string week = "20185";
        var uids = Enumerable.Range(0, Players).Select(i => "warmup" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture) + new string('0', 24)).ToArray();
        var info = "{\"c\":\"NOTSET\",\"w\":\"201753\",\"g\":0,\"s\":0,\"b\":0,\"nick\":\"warm\"}";
        await Task.WhenAll(uids.Select(uid =>
            Send(pipeline, "/index/commit_info", handlers.CommitInfoFrom(IPAddress.Loopback), ("uid", uid), ("info", info)))).ConfigureAwait(false);

        var clockTime = Stopwatch.StartNew();
        var lastCount = System.Runtime.JitInfo.GetCompiledMethodCount();
        var lastCheck = TimeSpan.Zero;
        var settled = 0;
        for (var round = 1; clockTime.Elapsed < MaxTime; round++)
        {
            await Task.WhenAll(uids.Select((uid, player) => Round(pipeline, handlers, daily, uid, player, week, round))).ConfigureAwait(false);
            if (clockTime.Elapsed - lastCheck < SettleCheck) continue;
            lastCheck = clockTime.Elapsed;
            var count = System.Runtime.JitInfo.GetCompiledMethodCount();
            settled = count == lastCount ? settled + 1 : 0;
            lastCount = count;
            if (settled >= SettledChecks && round >= MinRounds) break;
        }
    }

    /// <summary>One player's turn: a score and the list, as a game sends after a run, and now and then the rest.</summary>
    private static async Task Round(RequestPipeline pipeline, ProtocolHandlers handlers, Daily.DailyQuestHandler daily,
        string uid, int player, string week, int round)
    {
        var score = (round * 37 + player * 13).ToString(System.Globalization.CultureInfo.InvariantCulture);
        await Send(pipeline, "/index/commit", handlers.Commit, ("uid", uid), ("tag", "Warmup"), ("score", score), ("week", week)).ConfigureAwait(false);
        await Send(pipeline, "/index/mobile_sv", handlers.PullList, ("uid", uid), ("tag", "Warmup"), ("start", "0"), ("end", "19"), ("week", week)).ConfigureAwait(false);
        if (round % 4 != 0) return;
        await Send(pipeline, "/index/getname", handlers.GetName, ("uuid", uid)).ConfigureAwait(false);
        await Send(pipeline, "/index/gettime", handlers.GetTime).ConfigureAwait(false);
        await Send(pipeline, Daily.DailyQuestHandler.Path, daily.Handle, ("key", "ABCD123EF")).ConfigureAwait(false);
        if (round % 8 == 0) await Send(pipeline, "/index/upname", handlers.UpdateName, ("uuid", uid), ("nick", "warm" + round % 10)).ConfigureAwait(false);
    }

    private static Task Send(RequestPipeline pipeline, string path, Func<FormFields, Answer> handler, params (string Key, string Value)[] form) =>
        pipeline.Serve(Request(path, form), path, handler);

    private static Task Send(RequestPipeline pipeline, string path, Func<FormFields, Task<Answer>> handler, params (string Key, string Value)[] form) =>
        pipeline.Serve(Request(path, form), path, handler);

    private static DefaultHttpContext Request(string path, (string Key, string Value)[] form)
    {
        var body = Encoding.ASCII.GetBytes(string.Join('&', form.Select(f => f.Key + "=" + Uri.EscapeDataString(f.Value))));
        var ctx = new DefaultHttpContext();
        ctx.Request.Method = HttpMethods.Post;
        ctx.Request.Path = path;
        ctx.Request.ContentType = "application/x-www-form-urlencoded";
        ctx.Request.ContentLength = body.Length;
        ctx.Request.Body = new MemoryStream(body);
        ctx.Response.Body = Stream.Null;
        return ctx;
    }
}
