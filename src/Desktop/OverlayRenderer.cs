using System.Numerics;
using Tovrin.App;
using Tovrin.Engine;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Tovrin.Desktop;

/// <summary>
/// Draws the 2D overlay (HUD, menus, the loading screen) in the game's portrait column of the window:
/// the overlay's canvas is scaled to the column, and a line that would still run past the column's safe
/// margins (a very narrow or very short window) is drawn smaller until it fits.
/// Text uses a system TrueType font when one is found (raylib's small built-in font otherwise) and gets
/// a soft drop shadow so it stays readable over the 3D scene.
/// </summary>
internal sealed class OverlayRenderer : IDisposable
{
    /// <summary>Where and how large a line of text is drawn, in window pixels.</summary>
    public readonly record struct TextPlacement(float X, float Y, float Width, float Height, float FontSize);

    public const float DefaultFontSize = 24f;
    public const float MinimumFontSize = 12f;
    private const int FontBaseSize = 64;

    private static readonly string[] FontCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    };

    private readonly Rl.Font _font;
    private readonly bool _ownsFont;

    public OverlayRenderer()
    {
        foreach (var path in FontCandidates)
        {
            if (!File.Exists(path)) continue;
            var font = LoadFontEx(path, FontBaseSize, Codepoints(), 0);
            if (IsFontValid(font) && font.GlyphCount > 0)
            {
                SetTextureFilter(font.Texture, Rl.TextureFilter.Bilinear);
                _font = font;
                _ownsFont = true;
                return;
            }
        }
        _font = GetFontDefault();
    }

    /// <summary>Latin letters with accents and the usual typographic marks.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x00D7 });
        return list.ToArray();
    }

    public void Draw(IReadOnlyList<OverlayItem> items, ScreenLayout layout)
    {
        var scale = layout.CanvasScale;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Text == null)
            {
                var corner = layout.CanvasToWindow(item.X, item.Y);
                DrawRectangleRec(new Rl.Rectangle(corner.X, corner.Y, item.W * scale, item.H * scale), SceneRenderer.ToRaylib(item.Color));
                continue;
            }
            var place = Place(item, layout);
            DrawShadowedText(item.Text, place.X, place.Y, place.FontSize, item.Color, TextAlign.Left);
        }
    }

    /// <summary>Where a line of text of the overlay goes in this window, at the size it fits at.</summary>
    public TextPlacement Place(OverlayItem item, ScreenLayout layout)
    {
        var text = item.Text ?? "";
        var scale = layout.CanvasScale;
        var anchor = layout.CanvasToWindow(item.X, item.Y);
        var size = MathF.Max((item.FontSize <= 0 ? DefaultFontSize : item.FontSize) * scale, MinimumFontSize);
        var margin = Overlay.SafeMargin * scale;
        size = FitSize(size, Measure(text, size).X, Room(item.Align, anchor.X, layout.ColumnX + margin, layout.ColumnX + layout.ColumnWidth - margin));
        var measured = Measure(text, size);
        var x = item.Align switch
        {
            TextAlign.Center => anchor.X - measured.X * 0.5f,
            TextAlign.Right => anchor.X - measured.X,
            _ => anchor.X,
        };
        return new TextPlacement(x, anchor.Y, measured.X, measured.Y, size);
    }

    /// <summary>The width a line anchored at <paramref name="anchor"/> may take between the two edges.</summary>
    public static float Room(TextAlign align, float anchor, float left, float right) => align switch
    {
        TextAlign.Center => 2f * MathF.Min(anchor - left, right - anchor),
        TextAlign.Right => anchor - left,
        _ => right - anchor,
    };

    /// <summary>The size a line is drawn at: as asked, or smaller in proportion when it is wider than the room.</summary>
    public static float FitSize(float size, float width, float room)
    {
        if (width <= room || width <= 0f) return size;
        return size * MathF.Max(room, 0f) / width;
    }

    private Vector2 Measure(string text, float size) => MeasureTextEx(_font, text, size, Spacing(size));

    private float Spacing(float size) => _ownsFont ? size * 0.02f : size / 10f;

    public void DrawShadowedText(string text, float x, float y, float fontSize, Tovrin.Engine.Color color, TextAlign align)
    {
        if (text.Length == 0 || fontSize <= 0f) return;
        var size = fontSize;
        var spacing = Spacing(size);
        if (align != TextAlign.Left)
        {
            var width = MeasureTextEx(_font, text, size, spacing).X;
            x -= align == TextAlign.Center ? width * 0.5f : width;
        }
        var shadowOffset = MathF.Max(1.5f, size * 0.07f);
        var shadow = new Rl.Color((byte)0, (byte)0, (byte)0, (byte)(170 * Math.Clamp(color.A, 0f, 1f)));
        DrawTextEx(_font, text, new Vector2(MathF.Round(x + shadowOffset), MathF.Round(y + shadowOffset)), size, spacing, shadow);
        DrawTextEx(_font, text, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, SceneRenderer.ToRaylib(color));
    }

    /// <summary>The start-up screen: the title and a progress bar of the game's loading.</summary>
    public void DrawLoadingScreen(float progress, ScreenLayout layout)
    {
        ClearBackground(new Rl.Color(18, 22, 34, 255));
        var cx = layout.ColumnX + layout.ColumnWidth * 0.5f;
        var cy = layout.ColumnY + layout.ColumnHeight * 0.5f;
        var barWidth = layout.ColumnWidth * 0.7f;
        var barHeight = MathF.Max(layout.ColumnHeight * 0.025f, 12f);
        var white = Tovrin.Engine.Color.White;
        DrawShadowedText("TOVRIN", cx, cy - layout.ColumnHeight * 0.18f, MathF.Max(layout.ColumnHeight * 0.07f, 28f), white, TextAlign.Center);
        DrawShadowedText("Loading…", cx, cy - barHeight * 3f, MathF.Max(layout.ColumnHeight * 0.03f, 18f), white, TextAlign.Center);

        var left = cx - barWidth * 0.5f;
        DrawRectangleRec(new Rl.Rectangle(left - 3, cy - 3, barWidth + 6, barHeight + 6), new Rl.Color(230, 230, 240, 255));
        DrawRectangleRec(new Rl.Rectangle(left, cy, barWidth, barHeight), new Rl.Color(40, 44, 60, 255));
        DrawRectangleRec(new Rl.Rectangle(left, cy, barWidth * Math.Clamp(progress, 0f, 1f), barHeight), new Rl.Color(255, 196, 40, 255));
    }

    public void Dispose()
    {
        if (_ownsFont) UnloadFont(_font);
    }
}
