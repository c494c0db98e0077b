using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;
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
    /// The key purchase for a revive the player cannot pay. Until the store is in the game the purchase
    /// fails at once (the log says so once), which ends the run as a decline would.
    /// </summary>
    public void OfferKeyPurchase(int keysNeeded)
    {
        HostContext.Current.Services.GetOrAdd<LogOnce>().Info("The key shop is not in the game yet: a revive the player cannot pay ends the run.");
        Log.Info($"Not enough keys for the revive ({keysNeeded} needed).");
        if (IsOfferInFront) _controller.ClosePopup();
        SaveMeManager.SkipReviveIfPurchaseFailed();
    }
}
