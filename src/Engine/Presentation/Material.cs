using System.Numerics;

namespace Tovrin.Engine;

/// <summary>
/// Surface settings of a renderer: named colours ("_Color", "_TintValue"), floats, textures ("_MainTex").
/// The desktop host reads "_Color" (and the alpha of it) to draw; other properties are game data.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _textures = new(StringComparer.Ordinal);

    public Material(string name, Color color)
    {
        Name = name;
        _colors["_Color"] = color;
    }

    public string Name { get; set; }

    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name);

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;
    public void SetColor(string name, Color value) => _colors[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetFloat(string name, float value) => _floats[name] = value;
    /// <summary>Textures are referred to by name; the host maps a name to a procedural pattern.</summary>
    public string? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;
    public void SetTexture(string name, string? texture)
    {
        if (texture == null) _textures.Remove(name);
        else _textures[name] = texture;
    }

    public Material Clone()
    {
        var m = new Material(Name, Color);
        foreach (var (k, v) in _colors) m._colors[k] = v;
        foreach (var (k, v) in _floats) m._floats[k] = v;
        foreach (var (k, v) in _textures) m._textures[k] = v;
        return m;
    }
}

/// <summary>Shader values shared by every material ("_Distort").</summary>
public static class ShaderGlobals
{
    private sealed class HostGlobals
    {
        public readonly Dictionary<string, Vector4> Vectors = new(StringComparer.Ordinal);
    }

    private static Dictionary<string, Vector4> Vectors => HostContext.Current.Services.GetOrAdd<HostGlobals>().Vectors;

    public static void SetVector(string name, Vector4 value) => Vectors[name] = value;
    public static Vector4 GetVector(string name) => Vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public static void Clear() => Vectors.Clear();
}
