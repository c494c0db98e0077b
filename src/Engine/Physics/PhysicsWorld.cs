namespace Tovrin.Engine;

/// <summary>Collision and trigger bookkeeping for one scene (placeholder until the physics lands).</summary>
public sealed class PhysicsWorld
{
    public PhysicsWorld(Scene scene) { Scene = scene; }

    public Scene Scene { get; }

    /// <summary>Delivers the trigger enter and exit callbacks found since the last step.</summary>
    public void Step() { }
}

/// <summary>A collision shape on a scene object.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
