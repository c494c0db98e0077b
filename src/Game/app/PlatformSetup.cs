using Tovrin.Common;
using Tovrin.Platform;

namespace Tovrin.App;

/// <summary>
/// The host bridge of a game host: its settings read again for the session, the video length of the
/// command line, the store manager, and the game's own simulated host unless the window (or a test)
/// installed one first.
/// </summary>
public static class PlatformSetup
{
    public static void Begin(GameHost host)
    {
        HostSettings.Reload();
        if (host.Options.VideoSeconds is { } seconds) HostSettings.SetVideoSeconds(seconds);
        if (HostActivity.Installed == null) HostActivity.Install(new SimulatedHost(host.RequestStop));
        InAppManager.Init();
        _ = ADManager.Instance; // answers the host's callbacks from the first frame
        host.Reporting -= AddReportFigures;
        host.Reporting += AddReportFigures;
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
