namespace Tovrin.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>One piece of 2D overlay: a filled rectangle or a line of text, in canvas units from the top-left.</summary>
public readonly record struct OverlayItem(float X, float Y, float W, float H, string? Text, float FontSize, Color Color, TextAlign Align);

/// <summary>
/// The 2D overlay of the current frame (HUD, menus). Game code adds items during its updates, laid out
/// on a portrait canvas of <see cref="CanvasWidth"/> by <see cref="CanvasHeight"/> units; the host scales
/// the canvas to the game's column of the window, draws the items after the 3D scene and clears the
/// list at the start of the next frame.
/// </summary>
public static class Overlay
{
    public const float CanvasWidth = 720f;
    public const float CanvasHeight = 1280f;
    /// <summary>Nothing that must be read or pressed comes nearer than this to the canvas's edges.</summary>
    public const float SafeMargin = 32f;

    private sealed class HostOverlay
    {
        public readonly List<OverlayItem> Items = new();
    }

    private static List<OverlayItem> ItemsList => HostContext.Current.Services.GetOrAdd<HostOverlay>().Items;

    public static IReadOnlyList<OverlayItem> Items => ItemsList;

    public static void Rect(float x, float y, float w, float h, Color color) =>
        ItemsList.Add(new OverlayItem(x, y, w, h, null, 0, color, TextAlign.Left));

    public static void Text(string text, float x, float y, float size, Color color, TextAlign align = TextAlign.Left) =>
        ItemsList.Add(new OverlayItem(x, y, 0, 0, text, size, color, align));

    public static void Clear() => ItemsList.Clear();
}
