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
        events.GameStarted += () => TasksManager.Instance.inRun = true;
        events.MenuScreenShown += () => End(scene);
        events.GameOver += () => End(scene);
    }

    private static void End(Scene scene)
    {
        var tasks = TasksManager.Instance;
        if (!tasks.inRun) return;
        var game = scene.Instance<Game>();
        var runner = scene.Instance<Character>();
        var secondsInLane = runner == null ? 0 : (int)(Time.time - runner.sameLaneTimeStamp);
        tasks.EndRun(leftFromPause: game?.isPaused ?? false, secondsInLane);
    }
}
