namespace Tovrin.Platform;

/// <summary>
/// How the store reaches the screen controller: the controller registers itself in the host's services
/// under this interface once it exists. Until then the store's popups are not shown.
/// </summary>
public interface IScreenPopups
{
    /// <summary>Shows the popup of that template name (queued behind any popup in front).</summary>
    void PushPopup(string popupName);
}
