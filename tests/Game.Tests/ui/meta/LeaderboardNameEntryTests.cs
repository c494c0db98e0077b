using Tovrin.App;
using Tovrin.GameTests.UI.Shop;
using Tovrin.Online;
using Tovrin.UI.Meta;

namespace Tovrin.GameTests.UI.Meta;

/// <summary>The settings' name row: a refused name changes nothing and says why; a good one is kept on disk at once.</summary>
public sealed class LeaderboardNameEntryTests : IDisposable
{
    private readonly ShopFixture _profile = new();

    public LeaderboardNameEntryTests() => LeaderboardProfile.Current = new PlayerInfoLeaderboardProfile(); // as the game attaches it

    public void Dispose()
    {
        LeaderboardProfile.Reset();
        _profile.Dispose();
    }

    [Fact]
    public void A_refused_name_keeps_the_old_one_and_a_good_one_is_saved()
    {
        var entry = new LeaderboardNameEntry();
        entry.Refresh();
        var before = ShopFixture.Profile.TopRunData.playerName;
        Assert.Equal(before, entry.NameField.Text);

        Assert.False(entry.Save("Ann;Bo"));
        Assert.Equal(PlayerNameCheck.Forbidden, entry.Message);
        Assert.Equal(before, ShopFixture.Profile.TopRunData.playerName);

        Assert.True(entry.Save("  Mira "));
        Assert.Equal("Mira", entry.NameField.Text);
        Assert.Equal("Mira", ShopFixture.Reloaded().TopRunData.playerName);
    }
}
