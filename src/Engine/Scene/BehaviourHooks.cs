using System.Collections.Concurrent;
using System.Reflection;

namespace Tovrin.Engine;

/// <summary>
/// Which of the per-frame hooks a behaviour type overrides, found once per type, so that a scene only
/// steps the behaviours that have something to do in a frame.
/// </summary>
internal static class BehaviourHooks
{
    public const byte Update = 1;
    public const byte LateUpdate = 2;

    private static readonly ConcurrentDictionary<Type, byte> Known = new();

    public static byte Of(Type type) => Known.GetOrAdd(type, static t =>
    {
        byte hooks = 0;
        if (Overrides(t, "Update")) hooks |= Update;
        if (Overrides(t, "LateUpdate")) hooks |= LateUpdate;
        return hooks;
    });

    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length == 0 && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                    return true;
        return false;
    }
}
