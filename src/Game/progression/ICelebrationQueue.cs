namespace Tovrin.Progression;

/// <summary>
/// The screens' side of the reward queue: show the celebration for what is queued (a box bought in the
/// shop, a super box won by a mission set outside a run, an unlock). One per host, registered at start-up;
/// whatever it does, the reward itself already waits in the profile until it is paid out.
/// </summary>
public interface ICelebrationQueue
{
    void QueueChest();
}
