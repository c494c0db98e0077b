using System.Numerics;
using Tovrin.Engine;
using Tovrin.Tracks;

namespace Tovrin.Pickups;

/// <summary>
/// Builds the coin the pool copies from when the scene supplies none: a gold disc standing on its
/// edge, face towards the runner, on a spinning pivot, with a faint halo and a trigger to touch.
/// </summary>
public static class CoinTemplate
{
    public const float Diameter = 6f;
    public const float Thickness = 1f;
    /// <summary>Height of the disc's centre above the coin's origin (emitters place the centre).</summary>
    public const float CentreHeight = 0f;

    private static GameObject? _shared
    {
        get => CoinTemplateHostState.Current._shared;
        set => CoinTemplateHostState.Current._shared = value;
    }

    /// <summary>One template for everything that needs a coin and was given none.</summary>
    public static GameObject Shared => _shared ??= Create();

    public static GameObject Create()
    {
        var root = new GameObject("coin", null) { Layer = 0 };
        root.AddComponent<TrackObject>();

        var pivot = new GameObject("pivot", null);
        pivot.Transform.SetParent(root.Transform, false);
        pivot.Transform.LocalPosition = new Vector3(0f, CentreHeight, 0f);

        var disc = new GameObject("body", null);
        disc.Transform.SetParent(pivot.Transform, false);
        // A cylinder stands along y; lay it on its side so the face looks down the track.
        disc.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var body = disc.AddComponent<MeshRenderer>();
        body.Shape = MeshShape.Cylinder;
        body.Size = new Vector3(Diameter, Thickness, Diameter);
        body.SharedMaterial = CoinMaterials.GoldFaded;

        var halo = new GameObject("glow", null);
        halo.Transform.SetParent(root.Transform, false);
        halo.Transform.LocalPosition = new Vector3(0f, CentreHeight, 0f);
        var glow = halo.AddComponent<PickupGlow>();
        var glowRender = halo.AddComponent<MeshRenderer>();
        glowRender.Shape = MeshShape.Sphere;
        glowRender.Size = new Vector3(Diameter * 1.15f);
        glowRender.SharedMaterial = CoinMaterials.GlowFaded;

        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, CentreHeight, 0f);
        trigger.Size = new Vector3(Diameter, Diameter, Diameter);

        var coin = root.AddComponent<Coin>();
        coin.pivot = pivot.Transform;
        coin.pickupCollider = trigger;
        coin.meshRenderer = body;
        coin.glow = glow;
        coin.glowRender = glowRender;

        var rotate = root.AddComponent<PickupRotate>();
        rotate.target = pivot.Transform;
        return root;
    }
}

/// <summary>What <see cref="CoinTemplate"/> keeps for one host.</summary>
internal sealed class CoinTemplateHostState
{
    public static CoinTemplateHostState Current => HostContext.Current.Services.GetOrAdd<CoinTemplateHostState>();

    public GameObject? _shared;
}
