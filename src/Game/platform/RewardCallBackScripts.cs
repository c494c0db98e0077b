using Tovrin.Engine;

namespace Tovrin.Platform;

/// <summary>
/// The rewards waiting for the rewarded video being shown, in the order they were added. They live as long
/// as the game host and are emptied only by a video the host reports as watched.
/// </summary>
public static class RewardCallBackScripts
{
    public static Action? MyRewardCallBack
    {
        get => RewardCallBackHostState.Current.Waiting;
        set => RewardCallBackHostState.Current.Waiting = value;
    }
}

/// <summary>What <see cref="RewardCallBackScripts"/> keeps for one host.</summary>
internal sealed class RewardCallBackHostState
{
    public static RewardCallBackHostState Current => HostContext.Current.Services.GetOrAdd<RewardCallBackHostState>();

    public Action? Waiting;
}
