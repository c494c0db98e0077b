using System.Numerics;

namespace Tovrin.Engine;

/// <summary>
/// What the physics world keeps about one collider while it is enabled (and until its exits are reported).
/// It is made when the collider joins its scene, so that switching an object on for the first time allocates
/// nothing here; its number is given at its first registration.
/// </summary>
internal sealed class ColliderProxy
{
    public ColliderProxy(Collider collider, PhysicsWorld world, int id, List<ColliderProxy> noContacts)
    {
        Collider = collider;
        Owner = collider.GameObject;
        IsTrigger = collider.IsTrigger;
        World = world;
        Id = id;
        Contacts = noContacts;
    }

    public readonly Collider Collider;
    /// <summary>The collider's object (a collider never changes objects), read where contacts are sorted out.</summary>
    public readonly GameObject Owner;
    /// <summary>The collider's trigger flag, kept by the collider as it changes.</summary>
    public bool IsTrigger;
    public readonly PhysicsWorld World;
    /// <summary>Registration order (from 1, given when the collider is first enabled; 0 before); fixes the order of trigger callbacks.</summary>
    public int Id;

    public bool Active;
    /// <summary>Entirely below the world's parking depth: out of the grid and out of every contact.</summary>
    public bool Parked;
    public WorldShape Shape;
    public bool ShapeStale = true;
    /// <summary>The collider's own shape was not finite: <see cref="Shape"/> holds a stand-in out of reach.</summary>
    public bool ShapeBroken;

    /// <summary>The character controller this collider belongs to (itself or an ancestor's), if any.</summary>
    public CharacterController? Body;
    /// <summary>The world's hierarchy count <see cref="Body"/> was found at; another count means look again.</summary>
    public int BodyEpoch = -1;

    // Broad phase.
    public bool InGrid;
    /// <summary>In the grid's cells (or its list of large colliders), not just listed.</summary>
    public bool Placed;
    public bool InLargeList;
    public int CellMinX, CellMinY, CellMinZ, CellMaxX, CellMaxY, CellMaxZ;
    public int AllIndex = -1;
    public int QueryStamp;

    // Change tracking.
    public bool GridDirty;
    public bool StepDirty;

    // Trigger tracking.
    public bool HasStepPose;
    /// <summary>The next step checks only the end pose (just enabled, or jumped too far to sweep).</summary>
    public bool Teleported;
    public Vector3 StepCenter;
    public Vector3 StepDelta;
    /// <summary>The colliders it touches now; its list may be traded for a roomier one (see <see cref="ContactLists"/>).</summary>
    public List<ColliderProxy> Contacts;


    public void RefreshShape()
    {
        if (!ShapeStale) return;
        Shape = Collider.ComputeWorldShape();
        ShapeBroken = !IsFinite(Shape.Min) || !IsFinite(Shape.Max);
        if (ShapeBroken)
        {
            // A broken transform must not poison the broad phase: park the shape out of reach.
            Shape = WorldShape.Capsule(new Vector3(0, -1e7f, 0), new Vector3(0, -1e7f, 0), 0f);
        }
        ShapeStale = false;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public override string ToString() => $"{Collider.GetType().Name}#{Id} on '{Collider.Name}'";
}
