using Tovrin.Engine;

namespace Tovrin.App;

/// <summary>
/// A fingerprint of where everything in the scene is: equal for two runs that simulated the same.
/// It does not depend on the order objects are stored in.
/// </summary>
public static class SceneChecksum
{
    public static string Compute(Scene scene)
    {
        ulong sum = 0;
        foreach (var root in scene.Roots.ToArray())
            foreach (var o in root.SelfAndDescendants())
                sum = unchecked(sum + Mix(HashOf(o)));
        return sum.ToString("x16");
    }

    private static ulong HashOf(GameObject o)
    {
        const ulong prime = 1099511628211UL;
        var h = 14695981039346656037UL;
        void Add(ulong value) { h = unchecked((h ^ value) * prime); }
        foreach (var c in o.Transform.Path) Add(c);
        var p = o.Transform.Position;
        var r = o.Transform.Rotation;
        Add(BitConverter.SingleToUInt32Bits(p.X));
        Add(BitConverter.SingleToUInt32Bits(p.Y));
        Add(BitConverter.SingleToUInt32Bits(p.Z));
        Add(BitConverter.SingleToUInt32Bits(r.X));
        Add(BitConverter.SingleToUInt32Bits(r.Y));
        Add(BitConverter.SingleToUInt32Bits(r.Z));
        Add(BitConverter.SingleToUInt32Bits(r.W));
        Add(o.ActiveInHierarchy ? 1UL : 0UL);
        return h;
    }

    // A final avalanche so that sums of similar hashes do not cancel out.
    private static ulong Mix(ulong x)
    {
        x ^= x >> 33;
        x = unchecked(x * 0xff51afd7ed558ccdUL);
        x ^= x >> 33;
        x = unchecked(x * 0xc4ceb9fe1a85ec53UL);
        x ^= x >> 33;
        return x;
    }
}
