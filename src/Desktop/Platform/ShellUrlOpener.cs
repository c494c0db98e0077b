using System.ComponentModel;
using System.Diagnostics;
using Tovrin.Engine;
using Tovrin.Platform;

namespace Tovrin.Desktop.Platform;

/// <summary>
/// Opens a web page with the desktop's own handler. Only http and https addresses are handed to the
/// shell; anything that goes wrong (no browser, no handler) is logged, and the game plays on.
/// </summary>
internal sealed class ShellUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        if (!HostSettings.IsWebAddress(url))
        {
            Log.Warning("Only http and https pages are opened, not " + url);
            return false;
        }
        try
        {
            using var process = Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
            Log.Info("Opened " + url);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or FileNotFoundException)
        {
            Log.Warning("Could not open " + url + " (" + e.Message + ").");
            return false;
        }
    }
}
