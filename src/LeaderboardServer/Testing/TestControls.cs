using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Tovrin.LeaderboardServer.Protocol;
using Tovrin.LeaderboardServer.Storage;

namespace Tovrin.LeaderboardServer.Testing;

/// <summary>
/// The handle tests use on a running server: its clock, its faults, and direct access to the
/// stored players and scores. Reachable over HTTP only when the server runs with --test-api.
/// </summary>
public sealed class TestControls(LeaderboardStore store, ServerClock clock, FaultTable faults, RegistrationLimit registrations, ServerOptions options)
{
    public ServerClock Clock => clock;
    public FaultTable Faults => faults;

    /// <summary>The country the fake geo-IP lookup answers.</summary>
    public string GeoIpCountry
    {
        get => options.GeoIpCountry;
        set => options.GeoIpCountry = value;
    }

    /// <summary>How many requests hit each path, faults included.</summary>
    public RequestCounter Requests { get; } = new();

    public void SeedUser(string uid, UserInfo info) => store.SaveUser(uid, info, clock.UnixSeconds);

    public void SeedScore(string uid, string week, int score, string tag = "Highscores") =>
        store.SubmitScore(new Period(tag, "week", week), uid, score, clock.UnixSeconds);

    public UserInfo? GetUser(string uid) => store.GetUser(uid);

    public int? GetScore(string uid, string week, string tag = "Highscores") =>
        store.GetScore(new Period(tag, "week", week), uid);

    public (long Users, long Scores) Count() => store.Count();

    /// <summary>Forgets everything: players, scores, faults, request counts, registrations per address and a pinned clock.</summary>
    public void Reset()
    {
        store.Clear();
        registrations.Clear();
        faults.Clear();
        clock.UseSystemTime();
        Requests.Clear();
    }
}

public sealed class RequestCounter
{
    // A counter per path, made once; counting a request is one atomic add, with no lock the requests share.
    private readonly ConcurrentDictionary<string, StrongBox<int>> _counts = new(StringComparer.Ordinal);

    public int this[string path] => _counts.TryGetValue(path, out var count) ? Volatile.Read(ref count.Value) : 0;

    internal void Add(string path) => Interlocked.Increment(ref _counts.GetOrAdd(path, static _ => new StrongBox<int>()).Value);

    internal void Clear()
    {
        foreach (var count in _counts.Values) Volatile.Write(ref count.Value, 0);
    }
}
