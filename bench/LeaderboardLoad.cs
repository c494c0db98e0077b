using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Tovrin.LeaderboardServer;
using Tovrin.Online;

namespace Tovrin.Bench;

/// <summary>
/// A bounded load run against the leaderboard server over loopback: N clients register, then each
/// pushes a rising score and pulls the list R times. Prints requests per second and latency
/// percentiles of those timed rounds, the registrations on a line of their own, then checks that every
/// client's best score arrived. Exit code 0 means no server fault, no failed request and no lost write.
/// The client is kept cheap, as it shares the machine with the server: one handler with a connection
/// per client, forms encoded once (the score written into its push), latencies kept per client.
///
///   dotnet run -c Release --project bench -- --leaderboard-load [--clients 50] [--rounds 200] [--url http://127.0.0.1:5080]
///
/// Without --url a server is started in this process on a free port with a temporary database. A
/// running server needs a --register-limit of 0 or at least the number of clients, as all of them
/// register from one address.
/// The run writes under its own tag ("LoadTest"), so a real board is not touched.
/// </summary>
public static class LeaderboardLoad
{
    private const string Tag = "LoadTest";
    private const string Week = "20185";

    public static int Run(string[] args)
    {
        var clients = IntOption(args, "--clients", 50);
        var rounds = IntOption(args, "--rounds", 200);
        var url = StringOption(args, "--url");
        return RunAsync(clients, rounds, url).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(int clients, int rounds, string? url)
    {
        string? database = null;
        LeaderboardServerHost? server = null;
        if (url == null)
        {
            database = Path.Combine(Path.GetTempPath(), "tovrin-load-" + Guid.NewGuid().ToString("N") + ".db");
            // Every client registers from this one address, so the per-address limit is off.
            server = await LeaderboardServerHost.StartAsync(new ServerOptions { Port = 0, DatabasePath = database, ConsoleLog = false, RegisterLimit = 0 });
            url = server.BaseUrl;
        }
        // One client for all players, a connection each, kept open; nothing of it is looked up per request.
        using var http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = clients,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            UseProxy = false,
            UseCookies = false,
            AllowAutoRedirect = false,
        })
        {
            BaseAddress = new Uri(url.TrimEnd('/') + "/"),
            Timeout = TimeSpan.FromSeconds(30),
        };
        try
        {
            Console.WriteLine($"Leaderboard load: {clients} clients x {rounds} rounds (push + pull) against {url}");
            var players = Enumerable.Range(0, clients).Select(_ => new Player(Guid.NewGuid().ToString("N"), rounds * 2)).ToArray();
            var registration = new Player.Tally(clients);

            var registering = Stopwatch.StartNew();
            await Task.WhenAll(players.Select(p => Send(http, registration, CommitInfo, Form(("uid", p.Uid), ("info", Info(p))), IsOk)));
            registering.Stop();
            var clock = Stopwatch.StartNew();
            await Task.WhenAll(players.Select(p => PlayAsync(http, p, rounds)));
            clock.Stop();

            var lost = 0;
            foreach (var p in players)
            {
                var body = await PostAsync(http, Pull, p.OwnRowForm);
                using var doc = JsonDocument.Parse(body.Body);
                if (doc.RootElement[0].GetProperty("s").GetInt32() != p.Best) lost++;
            }

            // The rate and the percentiles are of the timed rounds; the registrations, all at once on a cold
            // server and its fresh connections, are told on a line of their own.
            var latencies = players.SelectMany(p => p.Sent.Latencies).Order().ToArray();
            var requests = latencies.Length;
            var faults = registration.Faults + players.Sum(p => p.Sent.Faults);
            var failures = registration.Failures + players.Sum(p => p.Sent.Failures);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"requests {requests} in {clock.Elapsed.TotalSeconds:F2} s: {requests / clock.Elapsed.TotalSeconds:F0} requests/s"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"latency ms: p50 {Percentile(latencies, 0.50):F2}  p90 {Percentile(latencies, 0.90):F2}  p99 {Percentile(latencies, 0.99):F2}  max {(requests > 0 ? latencies[^1] : 0):F2}"));
            var registered = registration.Latencies.Order().ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"registrations (before the clock) {registered.Length} in {registering.Elapsed.TotalSeconds:F2} s: p50 {Percentile(registered, 0.50):F2}  max {(registered.Length > 0 ? registered[^1] : 0):F2} ms"));
            Console.WriteLine($"server faults (5xx) {faults}, failed requests {failures}, lost writes {lost} of {clients}");
            return faults == 0 && failures == 0 && lost == 0 ? 0 : 1;
        }
        finally
        {
            if (server != null) await server.DisposeAsync();
            if (database != null)
                foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(database) + "*")) File.Delete(f);
        }
    }

    private static readonly Uri CommitInfo = new("index/commit_info", UriKind.Relative);
    private static readonly Uri Commit = new("index/commit", UriKind.Relative);
    private static readonly Uri Pull = new("index/mobile_sv", UriKind.Relative);

    private sealed class Player
    {
        public Player(string uid, int requests)
        {
            Uid = uid;
            Random = new Random(uid.GetHashCode());
            Sent = new Tally(requests);
            PullForm = Form(("uid", uid), ("tag", Tag), ("start", "0"), ("end", "19"), ("week", Week));
            OwnRowForm = Form(("uid", uid), ("tag", Tag), ("start", "0"), ("end", "0"), ("week", Week));
            CommitHead = Encoding.ASCII.GetBytes("uid=" + Uri.EscapeDataString(uid) + "&tag=" + Tag + "&score=");
        }

        public string Uid { get; }
        public int Best { get; set; }
        public Random Random { get; }

        /// <summary>What this player's requests met; one player sends one request at a time, so it needs no lock.</summary>
        public Tally Sent { get; }

        public byte[] PullForm { get; }
        public byte[] OwnRowForm { get; }
        private byte[] CommitHead { get; }

        /// <summary>The score push's form: the fixed fields once, the score written in place.</summary>
        public byte[] CommitForm(int score)
        {
            Span<byte> digits = stackalloc byte[11];
            score.TryFormat(digits, out var length, provider: CultureInfo.InvariantCulture);
            var form = new byte[CommitHead.Length + length + WeekTail.Length];
            CommitHead.CopyTo(form, 0);
            digits[..length].CopyTo(form.AsSpan(CommitHead.Length));
            WeekTail.CopyTo(form, CommitHead.Length + length);
            return form;
        }

        private static readonly byte[] WeekTail = Encoding.ASCII.GetBytes("&week=" + Week);

        public sealed class Tally(int capacity)
        {
            public List<double> Latencies { get; } = new(capacity);
            public int Faults { get; set; }
            public int Failures { get; set; }
        }
    }

    private static async Task PlayAsync(HttpClient http, Player p, int rounds)
    {
        for (var round = 1; round <= rounds; round++)
        {
            // Mostly rising, sometimes lower: the server must keep the best, not the last.
            var score = p.Random.Next(4) == 0 ? p.Random.Next(0, Math.Max(1, p.Best)) : p.Best + 1 + p.Random.Next(50);
            p.Best = Math.Max(p.Best, score);
            await Send(http, p.Sent, Commit, p.CommitForm(score), IsOk);
            await Send(http, p.Sent, Pull, p.PullForm, b => b.StartsWith('['));
        }
    }

    private static async Task Send(HttpClient http, Player.Tally tally, Uri path, byte[] form, Func<string, bool> accepted)
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            var (status, body) = await PostAsync(http, path, form);
            Add(tally, start);
            if ((int)status >= 500) tally.Faults++;
            else if (status != HttpStatusCode.OK || !accepted(body)) tally.Failures++;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            Add(tally, start);
            tally.Failures++;
        }
    }

    private static void Add(Player.Tally tally, long start)
    {
        // The registrations share one tally and run side by side.
        lock (tally) tally.Latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    private static async Task<(HttpStatusCode Status, string Body)> PostAsync(HttpClient http, Uri path, byte[] form)
    {
        using var content = new ByteArrayContent(form);
        content.Headers.ContentType = FormContentType;
        using var response = await http.PostAsync(path, content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    private static readonly MediaTypeHeaderValue FormContentType = new("application/x-www-form-urlencoded");

    /// <summary>A form body, encoded once.</summary>
    private static byte[] Form(params (string Key, string Value)[] fields) =>
        Encoding.ASCII.GetBytes(string.Join('&', fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value))));

    private static bool IsOk(string body) => body == "{\"status\":1}";

    private static string Info(Player p) => VellCloud.RegistrationRecord("Load" + p.Uid[..8]);

    private static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];

    private static int IntOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }

    private static string? StringOption(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
