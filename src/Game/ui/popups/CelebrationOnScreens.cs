using Tovrin.Engine;
using Tovrin.Progression;
using Tovrin.Run;

namespace Tovrin.UI.Popups;

/// <summary>
/// The host's celebration queue: a reward queued outside a run (a box bought in the shop, a super box from a
/// mission set, an unlock) is shown by the scene's screen controller at once (<see cref="UIScreenController.QueueChest"/>).
/// Where there is no screen controller (a host without a scene, a test of the tables) or a run is on, the reward
/// waits in the profile; the next game-over page celebrates what waits, so nothing queued is lost.
/// </summary>
public sealed class CelebrationOnScreens : ICelebrationQueue
{
    public void QueueChest()
    {
        if (UIScreenController.Instance is not { } controller)
        {
            Log.Info("No screens to celebrate on: the reward waits in the profile (" + RewardManager.rewardsToUnlockCount + " waiting).");
            return;
        }
        if (Game.Instance is { IsInGame.Value: true })
        {
            Log.Info("A reward won during the run waits for the game-over page (" + RewardManager.rewardsToUnlockCount + " waiting).");
            return;
        }
        controller.QueueChest();
    }
}
