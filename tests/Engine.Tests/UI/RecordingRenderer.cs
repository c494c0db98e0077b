/*
 * Stands in for the screen and the input devices in UI tests. The renderer turns each drawing call
 * into a short line in Calls, in the order the calls come, and keeps the exact values of texts and
 * sectors in lists of their own. Pointer makes the input for a single frame; a test passes one to
 * UIRoot.Frame for each step of a gesture.
 */
using System.Numerics;
using Tovrin.Engine.UI;

namespace Tovrin.EngineTests.UI;

/// <summary>A renderer that writes down what it is asked to draw, measuring text by its length.</summary>
internal sealed class RecordingRenderer : IUIRenderer
{
    public readonly List<string> Calls = new();
    public readonly List<(string Text, Vector2 At, float Size, Color Color)> Texts = new();
    public readonly List<(float From, float To)> Sectors = new();

    /// <summary>
    /// Rounds to whole units and leaves out colour and radius, so differences in those do not show
    /// in Calls.
    /// </summary>
    public void FillRect(UIRect rect, Color color, float radius = 0f) => Calls.Add($"rect {rect.X:0},{rect.Y:0} {rect.W:0}x{rect.H:0}");
    public void StrokeRect(UIRect rect, Color color, float radius, float thickness) => Calls.Add($"stroke {rect.X:0},{rect.Y:0}");
    public void FillGradient(UIRect rect, Color top, Color bottom, float radius = 0f) => Calls.Add("gradient");
    public void Shadow(UIRect rect, float radius, float spread, float strength) => Calls.Add("shadow");
    public void FillCircle(Vector2 center, float radius, Color color) => Calls.Add("circle");
    public void Ring(Vector2 center, float innerRadius, float outerRadius, float fromDegrees, float toDegrees, Color color) => Calls.Add("ring");
    public void Sector(Vector2 center, float radius, float fromDegrees, float toDegrees, Color color)
    {
        Sectors.Add((fromDegrees, toDegrees));
        Calls.Add("sector");
    }
    public void Line(Vector2 from, Vector2 to, float thickness, Color color) => Calls.Add("line");
    public void Icon(UIIcon icon, UIRect rect, Color tint) => Calls.Add("icon " + icon);
    public void Text(string text, Vector2 position, float size, Color color)
    {
        // Kept in full as well, because the line in Calls has no position, size or colour to
        // compare.
        Texts.Add((text, position, size, color));
        Calls.Add("text " + text);
    }
    /// <summary>
    /// Measuring adds nothing to Calls, which therefore lists drawing and clipping only.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => UITextMetrics.Approximate(text, size);
    public void PushClip(UIRect rect) => Calls.Add("clip");
    public void PopClip() => Calls.Add("unclip");
}

/// <summary>Builds one frame of UI input by hand.</summary>
internal static class Pointer
{
    public static UIInput At(Vector2 p, bool down = false, bool pressed = false, bool released = false, float wheel = 0f) =>
        new(p, true, down, pressed, released, wheel, Array.Empty<UIKey>(), "");

    /// <summary>
    /// The frame in which the button goes down is both down and pressed; Hold is down only, and
    /// Release is released with down already false.
    /// </summary>
    public static UIInput Press(Vector2 p) => At(p, down: true, pressed: true);
    public static UIInput Hold(Vector2 p) => At(p, down: true);
    public static UIInput Release(Vector2 p) => At(p, released: true);

    /// <summary>
    /// Starts from UIInput.None and changes only the keys, so a test of the keyboard brings in no
    /// pointer action.
    /// </summary>
    public static UIInput Keys(params UIKey[] keys) => UIInput.None with { Keys = keys };

    public static UIInput Typed(string text, params UIKey[] keys) => UIInput.None with { Keys = keys, Typed = text };
}
