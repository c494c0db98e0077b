using System.Reflection;

namespace Tovrin.App;

/// <summary>
/// Brings the runtime's cast cache to its full size while the game loads. The cache is a managed table that
/// grows by doubling on the thread whose cast misses it; its last growth (a 98,352-byte table of 4,097
/// entries) otherwise fell into some frame of a run, on the stepping thread or not depending on how the
/// warm-up threads were scheduled: a different frame in each run, more often on a loaded machine. Casting
/// arrays of the game's and engine's classes to variant collection interfaces fills it with a few thousand
/// distinct pairs; nothing of the game runs and no type is initialised.
/// </summary>
public static class CastCacheWarmup
{
    // Casts of arrays to these go through the cache (array covariance and variant generic interfaces).
    private static readonly Type[] ElementTargets =
    [
        typeof(object), typeof(IComparable), typeof(IDisposable), typeof(IFormattable), typeof(ICloneable),
        typeof(IConvertible), typeof(System.Runtime.Serialization.ISerializable),
    ];

    /// <summary>Casts arrays of the assemblies' classes to a few dozen targets each; returns how many casts were made.</summary>
    public static int Fill(IEnumerable<Assembly> assemblies, int arrayTypes = 400)
    {
        var arrays = new List<Array>(arrayTypes);
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (arrays.Count >= arrayTypes) break;
                if (!type.IsClass || type.ContainsGenericParameters || type.IsByRefLike) continue;
                try { arrays.Add(Array.CreateInstance(type, 0)); }
                catch (Exception) { /* a type the runtime will not make arrays of is simply left out */ }
            }
        }
        var targets = new List<Type>();
        foreach (var element in ElementTargets)
        {
            targets.Add(element.MakeArrayType());
            targets.Add(typeof(IEnumerable<>).MakeGenericType(element));
            targets.Add(typeof(IReadOnlyList<>).MakeGenericType(element));
            targets.Add(typeof(IReadOnlyCollection<>).MakeGenericType(element));
            targets.Add(typeof(IList<>).MakeGenericType(element));
            targets.Add(typeof(ICollection<>).MakeGenericType(element));
        }
        var casts = 0;
        foreach (var array in arrays)
            foreach (var target in targets)
            {
                // IsInstanceOfType takes the runtime's cast path for the pair, which files it in the cache.
                _ = target.IsInstanceOfType(array);
                casts++;
            }
        return casts;
    }
}
