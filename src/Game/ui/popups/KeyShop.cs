using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Run;
using Tovrin.UI.Screens;

namespace Tovrin.UI.Popups;

/// <summary>
/// The key purchase the save-me offer opens when the player has too few keys. Until the store is in the
/// game the purchase fails at once (the log says so once), which ends the run as a decline would.
/// </summary>
public static class KeyShop
{
    public static void OfferKeys(LoopScreens screens, int keysNeeded)
    {
        HostContext.Current.Services.GetOrAdd<LogOnce>().Info("The key shop is not in the game yet: a revive the player cannot pay ends the run.");
        Log.Info($"Not enough keys for the revive ({keysNeeded} needed).");
        screens.RemovePopup(LoopScreens.SaveMePopupName);
        SaveMeManager.SkipReviveIfPurchaseFailed();
    }
}
