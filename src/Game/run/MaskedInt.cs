namespace Tovrin.Run;

/// <summary>An integer kept XOR-ed with a random key, so a memory scan does not find the plain value.</summary>
internal struct MaskedInt
{
    private static readonly Random KeySource = new();
    private int _key;
    private int _masked;

    public int Value
    {
        readonly get => _masked ^ _key;
        set
        {
            _key = KeySource.Next(int.MinValue, int.MaxValue);
            _masked = value ^ _key;
        }
    }
}
