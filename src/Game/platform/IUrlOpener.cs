using Tovrin.Engine;

namespace Tovrin.Platform;

/// <summary>Opens a web page for the player (the desktop's browser); false when it could not.</summary>
public interface IUrlOpener
{
    bool Open(string url);
}

/// <summary>For runs without a desktop (headless, tests): the address goes to the log instead of a browser.</summary>
public sealed class LogUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        Log.Info("Link (no browser in this run): " + url);
        return true;
    }
}
