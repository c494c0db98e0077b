using Tovrin.Engine;

namespace Tovrin.App;

/// <summary>
/// The game is laid out for a portrait 9:16 screen. In a window of any other shape it keeps a 9:16
/// "column" as large as fits, centred: the game's camera and touches work in the column's pixels, the
/// 2D overlay's canvas is scaled to fill it, and the 3D view simply shows more of the world beyond it (to
/// the sides in a wide window, above and below in a tall one). So the three lanes and the track ahead
/// always stay in view, and the HUD keeps its proportions at any window size.
/// </summary>
public readonly record struct ScreenLayout(int WindowWidth, int WindowHeight, int ColumnX, int ColumnY, int ColumnWidth, int ColumnHeight)
{
    public const float PortraitAspect = 9f / 16f;
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static ScreenLayout For(int windowWidth, int windowHeight)
    {
        var w = Math.Max(windowWidth, 1);
        var h = Math.Max(windowHeight, 1);
        int columnWidth, columnHeight;
        if ((float)w / h >= PortraitAspect)
        {
            columnHeight = h;
            columnWidth = Math.Clamp((int)MathF.Round(h * PortraitAspect), 1, w);
        }
        else
        {
            columnWidth = w;
            columnHeight = Math.Clamp((int)MathF.Round(w / PortraitAspect), 1, h);
        }
        return new ScreenLayout(w, h, (w - columnWidth) / 2, (h - columnHeight) / 2, columnWidth, columnHeight);
    }

    public float ColumnAspect => (float)ColumnWidth / ColumnHeight;

    /// <summary>Window pixels per unit of the overlay's canvas: the canvas fills the column.</summary>
    public float CanvasScale => MathF.Min(ColumnWidth / Overlay.CanvasWidth, ColumnHeight / Overlay.CanvasHeight);

    /// <summary>A point of the overlay's canvas in window pixels (y down).</summary>
    public System.Numerics.Vector2 CanvasToWindow(float x, float y) =>
        new(ColumnX + x * CanvasScale, ColumnY + y * CanvasScale);

    /// <summary>
    /// The vertical field of view (degrees) that shows the whole window when the camera's own
    /// field of view covers the column's height.
    /// </summary>
    public float WindowFieldOfView(float columnFieldOfView)
    {
        if (ColumnHeight >= WindowHeight) return columnFieldOfView;
        var tanHalf = MathF.Tan(columnFieldOfView * 0.5f * Mathf.Deg2Rad) * WindowHeight / ColumnHeight;
        return 2f * MathF.Atan(tanHalf) * Mathf.Rad2Deg;
    }

    /// <summary>Tells the engine's camera the size of the picture the game works in.</summary>
    public void ApplyToCamera()
    {
        Camera.ScreenWidth = ColumnWidth;
        Camera.ScreenHeight = ColumnHeight;
        Camera.ScreenAspect = ColumnAspect;
    }

    /// <summary>A window pixel (y down from the top) as a column pixel with y up from the bottom.</summary>
    public System.Numerics.Vector2 ToGamePixel(float windowX, float windowY) =>
        new(windowX - ColumnX, ColumnY + ColumnHeight - windowY);
}
