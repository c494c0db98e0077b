/*
 * Replays one captured frame in a bare raylib window and reports the average frame rate. Main
 * reads the JSON into Frame, opens the window, then turns the mesh and batch data into GPU meshes
 * and matrix arrays, so that the timed loop only draws. The order matters: shaders and meshes need
 * the graphics context that InitWindow creates, and they are unloaded before CloseWindow destroys
 * it. Exit code 2 means missing arguments, and 1 an unreadable frame or no display.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tovrin.Replay;

/// <summary>
/// The yardstick for the game's window frame rate: a plain raylib program with none of the game in it. It reads
/// a frame the game wrote with --capture-frame, uploads its meshes once and draws the frame's instances, outlines
/// and sky over and over, as fast as it can, then prints the frame rate it reached.
/// Usage: Tovrin.Replay FRAME.json [--seconds S] [--capped] [--unindexed] [--keep-heap]
/// </summary>
public static unsafe class Program
{
    /// <summary>
    /// JsonSerializer fills these properties by exact, case-sensitive name. Renaming one here alone
    /// leaves it at its default without an error.
    /// </summary>
    private sealed class Frame
    {
        public int Width { get; set; }
        public int Height { get; set; }
        public float[] Eye { get; set; } = [];
        public float[] Target { get; set; } = [];
        public float[] Up { get; set; } = [];
        public float FieldOfView { get; set; }
        public float Near { get; set; }
        public float Far { get; set; }
        public float[] FogColor { get; set; } = [];
        public float FogStart { get; set; }
        public float FogEnd { get; set; }
        public float[] Light { get; set; } = [];
        public byte[] SkyTop { get; set; } = [];
        public byte[] SkyBottom { get; set; } = [];
        public int SkyRows { get; set; }
        public byte[] Background { get; set; } = [];
        public string ShapeVertexShader { get; set; } = "";
        public string ShapeFragmentShader { get; set; } = "";
        public string LineVertexShader { get; set; } = "";
        public string LineFragmentShader { get; set; } = "";
        public List<MeshData> Meshes { get; set; } = new();
        public List<BatchData> Batches { get; set; } = new();
        public List<float> Lines { get; set; } = new();
    }

    /// <summary>
    /// Positions and normals hold three floats per vertex, and three indices make a triangle. Empty
    /// Indices mean that consecutive vertices form the triangles.
    /// </summary>
    private sealed class MeshData
    {
        public float[] Positions { get; set; } = [];
        public float[] Normals { get; set; } = [];
        public ushort[] Indices { get; set; } = [];
    }

    /// <summary>
    /// Mesh is an index into Frame.Meshes, so the order of that list must be kept when uploading.
    /// Matrices holds 16 floats per instance.
    /// </summary>
    private sealed class BatchData
    {
        public int Mesh { get; set; }
        public bool Mirrored { get; set; }
        public float[] Matrices { get; set; } = [];
    }

    public static int Main(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine("Usage: Tovrin.Replay FRAME.json [--seconds S] [--capped] [--unindexed] [--keep-heap]"); return 2; }
        var seconds = 10.0;
        var capped = false;
        var unindexed = false; // every triangle's corners shaded on their own (for comparison)
        var keepHeap = false; // the C heap set as the game sets it (for comparison)
        for (var i = 1; i < args.Length; i++)
        {
            // The value is consumed by ++i. A trailing --seconds without a value matches no branch
            // and leaves the 10 seconds in place.
            if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--capped") capped = true;
            else if (args[i] == "--unindexed") unindexed = true;
            else if (args[i] == "--keep-heap") keepHeap = true;
        }
        Frame frame;
        // A file holding just the JSON word null deserializes to null; throwing here sends it
        // through the same error message as malformed JSON.
        try { frame = JsonSerializer.Deserialize<Frame>(File.ReadAllText(args[0])) ?? throw new InvalidDataException("empty"); }
        catch (Exception e) when (e is IOException or JsonException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Could not read the frame " + args[0] + ": " + e.Message);
            return 1;
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") == null && Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") == null)
        {
            Console.Error.WriteLine("No display: run it under xvfb-run.");
            return 1;
        }

        // The game keeps the C heap's freed memory for the next frame (M_TRIM_THRESHOLD, M_MMAP_THRESHOLD);
        // this does the same, to compare like with like.
        if (keepHeap && OperatingSystem.IsLinux() && (MallOpt(-1, 512 << 20) != 1 || MallOpt(-3, 32 << 20) != 1))
            Console.Error.WriteLine("The C library did not take the heap settings.");
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(frame.Width, frame.Height, "Tovrin replay");
        SetTargetFPS(capped ? 60 : 0);
        var shapeShader = LoadShaderFromMemory(frame.ShapeVertexShader, frame.ShapeFragmentShader);
        // DrawMeshInstanced takes the attribute location for the per-instance matrices from this
        // slot, so it must be set before the shader is used for drawing.
        shapeShader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shapeShader, "instanceTransform");
        var lineShader = LoadShaderFromMemory(frame.LineVertexShader, frame.LineFragmentShader);
        var material = LoadMaterialDefault();
        material.Shader = shapeShader;
        var meshes = frame.Meshes.Select(m => Upload(m, unindexed)).ToArray();
        var batches = frame.Batches.Select(b => (b.Mesh, b.Mirrored, Items: ToMatrices(b.Matrices))).ToArray();

        var eye = V(frame.Eye);
        // Uniform values stay with their shader program, and the camera and fog do not change, so
        // setting them once before the loop is enough.
        SetUniforms(shapeShader, frame, eye, withLight: true);
        SetUniforms(lineShader, frame, eye, withLight: false);
        var camera = new Camera3D(eye, V(frame.Target), V(frame.Up), frame.FieldOfView, CameraProjection.Perspective);
        var top = C(frame.SkyTop);
        var bottom = C(frame.SkyBottom);
        var background = C(frame.Background);
        var lines = frame.Lines.ToArray();

        var frames = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && !WindowShouldClose())
        {
            BeginDrawing();
            ClearBackground(background);
            if (frame.SkyRows > 0) DrawRectangleGradientV(0, 0, frame.Width, frame.SkyRows, top, bottom);
            // BeginMode3D builds its projection from these clip planes, so they have to be set
            // before it.
            Rlgl.SetClipPlanes(frame.Near, frame.Far);
            BeginMode3D(camera);
            Rlgl.MatrixMode(MatrixMode.Projection);
            // Negating x in the projection mirrors the picture left to right, which also reverses
            // the winding of every triangle on screen. Culling therefore switches to front faces
            // (0) to drop the sides that back-face culling would normally drop. The matrix mode
            // returns to ModelView so that later transforms do not alter the projection.
            Rlgl.Scalef(-1f, 1f, 1f);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.SetCullFace(0);
            // Instanced meshes use the shader of their material, so this mode affects only the
            // lines batched below.
            BeginShaderMode(lineShader);
            foreach (var (mesh, mirrored, items) in batches)
            {
                // A mirrored batch reverses the winding a second time, so it needs back-face
                // culling (1); the setting is put back for the next batch.
                if (mirrored) Rlgl.SetCullFace(1);
                fixed (Matrix4x4* p = items) DrawMeshInstanced(meshes[mesh], material, p, items.Length);
                if (mirrored) Rlgl.SetCullFace(0);
            }
            if (lines.Length > 0)
            {
                // Eight floats describe one line end: position x, y, z, colour r, g, b, a, and a
                // texture coordinate. The array length must be a multiple of 8. This call flushes
                // the batch first if that many vertices would not fit in the space left.
                Rlgl.CheckRenderBatchLimit(lines.Length / 8);
                Rlgl.Begin(DrawMode.Lines);
                for (var i = 0; i < lines.Length; i += 8)
                {
                    Rlgl.Color4ub((byte)lines[i + 3], (byte)lines[i + 4], (byte)lines[i + 5], (byte)lines[i + 6]);
                    Rlgl.TexCoord2f(lines[i + 7], 0f);
                    Rlgl.Vertex3f(lines[i], lines[i + 1], lines[i + 2]);
                }
                Rlgl.End();
            }
            EndShaderMode();
            EndMode3D();
            // Back to raylib's usual culling, so the next frame's sky rectangle is not culled.
            Rlgl.SetCullFace(1);
            EndDrawing();
            frames++;
        }
        // Read before unloading, so the clean-up does not count towards the frame rate.
        var elapsed = clock.Elapsed.TotalSeconds;
        var shapes = batches.Sum(b => b.Items.Length);
        // An edge has two ends of eight floats, hence the division by 16: 320 floats are 20 edges.
        Console.WriteLine($"Replay: {frames / elapsed:0.0} frames a second over {frames} frames ({shapes} shapes in {batches.Length} batches, {lines.Length / 16} outline edges, {frame.Width}x{frame.Height}).");
        foreach (var m in meshes) UnloadMesh(m);
        UnloadShader(shapeShader);
        UnloadShader(lineShader);
        CloseWindow();
        return 0;
    }

    /// <summary>Every triangle with corners of its own, as the meshes were drawn before they were indexed.</summary>
    private static MeshData Unindexed(MeshData data)
    {
        // One output vertex per index. A square with indices 0, 1, 2, 0, 2, 3 grows from 4
        // vertices to 6, and the last corner (i = 5, index 3) copies floats 9 to 11 into 15 to 17.
        var positions = new float[data.Indices.Length * 3];
        var normals = new float[data.Indices.Length * 3];
        for (var i = 0; i < data.Indices.Length; i++)
            for (var k = 0; k < 3; k++)
            {
                positions[i * 3 + k] = data.Positions[data.Indices[i] * 3 + k];
                normals[i * 3 + k] = data.Normals[data.Indices[i] * 3 + k];
            }
        return new MeshData { Positions = positions, Normals = normals };
    }

    private static Mesh Upload(MeshData data, bool unindexed)
    {
        // The expanded copy has no indices, so the indexed check below must come after this
        // replacement.
        if (data.Indices.Length > 0 && unindexed) data = Unindexed(data);
        var count = data.Positions.Length / 3;
        var indexed = data.Indices.Length > 0;
        // The counts must be set first, because the Alloc calls size their buffers from them. Six
        // indices give 2 triangles, as do six vertices without indices.
        var mesh = new Mesh(count, (indexed ? data.Indices.Length : count) / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        data.Positions.AsSpan().CopyTo(mesh.VerticesAs<float>());
        data.Normals.AsSpan().CopyTo(mesh.NormalsAs<float>());
        if (indexed)
        {
            mesh.AllocIndices();
            data.Indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        }
        // Uploading writes the GPU buffer ids into the struct, so it is passed by reference and
        // returned only afterwards.
        UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Matrix4x4[] ToMatrices(float[] f)
    {
        // Each group of 16 floats fills a matrix row by row, M11 to M44. Integer division ignores
        // an incomplete group at the end.
        var list = new Matrix4x4[f.Length / 16];
        for (var i = 0; i < list.Length; i++)
        {
            var o = i * 16;
            list[i] = new Matrix4x4(f[o], f[o + 1], f[o + 2], f[o + 3], f[o + 4], f[o + 5], f[o + 6], f[o + 7],
                f[o + 8], f[o + 9], f[o + 10], f[o + 11], f[o + 12], f[o + 13], f[o + 14], f[o + 15]);
        }
        return list;
    }

    private static void SetUniforms(Shader shader, Frame frame, Vector3 eye, bool withLight)
    {
        SetShaderValue(shader, GetShaderLocation(shader, "eye"), eye, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, GetShaderLocation(shader, "fogColor"), V(frame.FogColor), ShaderUniformDataType.Vec3);
        // The fog's end is kept at least one unit beyond its start: a start of 100 with an end of
        // 80 becomes 100 to 101.
        SetShaderValue(shader, GetShaderLocation(shader, "fogRange"), new Vector2(frame.FogStart, MathF.Max(frame.FogEnd, frame.FogStart + 1f)), ShaderUniformDataType.Vec2);
        if (withLight) SetShaderValue(shader, GetShaderLocation(shader, "lightDirection"), V(frame.Light), ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Returns 1 on success and 0 on failure. Main calls it only on Linux, with sizes in bytes: 512
    /// &lt;&lt; 20 is 512 MiB.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);

    /// <summary>
    /// Fewer than three values give the zero vector, and in C below fewer than four give opaque
    /// black, so an absent array does not throw.
    /// </summary>
    private static Vector3 V(float[] a) => a.Length >= 3 ? new Vector3(a[0], a[1], a[2]) : Vector3.Zero;
    private static Color C(byte[] a) => a.Length >= 4 ? new Color(a[0], a[1], a[2], a[3]) : new Color(0, 0, 0, 255);
}
