
namespace Tovrin.Engine;

public static class pMath
{
    /// <summary>A bell over 0..1: 0 at both ends, 1 in the middle, smooth in between.</summary>
    public static float Bell(float t) => Mathf.SmoothStep(0f, 1f, 1f - 2f * MathF.Abs(t - 0.5f));
}
