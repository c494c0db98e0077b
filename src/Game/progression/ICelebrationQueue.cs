using Tovrin.Common;

namespace Tovrin.Progression;

/// <summary>
/// The screens' side of the reward queue: show the celebration for what is queued (a box bought in the
/// shop, a super box won by a mission set outside a run, an unlock). One per host; the screen controller
/// registers its own.
/// </summary>
public interface ICelebrationQueue
{
    void QueueChest();
}

/// <summary>Until the celebration screen exists: queued rewards wait in the profile; it says so once (per host).</summary>
public sealed class CelebrationQueueNotInGame : ICelebrationQueue
{
    private readonly LogOnce _log = new();

    public void QueueChest() =>
        _log.Info("The celebration screen is not in the game yet: a queued reward waits in the profile until it is paid out.");
}
