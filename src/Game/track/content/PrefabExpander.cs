/*
 * Expands authored JSON nodes, merging in prefabs and multiplying repeats. ExpandChildren hands
 * each object of a list to ExpandNode, which works on a clone in a fixed order: load the prefab,
 * fill in its parameters, lay the referring node over it, expand the children through
 * ExpandChildren again, and last copy for a repeat. Calls on one instance share the prefab cache
 * and the caller's fault list, so a bad node is reported there and its siblings still expand.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tovrin.Engine;

namespace Tovrin.Tracks.Content;

/// <summary>
/// Turns an authored node tree into a plain one: prefab references are replaced by the prefab's
/// tree (with its parameters filled in and the referring node's fields laid over it), and nodes
/// with a "repeat" are copied along a step.
/// </summary>
public sealed partial class PrefabExpander
{
    public const string PrefabFolder = "prefabs";
    /// <summary>
    /// Counts levels of children, plain nodes as well as prefabs: depths 0 to 12 are expanded and a
    /// node at 13 is dropped with a fault. This ends a prefab that has itself as a child.
    /// </summary>
    private const int MaxDepth = 12;

    private readonly Dictionary<string, JsonObject?> _prefabs = new(StringComparer.Ordinal);
    private readonly List<string> _faults;
    private readonly Func<string, string?> _loadText;

    public PrefabExpander(List<string> faults) : this(faults, TextResources.Load) { }

    /// <param name="loadText">Where prefab texts come from ("prefabs/name"); null for a missing one.</param>
    public PrefabExpander(List<string> faults, Func<string, string?> loadText)
    {
        _faults = faults;
        _loadText = loadText;
    }

    /// <summary>
    /// Matches whole strings only. The factor may be left out, so "$gap+5" matches, while "$gap m"
    /// does not and is handled as text.
    /// </summary>
    [GeneratedRegex(@"^\$([A-Za-z_][A-Za-z0-9_]*)(?:\*(-?[0-9.]+))?(?:([+-])([0-9.]+))?$")]
    private static partial Regex ParameterPattern();

    /// <summary>Expands a list of child nodes; faults are collected with <paramref name="where"/> in front.</summary>
    public JsonArray ExpandChildren(JsonArray? children, string where, int depth = 0)
    {
        var result = new JsonArray();
        if (children == null) return result;
        foreach (var child in children)
        {
            if (child is not JsonObject node)
            {
                _faults.Add($"{where}: a child is not an object");
                continue;
            }
            // A node gives none (a fault, a repeat of 0), one or several. ExpandNode is an
            // iterator, so its faults are added as this loop runs.
            foreach (var expanded in ExpandNode(node, where, depth)) result.Add(expanded);
        }
        return result;
    }

    private IEnumerable<JsonObject> ExpandNode(JsonObject node, string where, int depth)
    {
        if (depth > MaxDepth)
        {
            _faults.Add($"{where}: prefabs nest too deeply (a prefab that refers to itself?)");
            yield break;
        }
        var resolved = (JsonObject)node.DeepClone();
        if (resolved["ref"] is JsonValue refValue && refValue.TryGetValue<string>(out var refName))
        {
            var prefab = LoadPrefab(refName, where);
            if (prefab == null) yield break;
            // Defaults first, then the node's params over them; a param given as null hides its
            // default and counts as having no value.
            var parameters = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
            if (prefab["defaults"] is JsonObject defaults)
                foreach (var (k, v) in defaults) parameters[k] = v?.DeepClone();
            if (resolved["params"] is JsonObject given)
                foreach (var (k, v) in given) parameters[k] = v?.DeepClone();
            var body = (JsonObject)prefab.DeepClone();
            body.Remove("defaults");
            // Comes before the children are expanded, so a nested reference inside this prefab
            // gets its "params" filled in from this one. The referring node's own fields are laid
            // on afterwards and do not see these parameters.
            body = (JsonObject)Substitute(body, parameters, $"{where} > {refName}")!;
            resolved.Remove("ref");
            resolved.Remove("params");
            resolved = Overlay(body, resolved);
        }

        var name = resolved["name"]?.GetValue<string>() ?? "?";
        var here = $"{where}/{name}";
        // Children are expanded once, before the repeat, so the copies clone a finished subtree. A
        // node without children ends up with an empty array.
        resolved["children"] = ExpandChildren(resolved["children"] as JsonArray, here, depth + 1);

        if (resolved["repeat"] is JsonObject repeat)
        {
            resolved.Remove("repeat");
            // With pos [0,0,10], step [0,0,30] and count 3 the copies stand at z 10, 40 and 70. A
            // missing count gives one copy, 0 or less gives none.
            var count = (int)Number(repeat["count"], 1);
            var step = Vector(repeat["step"]);
            var start = Vector(resolved["pos"]);
            for (var i = 0; i < count; i++)
            {
                var copy = (JsonObject)resolved.DeepClone();
                var p = start + step * i;
                copy["pos"] = new JsonArray(p.X, p.Y, p.Z);
                yield return copy;
            }
            yield break;
        }
        yield return resolved;
    }

    /// <summary>The referring node's fields over the prefab root: components merge, children are appended.</summary>
    private static JsonObject Overlay(JsonObject prefab, JsonObject over)
    {
        foreach (var (key, value) in over.ToList())
        {
            // A null field leaves the prefab's value standing; it cannot remove it.
            if (value == null) continue;
            if (key == "components" && prefab["components"] is JsonObject baseComponents && value is JsonObject extra)
            {
                // A component named in both is replaced with all its parameters, not merged
                // parameter by parameter.
                foreach (var (ck, cv) in extra) baseComponents[ck] = cv?.DeepClone();
                continue;
            }
            if (key == "children" && prefab["children"] is JsonArray baseChildren && value is JsonArray more)
            {
                foreach (var c in more) baseChildren.Add(c?.DeepClone());
                continue;
            }
            prefab[key] = value.DeepClone();
        }
        return prefab;
    }

    private JsonObject? LoadPrefab(string name, string where)
    {
        if (name.Contains("..", StringComparison.Ordinal))
        {
            _faults.Add($"{where}: prefab name '{name}' is not allowed");
            return null;
        }
        // Failures are cached as null too, so a name is loaded and parsed once and invalid JSON is
        // reported once, while the last fault below is added for each reference that fails.
        if (!_prefabs.TryGetValue(name, out var prefab))
        {
            var text = _loadText(PrefabFolder + "/" + name);
            prefab = null;
            if (text != null)
            {
                try { prefab = JsonNode.Parse(text) as JsonObject; }
                catch (System.Text.Json.JsonException e) { _faults.Add($"prefab '{name}': not valid JSON ({e.Message})"); }
            }
            _prefabs[name] = prefab;
        }
        if (prefab == null) _faults.Add($"{where}: prefab '{name}' is missing or unreadable");
        return prefab;
    }

    /// <summary>Replaces "$name", "$name*k" and "$name*k+c" strings by numbers, and "$name" inside texts.</summary>
    private JsonNode? Substitute(JsonNode? node, Dictionary<string, JsonNode?> parameters, string where)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var key in obj.Select(kv => kv.Key).ToList())
                {
                    var before = obj[key];
                    var after = Substitute(before, parameters, where);
                    // Objects and arrays are edited in place and come back as the same node, which
                    // already has its parent; a JSON node can have only one, so only a new node is
                    // written in.
                    if (!ReferenceEquals(before, after)) obj[key] = after;
                }
                return obj;
            case JsonArray arr:
                for (var i = 0; i < arr.Count; i++)
                {
                    var before = arr[i];
                    var after = Substitute(before, parameters, where);
                    if (!ReferenceEquals(before, after)) arr[i] = after;
                }
                return arr;
            case JsonValue value when value.TryGetValue<string>(out var text) && text.Contains('$'):
                var m = ParameterPattern().Match(text);
                if (m.Success)
                {
                    if (!parameters.TryGetValue(m.Groups[1].Value, out var p) || p == null)
                    {
                        _faults.Add($"{where}: parameter '{m.Groups[1].Value}' has no value");
                        return JsonValue.Create(0);
                    }
                    // Without arithmetic the parameter keeps its own type, so it may be a text, a
                    // list or an object.
                    if (!m.Groups[2].Success && !m.Groups[3].Success) return p.DeepClone();
                    // Example: "$gap*2+5" with gap 30 gives 30 * 2 + 5 = 65. A parameter that is
                    // no number counts as 0.
                    var n = Number(p, 0);
                    if (m.Groups[2].Success) n *= double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                    if (m.Groups[3].Success)
                    {
                        var c = double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
                        n += m.Groups[3].Value == "-" ? -c : c;
                    }
                    return JsonValue.Create(n);
                }
                // For a parameter inside a longer text: only simple values are filled in, and
                // names without a parameter stay as written.
                foreach (var (k, v) in parameters)
                    if (v is JsonValue pv) text = text.Replace("$" + k, pv.ToString(), StringComparison.Ordinal);
                return JsonValue.Create(text);
            default:
                return node;
        }
    }

    /// <summary>
    /// A value made in code may give back only the type it was made with, hence the attempts in
    /// turn. Numbers written as text are read with a decimal point whatever the machine's culture.
    /// </summary>
    public static double Number(JsonNode? node, double fallback)
    {
        if (node is JsonValue v)
        {
            if (v.TryGetValue<double>(out var d)) return d;
            if (v.TryGetValue<float>(out var f)) return f; // positions the expander itself wrote (repeats)
            if (v.TryGetValue<int>(out var i)) return i;
            if (v.TryGetValue<string>(out var s) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return d;
        }
        return fallback;
    }

    /// <summary>
    /// Needs exactly three entries, else the whole fallback is returned; an entry that is no number
    /// becomes 0.
    /// </summary>
    public static System.Numerics.Vector3 Vector(JsonNode? node, System.Numerics.Vector3 fallback = default)
    {
        if (node is not JsonArray a || a.Count != 3) return fallback;
        return new System.Numerics.Vector3((float)Number(a[0], 0), (float)Number(a[1], 0), (float)Number(a[2], 0));
    }
}
