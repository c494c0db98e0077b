/*
 * Builds the main menu's scenery once from primitive shapes and afterwards just switches it on and
 * off. Build makes a holder object with this component, Awake fills a child object through
 * BuildScenery and Shape, and Update follows the game's IsInTopMenu value. The lanes run along z,
 * 20 apart in x, and y = 0 is the surface of the grass. No shape is kept in a field, so the
 * scenery is handled as a whole through the child.
 */
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Run;

namespace Tovrin.UI;

/// <summary>
/// The scenery behind the runner while the main menu shows: a small station with the three lanes
/// leading off, a waiting train, trees and hills (the floor and the mountains beyond are the track's
/// surroundings, shared with the run). The track is taken out in the menu, so without this the runner
/// would stand in an empty field. It hides itself as soon as a run starts.
/// </summary>
public sealed class MenuBackdrop : Behaviour
{
    /// <summary>
    /// The child is toggled instead of the holder, so hiding the scenery leaves this component's
    /// own object active.
    /// </summary>
    private GameObject? _scenery;

    public static MenuBackdrop Build(Scene scene)
    {
        var holder = new GameObject("MenuBackdrop", scene);
        return holder.AddComponent<MenuBackdrop>();
    }

    protected override void Awake()
    {
        _scenery = new GameObject("Scenery");
        _scenery.Transform.SetParent(Transform, false);
        BuildScenery(_scenery.Transform);
        _scenery.SetActive(false);
    }

    protected override void Update()
    {
        // Without a game the answer is false and the scenery stays hidden. SetActive is called
        // just when the wanted state differs from the current one.
        var inMenu = Game.Instance?.IsInTopMenu.Value ?? false;
        if (_scenery != null && _scenery.ActiveSelf != inMenu) _scenery.SetActive(inMenu);
    }

    private static readonly Color Grass = new(0.36f, 0.62f, 0.3f);
    private static readonly Color Gravel = new(0.55f, 0.52f, 0.48f);
    private static readonly Color Rail = new(0.78f, 0.8f, 0.84f);
    private static readonly Color Sleeper = new(0.45f, 0.3f, 0.18f);
    private static readonly Color Platform = new(0.82f, 0.78f, 0.7f);
    private static readonly Color PlatformEdge = new(0.95f, 0.8f, 0.2f);
    private static readonly Color Roof = new(0.75f, 0.25f, 0.2f);
    private static readonly Color Post = new(0.3f, 0.3f, 0.34f);
    private static readonly Color TrainBody = new(0.2f, 0.45f, 0.8f);
    private static readonly Color TrainStripe = new(0.95f, 0.95f, 0.95f);
    private static readonly Color Window = new(0.15f, 0.2f, 0.28f);
    private static readonly Color Wheel = new(0.12f, 0.12f, 0.12f);
    private static readonly Color Trunk = new(0.42f, 0.28f, 0.16f);
    private static readonly Color Leaves = new(0.2f, 0.5f, 0.25f);
    private static readonly Color LeavesLight = new(0.32f, 0.6f, 0.28f);
    private static readonly Color Hill = new(0.42f, 0.58f, 0.4f);

    private static void BuildScenery(Transform root)
    {
        // Centre -1 with height 2 puts the top at y = 0. The gravel bed below tops out at 0.1, so
        // the two surfaces never coincide and flicker.
        Shape(root, "Ground", MeshShape.Box, new Vector3(0, -1, 500), new Vector3(900, 2, 1400), Grass);
        Shape(root, "Bed", MeshShape.Box, new Vector3(0, -0.4f, 500), new Vector3(64, 1, 1400), Gravel);
        for (var lane = -1; lane <= 1; lane++)
        {
            var x = lane * 20f;
            Shape(root, "RailL", MeshShape.Box, new Vector3(x - 5, 0.4f, 500), new Vector3(1, 1, 1400), Rail);
            Shape(root, "RailR", MeshShape.Box, new Vector3(x + 5, 0.4f, 500), new Vector3(1, 1, 1400), Rail);
            // Sixty sleepers per lane, from z = -20 to 688; their tops at 0.35 stay below the rail
            // tops at 0.9.
            for (var z = -20f; z < 700f; z += 12f)
                Shape(root, "Sleeper", MeshShape.Box, new Vector3(x, 0.05f, z), new Vector3(14, 0.6f, 3), Sleeper);
        }

        // The station: a platform on the left with a roof on posts.
        Shape(root, "Platform", MeshShape.Box, new Vector3(-44, 2, 60), new Vector3(22, 4, 200), Platform);
        Shape(root, "PlatformEdge", MeshShape.Box, new Vector3(-33.5f, 4.1f, 60), new Vector3(1.5f, 0.3f, 200), PlatformEdge);
        // Five posts, 20 tall and centred at 14: they rise from the platform's top at 4 to 24,
        // just inside the roof slab, which starts at 23.75.
        for (var z = -20f; z <= 140f; z += 40f)
            Shape(root, "Post", MeshShape.Cylinder, new Vector3(-44, 14, z), new Vector3(1.2f, 20, 1.2f), Post);
        Shape(root, "Roof", MeshShape.Box, new Vector3(-44, 24.5f, 60), new Vector3(26, 1.5f, 200), Roof, outline: true);

        // A train waiting in the right lane.
        for (var car = 0; car < 3; car++)
        {
            // Cars are 52 long and 54 apart, leaving a gap of 2: the first spans z = 84 to 136 and
            // the next starts at 138.
            var z = 110f + car * 54f;
            Shape(root, "Car", MeshShape.Box, new Vector3(20, 13, z), new Vector3(16, 22, 52), TrainBody, outline: true);
            // The extra 0.2 in width and length lets the stripe stand 0.1 proud of the body; flush
            // faces would flicker.
            Shape(root, "Stripe", MeshShape.Box, new Vector3(20, 8, z), new Vector3(16.2f, 2, 52.2f), TrainStripe);
            for (var w = -18f; w <= 18f; w += 12f)
            {
                Shape(root, "Window", MeshShape.Box, new Vector3(11.9f, 15, z + w), new Vector3(0.4f, 6, 8), Window);
                Shape(root, "Window", MeshShape.Box, new Vector3(28.1f, 15, z + w), new Vector3(0.4f, 6, 8), Window);
            }
            Shape(root, "Front", MeshShape.Box, new Vector3(20, 16, z - 26.1f), new Vector3(12, 7, 0.4f), Window);
            foreach (var dz in new[] { -18f, 18f })
                foreach (var dx in new[] { 12.5f, 27.5f })
                {
                    var wheel = Shape(root, "Wheel", MeshShape.Cylinder, new Vector3(dx, 2.5f, z + dz), new Vector3(5, 1.5f, 5), Wheel);
                    // A quarter turn about z lays the cylinder's axis along x, so the wheel faces
                    // sideways and its 1.5 becomes the thickness.
                    wheel.Transform.LocalRotation = Mathf.Euler(0, 0, 90);
                }
        }

        // Trees and hills on both sides; the mountains far away are the track's surroundings, as in the run.
        var rng = new Rng(20261223);
        // The fixed seed gives the same forest on every build. Each tree draws x, z and height in
        // that order, so an added or reordered draw moves the trees after it.
        for (var i = 0; i < 40; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var x = side * rng.Range(62f, 220f);
            var z = rng.Range(-30f, 700f);
            // A tree at x = -65, z = 100 moves to -95; left at -62, a crown up to 8.5 in radius
            // could reach the roof's edge at -57.
            if (side < 0 && x > -70f && z < 170f) x -= 30f; // keep the station clear
            var height = rng.Range(18f, 34f);
            // For a height of 20 the trunk runs from 0 to 8 and the crown from 5.5 to 20.5, so
            // they overlap without a gap.
            Shape(root, "Trunk", MeshShape.Cylinder, new Vector3(x, height * 0.2f, z), new Vector3(2.5f, height * 0.4f, 2.5f), Trunk);
            Shape(root, "Crown", MeshShape.Cone, new Vector3(x, height * 0.65f, z), new Vector3(height * 0.5f, height * 0.75f, height * 0.5f),
                i % 3 == 0 ? LeavesLight : Leaves);
        }
        for (var i = 0; i < 6; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // Mostly sunk: radius 110 around y = -20 leaves a dome 90 high. The hills alternate
            // sides, from x = -160 at z = 500 to x = 310 at z = 800.
            Shape(root, "Hill", MeshShape.Sphere, new Vector3(side * (160 + i * 30), -20, 500 + i * 60), new Vector3(220, 220, 220), Hill);
        }
    }

    private static GameObject Shape(Transform parent, string name, MeshShape shape, Vector3 position, Vector3 size, Color color,
        bool outline = false)
    {
        // Each shape gets a material of its own, so recolouring one leaves the others alone.
        var r = MeshRenderer.AddShape(parent, name, shape, position, size, new Material(name, color));
        r.Outline = outline;
        return r.GameObject;
    }
}
