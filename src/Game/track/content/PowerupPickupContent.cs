using Tovrin.Pickups;
using System.Numerics;
using Tovrin.Engine;

namespace Tovrin.Tracks.Content;

/// <summary>
/// The pickups track pieces may place, each named like its behaviour: the power-ups ("CoinMagnetPickup",
/// "ShieldPickup", ...), keys ("GemPickup"), mystery boxes ("ChestPickup", "PickupSuperChest") and the
/// tramcar's start and end points ("TramcarPickup"). A node that authors its own renderer or trigger
/// keeps them; otherwise the pickup gets its kind's small spinning model (see <see cref="PickupModels"/>) and a
/// trigger to touch.
/// </summary>
public static class PowerupPickupContent
{
    /// <summary>Size of the default body and trigger, a little under a lane's width.</summary>
    public const float Size = 6f;

    private sealed record Kind(string Name, IReadOnlyList<PickupModels.Part> Model, Func<GameObject, Behaviour> Add);

    private static PickupModels.Part[] Plain(MeshShape shape, Material look) =>
        new[] { new PickupModels.Part(shape, new Vector3(Size), Vector3.Zero, Vector3.Zero, look) };

    private static readonly Kind[] Kinds =
    {
        new("CoinMagnetPickup", PickupModels.MagnetModel, o => o.AddComponent<CoinMagnetPickup>()),
        new("DoubleScoreMultiplierPickup", PickupModels.DoubleModel, o => o.AddComponent<DoubleScoreMultiplierPickup>()),
        new("ShieldPickup", PickupModels.ShieldModel, o => o.AddComponent<ShieldPickup>()),
        new("FlypackPickup", PickupModels.JetpackModel, o => o.AddComponent<FlypackPickup>()),
        new("SpringJumpPickup", Plain(MeshShape.Sphere, Look("pickup_springJump", 0.18f, 0.8f, 0.44f)), o => o.AddComponent<SpringJumpPickup>()),
        new("SuperShoesPickup", Plain(MeshShape.Sphere, Look("pickup_supershoes", 1f, 0.44f, 0.71f)), o => o.AddComponent<SuperShoesPickup>()),
        new("GemPickup", PickupModels.KeyModel, o => o.AddComponent<GemPickup>()),
        new("ChestPickup", PickupModels.ChestModel, o => o.AddComponent<ChestPickup>()),
        new("PickupSuperChest", PickupModels.SuperChestModel, o => o.AddComponent<PickupSuperChest>()),
        new("TramcarPickup", Plain(MeshShape.Box, Look("pickup_tramcar", 0.6f, 0.62f, 0.65f)), o => o.AddComponent<TramcarPickup>()),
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
        PickupGlow? glow = null;
        var body = o.GetComponent<MeshRenderer>() ?? DefaultBody(o, kind, out glow);
        switch (kind.Add(o))
        {
            case IPickup pickup:
                pickup.pickupCollider = trigger;
                pickup.meshRenderer = body;
                pickup.glow = glow;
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

    /// <summary>The kind's model; the tramcar's stand-in block neither spins nor glows.</summary>
    private static MeshRenderer DefaultBody(GameObject o, Kind kind, out PickupGlow? glow)
    {
        if (kind.Name == "TramcarPickup")
        {
            glow = null;
            var block = o.AddComponent<MeshRenderer>();
            var part = kind.Model[0];
            block.Shape = part.Shape;
            block.Size = part.Size;
            block.SharedMaterial = part.Look;
            return block;
        }
        var body = PickupModels.Build(o, kind.Model, Size * 1.3f, out var halo);
        glow = halo;
        return body;
    }

    private static Material Look(string name, float r, float g, float b) => new(name, new Color(r, g, b));
}
