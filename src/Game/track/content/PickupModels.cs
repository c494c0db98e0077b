using System.Numerics;
using Tovrin.Engine;
using Tovrin.Pickups;

namespace Tovrin.Tracks.Content;

/// <summary>
/// The small models pickups wear on the track when a piece authors none: a few primitive shapes per kind,
/// in the kind's own colours, on a pivot that spins like a coin's, inside a faint halo of the kind's colour.
/// Every shape but the first sits below the halo, so the pickup hides them all together when it is taken.
/// </summary>
public static class PickupModels
{
    /// <summary>One shape of a model: local position and Euler angles (degrees) on the pivot.</summary>
    public sealed record Part(MeshShape Shape, Vector3 Size, Vector3 Position, Vector3 Angles, Material Look);

    private static Part P(MeshShape shape, Vector3 size, Vector3 pos, Material look, Vector3 angles = default) =>
        new(shape, size, pos, angles, look);

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Facing the runner: a cylinder turned to lie along the track.</summary>
    private static readonly Vector3 FaceOn = V(90f, 0f, 0f);

    private static Material Look(string name, float r, float g, float b, float a = 1f) => new(name, new Color(r, g, b, a));

    private static readonly Material Steel = Look("pickup_steel", 0.78f, 0.8f, 0.84f);
    private static readonly Material White = Look("pickup_white", 0.96f, 0.96f, 0.94f);
    private static readonly Material Flame = Look("pickup_flame", 1f, 0.86f, 0.2f);
    private static readonly Material Dark = Look("pickup_dark", 0.12f, 0.12f, 0.14f);

    public static readonly Material Jetpack = Look("pickup_flypack", 0.9f, 0.49f, 0.13f);
    public static readonly Material Magnet = Look("pickup_coinmagnet", 0.85f, 0.2f, 0.17f);
    public static readonly Material Double = Look("pickup_doubleMultiplier", 0.56f, 0.27f, 0.68f);
    public static readonly Material Shield = Look("pickup_shield", 0.2f, 0.6f, 0.86f);
    public static readonly Material Key = Look("pickup_gem", 0.1f, 0.74f, 0.61f);
    public static readonly Material Chest = Look("pickup_chest", 0.73f, 0.47f, 0.05f);
    private static readonly Material ChestLid = Look("pickup_chest_lid", 0.5f, 0.3f, 0.04f);
    public static readonly Material SuperChest = Look("pickup_superChest", 0.95f, 0.77f, 0.06f);
    private static readonly Material SuperBand = Look("pickup_superChest_band", 0.55f, 0.2f, 0.75f);

    /// <summary>Twin tanks on a strap with two flames beneath.</summary>
    public static readonly Part[] JetpackModel =
    {
        P(MeshShape.Cylinder, V(2.4f, 5f, 2.4f), V(-1.3f, 0.3f, 0f), Jetpack),
        P(MeshShape.Cylinder, V(2.4f, 5f, 2.4f), V(1.3f, 0.3f, 0f), Jetpack),
        P(MeshShape.Box, V(5.4f, 1f, 2.8f), V(0f, 1.2f, 0f), Steel),
        P(MeshShape.Cone, V(1.6f, 1.8f, 1.6f), V(-1.3f, -3f, 0f), Flame, V(180f, 0f, 0f)),
        P(MeshShape.Cone, V(1.6f, 1.8f, 1.6f), V(1.3f, -3f, 0f), Flame, V(180f, 0f, 0f)),
    };

    /// <summary>A red horseshoe with steel tips.</summary>
    public static readonly Part[] MagnetModel =
    {
        P(MeshShape.Box, V(5.6f, 1.6f, 1.6f), V(0f, -2f, 0f), Magnet),
        P(MeshShape.Box, V(1.6f, 4f, 1.6f), V(-2f, 0.6f, 0f), Magnet),
        P(MeshShape.Box, V(1.6f, 4f, 1.6f), V(2f, 0.6f, 0f), Magnet),
        P(MeshShape.Box, V(1.7f, 1.3f, 1.7f), V(-2f, 3.2f, 0f), Steel),
        P(MeshShape.Box, V(1.7f, 1.3f, 1.7f), V(2f, 3.2f, 0f), Steel),
    };

    /// <summary>A purple medal with a white cross and a double bar: times two.</summary>
    public static readonly Part[] DoubleModel =
    {
        P(MeshShape.Cylinder, V(6f, 1f, 6f), V(0f, 0f, 0f), Double, FaceOn),
        P(MeshShape.Box, V(3.6f, 0.7f, 1.4f), V(-0.8f, 0f, 0f), White, V(0f, 0f, 45f)),
        P(MeshShape.Box, V(3.6f, 0.7f, 1.4f), V(-0.8f, 0f, 0f), White, V(0f, 0f, -45f)),
        P(MeshShape.Box, V(0.6f, 2.6f, 1.4f), V(1.5f, 0f, 0f), White),
        P(MeshShape.Box, V(0.6f, 2.6f, 1.4f), V(2.4f, 0f, 0f), White),
    };

    /// <summary>A round blue shield with a boss and a pale cross-bar.</summary>
    public static readonly Part[] ShieldModel =
    {
        P(MeshShape.Cylinder, V(6f, 0.8f, 6f), V(0f, 0f, 0f), Shield, FaceOn),
        P(MeshShape.Box, V(0.8f, 5.4f, 1.1f), V(0f, 0f, 0f), White),
        P(MeshShape.Box, V(5.4f, 0.8f, 1.1f), V(0f, 0f, 0f), White),
        P(MeshShape.Sphere, V(2f, 2f, 2f), V(0f, 0f, 0f), Steel),
    };

    /// <summary>A key: a ring with a hole, a shaft and two teeth.</summary>
    public static readonly Part[] KeyModel =
    {
        P(MeshShape.Cylinder, V(3.2f, 0.8f, 3.2f), V(0f, 1.7f, 0f), Key, FaceOn),
        P(MeshShape.Cylinder, V(1.3f, 1f, 1.3f), V(0f, 1.7f, 0f), Dark, FaceOn),
        P(MeshShape.Box, V(0.8f, 4.2f, 0.8f), V(0f, -1.3f, 0f), Key),
        P(MeshShape.Box, V(1.3f, 0.6f, 0.8f), V(0.9f, -2.9f, 0f), Key),
        P(MeshShape.Box, V(1.3f, 0.6f, 0.8f), V(0.9f, -1.8f, 0f), Key),
    };

    /// <summary>A wooden box with a dark lid and a gold lock.</summary>
    public static readonly Part[] ChestModel =
    {
        P(MeshShape.Box, V(5f, 4.2f, 5f), V(0f, -0.5f, 0f), Chest),
        P(MeshShape.Box, V(5.4f, 1.2f, 5.4f), V(0f, 2.1f, 0f), ChestLid),
        P(MeshShape.Box, V(1.2f, 1.4f, 5.6f), V(0f, 0.9f, 0f), Flame),
    };

    /// <summary>A golden box with purple bands and a white star on top.</summary>
    public static readonly Part[] SuperChestModel =
    {
        P(MeshShape.Box, V(5.2f, 4.6f, 5.2f), V(0f, -0.4f, 0f), SuperChest),
        P(MeshShape.Box, V(5.5f, 1f, 5.5f), V(0f, 0f, 0f), SuperBand),
        P(MeshShape.Box, V(1f, 4.8f, 5.5f), V(0f, -0.4f, 0f), SuperBand),
        P(MeshShape.Sphere, V(1.8f, 1.8f, 1.8f), V(0f, 2.8f, 0f), White),
    };

    /// <summary>
    /// Builds the model on <paramref name="o"/> and returns its main shape; the halo and the spin join
    /// the pickup (its glow, and a rotator that the coin pool turns once the piece is laid).
    /// </summary>
    public static MeshRenderer Build(GameObject o, IReadOnlyList<Part> parts, float haloSize, out PickupGlow glow)
    {
        var pivot = Child(o.Transform, "pivot", Vector3.Zero, Vector3.Zero);
        var main = Shape(pivot, "body", parts[0]);

        var halo = Child(pivot, "glow", Vector3.Zero, Vector3.Zero).GameObject;
        glow = halo.AddComponent<PickupGlow>();
        var haloRender = halo.AddComponent<MeshRenderer>();
        haloRender.Shape = MeshShape.Sphere;
        haloRender.Size = new Vector3(haloSize);
        var c = parts[0].Look.Color;
        haloRender.SharedMaterial = new Material(parts[0].Look.Name + "_glow", new Color(c.R, c.G, c.B, 0.18f));
        for (var i = 1; i < parts.Count; i++) Shape(halo.Transform, "part" + i, parts[i]);

        var rotate = o.AddComponent<PickupRotate>();
        rotate.target = pivot;
        rotate.speed = 120f;
        return main;
    }

    private static Transform Child(Transform parent, string name, Vector3 position, Vector3 angles)
    {
        var child = new GameObject(name, parent.GameObject.Scene);
        child.Transform.SetParent(parent, false);
        child.Transform.LocalPosition = position;
        child.Transform.LocalRotation = Mathf.Euler(angles);
        return child.Transform;
    }

    private static MeshRenderer Shape(Transform parent, string name, Part part)
    {
        var t = Child(parent, name, part.Position, part.Angles);
        var r = t.GameObject.AddComponent<MeshRenderer>();
        r.Shape = part.Shape;
        r.Size = part.Size;
        r.SharedMaterial = part.Look;
        return r;
    }
}
