/*
 * Turns an expanded piece tree of JSON into scene objects, parents before children. BuildNode
 * creates an object, places it, adds colliders, renderer and components, then calls itself for the
 * children. One PieceBuildContext is shared by the whole build: it collects faults where content
 * is wrong, maps ids to objects and queues reference lookups, because a reference may name an
 * object not built yet. RunAfterBuild must therefore follow the root's BuildNode; until then,
 * queued references are unassigned. The root is returned inactive.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tovrin.Engine;

namespace Tovrin.Tracks.Content;

/// <summary>What a piece build shares: the materials, reference resolution after the tree exists, and the faults found.</summary>
public sealed class PieceBuildContext
{
    /// <summary>
    /// Run in the order queued, once the tree exists.
    /// </summary>
    private readonly List<Action> _afterBuild = new();
    /// <summary>
    /// Ids are case-sensitive and shared by the whole piece.
    /// </summary>
    private readonly Dictionary<string, GameObject> _ids = new(StringComparer.Ordinal);

    public PieceBuildContext(string pieceName, TrackMaterialLibrary materials)
    {
        PieceName = pieceName;
        Materials = materials;
    }

    public string PieceName { get; }
    public TrackMaterialLibrary Materials { get; }
    public List<string> Faults { get; } = new();

    /// <summary>
    /// Noting a fault does not stop the build, so one pass can report several.
    /// </summary>
    public void Fault(string message) => Faults.Add(message);
    public void AfterBuild(Action action) => _afterBuild.Add(action);
    /// <summary>
    /// A repeated id replaces the earlier object without a fault, so references reach the one built
    /// last.
    /// </summary>
    public void RegisterId(string id, GameObject o) => _ids[id] = o;

    /// <summary>"#id" (anywhere in the piece) or "./a/b" (below the referring object).</summary>
    public GameObject? Resolve(GameObject from, string reference)
    {
        // "#door" looks up the id "door"; an unknown id gives null, which the callers turn into a
        // fault.
        if (reference.StartsWith('#')) return _ids.TryGetValue(reference[1..], out var o) ? o : null;
        // The "./" is optional: "./a/b" and "a/b" both search for "a/b" below the referring
        // object.
        var path = reference.StartsWith("./", StringComparison.Ordinal) ? reference[2..] : reference;
        return from.Transform.Find(path)?.GameObject;
    }

    /// <summary>
    /// Queues the lookup of a whole list. Missing targets are faulted and left out, so the result
    /// can be shorter than the references and its indexes need not match them. With no references
    /// at all, assign still receives an empty list.
    /// </summary>
    public void ResolveList(GameObject from, JsonArray? refs, Action<List<GameObject>> assign)
    {
        AfterBuild(() =>
        {
            var list = new List<GameObject>();
            foreach (var r in refs ?? new JsonArray())
            {
                var text = r?.GetValue<string>() ?? "";
                var target = Resolve(from, text);
                if (target == null) Fault($"'{from.Transform.Path}' refers to '{text}', which does not exist");
                else list.Add(target);
            }
            assign(list);
        });
    }

    /// <summary>
    /// Differs from ResolveList when nothing is authored: assign is then not called and the
    /// receiver keeps its value. A reference that is given but not found is faulted and assigns
    /// null.
    /// </summary>
    public void ResolveOne(GameObject from, string? reference, Action<GameObject?> assign)
    {
        if (string.IsNullOrEmpty(reference)) return;
        AfterBuild(() =>
        {
            var target = Resolve(from, reference);
            if (target == null) Fault($"'{from.Transform.Path}' refers to '{reference}', which does not exist");
            assign(target);
        });
    }

    /// <summary>
    /// Actions run here must not call AfterBuild: adding to the list while it is being enumerated
    /// throws.
    /// </summary>
    internal void RunAfterBuild()
    {
        foreach (var a in _afterBuild) a();
        _afterBuild.Clear();
    }
}

/// <summary>Builds scene objects from expanded piece nodes.</summary>
public static class PieceBuilder
{
    /// <summary>The tags track content may use.</summary>
    public static readonly HashSet<string> Tags = new(StringComparer.Ordinal)
    {
        "Untagged", "DontChangeMat", "Ground",
        "JumpTrain", "JumpStone", "RollBarrier", "JumpBarrier",
        "HitReal", "HitTrain", "HitStone", "HitBarrier", "HitMovingTrain", "FallSide", "FallCliff",
        "Underpass", "Tube",
    };

    /// <summary>Extra layer names content may use besides the engine's table.</summary>
    public const string HighPriorityLayerName = "HighPriority";

    /// <summary>
    /// Builds one node and everything below it. A null parent marks the root, which is treated
    /// differently at both ends: it is switched off at once, and its own "active" value is ignored.
    /// </summary>
    public static GameObject BuildNode(JsonObject node, Transform? parent, Scene? scene, PieceBuildContext context)
    {
        var name = TrackComponentRegistry.Text(node, "name", "");
        if (name.Length == 0)
        {
            context.Fault($"an object below '{parent?.Path ?? context.PieceName}' has no name");
            name = "unnamed";
        }
        var o = new GameObject(name, scene);
        if (parent != null) o.Transform.SetParent(parent, false);
        else o.SetActive(false); // a root stays off until the whole tree is built

        if (node["id"] is JsonValue idValue && idValue.TryGetValue<string>(out var id)) context.RegisterId(id, o);
        o.Tag = TrackComponentRegistry.Text(node, "tag", "Untagged");
        // An unknown tag is reported but stays on the object.
        if (!Tags.Contains(o.Tag)) context.Fault($"'{o.Transform.Path}' has the unknown tag '{o.Tag}'");
        o.Layer = ReadLayer(node["layer"], o, context);
        o.Transform.LocalPosition = PrefabExpander.Vector(node["pos"]);
        // Rotation and scale are written only when authored; otherwise the new object's own values
        // stand.
        if (node["rot"] != null) o.Transform.LocalEulerAngles = PrefabExpander.Vector(node["rot"]);
        if (node["scale"] != null) o.Transform.LocalScale = PrefabExpander.Vector(node["scale"], Vector3.One);

        // Colliders and renderer come before components because a component builder may look for
        // them: DailyLetterContent.Build, for one, adds its own trigger box only when the object
        // has no collider yet.
        foreach (var colliderNode in Many(node["collider"])) AddCollider(o, colliderNode, context);
        if (node["renderer"] is JsonObject renderer) AddRenderer(o, renderer, context);

        if (node["components"] is JsonObject components)
        {
            var needsHook = components.Any(kv => TrackComponentRegistry.ActivationHooks.Contains(kv.Key));
            // Components listed as activation hooks need a TrackObject beside them. It is added
            // ahead of them here, unless the node names TrackObject itself and so has it built in
            // the loop below.
            if (needsHook && !components.ContainsKey("TrackObject")) TrackObject.On(o);
            // Parameters that are not a JSON object are replaced by an empty one, so builders can
            // read keys without a null check and fall back to defaults.
            foreach (var (componentName, parameters) in components)
                TrackComponentRegistry.Build(componentName, o, parameters as JsonObject ?? new JsonObject(), context);
        }

        if (node["children"] is JsonArray children)
            foreach (var child in children.OfType<JsonObject>()) BuildNode(child, o.Transform, scene, context);

        // Only an explicit false switches a child off, and only after its components and children
        // have been built.
        if (node["active"] is JsonValue activeValue && activeValue.TryGetValue<bool>(out var active) && !active && parent != null)
            o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Lets "collider" be a single object or an array: {…} gives one, [{…}, {…}] gives two, and
    /// anything else, including an absent key, gives none.
    /// </summary>
    private static IEnumerable<JsonObject> Many(JsonNode? node) => node switch
    {
        JsonObject one => new[] { one },
        JsonArray many => many.OfType<JsonObject>(),
        _ => Array.Empty<JsonObject>(),
    };

    /// <summary>
    /// Accepts a layer as a number or a name; an absent one means layer 0.
    /// </summary>
    private static int ReadLayer(JsonNode? node, GameObject o, PieceBuildContext context)
    {
        if (node == null) return 0;
        if (node is JsonValue v && v.TryGetValue<int>(out var number))
        {
            if (number is < 0 or > 31) context.Fault($"'{o.Transform.Path}' has layer {number}; layers are 0 to 31");
            // Clamped after the fault so the build can go on with a valid layer: 40 is reported
            // and becomes 31.
            return Math.Clamp(number, 0, 31);
        }
        var name = node.GetValue<string>();
        // Tested before the engine's table, which is not where this name is defined.
        if (name == HighPriorityLayerName) return Track.HighPriorityLayer;
        var layer = LayerTable.NameToLayer(name);
        // A negative result means the table has no such name; the object falls back to layer 0.
        if (layer < 0)
        {
            context.Fault($"'{o.Transform.Path}' has the unknown layer '{name}'");
            return 0;
        }
        return layer;
    }

    private static void AddCollider(GameObject o, JsonObject c, PieceBuildContext context)
    {
        // A collider without a type is a box; an unknown type is faulted and adds no collider.
        var type = TrackComponentRegistry.Text(c, "type", "box");
        var trigger = TrackComponentRegistry.Bool(c, "trigger", false);
        switch (type)
        {
            case "box":
                var box = o.AddComponent<BoxCollider>();
                box.Center = PrefabExpander.Vector(c["center"]);
                box.Size = PrefabExpander.Vector(c["size"], Vector3.One);
                box.IsTrigger = trigger;
                break;
            case "capsule":
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Center = PrefabExpander.Vector(c["center"]);
                capsule.Radius = (float)TrackComponentRegistry.Num(c, "radius", 0.5);
                capsule.Height = (float)TrackComponentRegistry.Num(c, "height", 2);
                capsule.Direction = (int)TrackComponentRegistry.Num(c, "direction", 1);
                capsule.IsTrigger = trigger;
                break;
            default:
                context.Fault($"'{o.Transform.Path}' has a collider of unknown type '{type}'");
                break;
        }
    }

    private static void AddRenderer(GameObject o, JsonObject r, PieceBuildContext context)
    {
        var renderer = o.AddComponent<MeshRenderer>();
        var mesh = TrackComponentRegistry.Text(r, "mesh", "box");
        // TryParse also accepts numeric text, so "99" would parse into a value with no shape
        // behind it; IsDefined rejects that. Case does not matter. After a fault the renderer
        // keeps the shape it started with.
        if (Enum.TryParse<MeshShape>(mesh, ignoreCase: true, out var shape) && Enum.IsDefined(shape)) renderer.Shape = shape;
        else context.Fault($"'{o.Transform.Path}' has a renderer of unknown mesh '{mesh}'");
        renderer.Size = PrefabExpander.Vector(r["size"], Vector3.One);
        renderer.Offset = PrefabExpander.Vector(r["offset"]);
        renderer.Outline = TrackComponentRegistry.Bool(r, "outline", false);
        var materialName = TrackComponentRegistry.Text(r, "material", "");
        var material = context.Materials.Find(materialName);
        // A missing material name is looked up as an empty string, and whatever Find cannot supply
        // is faulted, leaving the renderer's material untouched.
        if (material == null) context.Fault($"'{o.Transform.Path}' uses the unknown material '{materialName}'");
        else renderer.SharedMaterial = material;
        renderer.Enabled = TrackComponentRegistry.Bool(r, "enabled", true);
    }
}
