using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json;
using Tovrin.LeaderboardServer;
using Tovrin.Online;

namespace Tovrin.Bench;

/// <summary>
/// A bounded load run against the leaderboard server over loopback: N clients register, then each
/// pushes a rising score and pulls the list R times. Prints requests per second and latency
/// percentiles, then checks that every client's best score arrived. Exit code 0 means no server
/// fault, no failed request and no lost write.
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
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = new Uri(url.TrimEnd('/') + "/"),
            Timeout = TimeSpan.FromSeconds(30),
        };
        try
        {
            Console.WriteLine($"Leaderboard load: {clients} clients x {rounds} rounds (push + pull) against {url}");
            var stats = new Stats();
            var players = Enumerable.Range(0, clients).Select(_ => new Player(Guid.NewGuid().ToString("N"))).ToArray();

            await Task.WhenAll(players.Select(p => Send(http, stats, "index/commit_info", [("uid", p.Uid), ("info", Info(p))], IsOk)));
            var clock = Stopwatch.StartNew();
            await Task.WhenAll(players.Select(p => PlayAsync(http, stats, p, rounds)));
            clock.Stop();

            var lost = 0;
            foreach (var p in players)
            {
                var body = await PostAsync(http, "index/mobile_sv", [("uid", p.Uid), ("tag", Tag), ("start", "0"), ("end", "0"), ("week", Week)]);
                using var doc = JsonDocument.Parse(body.Body);
                if (doc.RootElement[0].GetProperty("s").GetInt32() != p.Best) lost++;
            }

            var latencies = stats.Latencies();
            var requests = latencies.Length;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"requests {requests - clients} in {clock.Elapsed.TotalSeconds:F2} s: {(requests - clients) / clock.Elapsed.TotalSeconds:F0} requests/s"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"latency ms: p50 {Percentile(latencies, 0.50):F2}  p90 {Percentile(latencies, 0.90):F2}  p99 {Percentile(latencies, 0.99):F2}  max {latencies[^1]:F2}"));
            Console.WriteLine($"server faults (5xx) {stats.ServerFaults}, failed requests {stats.Failures}, lost writes {lost} of {clients}");
            return stats.ServerFaults == 0 && stats.Failures == 0 && lost == 0 ? 0 : 1;
        }
        finally
        {
            if (server != null) await server.DisposeAsync();
            if (database != null)
                foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(database) + "*")) File.Delete(f);
        }
    }

    private sealed class Player(string uid)
    {
        public string Uid { get; } = uid;
        public int Best { get; set; }
        public Random Random { get; } = new(uid.GetHashCode());
    }

    private static async Task PlayAsync(HttpClient http, Stats stats, Player p, int rounds)
    {
        for (var round = 1; round <= rounds; round++)
        {
            // Mostly rising, sometimes lower: the server must keep the best, not the last.
            var score = p.Random.Next(4) == 0 ? p.Random.Next(0, Math.Max(1, p.Best)) : p.Best + 1 + p.Random.Next(50);
            p.Best = Math.Max(p.Best, score);
            await Send(http, stats, "index/commit",
                [("uid", p.Uid), ("tag", Tag), ("score", score.ToString(CultureInfo.InvariantCulture)), ("week", Week)], IsOk);
            await Send(http, stats, "index/mobile_sv",
                [("uid", p.Uid), ("tag", Tag), ("start", "0"), ("end", "19"), ("week", Week)], b => b.StartsWith('['));
        }
    }

    private static async Task Send(HttpClient http, Stats stats, string path, (string, string)[] form, Func<string, bool> accepted)
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            var (status, body) = await PostAsync(http, path, form);
            stats.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if ((int)status >= 500) stats.Fault();
            else if (status != HttpStatusCode.OK || !accepted(body)) stats.Fail();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            stats.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            stats.Fail();
        }
    }

    private static async Task<(HttpStatusCode Status, string Body)> PostAsync(HttpClient http, string path, (string Key, string Value)[] form)
    {
        using var content = new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
        using var response = await http.PostAsync(path, content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    private static bool IsOk(string body) => body == "{\"status\":1}";

    private static string Info(Player p) => VellCloud.RegistrationRecord("Load" + p.Uid[..8]);

    private static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];

    private sealed class Stats
    {
        private readonly List<double> _latencies = new();
        private int _faults, _failures;
        public int ServerFaults => _faults;
        public int Failures => _failures;
        public void Add(double ms) { lock (_latencies) _latencies.Add(ms); }
        public void Fault() => Interlocked.Increment(ref _faults);
        public void Fail() => Interlocked.Increment(ref _failures);
        public double[] Latencies() { lock (_latencies) return _latencies.Order().ToArray(); }
    }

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
