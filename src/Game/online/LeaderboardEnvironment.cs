using Tovrin.Engine;

namespace Tovrin.Online;

/// <summary>The clock and the network test the leaderboard client reads.</summary>
public interface ILeaderboardEnvironment
{
    /// <summary>Real-time seconds since the host started.</summary>
    float RealTime { get; }

    bool IsNetworkReachable { get; }
}

/// <summary>
/// The host's leaderboard environment: its real-time clock and network unless another is registered
/// (tests jump the clock past the 30-second request limit or pretend the network is gone).
/// </summary>
public static class LeaderboardEnvironment
{
    private sealed class HostEnvironment : ILeaderboardEnvironment
    {
        public float RealTime => Time.realtimeSinceStartup;
        public bool IsNetworkReachable => Http.Reachability != NetworkReachability.NotReachable;
    }

    public static ILeaderboardEnvironment Current =>
        HostContext.Current.Services.GetOrAdd<ILeaderboardEnvironment>(() => new HostEnvironment());

    public static float RealTime => Current.RealTime;

    public static bool IsNetworkReachable => Current.IsNetworkReachable;

    /// <summary>The leaderboard client of this host reads <paramref name="environment"/> from now on.</summary>
    public static void Use(ILeaderboardEnvironment environment) => HostContext.Current.Services.Register(environment);

    /// <summary>Back to the host's own clock and network.</summary>
    public static void Reset() => HostContext.Current.Services.Remove<ILeaderboardEnvironment>();
}
