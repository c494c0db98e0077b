using Tovrin.Engine;

namespace Tovrin.Pickups;

/// <summary>
/// The coin's two material sets: one while it is far ahead, one once it comes near. The far one is
/// named like the near one with the "_fadeout" suffix, as the track's materials are, and looks the
/// same: the renderer hazes coins by their distance, so the swap never shows.
/// </summary>
public static class CoinMaterials
{
    public static readonly Material Gold = new("coin", new Color(1f, 0.8f, 0.1f));
    public static readonly Material GoldFaded = new("coin_fadeout", new Color(1f, 0.8f, 0.1f));
    public static readonly Material Glow = new("coinGlow", new Color(1f, 0.92f, 0.45f, 0.2f));
    public static readonly Material GlowFaded = new("coinGlow_fadeout", new Color(1f, 0.92f, 0.45f, 0.2f));

    /// <summary>Gives the coin's body and glow the near or the far set.</summary>
    public static void Apply(Coin coin, bool opaque)
    {
        if (coin.meshRenderer != null) coin.meshRenderer.SharedMaterial = opaque ? Gold : GoldFaded;
        if (coin.glowRender != null) coin.glowRender.SharedMaterial = opaque ? Glow : GlowFaded;
    }
}
