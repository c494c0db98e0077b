using Tovrin.Common;
using Tovrin.Engine;

namespace Tovrin.Platform;

/// <summary>
/// The running host's <see cref="IHostActivity"/>, one per game host (kept in its services). When none is
/// installed, calls are dropped and the log says so once.
/// </summary>
public static class HostActivity
{
    /// <summary>The installed host, or null.</summary>
    public static IHostActivity? Installed => HostContext.Current.Services.Find<IHostActivity>();

    /// <summary>The installed host, or one that drops every call.</summary>
    public static IHostActivity Current => Installed ?? NoHostActivity.Instance;

    /// <summary>Makes <paramref name="activity"/> the host of the running game host, replacing any other.</summary>
    public static T Install<T>(T activity) where T : class, IHostActivity
    {
        HostContext.Current.Services.Register<IHostActivity>(activity);
        return activity;
    }

    /// <summary>Calls the host's method by name (see <see cref="IHostActivity.Call"/>).</summary>
    public static void Call(string method, params string[] args) => Current.Call(method, args);

    private sealed class NoHostActivity : IHostActivity
    {
        public static readonly NoHostActivity Instance = new();

        public void Call(string method, params string[] args) =>
            HostContext.Current.Services.GetOrAdd<LogOnce>()
                .Info("No host application is connected: its adverts, videos and links are not answered (first call: " + method + ").");
    }
}
