using System.Collections;
using Tovrin.Engine;

namespace Tovrin.Powerups;

/// <summary>
/// Base of the runner's timed attachments (shield, coin magnet, double score, hoverboard, tramcar): a
/// routine the attachment collection steps once a frame, and a stop request the routine polls.
/// </summary>
public abstract class CharacterAttachment : Behaviour
{
    public enum StopFlag
    {
        /// <summary>Keep running.</summary>
        None = 0,
        /// <summary>End now, with the attachment's end effects.</summary>
        Stop = 1,
        /// <summary>End now, without the effects that announce a loss (the shield's burst).</summary>
        StopSilently = 2,
    }

    public bool paused;
    public Routine? current;
    public StopFlag stop;

    public Routine? Current { get => current; set => current = value; }
    public bool Paused { get => paused; set => paused = value; }
    public StopFlag Stop { get => stop; set => stop = value; }

    /// <summary>The attachment's routine; every routine clears <see cref="stop"/> when it starts and ends at the first step that finds it set.</summary>
    public virtual IEnumerator Run()
    {
        yield return null;
    }

    public virtual void Pause() => paused = true;
    /// <summary>Called when an active attachment is added again, and when the collection resets everything.</summary>
    public virtual void Reset() { }
    public virtual void Resume() => paused = false;
    public virtual bool ShouldPauseInFlypack => false;
}
