namespace Tovrin.Common;

/// <summary>
/// The rewards waiting to be celebrated, as the screens see them: the game-over page queues the
/// celebration when there are any. The reward manager registers itself as this on the scene; without
/// one, nothing waits.
/// </summary>
public interface IPendingCelebrations
{
    int rewardsToUnlockCount { get; }

    /// <summary>Set while a celebration is shown over the game-over page, so several can follow one another.</summary>
    bool canShowMultipleQueuedCelebrations { get; set; }
}
