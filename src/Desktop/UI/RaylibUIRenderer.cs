using System.Numerics;
using Tovrin.App;
using Tovrin.Engine.UI;
using static Raylib_cs.Raylib;
using EngineColor = Tovrin.Engine.Color;
using Rl = Raylib_cs;

namespace Tovrin.Desktop.UI;

/// <summary>
/// Draws the UI tree with raylib: the 720 × 1280 canvas is scaled uniformly into the game's portrait
/// column of the window (letterboxed; in a wide window the column stands in the middle with the world
/// on both sides). Rounded panels, soft shadows, rings and pie slices, the icon set and text in the
/// system's TrueType font. With <see cref="KeepsShapePictures"/> the runs of shapes that stay the same from frame
/// to frame are drawn from pictures kept of them (<see cref="UIShapeCache"/>).
/// </summary>
internal sealed class RaylibUIRenderer : IUIRenderer, IDisposable
{
    private const int CornerSegments = 10;
    private readonly UIFonts _fonts;
    private readonly Stack<UIRect> _clips = new();
    private readonly UIShapeCache _shapes = new();
    private ScreenLayout _layout;
    private float _scale = 1f;

    public RaylibUIRenderer() : this(new UIFonts()) { }

    public RaylibUIRenderer(UIFonts fonts) => _fonts = fonts;

    public UIFonts Fonts => _fonts;

    /// <summary>
    /// Whether runs of shapes that stay the same are drawn from kept pictures. Only for drawing straight into
    /// the window: making a picture ends a texture mode the caller may be in.
    /// </summary>
    public bool KeepsShapePictures { get; init; }

    /// <summary>Makes the pictures the last frame's UI earned; call at the start of a frame, before drawing.</summary>
    public void MakePictures()
    {
        if (KeepsShapePictures) _shapes.MakeWantedPictures();
    }

    /// <summary>The kept pictures (for the bench and tests).</summary>
    internal UIShapeCache ShapePictures => _shapes;

    /// <summary>Draws the whole UI of <paramref name="root"/> into the window laid out as <paramref name="layout"/>.</summary>
    public void Draw(UIRoot root, ScreenLayout layout)
    {
        _layout = layout;
        _scale = layout.CanvasScale;
        _shapes.BeginFrame(layout.WindowHeight);
        try
        {
            root.Draw(this);
        }
        finally
        {
            EndRun();
            while (_clips.Count > 0) PopClip();
        }
    }

    /// <summary>A canvas point in window pixels.</summary>
    public Vector2 ToWindow(Vector2 canvas) => new(_layout.ColumnX + canvas.X * _scale, _layout.ColumnY + canvas.Y * _scale);

    private Rl.Rectangle ToWindow(UIRect r) => new(_layout.ColumnX + r.X * _scale, _layout.ColumnY + r.Y * _scale, r.W * _scale, r.H * _scale);

    private static Rl.Color C(EngineColor c) => SceneRenderer.ToRaylib(c);

    private void Add(in UIShapeCall call) => _shapes.Add(call, Keeps);

    /// <summary>Draws the shapes queued since the last text or clip change.</summary>
    private void EndRun() => _shapes.EndRun(Keeps);

    private bool Keeps => KeepsShapePictures && _clips.Count == 0;

    private static float Roundness(Rl.Rectangle r, float radiusPixels)
    {
        var shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : Math.Clamp(radiusPixels * 2f / shorter, 0f, 1f);
    }

    public void FillRect(UIRect rect, EngineColor color, float radius = 0f)
    {
        if (color.A <= 0f || rect.W <= 0f || rect.H <= 0f) return;
        var r = ToWindow(rect);
        if (radius <= 0.5f) Add(UIShapeCall.Rect(r, C(color)));
        else Add(UIShapeCall.Rounded(r, Roundness(r, radius * _scale), CornerSegments, C(color)));
    }

    public void StrokeRect(UIRect rect, EngineColor color, float radius, float thickness)
    {
        if (color.A <= 0f) return;
        var t = thickness * _scale;
        var r = ToWindow(rect.Inflate(-thickness * 0.5f));
        Add(UIShapeCall.RoundedLines(r, Roundness(r, MathF.Max(radius - thickness * 0.5f, 0f) * _scale), CornerSegments, t, C(color)));
    }

    public void FillGradient(UIRect rect, EngineColor top, EngineColor bottom, float radius = 0f)
    {
        var r = ToWindow(rect);
        if (radius > 0.5f)
        {
            FillRect(rect, EngineColor.Lerp(top, bottom, 0.5f), radius);
            return;
        }
        Add(UIShapeCall.Gradient((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width) + 1, (int)MathF.Ceiling(r.Height) + 1, C(top), C(bottom)));
    }

    public void Shadow(UIRect rect, float radius, float spread, float strength)
    {
        if (strength <= 0f) return;
        // Three widening, ever fainter layers make a soft edge.
        for (var i = 3; i >= 1; i--)
        {
            var grow = spread * i / 3f;
            FillRect(rect.Inflate(grow), new EngineColor(0f, 0f, 0f, strength * 0.33f * (1.2f - i * 0.25f)), radius + grow);
        }
    }

    public void FillCircle(Vector2 center, float radius, EngineColor color)
    {
        if (color.A <= 0f || radius <= 0f) return;
        Add(UIShapeCall.Circle(ToWindow(center), radius * _scale, C(color)));
    }

    public void Ring(Vector2 center, float innerRadius, float outerRadius, float fromDegrees, float toDegrees, EngineColor color)
    {
        if (color.A <= 0f) return;
        Add(UIShapeCall.Ring(ToWindow(center), MathF.Max(innerRadius, 0f) * _scale, outerRadius * _scale, fromDegrees - 90f, toDegrees - 90f, Segments(outerRadius, toDegrees - fromDegrees), C(color)));
    }

    public void Sector(Vector2 center, float radius, float fromDegrees, float toDegrees, EngineColor color)
    {
        if (color.A <= 0f || toDegrees <= fromDegrees) return;
        Add(UIShapeCall.Sector(ToWindow(center), radius * _scale, fromDegrees - 90f, toDegrees - 90f, Segments(radius, toDegrees - fromDegrees), C(color)));
    }

    private int Segments(float radius, float degrees) => Math.Clamp((int)(MathF.Abs(degrees) / 360f * radius * _scale * 0.8f), 12, 128);

    public void Line(Vector2 from, Vector2 to, float thickness, EngineColor color)
    {
        if (color.A <= 0f) return;
        Add(UIShapeCall.Line(ToWindow(from), ToWindow(to), MathF.Max(thickness * _scale, 1f), C(color)));
    }

    /// <summary>A filled triangle given in window pixels, corners anticlockwise on the screen.</summary>
    internal void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rl.Color color) => Add(UIShapeCall.Triangle(a, b, c, color));

    public void Icon(UIIcon icon, UIRect rect, EngineColor tint) => UIIconPainter.Draw(this, icon, rect, tint);

    public void Text(string text, Vector2 position, float size, EngineColor color)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0f) return;
        var pixels = size * _scale;
        var at = ToWindow(position);
        EndRun();
        DrawTextEx(_fonts.For(pixels), text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), pixels, _fonts.Spacing(pixels), C(color));
    }

    public Vector2 MeasureText(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0f, size);
        var pixels = MathF.Max(size * _scale, 1f);
        var measured = MeasureTextEx(_fonts.For(pixels), text, pixels, _fonts.Spacing(pixels));
        return measured / _scale;
    }

    public void PushClip(UIRect rect)
    {
        EndRun();
        var clip = _clips.Count > 0 ? rect.Intersect(_clips.Peek()) : rect;
        _clips.Push(clip);
        ApplyClip();
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        EndRun();
        _clips.Pop();
        EndScissorMode();
        if (_clips.Count > 0) ApplyClip();
    }

    private void ApplyClip()
    {
        var r = ToWindow(_clips.Peek());
        BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    public void Dispose()
    {
        _shapes.Dispose();
        _fonts.Dispose();
    }
}
