using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Tracks.Content;

namespace Tovrin.GameTests.Tracks;

/// <summary>
/// Far pieces and coins carry their "_fadeout" materials until they come near. The renderer hazes by
/// distance, so a twin that looked different would jump in colour at the swap.
/// </summary>
public sealed class MaterialTwinTests : TrackTestBase
{
    [Fact]
    public void Every_shipped_track_material_has_a_far_twin_that_looks_the_same()
    {
        var faults = new List<string>();
        var library = TrackMaterialLibrary.Load(faults);
        Assert.Empty(faults);
        Assert.NotEmpty(library.Opaque);
        foreach (var near in library.Opaque)
        {
            var far = library.Faded.Single(m => m.Name == near.Name + "_fadeout");
            Assert.True(near.Color == far.Color, $"{near.Name}: {near.Color} near, {far.Color} far");
        }
    }

    public static TheoryData<string, Material, Material> CoinTwins => new()
    {
        { "coin", CoinMaterials.Gold, CoinMaterials.GoldFaded },
        { "glow", CoinMaterials.Glow, CoinMaterials.GlowFaded },
    };

    [Theory]
    [MemberData(nameof(CoinTwins))]
    public void A_coin_looks_the_same_far_and_near(string what, Material near, Material far)
    {
        Assert.True(near.Color == far.Color, $"{what}: {near.Color} near, {far.Color} far");
        Assert.Equal(near.Name + "_fadeout", far.Name);
    }
}
