using System.Numerics;
using Tovrin.App;
using Tovrin.Engine;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Tovrin.Desktop;

/// <summary>
/// Draws the active <see cref="MeshRenderer"/>s of a scene as seen by a camera.
/// The game's frame is left-handed (x right, y up, z forward) and raylib's is right-handed, so the
/// projection is mirrored in x, which also turns every triangle's winding round: the front faces are
/// culled instead of the back ones while the 3D scene is drawn. Shapes are lit by one fixed light and
/// fade into the sky colour towards the far plane. Renderers behind the camera or beyond the far plane are skipped.
/// </summary>
internal sealed class SceneRenderer
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;
    private const float FogStartFraction = 0.45f;

    // Towards the light, in the game's frame: above, a little behind the camera and to the right.
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, 1f, -0.55f));

    private readonly List<MeshRenderer> _translucent = new();
    private readonly Comparison<MeshRenderer> _farthestFirst;

    private Vector3 _eye;
    private Vector3 _forward;
    private Vector3 _right, _up;
    private float _tanHalfV, _tanHalfH, _pixelsPerUnitAtDepth1;

    /// <summary>Shapes smaller than this on screen (in pixels) are not drawn.</summary>
    private const float SmallestPixels = 1.5f;
    private float _fogStart;
    private float _fogEnd;
    private Vector3 _fogColor;
    private byte _lastR, _lastG, _lastB, _lastA;
    private bool _colorKnown;

    public SceneRenderer()
    {
        _farthestFirst = (a, b) => Depth(b).CompareTo(Depth(a));
    }

    /// <summary>Renderers drawn in the last frame (after culling).</summary>
    public int DrawnCount { get; private set; }

    public static Rl.Color ToRaylib(Tovrin.Engine.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    public void Draw(Scene scene, Camera? camera, ScreenLayout layout)
    {
        var sky = camera?.BackgroundColor ?? new Tovrin.Engine.Color(0.45f, 0.7f, 0.95f);
        ClearBackground(ToRaylib(sky));
        DrawnCount = 0;
        _colorKnown = false; // 2D drawing since the last frame changed raylib's current colour
        if (camera == null) return;

        var t = camera.Transform;
        _eye = t.Position;
        _forward = t.Forward;
        var near = MathF.Max(camera.NearClip, 0.01f);
        var far = MathF.Max(camera.FarClip, near + 1f);
        _fogEnd = far;
        _fogStart = far * FogStartFraction;
        _fogColor = new Vector3(sky.R, sky.G, sky.B);

        var fov = layout.WindowFieldOfView(camera.FieldOfView);
        _right = t.Right;
        _up = t.Up;
        _tanHalfV = MathF.Tan(fov * 0.5f * Tovrin.Engine.Mathf.Deg2Rad);
        _tanHalfH = _tanHalfV * layout.WindowWidth / MathF.Max(layout.WindowHeight, 1f);
        _pixelsPerUnitAtDepth1 = layout.WindowHeight / (2f * _tanHalfV);
        var view = new Rl.Camera3D(_eye, _eye + _forward, t.Up, fov, Rl.CameraProjection.Perspective);
        Rlgl.SetClipPlanes(near, far);
        BeginMode3D(view);
        Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rlgl.SetCullFace(CullFaceFront);
        try
        {
            _translucent.Clear();
            foreach (var renderer in scene.ActiveBehaviours<MeshRenderer>())
            {
                if (!IsInView(renderer, near, far)) continue;
                if (renderer.SharedMaterial.Color.A < 0.999f) { _translucent.Add(renderer); continue; }
                DrawRenderer(renderer);
            }
            // See-through shapes last, farthest first, so what is behind them is already there.
            _translucent.Sort(_farthestFirst);
            foreach (var renderer in _translucent) DrawRenderer(renderer);
        }
        finally
        {
            EndMode3D(); // draws the batch while the mirrored projection and front culling still hold
            Rlgl.SetCullFace(CullFaceBack);
        }
    }

    private float Depth(MeshRenderer r) => Vector3.Dot(r.Transform.TransformPoint(r.Offset) - _eye, _forward);

    /// <summary>Inside the view pyramid between the near and far planes, and big enough on screen to see.</summary>
    private bool IsInView(MeshRenderer r, float near, float far)
    {
        var bounds = r.Bounds;
        var radius = bounds.Extents.Length();
        var toCenter = bounds.Center - _eye;
        var depth = Vector3.Dot(toCenter, _forward);
        if (depth + radius < near || depth - radius > far) return false;
        if (depth <= radius) return true; // around the camera: always drawn
        // Sphere against the side planes (slightly generous: the sphere's centre distance is compared).
        var x = MathF.Abs(Vector3.Dot(toCenter, _right));
        var y = MathF.Abs(Vector3.Dot(toCenter, _up));
        if (x - radius > depth * _tanHalfH * 1.05f + radius) return false;
        if (y - radius > depth * _tanHalfV * 1.05f + radius) return false;
        return radius / depth * _pixelsPerUnitAtDepth1 >= SmallestPixels;
    }

    private void DrawRenderer(MeshRenderer r)
    {
        DrawnCount++;
        var world = r.Transform.LocalToWorld;
        var size = r.Size;
        var color = r.SharedMaterial.Color;
        switch (r.Shape)
        {
            case MeshShape.Box:
                var box = Part(new Vector3(size.X, size.Y, size.Z), r.Offset, world);
                DrawMesh(UnitMeshes.Box, box, color);
                if (r.Outline) DrawEdges(box, color);
                break;
            case MeshShape.Cylinder:
                DrawMesh(UnitMeshes.Cylinder, Part(new Vector3(size.X, size.Y, size.X), r.Offset, world), color);
                break;
            case MeshShape.Cone:
                DrawMesh(UnitMeshes.Cone, Part(new Vector3(size.X, size.Y, size.X), r.Offset, world), color);
                break;
            case MeshShape.Sphere:
                DrawMesh(UnitMeshes.Sphere, Part(new Vector3(size.X), r.Offset, world), color);
                break;
            case MeshShape.Plane:
                DrawMesh(UnitMeshes.Plane, Part(new Vector3(size.X, 1f, size.Z), r.Offset, world), color);
                break;
            case MeshShape.Capsule:
                DrawCapsule(size, r.Offset, world, color);
                break;
        }
    }

    /// <summary>A capsule of diameter size.X and full height size.Y: a cylinder between two half spheres.</summary>
    private void DrawCapsule(Vector3 size, Vector3 offset, Matrix4x4 world, Tovrin.Engine.Color color)
    {
        var radius = size.X * 0.5f;
        var middle = MathF.Max(size.Y - size.X, 0f);
        if (middle > 0f) DrawMesh(UnitMeshes.Cylinder, Part(new Vector3(size.X, middle, size.X), offset, world), color);
        var top = offset + new Vector3(0, middle * 0.5f, 0);
        var bottom = offset - new Vector3(0, middle * 0.5f, 0);
        DrawMesh(UnitMeshes.HalfSphere, Part(new Vector3(radius), top, world), color);
        DrawMesh(UnitMeshes.HalfSphere, Part(new Vector3(radius, -radius, radius), bottom, world), color);
    }

    private static Matrix4x4 Part(Vector3 scale, Vector3 offset, Matrix4x4 world) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(offset) * world;

    private void DrawMesh(UnitMesh mesh, Matrix4x4 world, Tovrin.Engine.Color color)
    {
        if (!Matrix4x4.Invert(world, out var inverse)) return; // flattened to nothing
        var normalMatrix = Matrix4x4.Transpose(inverse);
        // A mirroring matrix turns the triangles inside out; put their corners back in order.
        var flip = world.GetDeterminant() < 0f;
        var baseColor = new Vector3(color.R, color.G, color.B);
        var positions = mesh.Positions;
        var normals = mesh.Normals;

        Rlgl.CheckRenderBatchLimit(mesh.VertexCount);
        Rlgl.Begin(Rl.DrawMode.Triangles);
        for (var i = 0; i < positions.Length; i += 3)
        {
            if (flip)
            {
                Vertex(positions[i], normals[i], world, normalMatrix, baseColor, color.A);
                Vertex(positions[i + 2], normals[i + 2], world, normalMatrix, baseColor, color.A);
                Vertex(positions[i + 1], normals[i + 1], world, normalMatrix, baseColor, color.A);
            }
            else
            {
                Vertex(positions[i], normals[i], world, normalMatrix, baseColor, color.A);
                Vertex(positions[i + 1], normals[i + 1], world, normalMatrix, baseColor, color.A);
                Vertex(positions[i + 2], normals[i + 2], world, normalMatrix, baseColor, color.A);
            }
        }
        Rlgl.End();
    }

    private void Vertex(Vector3 local, Vector3 localNormal, in Matrix4x4 world, in Matrix4x4 normalMatrix, Vector3 baseColor, float alpha)
    {
        var p = Vector3.Transform(local, world);
        var n = Vector3.TransformNormal(localNormal, normalMatrix);
        var lengthSquared = n.LengthSquared();
        var light = lengthSquared > 1e-12f ? MathF.Max(Vector3.Dot(n, LightDirection) / MathF.Sqrt(lengthSquared), 0f) : 0.5f;
        var lit = baseColor * (0.5f + 0.5f * light);
        var fog = Mathf.InverseLerp(_fogStart, _fogEnd, Vector3.Dot(p - _eye, _forward));
        var c = Vector3.Lerp(lit, _fogColor, fog * fog);
        SetColor(c, alpha);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void SetColor(Vector3 c, float alpha)
    {
        byte r = Byte(c.X), g = Byte(c.Y), b = Byte(c.Z), a = Byte(alpha);
        if (_colorKnown && r == _lastR && g == _lastG && b == _lastB && a == _lastA) return;
        _colorKnown = true;
        _lastR = r; _lastG = g; _lastB = b; _lastA = a;
        Rlgl.Color4ub(r, g, b, a);
    }

    /// <summary>Dark edges around a box, so that trains and barriers read well.</summary>
    private void DrawEdges(Matrix4x4 world, Tovrin.Engine.Color color)
    {
        var edges = UnitMeshes.BoxEdges;
        var edge = new Vector3(color.R, color.G, color.B) * 0.3f;
        Rlgl.CheckRenderBatchLimit(edges.Length);
        Rlgl.Begin(Rl.DrawMode.Lines);
        for (var i = 0; i < edges.Length; i++)
        {
            var p = Vector3.Transform(edges[i] * 1.002f, world);
            var fog = Mathf.InverseLerp(_fogStart, _fogEnd, Vector3.Dot(p - _eye, _forward));
            SetColor(Vector3.Lerp(edge, _fogColor, fog * fog), color.A);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        Rlgl.End();
    }
}
