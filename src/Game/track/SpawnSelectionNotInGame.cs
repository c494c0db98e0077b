using Tovrin.Common;
using Tovrin.Engine;

namespace Tovrin.Tracks;

/// <summary>Stand-in until the power-up spawner exists: every spawn point stays empty, and it says so once (per scene).</summary>
public sealed class SpawnSelectionNotInGame : ISpawnSelection
{
    private readonly LogOnce _log = new();

    public void Select(SpawnUpgrade spawn, List<GameObject> objects)
    {
        _log.Info("The power-up spawner is not in the game yet: spawn points stay empty.");
        foreach (var child in spawn.Transform.Children) child.GameObject.SetActive(false);
    }
}
