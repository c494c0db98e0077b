using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;

namespace Tovrin.UI.Hints;

/// <summary>
/// One daily video offer: a free headstart, paid once, and only when the video reports its reward (a
/// second report, or a report after the popup was closed, pays nothing more).
/// </summary>
public sealed class VideoOffer
{
    public const string Reward = nameof(PropType.headstart2000);
    public const int Amount = 1;

    /// <summary>True while a video was asked for and has not reported yet.</summary>
    public bool IsWaiting { get; private set; }

    public bool IsPaid { get; private set; }

    /// <summary>Raised once, when the reward is paid.</summary>
    public event Action? Paid;

    /// <summary>Asks for the video (once); the reward waits for its report.</summary>
    public bool Watch(Action<Action> showVideo)
    {
        if (IsWaiting || IsPaid) return false;
        IsWaiting = true;
        showVideo(Pay);
        return true;
    }

    private void Pay()
    {
        if (IsPaid) return;
        IsPaid = true;
        IsWaiting = false;
        var profile = PlayerInfo.Instance;
        profile.IncreaseUpgradeAmount(Reward, Amount);
        profile.SaveIfDirty();
        Log.Info("The daily video paid " + Amount + " headstart (now " + profile.GetUpgradeAmount(Reward) + ").");
        Paid?.Invoke();
    }
}
