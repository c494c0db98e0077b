using System.Numerics;

namespace Tovrin.Engine;

internal enum ShapeKind : byte { Box, Capsule }

/// <summary>
/// A collider's shape in world space: an oriented box (centre, three unit axes, half extents)
/// or a capsule (segment P0–P1 and radius), with its axis-aligned bounds.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ, Half;
    public Vector3 P0, P1;
    public float Radius;
    public Vector3 Min, Max;

    public static WorldShape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half) =>
        Box(center, axisX, axisY, axisZ, half, Extent(axisX, axisY, axisZ, half));

    /// <summary>Half the size of the axis-aligned box around an oriented one.</summary>
    private static Vector3 Extent(Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half) =>
        Abs(axisX) * half.X + Abs(axisY) * half.Y + Abs(axisZ) * half.Z;

    private static WorldShape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half, Vector3 extent)
    {
        return new WorldShape
        {
            Kind = ShapeKind.Box, Center = center, AxisX = axisX, AxisY = axisY, AxisZ = axisZ, Half = half,
            P0 = center, P1 = center, Min = center - extent, Max = center + extent,
        };
    }

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule, Center = (p0 + p1) * 0.5f, P0 = p0, P1 = p1, Radius = radius,
            AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ,
            Min = Vector3.Min(p0, p1) - r, Max = Vector3.Max(p0, p1) + r,
        };
    }

    /// <summary>The thinnest full dimension; trigger sweeps sample at half of it so nothing is skipped.</summary>
    public readonly float Thickness =>
        Kind == ShapeKind.Box ? 2f * MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)) : 2f * Radius;

    public readonly WorldShape Translated(Vector3 offset)
    {
        var s = this;
        s.Center += offset; s.P0 += offset; s.P1 += offset; s.Min += offset; s.Max += offset;
        return s;
    }

    public readonly Bounds ToBounds() => Bounds.FromMinMax(Min, Max);

    public readonly bool AabbOverlaps(in WorldShape other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public readonly bool AabbOverlaps(Vector3 min, Vector3 max) =>
        Min.X <= max.X && Max.X >= min.X && Min.Y <= max.Y && Max.Y >= min.Y && Min.Z <= max.Z && Max.Z >= min.Z;

    /// <summary>A world point in the box's own frame.</summary>
    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 DirectionToLocal(Vector3 world) =>
        new(Vector3.Dot(world, AxisX), Vector3.Dot(world, AxisY), Vector3.Dot(world, AxisZ));

    public readonly Vector3 DirectionToWorld(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    /// <summary>
    /// The oriented box of a local box (centre, size) under a transform matrix. Scale folds into the
    /// half extents; a skewed frame (non-uniform scale under rotation) is straightened to the nearest box.
    /// </summary>
    public static WorldShape FromLocalBox(in Matrix4x4 m, Vector3 localCenter, Vector3 localSize)
    {
        var frame = default(ShapeFrame);
        return FromLocalBox(m, localCenter, localSize, ref frame);
    }

    /// <summary>
    /// As <see cref="FromLocalBox(in Matrix4x4, Vector3, Vector3)"/>, with what depends on the frame's rotation
    /// and scale alone (axes, half extents) kept in <paramref name="frame"/>: a box whose frame only moved (a
    /// track piece laid, a coin placed) works out its centre and corners alone. The result is the same bit for
    /// bit: the kept part is reused only while the rows and the size it came from are the same bits.
    /// </summary>
    public static WorldShape FromLocalBox(in Matrix4x4 m, Vector3 localCenter, Vector3 localSize, ref ShapeFrame frame)
    {
        var center = Vector3.Transform(localCenter, m);
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        if (!frame.Holds(x, y, z, localSize)) frame = BoxFrame(x, y, z, localSize);
        return Box(center, frame.AxisX, frame.AxisY, frame.AxisZ, frame.Half, frame.Extent);
    }

    private static ShapeFrame BoxFrame(Vector3 x, Vector3 y, Vector3 z, Vector3 localSize)
    {
        var frame = new ShapeFrame { Valid = true, Row1 = x, Row2 = y, Row3 = z, Key = localSize };
        var sx = x.Length(); var sy = y.Length(); var sz = z.Length();
        var half = Vector3.Abs(localSize) * 0.5f * new Vector3(sx, sy, sz);
        x = sx > 1e-12f ? x / sx : Vector3.UnitX;
        // Gram-Schmidt keeps the axes orthonormal even under skew.
        y -= Vector3.Dot(y, x) * x;
        var ly = y.Length();
        y = ly > 1e-12f ? y / ly : Perpendicular(x);
        var zc = Vector3.Cross(x, y);
        if (Vector3.Dot(zc, z) < 0f) zc = -zc;
        frame.AxisX = x; frame.AxisY = y; frame.AxisZ = zc; frame.Half = half;
        frame.Extent = Extent(x, y, zc, half);
        return frame;
    }

    private static Vector3 Perpendicular(Vector3 v) =>
        Vector3.Normalize(MathF.Abs(v.X) < 0.9f ? Vector3.Cross(v, Vector3.UnitX) : Vector3.Cross(v, Vector3.UnitY));
}

/// <summary>
/// What a collider's world shape kept from its frame's rotation and scale (the first three rows of its
/// matrix) and its own size: valid while those are the same bits, so a frame that only moved reuses it.
/// </summary>
internal struct ShapeFrame
{
    public bool Valid;
    public Vector3 Row1, Row2, Row3, Key;
    // A box: unit axes, half extents and the half size of its axis-aligned bounds.
    public Vector3 AxisX, AxisY, AxisZ, Half, Extent;
    // A capsule: the half segment from its centre and its radius.
    public Vector3 HalfSegment;
    public float Radius;

    public readonly bool Holds(Vector3 row1, Vector3 row2, Vector3 row3, Vector3 key) =>
        Valid && Same(Row1, row1) && Same(Row2, row2) && Same(Row3, row3) && Same(Key, key);

    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}
