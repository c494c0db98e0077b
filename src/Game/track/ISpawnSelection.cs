using Tovrin.Engine;

namespace Tovrin.Tracks;

/// <summary>
/// The power-up spawner's choice at a spawn point, made each time its piece is laid. One per game
/// scene, registered where the scene is built.
/// </summary>
public interface ISpawnSelection
{
    /// <summary>Switches the spawn point's alternatives on or off and appends the chosen ones to <paramref name="objects"/>.</summary>
    void Select(SpawnUpgrade spawn, List<GameObject> objects);
}
