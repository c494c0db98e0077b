using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Tovrin.Engine;

/// <summary>
/// Deep copies of object trees. Components are copied field by field; fields (and lists or
/// arrays) that refer to objects, transforms or components inside the template's tree are
/// pointed at their counterparts in the copy, other references are shared.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Clone(GameObject template, Scene? scene, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component source, Component copy)>();
        var root = CopyTree(template, scene, map, pairs);

        foreach (var (source, copy) in pairs) RemapFields(copy, map);
        foreach (var (source, copy) in pairs) copy.OnCloned(source);

        // Place it, then bring it to life: the copy starts inactive so no behaviour wakes half-built.
        var wantActive = template.ActiveSelf;
        root.SetActiveQuiet(false);
        if (parent != null) root.Transform.SetParent(parent, false);
        if (position is { } p) root.Transform.Position = p;
        if (rotation is { } r) root.Transform.Rotation = r;
        foreach (var (_, copy) in pairs)
            if (copy is Behaviour b) scene?.RegisterClone(b);
        root.SetActive(wantActive);
        return root;
    }

    /// <summary>
    /// The first half of <see cref="Clone"/>, done ahead: the copy of the tree, its fields pointed at its own
    /// parts, outside any scene and not yet live. <see cref="Place"/> does the rest when the copy is wanted,
    /// exactly as <see cref="Clone"/> would have then (so the copy wakes, and its colliders and renderers are
    /// filed, at that moment and not before).
    /// </summary>
    public static PreparedCopy Prepare(GameObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component source, Component copy)>();
        var root = CopyTree(template, null, map, pairs);
        foreach (var (source, copy) in pairs) RemapFields(copy, map);
        foreach (var (source, copy) in pairs) copy.OnCloned(source);
        var wantActive = template.ActiveSelf;
        root.SetActiveQuiet(false);
        var behaviours = new List<Behaviour>();
        // The colliders' proxies and their transforms' lists are made now, for the scene the copy is made in
        // (a pool's own): placing the copy later only numbers and files them, so the frame that brings many
        // copies to life at once makes nothing for them.
        var physics = Scene.Current?.Physics;
        foreach (var (_, copy) in pairs)
        {
            if (copy is not Behaviour b) continue;
            behaviours.Add(b);
            if (b is Collider collider) physics?.Prepare(collider);
        }
        return new PreparedCopy(root, behaviours, wantActive);
    }

    /// <summary>The second half of <see cref="Clone"/> for a copy from <see cref="Prepare"/>: into the scene, placed, live.</summary>
    public static GameObject Place(PreparedCopy prepared, Scene? scene, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var root = prepared.TakeRoot();
        SetSceneQuiet(root.Transform, scene);
        scene?.AddRoot(root);
        if (parent != null) root.Transform.SetParent(parent, false);
        if (position is { } p) root.Transform.Position = p;
        if (rotation is { } r) root.Transform.Rotation = r;
        foreach (var b in prepared.Behaviours) scene?.RegisterClone(b);
        root.SetActive(prepared.WantActive);
        return root;
    }

    private static void SetSceneQuiet(Transform t, Scene? scene)
    {
        t.GameObject.SetSceneQuiet(scene);
        foreach (var child in t.Children) SetSceneQuiet(child, scene);
    }

    private static GameObject CopyTree(GameObject source, Scene? scene, Dictionary<object, object> map,
        List<(Component, Component)> pairs, bool isRoot = true)
    {
        var copy = new GameObject(source.Name, isRoot ? scene : null) { Tag = source.Tag, Layer = source.Layer };
        if (!isRoot) copy.SetSceneQuiet(scene);
        copy.SetActiveQuiet(source.ActiveSelf);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;

        foreach (var component in source.Components)
        {
            var clone = (Component)MemberwiseCloneMethod.Invoke(component, null)!;
            if (clone is Behaviour b) b.ResetForClone();
            clone.Detach();
            copy.AttachClone(clone);
            map[component] = clone;
            pairs.Add((component, clone));
        }

        foreach (var child in source.Transform.Children)
        {
            var childCopy = CopyTree(child.GameObject, scene, map, pairs, isRoot: false);
            childCopy.Transform.SetParentQuiet(copy.Transform);
        }
        return copy;
    }

    private static void RemapFields(Component copy, Dictionary<object, object> map)
    {
        foreach (var field in Fields(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value == null) continue;
            if (value is Delegate) { field.SetValue(copy, null); continue; } // handlers belong to the template
            if (map.TryGetValue(value, out var mapped)) { field.SetValue(copy, mapped); continue; }
            if (value is Array array && IsEngineRef(field.FieldType.GetElementType()))
            {
                var fresh = (Array)array.Clone();
                for (var i = 0; i < fresh.Length; i++)
                {
                    var e = fresh.GetValue(i);
                    if (e != null && map.TryGetValue(e, out var m)) fresh.SetValue(m, i);
                }
                field.SetValue(copy, fresh);
            }
            else if (value is Array plain)
            {
                field.SetValue(copy, plain.Clone());
            }
            else if (value is IList list && value.GetType().IsGenericType &&
                     value.GetType().GetGenericTypeDefinition() == typeof(List<>))
            {
                var listType = value.GetType();
                var elementType = listType.GetGenericArguments()[0];
                var fresh = (IList)Activator.CreateInstance(listType)!;
                foreach (var e in list) fresh.Add(e != null && IsEngineRef(elementType) && map.TryGetValue(e, out var m) ? m : e);
                field.SetValue(copy, fresh);
            }
            else if (value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() is var def &&
                     (def == typeof(Dictionary<,>) || def == typeof(HashSet<>)))
            {
                field.SetValue(copy, Activator.CreateInstance(value.GetType(), value));
            }
        }
    }

    private static bool IsEngineRef(Type? t) =>
        t != null && (typeof(Component).IsAssignableFrom(t) || t == typeof(GameObject) || t == typeof(Transform) ||
                      t == typeof(object) || t.IsInterface);

    private static FieldInfo[] Fields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => !f.FieldType.IsValueType && f.FieldType != typeof(string) && f.DeclaringType != typeof(Behaviour)));
            return FieldCache[type] = list.ToArray();
        }
    }
}
