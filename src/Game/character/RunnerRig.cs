/*
 * Assembles the whole runner in one Build call, which returns the Character on the root. The parts
 * nest as root, model, pose and joints, so RunnerFigure can tilt the pose and swing the joints
 * without moving the colliders, which sit above them. Child names and clip names are a contract
 * with RunnerFigure, which finds both by string. The power-up components follow the Character on
 * the root, and PowerupLooks.Build comes last, on the finished model.
 */
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Run;
using Tovrin.Common;

namespace Tovrin.Runner;

/// <summary>
/// Builds the runner: the root (feet, tagged "Player") with the character controller, the model root
/// "CharacterModel" with the hit capsule and its trigger relay, the tramcar capsule (off until a ride), the
/// coin-magnet triggers, and a figure made of simple shapes with its animation clips.
/// </summary>
public static class RunnerRig
{
    /// <summary>
    /// Also sets Running.GroundProbeLift, so a change here moves the start of the ground ray.
    /// </summary>
    public const float ControllerRadius = 2f;
    public const float ControllerHeight = 10f;
    /// <summary>
    /// Half a unit wider all round and one unit taller than the controller, so the trigger can
    /// reach an obstacle before the controller is stopped by it.
    /// </summary>
    public const float HitRadius = 2.5f;
    public const float HitHeight = 11f;

    /// <summary>Clip lengths in seconds; the run logic waits on introRun, stumble and roll.</summary>
    public static readonly IReadOnlyDictionary<string, (float length, bool loop)> Clips = new Dictionary<string, (float, bool)>
    {
        // Each name needs a matching case in RunnerFigure's LateUpdate, or the figure falls back
        // to the menu pose.
        ["run"] = (0.6f, true),
        [CharacterModel.IntroRunClip] = (0.5f, false),
        ["jump"] = (0.9f, false),
        [CharacterModel.RollClip] = (0.6f, false),
        [CharacterModel.StumbleClip] = (0.6f, false),
        ["death"] = (0.8f, false),
        ["menuIdle"] = (2f, true),
    };

    public static Character Build(Scene scene)
    {
        var root = new GameObject("Player", scene) { Tag = "Player" };
        var controller = root.AddComponent<CharacterController>();
        controller.Radius = ControllerRadius;
        controller.Height = ControllerHeight;
        // Half the height, 5, puts the capsule's bottom at the root's origin, the feet.
        controller.Center = new Vector3(0f, ControllerHeight / 2f, 0f);

        var model = Child(root.Transform, "CharacterModel");
        var hit = model.AddComponent<CapsuleCollider>();
        hit.IsTrigger = true;
        hit.Radius = HitRadius;
        hit.Height = HitHeight;
        hit.Center = new Vector3(0f, HitHeight / 2f, 0f);
        model.AddComponent<OnTriggerObject>();

        var animation = model.AddComponent<Animation>();
        foreach (var (name, (length, loop)) in Clips)
        {
            var clip = new AnimationClip(name, length, loop);
            // RunnerFigure ends the roll on this event; without it, only a jump or the end of the
            // run would make the figure call EndRoll.
            if (name == CharacterModel.RollClip) clip.EventTimes.Add(1f);
            animation.AddClip(clip);
        }
        var characterModel = model.AddComponent<CharacterModel>();
        characterModel.animation = animation;

        var tramcarBone = Child(model.Transform, "TramcarBone");
        var tramcar = tramcarBone.AddComponent<CapsuleCollider>();
        tramcar.IsTrigger = true;
        tramcar.Radius = HitRadius;
        tramcar.Height = HitHeight;
        tramcar.Center = new Vector3(0f, HitHeight / 2f, 0f);
        tramcar.Enabled = false;
        tramcarBone.AddComponent<OnTriggerObject>();

        AddMagnetTrigger(root.Transform, "CoinMagnet", new Vector3(60f, 30f, 60f));
        AddMagnetTrigger(root.Transform, "CoinMagnetLong", new Vector3(60f, 30f, 160f));

        BuildFigure(model.Transform);
        // Its Start looks for the joints, made just above, and for the Character, added below; run
        // before both exist, it would find nothing to move or follow.
        model.AddComponent<RunnerFigure>();

        var character = root.AddComponent<Character>();
        root.AddComponent<CharacterStats>();
        root.AddComponent<Shield>();
        root.AddComponent<Helmet>();
        root.AddComponent<CoinMagnetAttachment>();
        root.AddComponent<DoubleScoreAttachment>();
        root.AddComponent<LongMagnet>();
        root.AddComponent<Tramcar>();
        PowerupLooks.Build(model.Transform);
        return character;
    }

    private static void AddMagnetTrigger(Transform parent, string name, Vector3 size)
    {
        var o = Child(parent, name);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        // Reaches forward from 20 behind the runner: length 60 gives centre 10 and spans -20 to
        // 40, length 160 gives centre 60 and spans -20 to 140. Half the height as Y stands the box
        // on the feet.
        box.Center = new Vector3(0f, size.Y / 2f, size.Z / 2f - 20f);
        box.Enabled = false;
        o.AddComponent<OnTriggerObject>();
    }

    private static GameObject Child(Transform parent, string name)
    {
        var o = new GameObject(name, parent.GameObject.Scene);
        o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>
    /// Static, so the parts and later Build calls share one material object: Shirt covers the body
    /// and both arms, and changing it affects them together.
    /// </summary>
    private static readonly Material Shirt = new("runnerShirt", new Color(0.95f, 0.45f, 0.1f));
    private static readonly Material Trousers = new("runnerTrousers", new Color(0.15f, 0.25f, 0.55f));
    private static readonly Material Skin = new("runnerSkin", new Color(0.93f, 0.76f, 0.6f));
    private static readonly Material Cap = new("runnerCap", new Color(0.85f, 0.1f, 0.15f));
    private static readonly Material Shoes = new("runnerShoes", new Color(0.95f, 0.95f, 0.95f));
    private static readonly Material Eyes = new("runnerEyes", new Color(0.1f, 0.1f, 0.12f));
    private static readonly Material Pack = new("runnerPack", new Color(0.2f, 0.55f, 0.35f));

    /// <summary>Body, head, arms and legs on pivots at the shoulders and hips, so the figure can swing them.</summary>
    private static void BuildFigure(Transform model)
    {
        // RunnerFigure looks up this name and the four limb names by path; a renamed limb is
        // skipped there and stays still.
        var pose = Child(model, "Pose");
        Shape(pose.Transform, "Body", MeshShape.Box, new Vector3(0f, 6.6f, 0f), new Vector3(4f, 4.6f, 2.4f), Shirt);
        var head = Shape(pose.Transform, "Head", MeshShape.Sphere, new Vector3(0f, 10.2f, 0f), new Vector3(3f, 3f, 3f), Skin);
        Shape(head.Transform, "Cap", MeshShape.Box, new Vector3(0f, 1.1f, 0.4f), new Vector3(3.1f, 0.9f, 3.6f), Cap);
        // Eyes in front and a backpack behind, so a glance tells which way the runner faces.
        Shape(head.Transform, "EyeL", MeshShape.Sphere, new Vector3(-0.6f, 0.15f, 1.3f), new Vector3(0.5f, 0.5f, 0.5f), Eyes);
        Shape(head.Transform, "EyeR", MeshShape.Sphere, new Vector3(0.6f, 0.15f, 1.3f), new Vector3(0.5f, 0.5f, 0.5f), Eyes);
        Shape(pose.Transform, "Backpack", MeshShape.Box, new Vector3(0f, 7f, -1.8f), new Vector3(3.2f, 3.6f, 1.4f), Pack);

        Limb(pose.Transform, "ArmL", new Vector3(-2.7f, 8.5f, 0f), 4.2f, 1.2f, Shirt, Skin);
        Limb(pose.Transform, "ArmR", new Vector3(2.7f, 8.5f, 0f), 4.2f, 1.2f, Shirt, Skin);
        // Hip height and leg length are both 4.4, so the legs end at y = 0; change them together.
        Limb(pose.Transform, "LegL", new Vector3(-1.1f, 4.4f, 0f), 4.4f, 1.5f, Trousers, Shoes);
        Limb(pose.Transform, "LegR", new Vector3(1.1f, 4.4f, 0f), 4.4f, 1.5f, Trousers, Shoes);
    }

    private static void Limb(Transform parent, string name, Vector3 pivot, float length, float thickness, Material upper, Material end)
    {
        var joint = Child(parent, name);
        joint.Transform.LocalPosition = pivot;
        var r = joint.AddComponent<MeshRenderer>();
        r.Shape = MeshShape.Box;
        r.Size = new Vector3(thickness, length, thickness);
        // Hangs the box below the joint: for an arm of 4.2 the centre is 2.1 down, so turning the
        // joint swings it from its top end.
        r.Offset = new Vector3(0f, -length / 2f, 0f);
        r.SharedMaterial = upper;
        // The end piece is 0.8 high, so a centre 0.4 above the tip makes its underside flush with
        // the limb's; the 0.3 forward makes the shoes point ahead.
        Shape(joint.Transform, name + "End", MeshShape.Box, new Vector3(0f, -length + 0.4f, 0.3f),
            new Vector3(thickness * 1.1f, 0.8f, thickness * 1.5f), end);
    }

    private static MeshRenderer Shape(Transform parent, string name, MeshShape shape, Vector3 position, Vector3 size, Material material) =>
        MeshRenderer.AddShape(parent, name, shape, position, size, material);
}
