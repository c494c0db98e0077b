namespace Tovrin.Common;

/// <summary>
/// Parses enumeration members by name only. Enum.TryParse also accepts numbers ("5")
/// and comma lists ("a, b"), which would let data name values that do not exist.
/// </summary>
public static class EnumNames<T> where T : struct, Enum
{
    private static readonly Dictionary<string, T> Exact = BuildTable(StringComparer.Ordinal);
    private static readonly Dictionary<string, T> AnyCase = BuildTable(StringComparer.OrdinalIgnoreCase);

    /// <summary>Case-sensitive lookup of a member name.</summary>
    public static bool TryParse(string? name, out T value) => TryParse(name, ignoreCase: false, out value);

    public static bool TryParse(string? name, bool ignoreCase, out T value)
    {
        value = default;
        if (name == null) return false;
        return (ignoreCase ? AnyCase : Exact).TryGetValue(name, out value);
    }

    public static bool IsDefined(T value) => Enum.IsDefined(value);

    private static Dictionary<string, T> BuildTable(StringComparer comparer)
    {
        var table = new Dictionary<string, T>(comparer);
        foreach (var member in Enum.GetValues<T>())
            table.TryAdd(member.ToString(), member);
        return table;
    }
}
