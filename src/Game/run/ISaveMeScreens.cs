namespace Tovrin.Run;

/// <summary>
/// What the save-me offer needs from the screens, registered in the scene's services by the screen side:
/// which screen is on top, and closing the offer's popup. Without it the offer logs that the screen
/// controller is missing and does nothing.
/// </summary>
public interface ISaveMeScreens
{
    /// <summary>The name of the top screen, null when there is none.</summary>
    string? TopScreenName { get; }

    /// <summary>The save-me popup is the front popup.</summary>
    bool IsOfferInFront { get; }

    /// <summary>Closes the save-me popup (when it is in front) and shows the in-run pause button again.</summary>
    void CloseOffer(bool showPauseButton);

    /// <summary>Opens the key purchase for a revive the player cannot pay (the key-shortage popup).</summary>
    void OfferKeyPurchase(int keysNeeded);
}
