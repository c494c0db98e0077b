namespace Tovrin.Tracks;

/// <summary>
/// Compares <see cref="PieceType"/>s as their numbers, for the dictionaries a piece is looked up in while it is
/// laid: the default comparer of an enum can box the key in code compiled ahead of time. The hash is the
/// number, as the default's.
/// </summary>
public sealed class PieceTypeComparer : IEqualityComparer<PieceType>
{
    public static readonly PieceTypeComparer Instance = new();

    private PieceTypeComparer() { }

    public bool Equals(PieceType x, PieceType y) => x == y;

    public int GetHashCode(PieceType value) => (int)value;
}
