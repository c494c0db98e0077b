namespace Tovrin.Common;

/// <summary>
/// Compares <see cref="PropType"/>s as their numbers, for dictionaries read every frame: the default comparer
/// of an enum can box the key in code compiled ahead of time (each look-up allocated until the method was
/// compiled again). The hash is the number, as the default's, so such a dictionary keeps its order.
/// </summary>
public sealed class PropTypeComparer : IEqualityComparer<PropType>
{
    public static readonly PropTypeComparer Instance = new();

    private PropTypeComparer() { }

    public bool Equals(PropType x, PropType y) => x == y;

    public int GetHashCode(PropType value) => (int)value;
}
