using System.Numerics;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Tovrin.Desktop;

/// <summary>
/// The unit shapes uploaded once as meshes and drawn many at a time: each shape collects the transforms of
/// the renderers that use it in a frame and draws them in one instanced call. The lighting (one fixed light,
/// half ambient) is worked out per corner and the haze per pixel in the shader, as the scene has always been
/// drawn. A transform carries its shape's colour in the row an affine matrix does not use: the shader reads
/// it from there and puts the row back to (0, 0, 0, 1). Queuing is plain work on arrays; the drawing calls
/// come in <see cref="Submit"/>, so the queues of the next frame can be filled while the driver is still
/// busy with the frame before.
/// </summary>
internal sealed unsafe class ShapeBatches : IDisposable
{
    public const int Box = 0, Cylinder = 1, Cone = 2, Sphere = 3, HalfSphere = 4, Plane = 5;
    private const int ShapeCount = 6;
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    internal const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDirection;
        out vec4 litColor;
        out vec3 worldPosition;
        out float hazeLimit;
        void main()
        {
            mat4 m = instanceTransform;
            vec3 a = m[0].xyz;
            vec3 b = m[1].xyz;
            vec3 c = m[2].xyz;
            // The last number holds the haze limit in steps of 1/255 (times two) plus the opacity.
            float code = m[3][3];
            float steps = floor(code * 0.5);
            hazeLimit = steps / 255.0;
            float alpha = code - steps * 2.0;
            // The normal turned by the inverse transpose: the columns' cross products, the sign of the determinant.
            vec3 n = cross(b, c) * vertexNormal.x + cross(c, a) * vertexNormal.y + cross(a, b) * vertexNormal.z;
            n *= sign(dot(a, cross(b, c)));
            float lengthSquared = dot(n, n);
            float light = lengthSquared > 1e-12 ? max(dot(n, lightDirection) * inversesqrt(lengthSquared), 0.0) : 0.5;
            litColor = vec4(vec3(m[0][3], m[1][3], m[2][3]) * (0.5 + 0.5 * light), alpha);
            vec3 world = a * vertexPosition.x + b * vertexPosition.y + c * vertexPosition.z + m[3].xyz;
            worldPosition = world;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    /// <summary>The haze per pixel is the fog shader's own, so both paths fade alike.</summary>
    internal const string FragmentSource = FogShader.FragmentSource;

    private sealed class Batch
    {
        public Matrix4x4[] Items = new Matrix4x4[64];
        public int Count;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = m;
        }
    }

    private readonly Rl.Mesh[] _meshes = new Rl.Mesh[ShapeCount];
    // Where each part of the frame ends in every queue: the parts are drawn in turn, the queues one by one within each.
    private readonly List<int> _partEnds = new(ShapeCount * 2 * 8);
    private readonly Batch[] _batches = new Batch[ShapeCount * 2]; // each shape as it is and mirrored
    private readonly Rl.Shader _shader;
    private Rl.Material _material;
    private readonly int _eye, _fogColor, _fogRange, _light;

    private ShapeBatches(Rl.Shader shader)
    {
        _shader = shader;
        _eye = GetShaderLocation(shader, "eye");
        _fogColor = GetShaderLocation(shader, "fogColor");
        _fogRange = GetShaderLocation(shader, "fogRange");
        _light = GetShaderLocation(shader, "lightDirection");
        shader.Locs[(int)Rl.ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        _material = LoadMaterialDefault();
        _material.Shader = shader;
        _meshes[Box] = Upload(UnitMeshes.Box);
        _meshes[Cylinder] = Upload(UnitMeshes.Cylinder);
        _meshes[Cone] = Upload(UnitMeshes.Cone);
        _meshes[Sphere] = Upload(UnitMeshes.Sphere);
        _meshes[HalfSphere] = Upload(UnitMeshes.HalfSphere);
        _meshes[Plane] = Upload(UnitMeshes.Plane);
        for (var i = 0; i < _batches.Length; i++) _batches[i] = new Batch();
    }

    /// <summary>The batches, or null when this graphics driver cannot build their shader.</summary>
    public static ShapeBatches? TryLoad()
    {
        var shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        if (IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault() &&
            GetShaderLocationAttrib(shader, "instanceTransform") >= 0)
            return new ShapeBatches(shader);
        if (IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault()) UnloadShader(shader);
        Tovrin.Engine.Log.Warning("The shape shader could not be built; shapes are drawn corner by corner instead.");
        return null;
    }

    private static Rl.Mesh Upload(UnitMesh unit)
    {
        // Each distinct corner once and the triangles by index: the same triangles, fewer corners to shade.
        var mesh = new Rl.Mesh(unit.SharedPositions.Length, unit.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        unit.SharedPositions.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        unit.SharedNormals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        unit.Indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Sets the eye, the haze and the light for the frame.</summary>
    public void Begin(Vector3 eye, Vector3 fogColor, float fogStart, float fogEnd, Vector3 lightDirection)
    {
        SetShaderValue(_shader, _eye, eye, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _fogColor, fogColor, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _fogRange, new Vector2(fogStart, MathF.Max(fogEnd, fogStart + 1f)), Rl.ShaderUniformDataType.Vec2);
        SetShaderValue(_shader, _light, lightDirection, Rl.ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Queues one shape with its world matrix (the game's row-vector form), colour and haze limit; a matrix
    /// that flattens the shape to nothing is skipped.
    /// </summary>
    public void Add(int shape, in Matrix4x4 world, Tovrin.Engine.Color color, float hazeLimit)
    {
        var det = world.GetDeterminant();
        if (det == 0f || !float.IsFinite(det)) return;
        // raylib takes column-vector matrices: the transpose, with the colour in the free bottom row.
        var m = Matrix4x4.Transpose(world);
        m.M41 = color.R;
        m.M42 = color.G;
        m.M43 = color.B;
        m.M44 = MathF.Round(Math.Clamp(hazeLimit, 0f, 1f) * 255f) * 2f + Math.Clamp(color.A, 0f, 1f);
        _batches[shape * 2 + (det < 0f ? 1 : 0)].Add(m);
    }

    /// <summary>When set, every batch drawn is also written down (the bench's replay of a frame).</summary>
    public FrameCapture? Capture { get; set; }

    /// <summary>
    /// Ends a part of the frame: what was queued so far is drawn, when submitted, before anything queued after
    /// (one call per shape and facing within a part).
    /// </summary>
    public void EndPart()
    {
        var start = _partEnds.Count - _batches.Length;
        var grew = start < 0;
        for (var i = 0; i < _batches.Length && !grew; i++) grew = _batches[i].Count > _partEnds[start + i];
        if (!grew) return; // nothing new since the last part
        for (var i = 0; i < _batches.Length; i++) _partEnds.Add(_batches[i].Count);
    }

    /// <summary>Forgets everything queued without drawing it.</summary>
    public void Clear()
    {
        foreach (var batch in _batches) batch.Count = 0;
        _partEnds.Clear();
    }

    /// <summary>Draws everything queued, part by part, one call per shape and facing, and empties the queues.</summary>
    public void Submit()
    {
        EndPart();
        var parts = _partEnds.Count / _batches.Length;
        for (var p = 0; p < parts; p++)
            for (var i = 0; i < _batches.Length; i++)
            {
                var start = p == 0 ? 0 : _partEnds[(p - 1) * _batches.Length + i];
                var count = _partEnds[p * _batches.Length + i] - start;
                if (count <= 0) continue;
                var batch = _batches[i];
                // A mirroring matrix turns the triangles inside out: the other side is culled for those.
                var mirrored = (i & 1) != 0;
                Capture?.AddBatch(i / 2, mirrored, batch.Items.AsSpan(start, count));
                if (mirrored) Rlgl.SetCullFace(CullFaceBack);
                fixed (Matrix4x4* items = batch.Items) DrawMeshInstanced(_meshes[i / 2], _material, items + start, count);
                if (mirrored) Rlgl.SetCullFace(CullFaceFront);
            }
        Clear();
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes) UnloadMesh(mesh);
        // The material's shader is ours: unload it once, through the shader, and free only the material's maps.
        UnloadShader(_shader);
        MemFree(_material.Maps);
    }
}
