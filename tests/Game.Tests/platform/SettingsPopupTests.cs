/*
 * Opens the settings popup in a full game scene, where the game's own host answers its three links
 * from the settings file. Links start out shown, and the answers take effect at the next Tick, so
 * an assert before it sees the unanswered state. The last test follows the sound switch down to
 * the stored preference.
 */
using Tovrin.Engine;
using Tovrin.Platform;
using Tovrin.Profile;
using Tovrin.UI;

namespace Tovrin.GameTests.Platform;

/// <summary>The settings popup's links in the game's pages, answered by the game's own host from the settings.</summary>
public sealed class SettingsPopupTests
{
    /// <summary>
    /// The file is written and reloaded before the popup is queued, because showing the popup is
    /// what makes the links ask the host. With null no file is written, and the links stay unset.
    /// </summary>
    private static SettingsPopup Open(GameScene game, string? settings)
    {
        if (settings != null) File.WriteAllText(DataFolder.Combine(HostSettings.FileName), settings);
        HostSettings.Reload();
        var screens = UIScreenController.Instance!;
        screens.QueuePopup(ScreenNames.SettingsPopup);
        var popup = Assert.IsType<SettingsPopup>(screens.GetScreenFromCache(ScreenNames.SettingsPopup));
        Assert.True(popup.isActive);
        return popup;
    }

    [Fact]
    public void With_no_links_set_all_three_hide_one_frame_after_the_popup_shows()
    {
        using var game = new GameScene(startRun: false);
        var popup = Open(game, null);
        var links = new[] { popup.Policy, popup.SupportMail, popup.MoreGames };
        Assert.All(links, l => Assert.True(l.ActiveInHierarchy)); // the host has not answered yet

        game.Tick();
        Assert.All(links, l => Assert.False(l.ActiveSelf));
        Assert.Contains(game.Log.Entries, e => e.Message == SettingsPopup.PolicyName + "隐藏");
    }

    [Fact]
    public void Links_that_are_set_stay_and_the_mail_label_shows_the_address_without_taking_clicks()
    {
        using var game = new GameScene(startRun: false);
        var popup = Open(game, """{"policyUrl":"https://tovrin.example.test/privacy","supportMail":"help","supportMailDomain":"@tovrin.example.test"}""");
        game.Tick();

        Assert.True(popup.Policy.ActiveSelf);
        Assert.True(popup.SupportMail.ActiveSelf);
        // The file has no moreGamesUrl, so this link alone is hidden: each link is answered by its
        // own setting.
        Assert.False(popup.MoreGames.ActiveSelf);
        Assert.Equal("Support mail: help@tovrin.example.test", popup.SupportMail.Label.Text);
        Assert.False(popup.SupportMail.ColliderEnabled);

        popup.Policy.PerformClick();
        // The click is checked through the log, where the address of the page has to turn up.
        Assert.Contains(game.Log.Entries, e => e.Message.Contains("https://tovrin.example.test/privacy", StringComparison.Ordinal));
    }

    [Fact]
    public void The_sound_switch_shows_and_sets_the_stored_option()
    {
        using var game = new GameScene(startRun: false);
        var popup = Open(game, null);
        Assert.True(popup.Sound.Value);
        popup.Sound.PerformClick();
        Assert.False(Settings.optionSound);
        // The fallback is 1, so a 0 can only come from a stored value; a switch that changed the
        // option without storing it would read 1 here.
        Assert.Equal(0, Preferences.GetInt(Settings.OPTION_SOUND_KEY, 1));
    }
}
