using System.Numerics;
using Tovrin.App;
using Tovrin.Engine;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Tovrin.Desktop;

/// <summary>
/// Draws the active <see cref="MeshRenderer"/>s of a scene as seen by a camera, in front of a sky that
/// shades from a deeper colour overhead to the camera's background colour at the horizon.
/// The game's frame is left-handed (x right, y up, z forward) and raylib's is right-handed, so the
/// projection is mirrored in x, which also turns every triangle's winding round: the front faces are
/// culled instead of the back ones while the 3D scene is drawn. Shapes are lit by one fixed light and
/// fade into the horizon colour with their distance from the eye (<see cref="DrawRules"/>). Renderers
/// parked below the world, behind the camera or beyond the far plane are skipped; small ones close to the
/// eye fade out before the near plane could cut them open.
/// A frame is drawn in two passes: <see cref="Gather"/> culls, sorts and queues the shapes (plain work, no
/// drawing calls), <see cref="Submit"/> hands them to the driver; the window gathers the next frame while
/// the driver is still rasterising the one before. <see cref="Draw"/> does both at once.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    private readonly record struct Faded(MeshRenderer Renderer, float Opacity, float Depth);

    // Towards the light, in the game's frame: above, a little behind the camera and to the right.
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, 1f, -0.55f));

    private readonly List<Faded> _translucent = new();
    private readonly Comparison<Faded> _farthestFirst;
    private readonly FogShader? _shader;
    private readonly ShapeBatches? _batches;

    private Vector3 _eye;
    private Vector3 _forward;
    private Vector3 _right, _up;
    private float _tanHalfV, _tanHalfH, _pixelsPerUnitAtDepth1;

    /// <summary>Shapes smaller than this on screen (in pixels) are not drawn.</summary>
    private const float SmallestPixels = 1.5f;
    private float _far;
    private Vector3 _fogColor;
    private float _hazeLimit = 1f;
    private byte _lastR, _lastG, _lastB, _lastA;
    private bool _colorKnown;

    public SceneRenderer()
    {
        _farthestFirst = static (a, b) => b.Depth.CompareTo(a.Depth);
        _shader = FogShader.TryLoad();
        if (_shader != null) _batches = ShapeBatches.TryLoad();
    }

    /// <summary>Whether the haze is worked out per pixel (the fog shader) rather than per corner.</summary>
    public bool FogPerPixel => _shader != null;

    /// <summary>Whether the shapes are uploaded meshes drawn many at a time, rather than built corner by corner each frame.</summary>
    public bool DrawsInstances => _batches != null;

    public void Dispose()
    {
        _batches?.Dispose();
        _shader?.Dispose();
    }

    /// <summary>
    /// When set, the next frame drawn is written into it (with the uploaded meshes only); it is cleared
    /// after that frame.
    /// </summary>
    public FrameCapture? Capture { get; set; }

    /// <summary>Renderers drawn in the last frame (after culling).</summary>
    public int DrawnCount { get; private set; }

    public static Rl.Color ToRaylib(Tovrin.Engine.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    /// <summary>Gathers the frame and draws it.</summary>
    public void Draw(Scene scene, Camera? camera, ScreenLayout layout)
    {
        Gather(scene, camera, layout);
        Submit();
    }

    // The gathered frame: the camera and the window as they were, what to draw is in the queues.
    private bool _gathered, _hasCamera;
    private Tovrin.Engine.Color _sky;
    private ScreenLayout _layout;
    private float _near, _fov;
    private Scene? _scene; // drawn call by call at the submit when there are no batches

    /// <summary>
    /// Culls, sorts and queues the frame as the camera sees it now; no drawing calls are made. The next
    /// <see cref="Submit"/> draws it (a second gather before it replaces the first).
    /// </summary>
    public void Gather(Scene scene, Camera? camera, ScreenLayout layout)
    {
        _batches?.Clear();
        _lines.Clear();
        _gathered = true;
        _layout = layout;
        _sky = camera?.BackgroundColor ?? new Tovrin.Engine.Color(0.45f, 0.7f, 0.95f);
        _hasCamera = camera != null;
        _scene = null;
        DrawnCount = 0;
        _hazeMaterial = null; // a material's haze may have been changed since
        if (camera == null) return;

        var t = camera.Transform;
        _eye = t.Position;
        _forward = t.Forward;
        _near = DrawRules.NearPlane(camera.NearClip);
        _far = MathF.Max(camera.FarClip, _near + 1f);
        _fogColor = new Vector3(_sky.R, _sky.G, _sky.B);

        _fov = layout.WindowFieldOfView(camera.FieldOfView);
        _right = t.Right;
        _up = t.Up;
        _tanHalfV = MathF.Tan(_fov * 0.5f * Tovrin.Engine.Mathf.Deg2Rad);
        _tanHalfH = _tanHalfV * layout.WindowWidth / MathF.Max(layout.WindowHeight, 1f);
        _pixelsPerUnitAtDepth1 = layout.WindowHeight / (2f * _tanHalfV);
        if (_batches != null) Collect(scene);
        else _scene = scene;
    }

    /// <summary>Draws the frame gathered last (the background alone when none was).</summary>
    public void Submit()
    {
        var gathered = _gathered;
        _gathered = false;
        ClearBackground(ToRaylib(_sky));
        _colorKnown = false; // 2D drawing since the last frame changed raylib's current colour
        if (!gathered || !_hasCamera) return;
        var layout = _layout;
        var near = _near;
        var far = _far;
        var fov = _fov;
        DrawSky(_sky, layout);

        var view = new Rl.Camera3D(_eye, _eye + _forward, _up, fov, Rl.CameraProjection.Perspective);
        var capture = _batches != null ? Capture : null;
        if (capture != null)
        {
            capture.Width = layout.WindowWidth; capture.Height = layout.WindowHeight;
            capture.Eye = FrameCapture.Of(_eye); capture.Target = FrameCapture.Of(_eye + _forward); capture.Up = FrameCapture.Of(_up);
            capture.FieldOfView = fov; capture.Near = near; capture.Far = far;
            capture.FogColor = FrameCapture.Of(_fogColor); capture.FogStart = DrawRules.FogStart(far); capture.FogEnd = DrawRules.FogEnd(far);
            capture.Light = FrameCapture.Of(LightDirection);
            var bg = ToRaylib(_sky);
            capture.Background = [bg.R, bg.G, bg.B, bg.A];
            capture.AddMeshes(UnitMeshes.Box, UnitMeshes.Cylinder, UnitMeshes.Cone, UnitMeshes.Sphere, UnitMeshes.HalfSphere, UnitMeshes.Plane);
            _batches!.Capture = capture;
            _capturing = capture;
        }
        Rlgl.SetClipPlanes(near, far);
        BeginMode3D(view);
        Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rlgl.SetCullFace(CullFaceFront);
        _shader?.Begin(_eye, _fogColor, DrawRules.FogStart(far), DrawRules.FogEnd(far));
        _batches?.Begin(_eye, _fogColor, DrawRules.FogStart(far), DrawRules.FogEnd(far), LightDirection);
        try
        {
            if (_batches == null)
            {
                if (_scene != null) Collect(_scene); // call by call
            }
            else
            {
                _batches.Submit();
                DrawLines();
            }
        }
        finally
        {
            _scene = null;
            if (_shader != null) FogShader.End(); // draws the batch with the fog, under the mirrored projection
            EndMode3D(); // draws what is left while the mirrored projection and front culling still hold
            Rlgl.SetCullFace(CullFaceBack);
            if (_capturing != null)
            {
                _batches!.Capture = null;
                _capturing = null;
                Capture = null;
            }
        }
    }

    /// <summary>Culls and sorts the scene's renderers and queues them (or, without batches, draws them).</summary>
    private void Collect(Scene scene)
    {
        var near = _near;
        var far = _far;
        _translucent.Clear();
        var renderers = scene.Renderers;
        var boxes = renderers.CurrentBounds();
        for (var i = 0; i < boxes.Length; i++)
        {
            ref readonly var bounds = ref boxes[i];
            // Most of the renderers are parked out of the way, some of them inside the view pyramid
            // (under the ground, far ahead): the first test drops them.
            if (DrawRules.IsParked(bounds) || !IsInView(bounds, near, far)) continue;
            var renderer = renderers[i];
            var opacity = DrawRules.NearOpacity(bounds, _eye);
            if (opacity <= 0f) continue;
            if (opacity < 1f || renderer.SharedMaterial.Color.A < 0.999f)
            {
                _translucent.Add(new Faded(renderer, opacity, Vector3.Dot(bounds.Center - _eye, _forward)));
                continue;
            }
            DrawRenderer(renderer, 1f);
        }
        _batches?.EndPart();
        // See-through shapes last, farthest first, so what is behind them is already there: with the
        // batches, each run of one shape in that order is drawn before the next begins.
        _translucent.Sort(_farthestFirst);
        var lastShape = -1;
        foreach (var faded in _translucent)
        {
            if (_batches != null)
            {
                var first = FirstPart(faded.Renderer.Shape);
                if (first != lastShape && lastShape >= 0) _batches.EndPart();
                lastShape = LastPart(faded.Renderer.Shape);
                if (first != lastShape) { DrawRenderer(faded.Renderer, faded.Opacity); _batches.EndPart(); lastShape = -1; continue; }
            }
            DrawRenderer(faded.Renderer, faded.Opacity);
        }
        _batches?.EndPart();
    }

    private FrameCapture? _capturing;

    /// <summary>The sky: the horizon colour below the horizon, shading to a deeper colour towards the top of the window.</summary>
    private void DrawSky(Tovrin.Engine.Color horizon, ScreenLayout layout)
    {
        var row = DrawRules.HorizonRow(_forward, _tanHalfV, layout.WindowHeight);
        if (row <= 0f) return;
        var height = (int)MathF.Ceiling(MathF.Min(row, layout.WindowHeight));
        var top = DrawRules.SkyTop(horizon);
        // When the horizon lies below the window, the bottom row takes the colour that far down the gradient.
        var bottom = row <= layout.WindowHeight ? horizon : Tovrin.Engine.Color.Lerp(top, horizon, layout.WindowHeight / row);
        DrawRectangleGradientV(0, 0, layout.WindowWidth, height, ToRaylib(top), ToRaylib(bottom));
        if (Capture is { } capture)
        {
            var a = ToRaylib(top); var b = ToRaylib(bottom);
            capture.SkyTop = [a.R, a.G, a.B, a.A]; capture.SkyBottom = [b.R, b.G, b.B, b.A]; capture.SkyRows = height;
        }
    }

    /// <summary>The first and last batch a shape is drawn with (a capsule takes a cylinder and two half spheres).</summary>
    private static int FirstPart(MeshShape shape) => shape == MeshShape.Capsule ? ShapeBatches.Cylinder : BatchOf(shape);
    private static int LastPart(MeshShape shape) => shape == MeshShape.Capsule ? ShapeBatches.HalfSphere : BatchOf(shape);

    private static int BatchOf(MeshShape shape) => shape switch
    {
        MeshShape.Box => ShapeBatches.Box,
        MeshShape.Cylinder => ShapeBatches.Cylinder,
        MeshShape.Cone => ShapeBatches.Cone,
        MeshShape.Sphere => ShapeBatches.Sphere,
        MeshShape.Plane => ShapeBatches.Plane,
        _ => ShapeBatches.Box,
    };

    /// <summary>Inside the view pyramid between the near and far planes, and big enough on screen to see.</summary>
    private bool IsInView(in Bounds bounds, float near, float far)
    {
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

    private void DrawRenderer(MeshRenderer r, float opacity)
    {
        DrawnCount++;
        var world = r.Transform.LocalToWorld;
        var size = r.Size;
        var color = r.SharedMaterial.Color;
        color = new Tovrin.Engine.Color(color.R, color.G, color.B, color.A * opacity);
        _hazeLimit = HazeLimitOf(r.SharedMaterial);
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

    private static int ShapeOf(UnitMesh mesh) =>
        mesh == UnitMeshes.Box ? ShapeBatches.Box :
        mesh == UnitMeshes.Cylinder ? ShapeBatches.Cylinder :
        mesh == UnitMeshes.Cone ? ShapeBatches.Cone :
        mesh == UnitMeshes.Sphere ? ShapeBatches.Sphere :
        mesh == UnitMeshes.HalfSphere ? ShapeBatches.HalfSphere : ShapeBatches.Plane;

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

    /// <summary>Scale, then move by the offset, then the renderer's world matrix, worked out row by row.</summary>
    private static Matrix4x4 Part(Vector3 scale, Vector3 offset, in Matrix4x4 world)
    {
        var m = world;
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X; m.M14 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y; m.M24 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z; m.M34 *= scale.Z;
        m.M41 = offset.X * world.M11 + offset.Y * world.M21 + offset.Z * world.M31 + world.M41;
        m.M42 = offset.X * world.M12 + offset.Y * world.M22 + offset.Z * world.M32 + world.M42;
        m.M43 = offset.X * world.M13 + offset.Y * world.M23 + offset.Z * world.M33 + world.M43;
        m.M44 = offset.X * world.M14 + offset.Y * world.M24 + offset.Z * world.M34 + world.M44;
        return m;
    }

    // Renderers that follow one another often share a material: its haze limit is looked up once for them.
    private Tovrin.Engine.Material? _hazeMaterial;
    private float _hazeOfMaterial;

    private float HazeLimitOf(Tovrin.Engine.Material material)
    {
        if (!ReferenceEquals(material, _hazeMaterial))
        {
            _hazeMaterial = material;
            _hazeOfMaterial = DrawRules.HazeLimit(material);
        }
        return _hazeOfMaterial;
    }

    private void DrawMesh(UnitMesh mesh, Matrix4x4 world, Tovrin.Engine.Color color)
    {
        if (_batches != null)
        {
            _batches.Add(ShapeOf(mesh), world, color, _hazeLimit);
            return;
        }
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
        SetColor(_shader != null ? lit : Vector3.Lerp(lit, _fogColor, HazeAt(p)), alpha);
        Rlgl.TexCoord2f(_hazeLimit, 0f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>The haze at a point, for drawing without the fog shader.</summary>
    private float HazeAt(Vector3 p) => MathF.Min(DrawRules.Fog(Vector3.Distance(p, _eye), _far), _hazeLimit);

    private void SetColor(Vector3 c, float alpha)
    {
        byte r = Byte(c.X), g = Byte(c.Y), b = Byte(c.Z), a = Byte(alpha);
        if (_colorKnown && r == _lastR && g == _lastG && b == _lastB && a == _lastA) return;
        _colorKnown = true;
        _lastR = r; _lastG = g; _lastB = b; _lastA = a;
        Rlgl.Color4ub(r, g, b, a);
    }

    /// <summary>An outline corner queued for the submit: where, its colour and its haze limit.</summary>
    private readonly record struct LineCorner(Vector3 Position, byte R, byte G, byte B, byte A, float Haze);

    private readonly List<LineCorner> _lines = new(1024);

    /// <summary>The outlines gathered, drawn after the shapes (as raylib's batch draws them at the end of the 3D mode).</summary>
    private void DrawLines()
    {
        if (_lines.Count == 0) return;
        Rlgl.CheckRenderBatchLimit(_lines.Count);
        Rlgl.Begin(Rl.DrawMode.Lines);
        foreach (var c in _lines)
        {
            if (!_colorKnown || c.R != _lastR || c.G != _lastG || c.B != _lastB || c.A != _lastA)
            {
                _colorKnown = true;
                _lastR = c.R; _lastG = c.G; _lastB = c.B; _lastA = c.A;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            }
            Rlgl.TexCoord2f(c.Haze, 0f);
            _capturing?.AddLineCorner(c.Position, c.R, c.G, c.B, c.A, c.Haze);
            Rlgl.Vertex3f(c.Position.X, c.Position.Y, c.Position.Z);
        }
        Rlgl.End();
        _lines.Clear();
    }

    /// <summary>Dark edges around a box, so that trains and barriers read well.</summary>
    private void DrawEdges(Matrix4x4 world, Tovrin.Engine.Color color)
    {
        var edges = UnitMeshes.BoxEdges;
        var edge = new Vector3(color.R, color.G, color.B) * 0.3f;
        if (_batches != null)
        {
            // Queued with the shapes (the fog shader hazes them per pixel).
            var r = Byte(edge.X); var g = Byte(edge.Y); var b = Byte(edge.Z); var a = Byte(color.A);
            for (var i = 0; i < edges.Length; i++) _lines.Add(new LineCorner(Vector3.Transform(edges[i] * 1.002f, world), r, g, b, a, _hazeLimit));
            return;
        }
        Rlgl.CheckRenderBatchLimit(edges.Length);
        Rlgl.Begin(Rl.DrawMode.Lines);
        for (var i = 0; i < edges.Length; i++)
        {
            var p = Vector3.Transform(edges[i] * 1.002f, world);
            SetColor(_shader != null ? edge : Vector3.Lerp(edge, _fogColor, HazeAt(p)), color.A);
            Rlgl.TexCoord2f(_hazeLimit, 0f);
            _capturing?.AddLineCorner(p, _lastR, _lastG, _lastB, _lastA, _hazeLimit);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        Rlgl.End();
    }
}
