namespace Tovrin.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>One piece of 2D overlay: a filled rectangle or a line of text, in pixels from the top-left.</summary>
public readonly record struct OverlayItem(float X, float Y, float W, float H, string? Text, float FontSize, Color Color, TextAlign Align);

/// <summary>
/// The 2D overlay of the current frame (HUD, menus). Game code adds items during its updates; the
/// host draws them after the 3D scene and clears the list at the start of the next frame.
/// </summary>
public static class Overlay
{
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
