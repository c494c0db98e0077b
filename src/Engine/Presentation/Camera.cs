using System.Numerics;

namespace Tovrin.Engine;

/// <summary>
/// A perspective camera looking along its object's forward axis. <see cref="FieldOfView"/> is vertical, in degrees.
/// </summary>
public sealed class Camera : Behaviour
{
    private static Camera? _main;

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1500f;
    public Color BackgroundColor { get; set; } = new(0.45f, 0.7f, 0.95f);

    /// <summary>Width ÷ height of the picture; the host keeps it up to date with the window.</summary>
    public static float ScreenAspect { get; set; } = 540f / 960f;
    public static int ScreenWidth { get; set; } = 540;
    public static int ScreenHeight { get; set; } = 960;

    public float Aspect => ScreenAspect;

    /// <summary>The camera tagged "MainCamera" (or the first active one).</summary>
    public static Camera? Main
    {
        get
        {
            if (_main is { IsDestroyed: false, IsActiveAndEnabled: true }) return _main;
            var scene = Scene.Current;
            if (scene == null) return null;
            _main = scene.ActiveBehaviours<Camera>().FirstOrDefault(c => c.Tag == "MainCamera")
                    ?? scene.FindObjectOfType<Camera>();
            return _main;
        }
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
