using Tovrin.Engine;
using Tovrin.Progression;

namespace Tovrin.UI.Popups;

/// <summary>
/// The host's free-reward popup: an offer the reward manager prepared is shown by the scene's screen
/// controller as "GetFreeRewardPopup", in front of whatever popup shows. Without a screen controller the
/// offer is not shown (and nothing is paid), which the log says.
/// </summary>
public sealed class FreeRewardOnScreens : IFreeRewardPopup
{
    public void Show(FreeRewardOffer offer)
    {
        if (UIScreenController.Instance is { } controller) controller.PushPopup(ScreenNames.GetFreeRewardPopup);
        else Log.Info("No screens to show the free reward on: the offer of " + offer.text + " is not shown.");
    }
}
