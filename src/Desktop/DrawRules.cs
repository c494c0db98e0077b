using System.Numerics;
using Tovrin.Engine;

namespace Tovrin.Desktop;

/// <summary>
/// The rules the scene renderer draws by, kept apart from raylib so they can be checked on their own:
/// how much distance haze a point gets, how far a small shape near the eye is faded out, and the colours
/// of the sky's gradient. Every rule depends on where things are, never on the clock, so a paused game
/// keeps a still picture.
/// </summary>
public static class DrawRules
{
    /// <summary>The camera's near plane is never set closer than this.</summary>
    public const float MinimumNearPlane = 0.5f;
    /// <summary>The haze starts at this part of the far plane's distance...</summary>
    public const float FogStartFraction = 0.15f;
    /// <summary>...and covers everything from this part on.</summary>
    public const float FogEndFraction = 0.9f;
    /// <summary>A shape no longer than this (its box's longest side) counts as small: it is faded out near the eye, not cut open.</summary>
    public const float SmallShapeSize = 16f;
    /// <summary>Small shapes nearer than this to the eye start to fade...</summary>
    public const float NearFadeDistance = 24f;
    /// <summary>...and are not drawn at all from this distance in.</summary>
    public const float NearHideDistance = 12f;
    /// <summary>A material with this float holds its haze below the value (distant scenery that should stay in sight).</summary>
    public const string HazeProperty = "_Haze";

    /// <summary>
    /// Nothing of the world is shown below this height: the game parks what it is not using (track pieces,
    /// spare coins, hidden obstacles) a thousand units down instead of destroying it.
    /// </summary>
    public const float ParkedBelow = -500f;

    public static float NearPlane(float cameraNear) => MathF.Max(cameraNear, MinimumNearPlane);

    /// <summary>Whether a shape lies wholly below <see cref="ParkedBelow"/>: put away, not drawn.</summary>
    public static bool IsParked(in Bounds bounds) => bounds.Max.Y < ParkedBelow;

    public static float FogStart(float far) => far * FogStartFraction;
    public static float FogEnd(float far) => far * FogEndFraction;

    /// <summary>How much of the sky colour covers a point at this distance from the eye: 0 near, 1 far, smooth in between.</summary>
    public static float Fog(float distance, float far)
    {
        var t = Mathf.InverseLerp(FogStart(far), FogEnd(far), distance);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The most haze a material takes (1 unless it says otherwise).</summary>
    public static float HazeLimit(Material material) =>
        material.HasProperty(HazeProperty) ? Math.Clamp(material.GetFloat(HazeProperty), 0f, 1f) : 1f;

    /// <summary>The distance from the eye to the nearest point of a box (0 when the eye is inside it).</summary>
    public static float DistanceTo(Bounds bounds, Vector3 eye)
    {
        var nearest = Vector3.Clamp(eye, bounds.Min, bounds.Max);
        return Vector3.Distance(nearest, eye);
    }

    public static bool IsSmall(Bounds bounds) => MathF.Max(bounds.Size.X, MathF.Max(bounds.Size.Y, bounds.Size.Z)) <= SmallShapeSize;

    /// <summary>
    /// How opaque a shape is drawn for being near the eye: 1 for large shapes (the near plane clips them) and
    /// for small ones further than <see cref="NearFadeDistance"/>, down to 0 at <see cref="NearHideDistance"/>,
    /// so that a coin passing the camera never fills the view or shows its inside.
    /// </summary>
    public static float NearOpacity(Bounds bounds, Vector3 eye)
    {
        if (!IsSmall(bounds)) return 1f;
        var t = Mathf.InverseLerp(NearHideDistance, NearFadeDistance, DistanceTo(bounds, eye));
        return t * t * (3f - 2f * t);
    }

    /// <summary>The colour at the top of the sky: the horizon colour, deeper and bluer.</summary>
    public static Tovrin.Engine.Color SkyTop(Tovrin.Engine.Color horizon) =>
        new(horizon.R * 0.55f, horizon.G * 0.72f, MathF.Min(horizon.B * 1.02f, 1f), 1f);

    /// <summary>
    /// Where the horizon (eye height, far away) lies on the screen, in pixels from the top; it can lie above
    /// or below the window. <paramref name="tanHalfV"/> is the tangent of half the vertical field of view.
    /// </summary>
    public static float HorizonRow(Vector3 forward, float tanHalfV, float windowHeight)
    {
        var flat = MathF.Sqrt(forward.X * forward.X + forward.Z * forward.Z);
        if (flat < 1e-4f) return forward.Y < 0f ? float.NegativeInfinity : float.PositiveInfinity;
        // The pitch below the horizon as a tangent: a level direction sits this far above the centre.
        var tanPitch = -forward.Y / flat;
        return windowHeight * 0.5f * (1f - tanPitch / tanHalfV);
    }
}
