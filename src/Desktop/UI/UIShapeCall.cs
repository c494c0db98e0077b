/*
 * Holds one shape-drawing call as an immutable value, with the arguments of nine different raylib
 * calls folded into the same six floats. The factories decide what each float means for a kind,
 * and the moving constructor, Extent and Draw read them back by Op, so all of these must agree.
 * UIShapeCache groups calls by Extent, hashes and compares copies moved to the run's corner, and
 * replays them with Draw.
 */
using System.Numerics;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Tovrin.Desktop.UI;

/// <summary>
/// One raylib shape call of the UI, in window pixels: what it draws and where, so that a run of them can be
/// compared with an earlier one, moved by whole pixels and drawn again (<see cref="UIShapeCache"/>).
/// </summary>
internal readonly struct UIShapeCall : IEquatable<UIShapeCall>
{
    /// <summary>
    /// A new kind needs a factory and a case in Draw, without which it draws nothing. Extent takes
    /// it for a corner-and-size box and IsCurved counts it as curved unless told otherwise.
    /// </summary>
    public enum Kind : byte { Rect, Rounded, RoundedLines, Gradient, Circle, Ring, Sector, Line, Triangle }

    public readonly Kind Op;
    public readonly int Segments;
    /// <summary>
    /// X, Y is the corner, centre or first point. Z, W holds a size, radii or the second point,
    /// except that Sector keeps its start angle in W. Slots a kind doesn't use stay 0, so they
    /// can't upset a comparison.
    /// </summary>
    public readonly float X, Y, Z, W, A, B;
    public readonly uint Color, Color2;

    private UIShapeCall(Kind op, float x, float y, float z, float w, float a, float b, int segments, Rl.Color color, Rl.Color color2 = default)
    {
        Op = op; X = x; Y = y; Z = z; W = w; A = a; B = b; Segments = segments;
        Color = Pack(color); Color2 = Pack(color2);
    }

    private UIShapeCall(in UIShapeCall c, float dx, float dy)
    {
        this = c;
        // A Line from (10, 20) to (30, 40) moved by (-8, -16) runs from (2, 4) to (22, 24); a
        // Ring's Z and W are radii and must stay.
        X += dx; Y += dy;
        // The kinds with a second point move it too.
        if (c.Op is Kind.Line or Kind.Triangle) { Z += dx; W += dy; }
        // Only a Triangle has a point in A, B; a Line's A is its thickness.
        if (c.Op == Kind.Triangle) { A += dx; B += dy; }
    }

    public static UIShapeCall Rect(Rl.Rectangle r, Rl.Color c) => new(Kind.Rect, r.X, r.Y, r.Width, r.Height, 0f, 0f, 0, c);
    public static UIShapeCall Rounded(Rl.Rectangle r, float roundness, int segments, Rl.Color c) => new(Kind.Rounded, r.X, r.Y, r.Width, r.Height, roundness, 0f, segments, c);
    public static UIShapeCall RoundedLines(Rl.Rectangle r, float roundness, int segments, float thickness, Rl.Color c) => new(Kind.RoundedLines, r.X, r.Y, r.Width, r.Height, roundness, thickness, segments, c);
    public static UIShapeCall Gradient(int x, int y, int width, int height, Rl.Color top, Rl.Color bottom) => new(Kind.Gradient, x, y, width, height, 0f, 0f, 0, top, bottom);
    public static UIShapeCall Circle(Vector2 center, float radius, Rl.Color c) => new(Kind.Circle, center.X, center.Y, radius, 0f, 0f, 0f, 0, c);
    public static UIShapeCall Ring(Vector2 center, float inner, float outer, float from, float to, int segments, Rl.Color c) => new(Kind.Ring, center.X, center.Y, inner, outer, from, to, segments, c);
    /// <summary>
    /// With a single radius, the angles sit one slot earlier than in Ring: W and A, not A and B.
    /// </summary>
    public static UIShapeCall Sector(Vector2 center, float radius, float from, float to, int segments, Rl.Color c) => new(Kind.Sector, center.X, center.Y, radius, from, to, 0f, segments, c);
    public static UIShapeCall Line(Vector2 from, Vector2 to, float thickness, Rl.Color c) => new(Kind.Line, from.X, from.Y, to.X, to.Y, thickness, 0f, 0, c);
    public static UIShapeCall Triangle(Vector2 a, Vector2 b, Vector2 c, Rl.Color color) => new(Kind.Triangle, a.X, a.Y, b.X, b.Y, c.X, c.Y, 0, color);

    /// <summary>The same call moved by (<paramref name="dx"/>, <paramref name="dy"/>) pixels.</summary>
    public UIShapeCall Moved(float dx, float dy) => new(this, dx, dy);

    /// <summary>Whether the shape is drawn with many small triangles (curves, thick lines) rather than one or two.</summary>
    public bool IsCurved => Op is not (Kind.Rect or Kind.Gradient);

    /// <summary>The pixels the call may touch: left, top, right, bottom.</summary>
    public (float Left, float Top, float Right, float Bottom) Extent() => Op switch
    {
        Kind.Circle => (X - Z, Y - Z, X + Z, Y + Z),
        Kind.Ring => (X - W, Y - W, X + W, Y + W),
        Kind.Sector => (X - Z, Y - Z, X + Z, Y + Z),
        Kind.Line => (MathF.Min(X, Z) - A, MathF.Min(Y, W) - A, MathF.Max(X, Z) + A, MathF.Max(Y, W) + A),
        Kind.Triangle => (MathF.Min(X, MathF.Min(Z, A)), MathF.Min(Y, MathF.Min(W, B)), MathF.Max(X, MathF.Max(Z, A)), MathF.Max(Y, MathF.Max(W, B))),
        Kind.RoundedLines => (X - B, Y - B, X + Z + B, Y + W + B),
        _ => (X, Y, X + Z, Y + W),
    };

    /// <summary>
    /// Draws under whatever target and blend mode are current, which lets the cache replay the same
    /// call into a picture.
    /// </summary>
    public void Draw()
    {
        var c = Unpack(Color);
        switch (Op)
        {
            case Kind.Rect: DrawRectangleRec(new Rl.Rectangle(X, Y, Z, W), c); break;
            case Kind.Rounded: DrawRectangleRounded(new Rl.Rectangle(X, Y, Z, W), A, Segments, c); break;
            case Kind.RoundedLines: DrawRectangleRoundedLinesEx(new Rl.Rectangle(X, Y, Z, W), A, Segments, B, c); break;
            // The casts lose nothing while moves are by whole pixels; a fractional move would be
            // cut, 10.5 becoming 10.
            case Kind.Gradient: DrawRectangleGradientV((int)X, (int)Y, (int)Z, (int)W, c, Unpack(Color2)); break;
            case Kind.Circle: DrawCircleV(new Vector2(X, Y), Z, c); break;
            case Kind.Ring: DrawRing(new Vector2(X, Y), Z, W, A, B, Segments, c); break;
            case Kind.Sector: DrawCircleSector(new Vector2(X, Y), Z, W, A, Segments, c); break;
            case Kind.Line: DrawLineEx(new Vector2(X, Y), new Vector2(Z, W), A, c); break;
            case Kind.Triangle: DrawTriangle(new Vector2(X, Y), new Vector2(Z, W), new Vector2(A, B), c); break;
        }
    }

    /// <summary>
    /// Red goes in the lowest byte and alpha in the highest: (8, 30, 62, 255) becomes 0xFF3E1E08.
    /// </summary>
    private static uint Pack(Rl.Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
    private static Rl.Color Unpack(uint v) => new((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));

    /// <summary>
    /// The match is exact, without tolerance: a tween's slightest change makes a different run.
    /// Float.Equals also lets NaN equal itself, in step with the hash.
    /// </summary>
    public bool Equals(UIShapeCall o) =>
        Op == o.Op && Segments == o.Segments && Color == o.Color && Color2 == o.Color2 &&
        X.Equals(o.X) && Y.Equals(o.Y) && Z.Equals(o.Z) && W.Equals(o.W) && A.Equals(o.A) && B.Equals(o.B);

    public override bool Equals(object? obj) => obj is UIShapeCall o && Equals(o);

    /// <summary>
    /// Nested because HashCode.Combine takes eight values at most. Its seed differs per process, so
    /// the result must not be stored.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Op, Segments, Color, Color2, HashCode.Combine(X, Y, Z, W, A, B));
}
