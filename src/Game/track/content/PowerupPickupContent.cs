using Tovrin.Pickups;
using System.Numerics;
using Tovrin.Engine;

namespace Tovrin.Tracks.Content;

/// <summary>
/// The pickups track pieces may place, each named like its behaviour: the power-ups ("CoinMagnetPickup",
/// "ShieldPickup", ...), keys ("GemPickup"), mystery boxes ("ChestPickup", "PickupSuperChest") and the
/// tramcar's start and end points ("TramcarPickup"). A node that authors its own renderer or trigger
/// keeps them; otherwise the pickup gets a small body in its kind's colour and a trigger to touch.
/// </summary>
public static class PowerupPickupContent
{
    /// <summary>Size of the default body and trigger, a little under a lane's width.</summary>
    public const float Size = 6f;

    private sealed record Kind(string Name, MeshShape Shape, Material Look, Func<GameObject, Behaviour> Add);

    private static readonly Kind[] Kinds =
    {
        new("CoinMagnetPickup", MeshShape.Sphere, Look("pickup_coinmagnet", 0.85f, 0.2f, 0.17f), o => o.AddComponent<CoinMagnetPickup>()),
        new("DoubleScoreMultiplierPickup", MeshShape.Sphere, Look("pickup_doubleMultiplier", 0.56f, 0.27f, 0.68f), o => o.AddComponent<DoubleScoreMultiplierPickup>()),
        new("ShieldPickup", MeshShape.Sphere, Look("pickup_shield", 0.2f, 0.6f, 0.86f), o => o.AddComponent<ShieldPickup>()),
        new("FlypackPickup", MeshShape.Sphere, Look("pickup_flypack", 0.9f, 0.49f, 0.13f), o => o.AddComponent<FlypackPickup>()),
        new("SpringJumpPickup", MeshShape.Sphere, Look("pickup_springJump", 0.18f, 0.8f, 0.44f), o => o.AddComponent<SpringJumpPickup>()),
        new("SuperShoesPickup", MeshShape.Sphere, Look("pickup_supershoes", 1f, 0.44f, 0.71f), o => o.AddComponent<SuperShoesPickup>()),
        new("GemPickup", MeshShape.Sphere, Look("pickup_gem", 0.1f, 0.74f, 0.61f), o => o.AddComponent<GemPickup>()),
        new("ChestPickup", MeshShape.Box, Look("pickup_chest", 0.73f, 0.47f, 0.05f), o => o.AddComponent<ChestPickup>()),
        new("PickupSuperChest", MeshShape.Box, Look("pickup_superChest", 0.95f, 0.77f, 0.06f), o => o.AddComponent<PickupSuperChest>()),
        new("TramcarPickup", MeshShape.Box, Look("pickup_tramcar", 0.6f, 0.62f, 0.65f), o => o.AddComponent<TramcarPickup>()),
    };

    /// <summary>The component names of every pickup a piece may place.</summary>
    public static IEnumerable<string> ComponentNames => Kinds.Select(k => k.Name);

    public static void RegisterComponents()
    {
        foreach (var kind in Kinds)
            TrackComponentRegistry.Register(kind.Name, (o, _, c) => Build(o, kind, c));
    }

    private static void Build(GameObject o, Kind kind, PieceBuildContext context)
    {
        TrackObject.On(o);
        var trigger = o.GetComponent<Collider>() ?? DefaultTrigger(o);
        if (!trigger.IsTrigger) context.Fault($"'{o.Transform.Path}' is a pickup and its collider must be a trigger");
        var body = o.GetComponent<MeshRenderer>() ?? DefaultBody(o, kind);
        switch (kind.Add(o))
        {
            case IPickup pickup:
                pickup.pickupCollider = trigger;
                pickup.meshRenderer = body;
                break;
            case TramcarPickup tramcar:
                tramcar.tigger = trigger;
                break;
        }
    }

    private static Collider DefaultTrigger(GameObject o)
    {
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(Size);
        return box;
    }

    private static MeshRenderer DefaultBody(GameObject o, Kind kind)
    {
        var body = o.AddComponent<MeshRenderer>();
        body.Shape = kind.Shape;
        body.Size = new Vector3(Size);
        body.SharedMaterial = kind.Look;
        return body;
    }

    private static Material Look(string name, float r, float g, float b) => new(name, new Color(r, g, b));
}
