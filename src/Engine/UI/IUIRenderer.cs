using System.Numerics;

namespace Tovrin.Engine.UI;

/// <summary>The icons the UI draws from shapes, in one visual language (filled shape, darker outline).</summary>
public enum UIIcon
{
    None, Coin, Key, Board, Box, Pause, Play, Sound, SoundOff, Trophy, Gift, Gear, Star, Padlock, Tick, Cross,
    Back, Heart, Home, Video, Missions, Calendar, Leaderboard, Cart, Person, Plus, Bolt, Magnet, Shield, Medal,
    Friends, Mail, Info,
}

/// <summary>
/// What the UI needs from whoever draws it. Everything is in canvas units (the 720 × 1280 portrait
/// canvas, y down); the host scales the canvas to its window. The engine has no renderer of its own:
/// the desktop host implements this with raylib, tests with a recorder.
/// </summary>
public interface IUIRenderer
{
    /// <summary>A filled rectangle with corners rounded by <paramref name="radius"/> (0 for square).</summary>
    void FillRect(UIRect rect, Color color, float radius = 0f);

    /// <summary>A rectangle's outline, <paramref name="thickness"/> wide, inside the rectangle.</summary>
    void StrokeRect(UIRect rect, Color color, float radius, float thickness);

    /// <summary>A filled rectangle whose colour runs from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    void FillGradient(UIRect rect, Color top, Color bottom, float radius = 0f);

    /// <summary>A soft shadow under a rounded shape; <paramref name="strength"/> is its darkness at the core (0..1).</summary>
    void Shadow(UIRect rect, float radius, float spread, float strength);

    void FillCircle(Vector2 center, float radius, Color color);

    /// <summary>A ring between two radii, over the angles given in degrees (0 is up, clockwise).</summary>
    void Ring(Vector2 center, float innerRadius, float outerRadius, float fromDegrees, float toDegrees, Color color);

    /// <summary>A filled pie slice over the angles given in degrees (0 is up, clockwise).</summary>
    void Sector(Vector2 center, float radius, float fromDegrees, float toDegrees, Color color);

    void Line(Vector2 from, Vector2 to, float thickness, Color color);

    void Icon(UIIcon icon, UIRect rect, Color tint);

    /// <summary>One line of text with its top-left corner at <paramref name="position"/>.</summary>
    void Text(string text, Vector2 position, float size, Color color);

    /// <summary>The size one line of text takes.</summary>
    Vector2 MeasureText(string text, float size);

    /// <summary>From now until the matching <see cref="PopClip"/>, nothing is drawn outside the rectangle.</summary>
    void PushClip(UIRect rect);

    void PopClip();
}

/// <summary>Text measured without a font (headless layout, tests): a fixed share of the size per character.</summary>
public static class UITextMetrics
{
    public const float AverageAdvance = 0.56f;

    public static Vector2 Approximate(string text, float size) => new(text.Length * size * AverageAdvance, size);
}
