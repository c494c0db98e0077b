using Tovrin.Engine;

namespace Tovrin.UI.Screens;

/// <summary>The colours of the screens, built around the game's dark blue and yellow.</summary>
public static class Palette
{
    public static readonly Color DarkBlue = new(11 / 255f, 42 / 255f, 83 / 255f);
    public static readonly Color Yellow = new(1f, 223 / 255f, 12 / 255f);
    public static readonly Color Panel = new(11 / 255f, 42 / 255f, 83 / 255f, 0.92f);
    public static readonly Color PanelEdge = new(0.2f, 0.33f, 0.5f, 0.95f);
    public static readonly Color PanelBlue = new(0.1f, 0.26f, 0.48f, 0.92f);
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color White90 = new(1f, 1f, 1f, 0.9f);
    public static readonly Color Coin = new(1f, 196 / 255f, 0f);
    public static readonly Color Key = new(64 / 255f, 200 / 255f, 1f);
    public static readonly Color Board = new(230 / 255f, 80 / 255f, 200 / 255f);
    public static readonly Color Good = new(60 / 255f, 200 / 255f, 90 / 255f);
    public static readonly Color Warn = new(1f, 96 / 255f, 80 / 255f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.35f);
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.5f);
    public static readonly Color Notebook = new(0.07f, 0.2f, 0.4f);
}

/// <summary>Cards, badges and text on the overlay's canvas, drawn from rectangles.</summary>
public static class Draw2D
{
    public const float W = Overlay.CanvasWidth;
    public const float H = Overlay.CanvasHeight;

    public static Color Scale(Color c, float k) => k >= 1f ? c : new Color(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>A card: a soft shadow, the body, and a lighter band along its top.</summary>
    public static void Card(float x, float y, float w, float h, Color body)
    {
        var shade = new Color(0f, 0f, 0f, 0.3f * body.A);
        Overlay.Rect(x + 6f, y + 8f, w - 12f, h, shade);
        Overlay.Rect(x + 2f, y + 12f, w - 4f, h - 8f, shade);
        var r = MathF.Min(12f, h / 4f);
        Overlay.Rect(x + r, y, w - 2 * r, h, body);
        Overlay.Rect(x, y + r, w, h - 2 * r, body);
        Overlay.Rect(x + r / 3f, y + r / 3f, w - 2 * r / 3f, h - 2 * r / 3f, body);
        Overlay.Rect(x + r, y, w - 2 * r, 4f, new Color(MathF.Min(body.R + 0.15f, 1f), MathF.Min(body.G + 0.15f, 1f), MathF.Min(body.B + 0.15f, 1f), body.A));
    }

    /// <summary>A pill badge with an icon disc and a number: a currency counter.</summary>
    public static void Badge(float x, float y, float w, Color icon, string text)
    {
        Card(x, y, w, 60f, Palette.Panel);
        Overlay.Rect(x + 10f, y + 10f, 40f, 40f, Scale(icon, 0.7f));
        Overlay.Rect(x + 14f, y + 14f, 32f, 32f, icon);
        Overlay.Text(text, x + w - 16f, y + 12f, 34, Palette.White, TextAlign.Right);
    }

    public static void Centred(string text, float x, float y, float size, Color color) =>
        Overlay.Text(text, x, y, size, color, TextAlign.Center);

    /// <summary>Text with a dark outline so it reads over any sky.</summary>
    public static void Outlined(string text, float x, float y, float size, Color color, TextAlign align)
    {
        var o = new Color(0.02f, 0.08f, 0.18f, 0.9f);
        Overlay.Text(text, x - 2f, y, size, o, align);
        Overlay.Text(text, x + 2f, y, size, o, align);
        Overlay.Text(text, x, y - 2f, size, o, align);
        Overlay.Text(text, x, y + 2f, size, o, align);
        Overlay.Text(text, x, y, size, color, align);
    }

    /// <summary>A clock that empties from the top as <paramref name="fill"/> goes from 1 to 0 (a bar ring of segments).</summary>
    public static void Clock(float cx, float cy, float radius, float fill)
    {
        const int segments = 40;
        var lit = (int)MathF.Ceiling(fill * segments);
        for (var i = 0; i < segments; i++)
        {
            var a = -MathF.PI / 2f + i * MathF.Tau / segments;
            var px = cx + MathF.Cos(a) * radius;
            var py = cy + MathF.Sin(a) * radius;
            Overlay.Rect(px - 9f, py - 9f, 18f, 18f, i < lit ? Palette.Yellow : new Color(1f, 1f, 1f, 0.18f));
        }
    }

    public static void Dim() => Overlay.Rect(0, 0, W, H, Palette.Backdrop);
}
