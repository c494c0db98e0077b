namespace Tovrin.Platform;

/// <summary>
/// How the store reaches the screen controller, which lives in the pages above this layer: the pages
/// register one in the host's services. The store's popups are shown only while <see cref="Exists"/>.
/// </summary>
public interface IScreenPopups
{
    /// <summary>True while the scene has a screen controller.</summary>
    bool Exists { get; }

    /// <summary>Shows the popup of that template name in front of the page.</summary>
    void PushPopup(string popupName);
}
