using Tovrin.Engine;
using Tovrin.Run;
using Tovrin.Runner;

namespace Tovrin.Progression;

/// <summary>
/// Follows the runs of one scene for the missions: a run that starts is tracked, and a run that ends
/// (the menu is staged after a death, or the player leaves it) is closed. Leaving while the game is
/// paused is leaving from the pause page: the stay-below missions of that run are not won.
/// </summary>
public static class MissionRunTracking
{
    public static void Attach(Scene scene)
    {
        var events = RunEvents.Of(scene);
        events.GameStarted += () =>
        {
            TasksManager.Instance.inRun = true;
            HookRunner(scene);
        };
        events.MenuScreenShown += () => TasksManager.Instance.inRun = false;
        events.GameOver += () => TasksManager.Instance.inRun = false;
    }

    /// <summary>The runner tells the missions when it touches the ground (once per scene's runner).</summary>
    private static void HookRunner(Scene scene)
    {
        if (scene.Instance<Character>() is not { } runner || scene.Services.Find<HookedRunner>()?.Runner == runner) return;
        scene.Services.Register(new HookedRunner(runner));
        runner.IsGrounded.OnChange += grounded =>
        {
            if (grounded) TasksManager.Instance.OnChangeIsCharacterOnGround(runner.Transform);
        };
    }

    private sealed record HookedRunner(Character Runner);
}
