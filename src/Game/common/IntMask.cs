/*
 * Packs 32 flags into one int: the indexer tests or changes single bits, and the implicit
 * conversions carry the raw bits in and out unchanged.
 */
namespace Tovrin.Common;

/// <summary>A 32-bit set of flags.</summary>
public struct IntMask : IEquatable<IntMask>
{
    private int _bits;

    public IntMask(int bits) { _bits = bits; }

    public bool this[int bit]
    {
        // The range test is needed because C# uses only the low five bits of the shift count, so
        // index 32 would otherwise read bit 0.
        readonly get => bit is >= 0 and < 32 && (_bits & (1 << bit)) != 0;
        set
        {
            if (bit is < 0 or >= 32) return;
            if (value) _bits |= 1 << bit;
            else _bits &= ~(1 << bit);
        }
    }

    public static implicit operator int(IntMask mask) => mask._bits;
    public static implicit operator IntMask(int bits) => new(bits);

    public readonly bool Equals(IntMask other) => _bits == other._bits;
    public override readonly bool Equals(object? obj) => obj is IntMask m && Equals(m);
    public override readonly int GetHashCode() => _bits;
    public static bool operator ==(IntMask a, IntMask b) => a._bits == b._bits;
    public static bool operator !=(IntMask a, IntMask b) => a._bits != b._bits;
    /// <summary>
    /// Prints the signed value: a mask with only bit 31 set gives -2147483648.
    /// </summary>
    public override readonly string ToString() => _bits.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
