using System.Numerics;
using Tovrin.Engine;
using Tovrin.Run;

namespace Tovrin.Tracks;

/// <summary>
/// The world around the track, in the run as on the title: a floor out to the horizon below everything
/// (so no view falls into the space under the track, where unused pieces are parked), the track going on
/// behind its start (the lead-in, shown during runs; the title has its own station there), and a range of
/// hills and snow-capped mountains far ahead. Floor and range follow the camera along the track and take the
/// colours of the environment the runner is in, blending over a second and a half of game time, so that
/// they hold still while the game is paused.
/// </summary>
public sealed class Surroundings : Behaviour
{
    /// <summary>The floor's top: below every piece's ground (0) and side verges (-0.2), above their undersides.</summary>
    public const float FloorTop = -2.4f;
    public const float FloorSize = 2600f;
    /// <summary>How far ahead of the camera the mountains stand (inside the far plane, well into the haze).</summary>
    public const float RangeDistance = 950f;
    public const float BlendSeconds = 1.5f;
    /// <summary>The most haze the distant shapes take, so that they stay in sight.</summary>
    public const float RangeHaze = 0.6f;

    /// <summary>The colours of one environment's surroundings.</summary>
    public readonly record struct Palette(Color Floor, Color Hill, Color Mountain, Color Peak);

    public static readonly Palette ForestColours = new(new Color(0.25f, 0.48f, 0.17f), new Color(0.42f, 0.58f, 0.4f),
        new Color(0.55f, 0.6f, 0.7f), new Color(0.93f, 0.95f, 0.98f));
    public static readonly Palette MineColours = new(new Color(0.16f, 0.11f, 0.07f), new Color(0.2f, 0.14f, 0.1f),
        new Color(0.14f, 0.1f, 0.08f), new Color(0.22f, 0.18f, 0.14f));
    public static readonly Palette RockColours = new(new Color(0.54f, 0.52f, 0.5f), new Color(0.64f, 0.36f, 0.25f),
        new Color(0.5f, 0.25f, 0.17f), new Color(0.66f, 0.6f, 0.55f));

    public static Palette ColoursOf(EnvType env) => env switch
    {
        EnvType.Mine => MineColours,
        EnvType.Rock => RockColours,
        _ => ForestColours,
    };

    /// <summary>Tells which environment the runner is in (none: the forest).</summary>
    public Sky? sky;
    /// <summary>The track behind its start; shown during runs only.</summary>
    public GameObject? leadIn;

    private readonly Material _floor = new("surroundings_floor", ForestColours.Floor);
    private readonly Material _hill = new("surroundings_hill", ForestColours.Hill);
    private readonly Material _mountain = new("surroundings_mountain", ForestColours.Mountain);
    private readonly Material _peak = new("surroundings_peak", ForestColours.Peak);
    private Transform? _floorObject;
    private Transform? _range;

    /// <summary>The colours shown now (on their way to the environment's, after a change).</summary>
    public Palette Shown { get; private set; } = ForestColours;

    protected override void Awake()
    {
        foreach (var m in new[] { _hill, _mountain, _peak }) m.SetFloat("_Haze", RangeHaze);
        var floor = Part(Transform, "Floor", MeshShape.Box, new Vector3(0f, FloorTop - 0.5f, 0f), new Vector3(FloorSize, 1f, FloorSize), _floor);
        _floorObject = floor.Transform;
        var range = new GameObject("Range");
        range.Transform.SetParent(Transform, false);
        _range = range.Transform;
        BuildRange(_range);
    }

    /// <summary>Mountains across the view and hills in front of them, laid out once from a fixed seed.</summary>
    private void BuildRange(Transform range)
    {
        var rng = new Rng(7121);
        // Wide enough for a landscape window's view at that distance.
        for (var i = 0; i < 15; i++)
        {
            var x = -1750f + i * 250f + rng.Range(-60f, 60f);
            var z = rng.Range(-40f, 60f);
            var width = rng.Range(240f, 340f);
            var height = rng.Range(150f, 240f);
            Part(range, "Mountain", MeshShape.Cone, new Vector3(x, FloorTop + height * 0.5f, z), new Vector3(width, height, width), _mountain);
            // The top fifth of the cone again, a shade larger, in the peak colour.
            var cap = height * 0.22f;
            Part(range, "Peak", MeshShape.Cone, new Vector3(x, FloorTop + height - cap * 0.5f + 0.5f, z),
                new Vector3(width * 0.22f + 2f, cap, width * 0.22f + 2f), _peak);
        }
        for (var i = 0; i < 8; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var x = side * (220f + (i / 2) * 170f + rng.Range(0f, 60f));
            var diameter = rng.Range(180f, 260f);
            Part(range, "Hill", MeshShape.Sphere, new Vector3(x, FloorTop - diameter * 0.3f, -rng.Range(120f, 260f)), new Vector3(diameter), _hill);
        }
    }

    private static GameObject Part(Transform parent, string name, MeshShape shape, Vector3 position, Vector3 size, Material material) =>
        MeshRenderer.AddShape(parent, name, shape, position, size, material).GameObject;

    /// <summary>The environment whose colours the surroundings take: the forest on the title, else where the runner is.</summary>
    public EnvType CurrentEnvironment(bool inMenu)
    {
        if (inMenu || sky == null || sky.EnvironmentsReached.Count == 0) return EnvType.Forest;
        return sky.EnvironmentsReached[^1];
    }

    protected override void LateUpdate()
    {
        var inMenu = Game.Instance?.IsInTopMenu.Value ?? false;
        if (leadIn != null && leadIn.ActiveSelf == inMenu) leadIn.SetActive(!inMenu);

        if (Camera.Main is { } camera)
        {
            var eye = camera.Transform.Position;
            if (_floorObject != null) _floorObject.Position = new Vector3(eye.X, _floorObject.Position.Y, eye.Z);
            if (_range != null) _range.Position = new Vector3(0f, 0f, eye.Z + RangeDistance);
        }

        var target = ColoursOf(CurrentEnvironment(inMenu));
        if (Shown != target)
        {
            var step = Time.deltaTime / BlendSeconds;
            Shown = new Palette(Towards(Shown.Floor, target.Floor, step), Towards(Shown.Hill, target.Hill, step),
                Towards(Shown.Mountain, target.Mountain, step), Towards(Shown.Peak, target.Peak, step));
        }
        _floor.Color = Shown.Floor;
        _hill.Color = Shown.Hill;
        _mountain.Color = Shown.Mountain;
        _peak.Color = Shown.Peak;
    }

    /// <summary>Moves each channel by at most <paramref name="step"/> towards the target (0 leaves it, 1 or more reaches it).</summary>
    public static Color Towards(Color from, Color to, float step)
    {
        static float Channel(float a, float b, float d) => MathF.Abs(b - a) <= d ? b : a + MathF.Sign(b - a) * d;
        var d = MathF.Max(step, 0f);
        return new Color(Channel(from.R, to.R, d), Channel(from.G, to.G, d), Channel(from.B, to.B, d), Channel(from.A, to.A, d));
    }
}
