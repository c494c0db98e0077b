using System.Collections;
using Tovrin.Engine;
using Tovrin.Run;

namespace Tovrin.Runner;

/// <summary>
/// A state the runner can be in (running, flying). The run controller steps the current state's
/// <see cref="Begin"/> routine once a frame and hands it swipes, double taps and critical hits.
/// </summary>
public abstract class CharacterState : Behaviour
{
    public virtual IEnumerator Begin()
    {
        yield return null;
    }

    public virtual void HandleCriticalHit(DieType type) { }
    public virtual void HandleDoubleTap() { }
    public virtual void HandleSwipe(SwipeDir swipeDir) { }
    public virtual bool PauseActiveModifiers => false;
}
