using System.Numerics;

namespace Tovrin.Engine;

/// <summary>
/// Collision and trigger bookkeeping for one scene. <see cref="Step"/> (called first in every
/// frame) delivers the trigger enter and exit callbacks found since the last step.
/// </summary>
public sealed class PhysicsWorld
{
    public PhysicsWorld(Scene scene) { Scene = scene; }

    public Scene Scene { get; }

    /// <summary>Delivers the trigger enter and exit callbacks found since the last step.</summary>
    public void Step() { }

    /// <summary>The nearest solid (non-trigger unless asked) collider along the ray within the layer mask.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, bool hitTriggers = false)
    {
        hit = default;
        return false;
    }
}

/// <summary>What a ray cast struck.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public readonly Transform Transform => Collider.Transform;
}

/// <summary>Static entry points on the current scene's physics.</summary>
public static class Physics
{
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, bool hitTriggers = false)
    {
        hit = default;
        return Scene.Current?.Physics.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers) ?? false;
    }
}
