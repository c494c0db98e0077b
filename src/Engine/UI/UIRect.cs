using System.Numerics;

namespace Tovrin.Engine.UI;

/// <summary>A rectangle on the UI canvas: top-left corner and size, in canvas units (y grows downwards).</summary>
public readonly record struct UIRect(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public Vector2 Center => new(X + W * 0.5f, Y + H * 0.5f);
    public Vector2 Min => new(X, Y);
    public Vector2 Size => new(W, H);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    public UIRect Inflate(float by) => new(X - by, Y - by, W + by * 2f, H + by * 2f);

    public UIRect Offset(float dx, float dy) => new(X + dx, Y + dy, W, H);

    /// <summary>The part both rectangles cover (empty, with zero size, when they do not meet).</summary>
    public UIRect Intersect(UIRect o)
    {
        var x = MathF.Max(X, o.X);
        var y = MathF.Max(Y, o.Y);
        var r = MathF.Min(Right, o.Right);
        var b = MathF.Min(Bottom, o.Bottom);
        return new UIRect(x, y, MathF.Max(0f, r - x), MathF.Max(0f, b - y));
    }

    public static UIRect Centered(Vector2 center, Vector2 size) =>
        new(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);
}

/// <summary>
/// Where a node's local coordinates land on the canvas: canvas = <see cref="Offset"/> + local ×
/// <see cref="Scale"/>, with the opacity everything drawn there is multiplied by.
/// </summary>
public readonly record struct UITransform(Vector2 Offset, float Scale, float Alpha)
{
    public static readonly UITransform Identity = new(Vector2.Zero, 1f, 1f);

    public Vector2 Map(Vector2 local) => Offset + local * Scale;

    public UIRect Map(UIRect local) => new(Offset.X + local.X * Scale, Offset.Y + local.Y * Scale, local.W * Scale, local.H * Scale);

    /// <summary>A canvas point in local coordinates.</summary>
    public Vector2 Unmap(Vector2 canvas) => Scale == 0f ? Vector2.Zero : (canvas - Offset) / Scale;

    public Color Fade(Color c) => c with { A = c.A * Alpha };
}
