using Tovrin.Common;
using Tovrin.Platform;

namespace Tovrin.App;

/// <summary>
/// The host bridge of a game host: its settings read again for the session, the video length of the
/// command line, the store manager, and the game's own simulated host unless the window (or a test)
/// installed one first. A simulated host left by an earlier game host of the same context is replaced,
/// so Exit always stops the host that is running.
/// </summary>
public static class PlatformSetup
{
    /// <summary>The simulated host installed last in this context, and the game host it stops.</summary>
    private sealed class Owner
    {
        public GameHost? Host;
        public SimulatedHost? Bridge;
    }

    public static void Begin(GameHost host)
    {
        HostSettings.Reload();
        if (host.Options.VideoSeconds is { } seconds) HostSettings.SetVideoSeconds(seconds);
        var owner = host.Context.Services.GetOrAdd<Owner>();
        var installed = HostActivity.Installed;
        if (installed == null || (ReferenceEquals(installed, owner.Bridge) && owner.Host != host)) InstallSimulatedHost(host);
        InAppManager.Init();
        _ = ADManager.Instance; // answers the host's callbacks from the first frame
        host.Reporting -= AddReportFigures;
        host.Reporting += AddReportFigures;
    }

    /// <summary>Makes the game's own simulated host the host of <paramref name="host"/>, opening links with <paramref name="urls"/>.</summary>
    public static SimulatedHost InstallSimulatedHost(GameHost host, IUrlOpener? urls = null)
    {
        var bridge = new SimulatedHost(host.RequestStop, urls);
        host.Context.Services.Register<IHostActivity>(bridge);
        var owner = host.Context.Services.GetOrAdd<Owner>();
        owner.Host = host;
        owner.Bridge = bridge;
        return bridge;
    }

    /// <summary>"rewardedVideos": the simulated videos shown in this session.</summary>
    private static void AddReportFigures(RunReport report)
    {
        if (HostActivity.Installed is SimulatedHost bridge) report.Set("rewardedVideos", bridge.VideosShown);
    }

    /// <summary>
    /// Runs before a step would: while the host covers the game (a video playing), the real time goes to it
    /// and the game is not stepped. True when the step is held.
    /// </summary>
    public static bool HoldsStep(double realSeconds)
    {
        if (HostActivity.Installed is not { CoversGame: true } activity) return false;
        activity.Advance(realSeconds);
        return true;
    }
}
