using System.Numerics;

namespace Tovrin.Engine.UI;

public enum UIShape { Rect, Circle, Icon, Gradient }

/// <summary>How much of a sprite shows: all of it, a share from the left or from the bottom, or a clock hand's sweep.</summary>
public enum UIFillMode { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// A flat shape in the node's rectangle: a (rounded) rectangle, a circle, a vertical gradient or an
/// icon, with an optional outline and drop shadow. <see cref="FillAmount"/> shows only part of it:
/// from the left, from the bottom, or swept clockwise from twelve o'clock (the save-me clock).
/// </summary>
public class UISprite : UINode, IUIColored
{
    public UISprite(string name = "", UIShape shape = UIShape.Rect) : base(name)
    {
        Shape = shape;
    }

    public UIShape Shape { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>The gradient's bottom colour (the top is <see cref="Color"/>).</summary>
    public Color ColorBottom { get; set; } = Color.White;
    public float Radius { get; set; }
    public UIIcon Icon { get; set; }
    public UIFillMode FillMode { get; set; }
    public float FillAmount { get; set; } = 1f;
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.4f);
    /// <summary>Darkness of the drop shadow under the shape (0 for none).</summary>
    public float ShadowStrength { get; set; }
    public float ShadowOffset { get; set; } = 8f;

    protected override void OnDraw(IUIRenderer r, in UITransform t)
    {
        var rect = t.Map(LocalRect);
        var fill = Math.Clamp(FillAmount, 0f, 1f);
        if (FillMode != UIFillMode.None && fill <= 0f) return;
        var radius = Radius * t.Scale;
        if (ShadowStrength > 0f)
            r.Shadow(rect.Offset(0f, ShadowOffset * t.Scale), Shape == UIShape.Circle ? rect.W * 0.5f : radius, 12f * t.Scale, ShadowStrength * t.Alpha);
        var color = t.Fade(Color);
        switch (Shape)
        {
            case UIShape.Circle:
                var center = rect.Center;
                var rad = MathF.Min(rect.W, rect.H) * 0.5f;
                if (FillMode == UIFillMode.Radial360) r.Sector(center, rad, 0f, 360f * fill, color);
                else r.FillCircle(center, rad, color);
                if (OutlineWidth > 0f) r.Ring(center, rad - OutlineWidth * t.Scale, rad, 0f, 360f, t.Fade(OutlineColor));
                return;
            case UIShape.Icon:
                r.Icon(Icon, rect, color);
                return;
        }
        if (FillMode == UIFillMode.Radial360)
        {
            r.Sector(rect.Center, MathF.Max(rect.W, rect.H) * 0.5f, 0f, 360f * fill, color);
            return;
        }
        var shown = FillMode switch
        {
            UIFillMode.Horizontal => rect with { W = rect.W * fill },
            UIFillMode.Vertical => new UIRect(rect.X, rect.Bottom - rect.H * fill, rect.W, rect.H * fill),
            _ => rect,
        };
        var shownRadius = MathF.Min(radius, MathF.Min(shown.W, shown.H) * 0.5f);
        if (Shape == UIShape.Gradient) r.FillGradient(shown, color, t.Fade(ColorBottom), shownRadius);
        else r.FillRect(shown, color, shownRadius);
        if (OutlineWidth > 0f) r.StrokeRect(rect, t.Fade(OutlineColor), radius, OutlineWidth * t.Scale);
    }

    /// <summary>A sprite filling the given rectangle.</summary>
    public static UISprite Box(string name, UIRect frame, Color color, float radius = 0f) =>
        new(name) { Frame = frame, Color = color, Radius = radius };

    public static UISprite IconAt(UIIcon icon, Vector2 center, float size, Color color) =>
        new(icon.ToString(), UIShape.Icon) { Icon = icon, Frame = UIRect.Centered(center, new Vector2(size, size)), Color = color };
}

/// <summary>A bar that fills from the left as <see cref="Value"/> goes from 0 to 1.</summary>
public class UIProgressBar : UINode
{
    public UIProgressBar(string name = "") : base(name) { }

    public float Value { get; set; }
    public Color Track { get; set; } = new(0f, 0f, 0f, 0.35f);
    public Color Fill { get; set; } = new(1f, 0.875f, 0.047f);

    protected override void OnDraw(IUIRenderer r, in UITransform t)
    {
        var rect = t.Map(LocalRect);
        var radius = rect.H * 0.5f;
        r.FillRect(rect, t.Fade(Track), radius);
        var v = Math.Clamp(Value, 0f, 1f);
        if (v <= 0f) return;
        var inner = rect.Inflate(-3f * t.Scale);
        var w = MathF.Max(inner.W * v, inner.H);
        r.FillRect(inner with { W = MathF.Min(w, inner.W) }, t.Fade(Fill), inner.H * 0.5f);
    }
}
