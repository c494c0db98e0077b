using System.Numerics;

namespace Tovrin.Engine;

/// <summary>
/// A perspective camera looking along its object's forward axis. <see cref="FieldOfView"/> is vertical, in degrees.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>One host's screen and its main camera.</summary>
    private sealed class HostScreen
    {
        public Camera? Main;
        public float Aspect = 540f / 960f;
        public int Width = 540;
        public int Height = 960;
    }

    private static HostScreen Screen => HostContext.Current.Services.GetOrAdd<HostScreen>();

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1500f;
    public Color BackgroundColor { get; set; } = new(0.45f, 0.7f, 0.95f);

    /// <summary>Width ÷ height of the picture; the host keeps it up to date with the window.</summary>
    public static float ScreenAspect { get => Screen.Aspect; set => Screen.Aspect = value; }
    public static int ScreenWidth { get => Screen.Width; set => Screen.Width = value; }
    public static int ScreenHeight { get => Screen.Height; set => Screen.Height = value; }

    public float Aspect => ScreenAspect;

    /// <summary>The camera tagged "MainCamera" (or the first active one).</summary>
    public static Camera? Main
    {
        get
        {
            var screen = Screen;
            var scene = Scene.Current;
            if (screen.Main is { IsDestroyed: false, IsActiveAndEnabled: true } main && main.GameObject.Scene == scene) return main;
            if (scene == null) return null;
            screen.Main = TaggedMain(scene) ?? scene.FindObjectOfType<Camera>();
            return screen.Main;
        }
    }

    /// <summary>The first active camera tagged "MainCamera" (a plain loop: the set's struct enumerator allocates nothing).</summary>
    private static Camera? TaggedMain(Scene scene)
    {
        foreach (var c in scene.ActiveBehaviours<Camera>())
            if (c.Tag == "MainCamera") return c;
        return null;
    }

    /// <summary>
    /// The world point under a screen pixel (x right, y up from the bottom, z = distance in front of the camera).
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        var nx = screen.X / ScreenWidth * 2f - 1f;
        var ny = screen.Y / ScreenHeight * 2f - 1f;
        var local = new Vector3(nx * tanHalf * Aspect * screen.Z, ny * tanHalf * screen.Z, screen.Z);
        return Transform.TransformPoint(local);
    }

    /// <summary>The pixel (y up) and depth of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        if (local.Z <= 1e-5f) return new Vector3(float.NaN, float.NaN, local.Z);
        var nx = local.X / (local.Z * tanHalf * Aspect);
        var ny = local.Y / (local.Z * tanHalf);
        return new Vector3((nx + 1f) * 0.5f * ScreenWidth, (ny + 1f) * 0.5f * ScreenHeight, local.Z);
    }
}
