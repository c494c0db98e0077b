namespace Tovrin.Platform;

/// <summary>
/// The application that hosts the game (a phone app, the desktop window, a headless run). The game asks it
/// for adverts, rewarded videos and links by method name, with string arguments, and gets nothing back; the
/// host answers later, if at all, by posting to a named receiver through <see cref="HostMessages"/>.
/// </summary>
public interface IHostActivity
{
    /// <summary>Invokes the host's method <paramref name="method"/>; there is no return value.</summary>
    void Call(string method, params string[] args);

    /// <summary>True while the host covers the game (a video playing over it): the game is not stepped meanwhile.</summary>
    bool CoversGame => false;

    /// <summary>Real time passing while the host covers the game; the game host calls it instead of stepping.</summary>
    void Advance(double realSeconds) { }
}
