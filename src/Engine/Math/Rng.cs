namespace Tovrin.Engine;

/// <summary>
/// The game's random numbers. Integers are uniform over [min, max), floats over [min, max].
/// <see cref="Seed"/> reseeds the shared generator so that two runs with the same seed match.
/// </summary>
public sealed class Rng
{
    private Random _random;

    public Rng(int seed) { _random = new Random(seed); }

    /// <summary>One host's shared generator and seed.</summary>
    private sealed class HostRandom
    {
        public Rng Shared = new(Environment.TickCount);
        public int? Seed;
    }

    private static HostRandom Host => HostContext.Current.Services.GetOrAdd<HostRandom>();

    /// <summary>The running host's shared generator.</summary>
    public static Rng Shared => Host.Shared;

    /// <summary>The seed given on the command line, if any; generators that would seed from the clock use it instead.</summary>
    public static int? GlobalSeed => Host.Seed;

    public static void Seed(int seed)
    {
        var host = Host;
        host.Seed = seed;
        host.Shared = new Rng(seed);
    }

    /// <summary>A generator of its own: from the global seed (offset by a salt) when one is set, else from the clock.</summary>
    public static Rng CreateIndependent(int salt) =>
        new(GlobalSeed is { } s ? unchecked(s * 31 + salt) : unchecked(Environment.TickCount * 17 + salt));

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A whole number in [min, max) over the full 64-bit range (weights that outgrow an int).</summary>
    public long Range(long minInclusive, long maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.NextInt64(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)_random.NextDouble() * (maxInclusive - minInclusive);

    public float Value => (float)_random.NextDouble();

    public void Reseed(int seed) => _random = new Random(seed);
}
