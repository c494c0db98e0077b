using System.Numerics;
using Tovrin.Engine;

namespace Tovrin.Powerups;

/// <summary>
/// What an active power-up looks like on the runner: a bubble round it for the shield, a pack with
/// flames for the jetpack, a horseshoe in its hand for the coin magnet and a badge over its head for
/// double score. Each part shows while its power-up runs (the tramcar shows itself: the car).
/// </summary>
public sealed class PowerupLooks : Behaviour
{
    private static readonly Material Bubble = new("powerup_shield_bubble", new Color(0.35f, 0.75f, 1f, 0.35f));
    private static readonly Material PackBody = new("powerup_jetpack", new Color(0.3f, 0.36f, 0.46f));
    private static readonly Material PackSteel = new("powerup_jetpack_steel", new Color(0.78f, 0.8f, 0.84f));
    private static readonly Material FlameOuter = new("powerup_flame", new Color(1f, 0.72f, 0.12f));
    private static readonly Material FlameInner = new("powerup_flame_core", new Color(1f, 0.97f, 0.75f));
    private static readonly Material MagnetRed = new("powerup_magnet", new Color(0.85f, 0.2f, 0.17f));
    private static readonly Material Badge = new("powerup_double", new Color(0.56f, 0.27f, 0.68f));

    public GameObject? shieldLook, jetpackLook, magnetLook, doubleLook;
    private Transform? _flames;

    public static PowerupLooks Build(Transform model)
    {
        var looks = model.GameObject.AddComponent<PowerupLooks>();
        looks.shieldLook = Part(model, "ShieldBubble");
        MeshRenderer.AddShape(looks.shieldLook.Transform, "Bubble", MeshShape.Sphere, new Vector3(0f, 6.5f, 0f), new Vector3(15f, 16f, 15f), Bubble);

        // The pack rides on the body's pose, the magnet in the right hand, so both move with the figure.
        looks.jetpackLook = Part(model.Find("Pose") ?? model, "JetpackLook");
        var pack = looks.jetpackLook.Transform;
        MeshRenderer.AddShape(pack, "TankL", MeshShape.Cylinder, new Vector3(-1.2f, 7.2f, -2.6f), new Vector3(2f, 5f, 2f), PackBody);
        MeshRenderer.AddShape(pack, "TankR", MeshShape.Cylinder, new Vector3(1.2f, 7.2f, -2.6f), new Vector3(2f, 5f, 2f), PackBody);
        MeshRenderer.AddShape(pack, "Strap", MeshShape.Box, new Vector3(0f, 8.4f, -2.6f), new Vector3(4.6f, 0.8f, 2.2f), PackSteel);
        var flames = Part(pack, "Flames").Transform;
        foreach (var x in new[] { -1.2f, 1.2f })
        {
            MeshRenderer.AddShape(flames, "Flame", MeshShape.Cone, new Vector3(x, 2.9f, -3f), new Vector3(1.8f, 3.6f, 1.8f), FlameOuter)
                .Transform.LocalRotation = Mathf.Euler(180f, 0f, 0f);
            MeshRenderer.AddShape(flames, "FlameCore", MeshShape.Cone, new Vector3(x, 3.5f, -3.2f), new Vector3(1f, 2.2f, 1f), FlameInner)
                .Transform.LocalRotation = Mathf.Euler(180f, 0f, 0f);
        }
        looks._flames = flames;

        looks.magnetLook = Part(model.Find("Pose/ArmR") ?? model, "MagnetLook");
        var magnet = looks.magnetLook.Transform;
        magnet.LocalPosition = new Vector3(0.4f, -4.6f, 0.6f); // in the hand, held up and forward
        MeshRenderer.AddShape(magnet, "Bow", MeshShape.Box, new Vector3(0f, 0f, 0f), new Vector3(4.2f, 1.2f, 1.2f), MagnetRed);
        MeshRenderer.AddShape(magnet, "PoleL", MeshShape.Box, new Vector3(-1.5f, 1.6f, 0f), new Vector3(1.2f, 3.2f, 1.2f), MagnetRed);
        MeshRenderer.AddShape(magnet, "PoleR", MeshShape.Box, new Vector3(1.5f, 1.6f, 0f), new Vector3(1.2f, 3.2f, 1.2f), MagnetRed);
        MeshRenderer.AddShape(magnet, "TipL", MeshShape.Box, new Vector3(-1.5f, 3.6f, 0f), new Vector3(1.3f, 0.9f, 1.3f), PackSteel);
        MeshRenderer.AddShape(magnet, "TipR", MeshShape.Box, new Vector3(1.5f, 3.6f, 0f), new Vector3(1.3f, 0.9f, 1.3f), PackSteel);

        looks.doubleLook = Part(model, "DoubleScoreLook");
        MeshRenderer.AddShape(looks.doubleLook.Transform, "Badge", MeshShape.Cylinder, new Vector3(0f, 14.5f, 0f), new Vector3(3.2f, 0.8f, 3.2f), Badge)
            .Transform.LocalRotation = Mathf.Euler(90f, 0f, 0f);
        looks.Refresh();
        return looks;
    }

    private static GameObject Part(Transform parent, string name)
    {
        var o = new GameObject(name, parent.GameObject.Scene);
        o.Transform.SetParent(parent, false);
        return o;
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Shows the part of each power-up that runs now.</summary>
    public void Refresh()
    {
        var scene = GameObject.Scene;
        Show(shieldLook, scene?.Instance<Shield>() is { isActive: true });
        var flying = scene?.Instance<Flypack>() is { isActive: true };
        Show(jetpackLook, flying);
        Show(magnetLook, scene?.Instance<CoinMagnetAttachment>() is { isActive: true });
        Show(doubleLook, scene?.Instance<DoubleScoreAttachment>() is { doubleScore: true });
        // The flames flicker while the pack flies.
        if (flying && _flames != null)
            _flames.LocalScale = new Vector3(1f, 0.8f + 0.4f * MathF.Abs(MathF.Sin(Time.time * 23f)), 1f);
    }

    private static void Show(GameObject? part, bool on)
    {
        if (part != null && part.ActiveSelf != on) part.SetActive(on);
    }
}
