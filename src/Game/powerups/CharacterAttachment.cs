using System.Collections;
using Tovrin.Engine;

namespace Tovrin.Powerups;

/// <summary>
/// Stand-in base of the runner's timed attachments (shield, hoverboard, ...): a routine the
/// attachment collection steps, and a stop request it polls.
/// </summary>
public abstract class CharacterAttachment : Behaviour
{
    public enum StopFlag
    {
        None = 0,
        Stop = 1,
        StopSilently = 2,
    }

    public bool paused;
    public Routine? current;
    public StopFlag stop;

    public Routine? Current { get => current; set => current = value; }
    public bool Paused { get => paused; set => paused = value; }
    public StopFlag Stop { get => stop; set => stop = value; }

    public virtual IEnumerator Run()
    {
        yield return null;
    }

    public virtual void Pause() => paused = true;
    public virtual void Reset() { }
    public virtual void Resume() => paused = false;
    public virtual bool ShouldPauseInFlypack => false;
}
