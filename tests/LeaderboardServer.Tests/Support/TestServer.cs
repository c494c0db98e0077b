/*
 * Lets tests run a leaderboard server inside the test process and talk to it over HTTP. A test
 * starts a host, then passes it to the request helpers, which build each URL from the host's own
 * BaseUrl, so several servers can run side by side. Registering, pushing and pulling all go
 * through one form-post helper and hand back the raw status and body. The JSON readers then turn
 * such a body into values to assert on.
 */
using System.Net;
using System.Text.Json;

namespace Tovrin.LeaderboardServerTests.Support;

/// <summary>Starts the real server on a free loopback port and speaks the protocol to it directly.</summary>
public static class TestServer
{
    /// <summary>
    /// Shared by all servers, since every request carries an absolute URL; a request that gets no
    /// answer within 20 seconds throws instead of hanging the test run.
    /// </summary>
    public static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(20) };

    public static Task<LeaderboardServerHost> StartAsync(string database = ":memory:", int port = 0, bool testApi = false,
        int registerLimit = ServerOptions.DefaultRegisterLimit, bool warmUp = false) =>
        LeaderboardServerHost.StartAsync(new ServerOptions
        {
            Port = port,
            DatabasePath = database,
            ConsoleLog = false,
            TestApi = testApi,
            RegisterLimit = registerLimit,
            // Most tests start servers by the dozen and need no warm code; the warm-up has a test of its own.
            WarmUp = warmUp,
        });

    /// <summary>Starts again on a port that was just in use; the socket may take a moment to free.</summary>
    public static async Task<LeaderboardServerHost> RestartAsync(string database, int port)
    {
        // Attempts 0 to 19 each wait 100 ms after a failed start, about two seconds of waiting in
        // all; when attempt 20 fails too, the filter no longer matches and the exception reaches
        // the test.
        for (var attempt = 0; ; attempt++)
        {
            try { return await StartAsync(database, port); }
            catch (ServerStartException) when (attempt < 20) { await Task.Delay(100); }
        }
    }

    public static string NewUid() => Guid.NewGuid().ToString("N");

    public static async Task<(HttpStatusCode Status, string Body)> PostAsync(LeaderboardServerHost server, string path,
        params (string Key, string Value)[] fields)
    {
        // A sequence of pairs rather than a dictionary, so a test can send the same key twice and
        // the order is kept.
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
        using var response = await Http.PostAsync(server.BaseUrl + path, content);
        // An error status is returned, not thrown, so tests can assert on refusals.
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public static async Task<(HttpStatusCode Status, string Body)> GetAsync(LeaderboardServerHost server, string path)
    {
        using var response = await Http.GetAsync(server.BaseUrl + path);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The record is itself JSON text, sent as one form field.
    /// </summary>
    public static string Info(string nick, string country = "NOTSET", string week = "201753", int g = 0, int s = 0, int b = 0) =>
        JsonSerializer.Serialize(new Dictionary<string, object> { ["c"] = country, ["w"] = week, ["g"] = g, ["s"] = s, ["b"] = b, ["nick"] = nick });

    public static Task<(HttpStatusCode, string)> RegisterAsync(LeaderboardServerHost server, string uid, string nick) =>
        PostAsync(server, "/index/commit_info", ("uid", uid), ("info", Info(nick)));

    public static Task<(HttpStatusCode, string)> PushAsync(LeaderboardServerHost server, string uid, int score, string week) =>
        PostAsync(server, "/index/commit", ("uid", uid), ("tag", "Highscores"), ("score", score.ToString()), ("week", week));

    public static Task<(HttpStatusCode, string)> PullAsync(LeaderboardServerHost server, string uid, string week, int start = 0, int end = 19) =>
        PostAsync(server, "/index/mobile_sv", ("uid", uid), ("tag", "Highscores"), ("start", start.ToString()), ("end", end.ToString()), ("week", week));

    /// <summary>The rows of a pull answer as (rank, score, record).</summary>
    public static List<(int Rank, int Score, JsonElement Info)> Rows(string body)
    {
        using var doc = JsonDocument.Parse(body);
        // The record in "i" is a string holding JSON, hence the second parse. ToList must run
        // here, because a lazy query would read the outer document after its disposal.
        return doc.RootElement.EnumerateArray()
            .Select(e => (e.GetProperty("r").GetInt32(), e.GetProperty("s").GetInt32(),
                JsonDocument.Parse(e.GetProperty("i").GetString()!).RootElement.Clone()))
            .ToList();
    }

    public static (int Status, string Msg) Status(string body)
    {
        using var doc = JsonDocument.Parse(body);
        var root = doc.RootElement;
        // A missing or null "msg" becomes an empty string, while a missing "status" throws.
        return (root.GetProperty("status").GetInt32(), root.TryGetProperty("msg", out var m) ? m.GetString() ?? "" : "");
    }
}
