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

    public static WorldShape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half)
    {
        var extent = Abs(axisX) * half.X + Abs(axisY) * half.Y + Abs(axisZ) * half.Z;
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
        var center = Vector3.Transform(localCenter, m);
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var sx = x.Length(); var sy = y.Length(); var sz = z.Length();
        var half = Vector3.Abs(localSize) * 0.5f * new Vector3(sx, sy, sz);
        x = sx > 1e-12f ? x / sx : Vector3.UnitX;
        // Gram-Schmidt keeps the axes orthonormal even under skew.
        y -= Vector3.Dot(y, x) * x;
        var ly = y.Length();
        y = ly > 1e-12f ? y / ly : Perpendicular(x);
        var zc = Vector3.Cross(x, y);
        if (Vector3.Dot(zc, z) < 0f) zc = -zc;
        return Box(center, x, y, zc, half);
    }

    private static Vector3 Perpendicular(Vector3 v) =>
        Vector3.Normalize(MathF.Abs(v.X) < 0.9f ? Vector3.Cross(v, Vector3.UnitX) : Vector3.Cross(v, Vector3.UnitY));
}
