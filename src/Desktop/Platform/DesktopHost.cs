using Tovrin.App;
using Tovrin.Platform;

namespace Tovrin.Desktop.Platform;

/// <summary>
/// The window's host for the bridge: the game's simulated host (videos over the game, links from the
/// settings, Exit), with links opened in the desktop's browser. Installed before the game loads, so the
/// game keeps it.
/// </summary>
internal static class DesktopHost
{
    public static SimulatedHost Install(GameHost host)
    {
        var bridge = new SimulatedHost(host.RequestStop, new ShellUrlOpener());
        host.Context.Services.Register<IHostActivity>(bridge);
        return bridge;
    }
}
