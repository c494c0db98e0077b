using Tovrin.Engine;

namespace Tovrin.Pickups;

/// <summary>
/// The coin's two looks: faded while it is far ahead, opaque gold once it comes near. The faded
/// material is named like the opaque one with the "_fadeout" suffix, as the track's materials are.
/// </summary>
public static class CoinMaterials
{
    public static readonly Material Gold = new("coin", new Color(1f, 0.8f, 0.1f));
    public static readonly Material GoldFaded = new("coin_fadeout", new Color(1f, 0.8f, 0.1f, 0.35f));
    public static readonly Material Glow = new("coinGlow", new Color(1f, 0.92f, 0.45f, 0.2f));
    public static readonly Material GlowFaded = new("coinGlow_fadeout", new Color(1f, 0.92f, 0.45f, 0.07f));

    /// <summary>Gives the coin's body and glow the opaque or the faded set.</summary>
    public static void Apply(Coin coin, bool opaque)
    {
        if (coin.meshRenderer != null) coin.meshRenderer.SharedMaterial = opaque ? Gold : GoldFaded;
        if (coin.glowRender != null) coin.glowRender.SharedMaterial = opaque ? Glow : GlowFaded;
    }
}
