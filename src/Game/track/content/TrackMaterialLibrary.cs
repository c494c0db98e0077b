using System.Text.Json.Nodes;
using Tovrin.Engine;

namespace Tovrin.Tracks.Content;

/// <summary>
/// The track's materials from "materials.json": every opaque material "X" has a twin "X_fadeout" that
/// far pieces carry until they come near. The twin looks the same: the renderer hazes everything by
/// its distance from the eye, so the swap never shows as a jump in colour.
/// </summary>
public sealed class TrackMaterialLibrary
{
    public const string ResourcePath = "materials";
    private readonly Dictionary<string, Material> _opaque = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> _faded = new(StringComparer.Ordinal);

    public Material[] Opaque => _opaque.Values.ToArray();
    public Material[] Faded => _faded.Values.ToArray();

    public static TrackMaterialLibrary Load(List<string> faults)
    {
        var library = new TrackMaterialLibrary();
        var text = TextResources.Load(ResourcePath);
        if (text == null)
        {
            faults.Add("materials: \"materials.json\" is missing; every track object is drawn white");
            return library;
        }
        JsonObject? root;
        try { root = JsonNode.Parse(text) as JsonObject; }
        catch (System.Text.Json.JsonException e)
        {
            faults.Add("materials: not valid JSON (" + e.Message + ")");
            return library;
        }
        if (root == null) return library;
        foreach (var (name, value) in root)
        {
            if (value is not JsonObject row || row["color"]?.GetValue<string>() is not { } hex || !Color.TryParseHex(hex, out var color))
            {
                faults.Add($"materials: '{name}' needs a \"color\" like \"#rrggbb\"");
                continue;
            }
            library.Add(name, color, color);
        }
        return library;
    }

    public void Add(string name, Color color, Color faded)
    {
        _opaque[name] = new Material(name, color);
        _faded[name] = new Material(name + "_fadeout", faded);
    }

    public Material? Find(string name) => _opaque.TryGetValue(name, out var m) ? m : null;
}
