using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Run;
using Tovrin.UI.Screens;

namespace Tovrin.UI.Popups;

/// <summary>
/// Joins the save-me offer to the screens: a death that asks for the offer queues "SaveMePopup" (once the
/// profile has the offer on: from the fourth run, or with the tutorial done before), and the offer's ways
/// out close it and bring back the HUD's pause button.
/// </summary>
public sealed class SaveMeScreens : ISaveMeScreens
{
    private readonly UIScreenController _controller;

    private SaveMeScreens(UIScreenController controller) => _controller = controller;

    public static void Install(Scene scene, UIScreenController controller)
    {
        var screens = new SaveMeScreens(controller);
        scene.Services.Register<ISaveMeScreens>(screens);
        RunEvents.Of(scene).SaveMeOfferRequested += screens.OnOfferRequested;
        controller.OnPopupClosed += OnPopupClosed;
        // Each page as it comes to the front, for the log (window tests follow the loop by it).
        controller.OnChangedScreen += name => Log.Info("Screen: " + name);
    }

    private void OnOfferRequested()
    {
        if (!PlayerInfo.Instance.isSaveMePopupEnabled) return;
        SaveMeManager.IsOfferHandled = true;
        _controller.QueuePopup(ScreenNames.SaveMePopup);
    }

    public string? TopScreenName => _controller.GetTopScreenName();
    public bool IsOfferInFront => _controller.GetCurrentPopupName() == ScreenNames.SaveMePopup;

    public void CloseOffer(bool showPauseButton)
    {
        if (showPauseButton && _controller.GetScreenFromCache(ScreenNames.IngameUI) is IngameScreen hud) hud.SetPauseButtonVisibility(true);
        if (IsOfferInFront) _controller.ClosePopup();
    }

    /// <summary>
    /// The key purchase for a revive the player cannot pay: the key-shortage popup over the offer, its "get
    /// keys" to the quick shop, and back to the offer once the shop closes (the offer's clock waits meanwhile).
    /// Where the shortage popup cannot show, the purchase fails at once, which ends the run as a decline would.
    /// </summary>
    public void OfferKeyPurchase(int keysNeeded)
    {
        Log.Info($"Not enough keys for the revive ({keysNeeded} needed): the key purchase opens.");
        PurchaseHandler.Instance.PurchaseKeysIfNeeded(keysNeeded);
        if (_controller.GetCurrentPopupName() == ScreenNames.NotEnoughCurencyPopup) return;
        Log.Info("The key purchase could not open: the revive is skipped.");
        SaveMeManager.SkipReviveIfPurchaseFailed();
    }

    /// <summary>The quick shop opened from the offer has closed: back to the offer.</summary>
    private static void OnPopupClosed(string name)
    {
        if (name == ScreenNames.CoinsQuick) SaveMeManager.BackToOfferAfterPurchase();
    }
}
