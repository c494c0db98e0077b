using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Progression;
using Tovrin.UI;
using Tovrin.UI.Popups;

namespace Tovrin.App;

/// <summary>The sample celebrations --celebrate shows.</summary>
public enum CelebrationPreview { runner, board, box, best }

/// <summary>
/// Debug: once the main menu is up, shows a sample celebration in front (--celebrate): a runner or a board
/// unlocked (nothing is unlocked: an unlock's celebration pays nothing), a mystery box of 1,000 coins (paid
/// when collected), or a new best score. For screenshots and a look at each kind.
/// </summary>
public sealed class StartCelebration : Behaviour
{
    public CelebrationPreview Kind;

    public override int ExecutionOrder => 20;

    public static StartCelebration Build(Scene scene, CelebrationPreview kind)
    {
        var request = new GameObject("StartCelebration", scene).AddComponent<StartCelebration>();
        request.Kind = kind;
        return request;
    }

    protected override void Update()
    {
        if (UIScreenController.Instance is not { } controller || controller.GetTopScreenName() == null || GameObject.Scene is not { } scene) return;
        switch (Kind)
        {
            case CelebrationPreview.runner:
                controller.ShowUnlockAnimationForCharacter(Characters.CharacterType.rook, 0);
                break;
            case CelebrationPreview.board:
                controller.ShowUnlockAnimationForHelmet(Helmets.HelmType.sidewinder, Helmet.HelmAbility.None);
                break;
            case CelebrationPreview.box:
                RewardManager.AddChestToUnlock(new CelebrationReward
                {
                    CelebrationRewardOrigin = CelebrationRewardOrigin.Chest,
                    rewardType = CelebrationRewardType.coins,
                    amount = 1000,
                }, true);
                controller.QueueChest();
                break;
            default:
                CelebrationQueue.For(scene).Add(CelebrationItem.NewBest(Math.Max(Profile.PlayerInfo.Instance.highestScore, 0) + 12_345));
                controller.QueueChest();
                break;
        }
        Log.Info($"Started with a sample celebration ({Kind}) in front.");
        GameObject.Destroy(GameObject);
    }
}
