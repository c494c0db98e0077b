using Tovrin.Engine;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Tracks;

/// <summary>A spawner for track tests that leaves every spawn point empty, so a laid piece shows only what its own randomizers chose.</summary>
public sealed class EmptySpawnPoints : ISpawnSelection
{
    public int Calls { get; private set; }

    public void Select(SpawnUpgrade spawn, List<GameObject> objects)
    {
        Calls++;
        foreach (var child in spawn.Transform.Children) child.GameObject.SetActive(false);
    }
}
