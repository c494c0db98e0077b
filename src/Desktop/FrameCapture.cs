using System.Numerics;
using System.Text.Json;

namespace Tovrin.Desktop;

/// <summary>
/// One drawn frame written down as plain data: the window, the camera, the haze, the sky, the unit meshes
/// with the shaders they are drawn with, every instance batch and every outline corner. The bench's replay
/// (bench/Replay) draws exactly this with raylib and nothing of the game, as the yardstick for the game's
/// own frame rate.
/// </summary>
internal sealed class FrameCapture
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
    /// <summary>The sky gradient: top and bottom colours (0-255) and how many rows it covers.</summary>
    public byte[] SkyTop { get; set; } = [];
    public byte[] SkyBottom { get; set; } = [];
    public int SkyRows { get; set; }
    public byte[] Background { get; set; } = [];
    public string ShapeVertexShader { get; set; } = ShapeBatches.VertexSource;
    public string ShapeFragmentShader { get; set; } = ShapeBatches.FragmentSource;
    public string LineVertexShader { get; set; } = FogShader.VertexSource;
    public string LineFragmentShader { get; set; } = FogShader.FragmentSource;
    public List<CapturedMesh> Meshes { get; set; } = new();
    public List<CapturedBatch> Batches { get; set; } = new();
    /// <summary>Outline corners, 8 numbers each: position, colour (0-255) and haze limit.</summary>
    public List<float> Lines { get; set; } = new();

    public sealed class CapturedMesh
    {
        public float[] Positions { get; set; } = [];
        public float[] Normals { get; set; } = [];
        /// <summary>The triangles' corners by index into the positions and normals.</summary>
        public ushort[] Indices { get; set; } = [];
    }

    public sealed class CapturedBatch
    {
        public int Mesh { get; set; }
        public bool Mirrored { get; set; }
        /// <summary>16 numbers per instance, in the order raylib's matrices are laid out.</summary>
        public float[] Matrices { get; set; } = [];
    }

    public static float[] Of(Vector3 v) => [v.X, v.Y, v.Z];

    public void AddMeshes(params UnitMesh[] meshes)
    {
        foreach (var m in meshes)
            Meshes.Add(new CapturedMesh
            {
                Positions = m.SharedPositions.SelectMany(p => new[] { p.X, p.Y, p.Z }).ToArray(),
                Normals = m.SharedNormals.SelectMany(p => new[] { p.X, p.Y, p.Z }).ToArray(),
                Indices = m.Indices.ToArray(),
            });
    }

    public void AddBatch(int mesh, bool mirrored, ReadOnlySpan<Matrix4x4> items)
    {
        var floats = new float[items.Length * 16];
        for (var i = 0; i < items.Length; i++)
        {
            var m = items[i];
            float[] f = [m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44];
            f.CopyTo(floats, i * 16);
        }
        Batches.Add(new CapturedBatch { Mesh = mesh, Mirrored = mirrored, Matrices = floats });
    }

    public void AddLineCorner(Vector3 p, byte r, byte g, byte b, byte a, float haze)
    {
        Lines.AddRange([p.X, p.Y, p.Z, r, g, b, a, haze]);
    }

    /// <summary>Writes the frame; a failure is logged, never thrown.</summary>
    public bool TryWrite(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(full, JsonSerializer.Serialize(this));
            Tovrin.Engine.Log.Info($"Frame captured to {full}: {Batches.Sum(b => b.Matrices.Length / 16)} shapes in {Batches.Count} batches, {Lines.Count / 16} outline edges.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Tovrin.Engine.Log.Error("Could not write the captured frame to " + full + ": " + e.Message);
            return false;
        }
    }
}
