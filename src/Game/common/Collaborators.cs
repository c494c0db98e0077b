using Tovrin.Engine;

namespace Tovrin.Common;

/// <summary>
/// Finds what a behaviour works with among its scene's collaborators (registered where the scene is
/// built). A missing one is a wiring fault: it throws and says which one.
/// </summary>
public static class Collaborators
{
    public static T Require<T>(Behaviour owner) where T : class =>
        (owner.GameObject.Scene ?? throw new InvalidOperationException($"'{owner.GameObject.Name}' is not in a scene, so it has no {typeof(T).Name}."))
        .Services.Require<T>();
}
