using Tovrin.Common;
using System.Collections;
using Tovrin.Engine;

namespace Tovrin.Powerups;

/// <summary>Stand-in for the hoverboard attachment: the flags the run and its timers consult.</summary>
public sealed partial class Helmet : CharacterAttachment
{
    public static Helmet? Instance => Scene.Current?.Instance<Helmet>();

    /// <summary>Pause after a crash before the track is cleared; also lengthens the cool-down.</summary>
    public float WaitForParticlesDelay;
    public bool isActive;
    public bool isInCooldown;
    public bool isAllowed = true;

    private readonly LogOnce _log = new();

    public override IEnumerator Run()
    {
        if (!isAllowed || isInCooldown) yield break;
        _log.Info("The hoverboard is not in the game yet: a board takes one crash and is not drawn.");
        stop = StopFlag.None;
        isActive = true;
        while (stop == StopFlag.None) yield return null;
        isActive = false;
        if (stop == StopFlag.Stop) isInCooldown = true;
        else isAllowed = true;
    }

    /// <summary>Back to no board, not cooling down and allowed (menu, end of a cool-down).</summary>
    public void ResetToIdle()
    {
        isActive = false;
        isInCooldown = false;
        isAllowed = true;
    }

    public override bool ShouldPauseInFlypack => true;
}
