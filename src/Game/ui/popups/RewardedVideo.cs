using Tovrin.Engine;
using Tovrin.Platform;

namespace Tovrin.UI.Popups;

/// <summary>
/// Where the screens ask for a rewarded video (the save-me revive, doubling coins): the advert bridge
/// plays it and runs the reward once the host reports it watched. While the video covers the window the
/// game is not stepped, so the save-me clock waits for it.
/// </summary>
public static class RewardedVideo
{
    public static void Show(string what, Action reward)
    {
        Log.Info("Rewarded video asked for: " + what + ".");
        ADManager.Instance.SetAction(() =>
        {
            Log.Info("Rewarded video watched: " + what + ".");
            reward();
        });
    }
}
