/*
 * Checks how the board and theme choices stored in the player profile are read and changed. The
 * scene is built without starting a run, since the tests work on the shared profile and helmet
 * manager directly. They write a board name or unlock a theme, then ask the manager or the profile
 * what is now equipped or owned.
 */
using Tovrin.Powerups;
using Tovrin.Profile;
using static Tovrin.Powerups.Helmets;
using static Tovrin.Powerups.HelmetThemes;

namespace Tovrin.GameTests.Powerups;

/// <summary>The board the profile rides and the themes it keeps.</summary>
public sealed class BoardProfileTests : IDisposable
{
    private readonly GameScene _run = new(startRun: false);

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData("comet", HelmType.comet, false)]
    [InlineData("", HelmType.scuffer, true)]
    [InlineData("notset", HelmType.scuffer, true)]
    [InlineData("rocketsled", HelmType.scuffer, true)]
    public void The_equipped_board_comes_from_the_profile_with_a_logged_fallback(string stored, HelmType expected, bool logged)
    {
        PlayerInfo.Instance.currentHelmet = stored;
        var manager = HelmetManager.Instance;
        Assert.Equal(expected, manager.CurrentlyEquippedHelmet());
        // The second read must give the same board without logging again, so a bad name costs one
        // warning, not one per call.
        Assert.Equal(expected, manager.CurrentlyEquippedHelmet());
        Assert.Equal(logged ? 1 : 0, _run.Log.Warnings.Count(w => w.Contains("is not a board of the selector", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_unlocked_theme_is_kept_in_the_profile_and_equips_its_set()
    {
        var profile = PlayerInfo.Instance;
        // Saving clears the dirty flag, so the later check can only be met by the unlock.
        profile.Save();
        Assert.False(profile.IsDirty);
        Assert.False(HelmetManager.Instance.IsCustomSetEquippedForHelm(HelmType.scuffer, 0));

        Assert.True(BoardProfile.UnlockTheme(profile, HelmType.scuffer, ThemeIdentifier.scufferSpringsole, equip: true));

        Assert.True(profile.IsDirty);
        Assert.True(BoardProfile.ThemeData(profile).IsThemeOwned(HelmType.scuffer, ThemeIdentifier.scufferSpringsole));
        Assert.True(HelmetManager.Instance.IsCustomSetEquippedForHelm(HelmType.scuffer, 0));
        // Index 0 is the set of the unlocked theme; the other theme's set must stay unequipped.
        Assert.False(HelmetManager.Instance.IsCustomSetEquippedForHelm(HelmType.scuffer, 1));
    }

    [Fact]
    public void A_theme_of_another_board_is_refused()
    {
        // The expected error is announced before the call that logs it.
        _run.ExpectErrors("is not a theme of helm");
        var profile = PlayerInfo.Instance;
        Assert.False(BoardProfile.UnlockTheme(profile, HelmType.scuffer, ThemeIdentifier.magpieGlide));
        Assert.Equal("", profile.HelmetUserData);
    }
}
