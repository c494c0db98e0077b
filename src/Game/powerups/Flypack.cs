using System.Collections;
using Tovrin.Engine;
using Tovrin.Run;
using Tovrin.Runner;
using Tovrin.Common;

namespace Tovrin.Powerups;

/// <summary>
/// Stand-in for the jetpack state until the jetpack exists: it marks itself active for one frame and
/// hands the runner back to the running state. Swipes, double taps and critical hits are ignored.
/// </summary>
public sealed class Flypack : CharacterState
{
    public static Flypack? Instance => Scene.Current?.Instance<Flypack>();

    public bool isActive;
    public bool headStart;
    public PropType powerType = PropType.flypack;

    private readonly LogOnce _log = new();

    public override IEnumerator Begin()
    {
        _log.Info("The jetpack is not in the game yet: the runner goes straight back to running.");
        isActive = true;
        yield return null;
        isActive = false;
        headStart = false;
        if (Game.Instance is { } game && Running.Instance is { } running) game.ChangeState(running);
    }

    public override void HandleSwipe(SwipeDir swipeDir) { }
    public override bool PauseActiveModifiers => true;
}
