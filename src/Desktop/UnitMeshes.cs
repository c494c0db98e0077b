using System.Numerics;

namespace Tovrin.Desktop;

/// <summary>A triangle list in an object's local frame, wound counter-clockwise seen from outside.</summary>
internal sealed class UnitMesh
{
    public readonly Vector3[] Positions;
    public readonly Vector3[] Normals;

    /// <summary>
    /// The same triangles, in the same order, over the distinct corners only (a corner shared by several
    /// triangles with the same position and normal is listed once): the graphics driver then shades each
    /// corner once instead of once per triangle.
    /// </summary>
    public readonly Vector3[] SharedPositions;
    public readonly Vector3[] SharedNormals;
    public readonly ushort[] Indices;

    public UnitMesh(Vector3[] positions, Vector3[] normals)
    {
        Positions = positions;
        Normals = normals;
        var seen = new Dictionary<(Vector3, Vector3), ushort>();
        var sharedPositions = new List<Vector3>();
        var sharedNormals = new List<Vector3>();
        Indices = new ushort[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            var key = (positions[i], normals[i]);
            if (!seen.TryGetValue(key, out var index))
            {
                index = checked((ushort)sharedPositions.Count);
                seen.Add(key, index);
                sharedPositions.Add(positions[i]);
                sharedNormals.Add(normals[i]);
            }
            Indices[i] = index;
        }
        SharedPositions = sharedPositions.ToArray();
        SharedNormals = sharedNormals.ToArray();
    }

    public int VertexCount => Positions.Length;
}

/// <summary>
/// The primitive shapes, built once at unit size: a cube of side 1, a cylinder and a cone of diameter 1 and
/// height 1 along y, a sphere of diameter 1, a plane of 1×1 facing up, and a half sphere of radius 1 for capsule ends.
/// </summary>
internal static class UnitMeshes
{
    private const int Slices = 16;
    private const int Stacks = 10;

    public static readonly UnitMesh Box = BuildBox();
    public static readonly UnitMesh Cylinder = BuildCylinder();
    public static readonly UnitMesh Cone = BuildCone();
    public static readonly UnitMesh Sphere = BuildSphere(0.5f, 0, Stacks);
    /// <summary>The upper half of a sphere of radius 1, centred on the origin.</summary>
    public static readonly UnitMesh HalfSphere = BuildSphere(1f, 0, Stacks / 2);
    public static readonly UnitMesh Plane = BuildPlane();

    /// <summary>The 12 edges of the unit cube as 24 line ends.</summary>
    public static readonly Vector3[] BoxEdges = BuildBoxEdges();

    private sealed class Builder
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();

        public void Vertex(Vector3 p, Vector3 n) { P.Add(p); N.Add(n); }

        /// <summary>A triangle, flipped if needed so that it faces along <paramref name="outward"/>.</summary>
        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector3 outward)
        {
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) { (b, c) = (c, b); (nb, nc) = (nc, nb); }
            Vertex(a, na); Vertex(b, nb); Vertex(c, nc);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd, Vector3 outward)
        {
            Triangle(a, b, c, na, nb, nc, outward);
            Triangle(a, c, d, na, nc, nd, outward);
        }

        public UnitMesh Build() => new(P.ToArray(), N.ToArray());
    }

    private static UnitMesh BuildBox()
    {
        var b = new Builder();
        Vector3[] axes = { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (var axis = 0; axis < 3; axis++)
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var n = axes[axis] * sign;
                var u = axes[(axis + 1) % 3] * 0.5f;
                var v = axes[(axis + 2) % 3] * 0.5f;
                var c = n * 0.5f;
                b.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n, n, n, n, n);
            }
        return b.Build();
    }

    private static Vector3 Ring(int i, float radius, float y)
    {
        var a = i * MathF.Tau / Slices;
        return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
    }

    private static UnitMesh BuildCylinder()
    {
        var b = new Builder();
        for (var i = 0; i < Slices; i++)
        {
            var a0 = Ring(i, 0.5f, -0.5f); var a1 = Ring(i + 1, 0.5f, -0.5f);
            var b0 = Ring(i, 0.5f, 0.5f); var b1 = Ring(i + 1, 0.5f, 0.5f);
            var n0 = Vector3.Normalize(a0 with { Y = 0 }); var n1 = Vector3.Normalize(a1 with { Y = 0 });
            b.Quad(a0, a1, b1, b0, n0, n1, n1, n0, n0 + n1);
            b.Triangle(new Vector3(0, 0.5f, 0), b0, b1, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY);
            b.Triangle(new Vector3(0, -0.5f, 0), a0, a1, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY);
        }
        return b.Build();
    }

    private static UnitMesh BuildCone()
    {
        var b = new Builder();
        var apex = new Vector3(0, 0.5f, 0);
        for (var i = 0; i < Slices; i++)
        {
            var a0 = Ring(i, 0.5f, -0.5f); var a1 = Ring(i + 1, 0.5f, -0.5f);
            // The side leans in by its height over its radius: normal = (radial, radius/height) normalised.
            var n0 = Vector3.Normalize(Vector3.Normalize(a0 with { Y = 0 }) + new Vector3(0, 0.5f, 0));
            var n1 = Vector3.Normalize(Vector3.Normalize(a1 with { Y = 0 }) + new Vector3(0, 0.5f, 0));
            b.Triangle(a0, a1, apex, n0, n1, Vector3.Normalize(n0 + n1), n0 + n1);
            b.Triangle(new Vector3(0, -0.5f, 0), a0, a1, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY);
        }
        return b.Build();
    }

    /// <summary>A sphere of the given radius from the top pole down through <paramref name="toStack"/> of <see cref="Stacks"/> stacks.</summary>
    private static UnitMesh BuildSphere(float radius, int fromStack, int toStack)
    {
        var b = new Builder();
        Vector3 Point(int slice, int stack)
        {
            var polar = stack * MathF.PI / Stacks;
            var azimuth = slice * MathF.Tau / Slices;
            return new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
        }
        for (var stack = fromStack; stack < toStack; stack++)
            for (var slice = 0; slice < Slices; slice++)
            {
                var p00 = Point(slice, stack); var p10 = Point(slice + 1, stack);
                var p01 = Point(slice, stack + 1); var p11 = Point(slice + 1, stack + 1);
                var outward = p00 + p10 + p01 + p11;
                if (stack > 0) b.Triangle(p00 * radius, p10 * radius, p11 * radius, p00, p10, p11, outward);
                if (stack < Stacks - 1) b.Triangle(p00 * radius, p11 * radius, p01 * radius, p00, p11, p01, outward);
            }
        if (toStack < Stacks)
        {
            // Close the cut with a flat disc so the half sphere is solid from below.
            for (var slice = 0; slice < Slices; slice++)
            {
                var a = Point(slice, toStack) * radius; var c = Point(slice + 1, toStack) * radius;
                var centre = new Vector3(0, a.Y, 0);
                b.Triangle(centre, a, c, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY);
            }
        }
        return b.Build();
    }

    private static UnitMesh BuildPlane()
    {
        var b = new Builder();
        var n = Vector3.UnitY;
        b.Quad(new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), n, n, n, n, n);
        return b.Build();
    }

    private static Vector3[] BuildBoxEdges()
    {
        var list = new List<Vector3>();
        for (var i = 0; i < 8; i++)
            for (var bit = 1; bit <= 4; bit <<= 1)
                if ((i & bit) == 0)
                {
                    list.Add(Corner(i));
                    list.Add(Corner(i | bit));
                }
        return list.ToArray();

        static Vector3 Corner(int i) => new((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
    }
}
