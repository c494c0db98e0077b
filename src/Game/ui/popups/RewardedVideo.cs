using Tovrin.Common;
using Tovrin.Engine;

namespace Tovrin.UI.Popups;

/// <summary>
/// Where the screens ask for a rewarded video (the save-me revive, doubling coins). Until the host bridge
/// plays one, the reward is granted at once, and the log says so once.
/// </summary>
public static class RewardedVideo
{
    /// <summary>A video is on screen (nothing else moves meanwhile).</summary>
    public static bool IsPlaying => false;

    public static void Show(string what, Action reward)
    {
        HostContext.Current.Services.GetOrAdd<LogOnce>().Info("Rewarded videos are not in the game yet: a reward is granted at once.");
        Log.Info("Rewarded video watched: " + what + ".");
        reward();
    }
}
