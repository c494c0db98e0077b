using Tovrin.Engine;

namespace Tovrin.Online;

/// <summary>Runs the leaderboard manager's per-frame watch from the scene's frame loop.</summary>
public sealed class TopRunManagerUpdater : Behaviour
{
    /// <summary>Puts the updater on an object named "TopRunManager" in the scene, once.</summary>
    public static void AttachTo(Scene? scene)
    {
        if (scene == null || scene.FindObjectOfType<TopRunManagerUpdater>(includeInactive: true) != null) return;
        var host = new GameObject(TopRunManager.ObjectName, scene);
        host.AddComponent<TopRunManagerUpdater>();
    }

    protected override void Update()
    {
        if (TopRunManager.HasInstance) TopRunManager.Instance.Tick();
    }
}
