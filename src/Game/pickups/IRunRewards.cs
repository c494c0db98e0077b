namespace Tovrin.Pickups;

/// <summary>
/// Where the reward pickups of a run go: keys to the player's wallet, mystery boxes to be opened after
/// the run. One per game scene, registered where the scene is built.
/// </summary>
public interface IRunRewards
{
    void AddKey();
    void QueueMysteryBox();
    void QueueSuperMysteryBox();
}
