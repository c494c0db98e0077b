using Tovrin.Engine;

namespace Tovrin.Online;

/// <summary>
/// The clock and network test the leaderboard client reads. Tests replace them to jump the
/// clock past the 30-second request limit or to pretend the network is gone.
/// </summary>
public static class LeaderboardEnvironment
{
    public static Func<float> RealTime { get; set; } = () => Time.realtimeSinceStartup;

    public static Func<bool> IsNetworkReachable { get; set; } = () => Http.Reachability != NetworkReachability.NotReachable;

    public static void Reset()
    {
        RealTime = () => Time.realtimeSinceStartup;
        IsNetworkReachable = () => Http.Reachability != NetworkReachability.NotReachable;
    }
}
