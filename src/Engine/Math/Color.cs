/*
 * Holds an immutable RGBA colour, with named constants, blending and hex parsing that each produce
 * a new value. Channels are not clamped on construction, so keeping them in 0..1 is up to the
 * caller.
 */
namespace Tovrin.Engine;

/// <summary>A colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);

    /// <summary>
    /// Alpha is blended like the other channels, and t outside 0..1 gives an end colour instead of
    /// extrapolating.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Parses "#rrggbb" or "#rrggbbaa"; returns false for anything else.</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        // Callers that ignore a false result still get a usable colour, White.
        color = White;
        // The leading # is optional, so "ff8000" parses too.
        var s = text.StartsWith('#') ? text[1..] : text;
        if (s.Length is not (6 or 8) || !s.All(Uri.IsHexDigit)) return false;
        // Reads two hex digits starting at i: "80" is 128, giving 128 / 255, about 0.502.
        float Channel(int i) => Convert.ToInt32(s.Substring(i, 2), 16) / 255f;
        color = new Color(Channel(0), Channel(2), Channel(4), s.Length == 8 ? Channel(6) : 1f);
        return true;
    }

    public Color WithAlpha(float alpha) => this with { A = alpha };
}
