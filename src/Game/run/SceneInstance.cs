using Tovrin.Engine;

namespace Tovrin.Run;

/// <summary>Finds a scene component once and keeps it until it is destroyed or its scene is replaced.</summary>
internal static class SceneInstance
{
    public static T? Find<T>(ref T? cache) where T : Behaviour
    {
        if (cache is { IsDestroyed: false } && cache.GameObject.Scene == Scene.Current && Scene.Current != null) return cache;
        cache = Scene.Current?.FindObjectOfType<T>(includeInactive: true);
        return cache;
    }
}
