/*
 * Checks how HostSettings turns the settings file in the data folder into links and a video
 * length. The tests write the file, call Reload and then read the static properties. BridgeScope
 * gives each test its own data folder, so a file written by one is not found by another. A value
 * that is refused or missing reads as its default: an empty string for a link, 3.0 seconds for the
 * video.
 */
using Tovrin.Engine;
using Tovrin.Platform;

namespace Tovrin.GameTests.Platform;

public sealed class HostSettingsTests
{
    [Fact]
    public void Without_a_settings_file_every_link_is_unset_and_a_video_runs_three_seconds()
    {
        using var scope = new BridgeScope();
        HostSettings.Reload();
        Assert.Equal(("", "", "", "", ""), (HostSettings.PolicyUrl, HostSettings.PolicyText, HostSettings.SupportMail, HostSettings.SupportMailDomain, HostSettings.MoreGamesUrl));
        Assert.Equal(3.0, HostSettings.VideoSeconds);
    }

    [Fact]
    public void The_settings_file_sets_the_links_and_the_video_length_beside_the_online_settings()
    {
        using var scope = new BridgeScope();
        // The file is shared with the online settings, so it also carries leaderboardUrl, a key
        // that must not disturb the ones read here.
        File.WriteAllText(DataFolder.Combine(HostSettings.FileName), """
            {"leaderboardUrl":"http://127.0.0.1:5080","policyUrl":"https://tovrin.example.test/privacy","supportMail":"help",
             "supportMailDomain":"@tovrin.example.test","moreGamesUrl":"https://tovrin.example.test/games","rewardedVideoSeconds":0.5}
            """);
        HostSettings.Reload();
        Assert.Equal("https://tovrin.example.test/privacy", HostSettings.PolicyUrl);
        Assert.Equal("help", HostSettings.SupportMail);
        Assert.Equal("@tovrin.example.test", HostSettings.SupportMailDomain);
        Assert.Equal("https://tovrin.example.test/games", HostSettings.MoreGamesUrl);
        Assert.Equal(0.5, HostSettings.VideoSeconds);
    }

    /// <summary>
    /// The cases are an address that is not a web address, a value of the wrong JSON type, a length
    /// outside 0 to 60, and a file without its closing brace. In the last one the address itself is
    /// well formed, but none of a broken file is taken.
    /// </summary>
    [Theory]
    [InlineData("""{"policyUrl":"file:///etc/passwd"}""")]
    [InlineData("""{"moreGamesUrl":"javascript:alert(1)"}""")]
    [InlineData("""{"supportMail":7}""")]
    [InlineData("""{"rewardedVideoSeconds":-1}""")]
    [InlineData("""{"rewardedVideoSeconds":61}""")]
    [InlineData("""{"rewardedVideoSeconds":"3"}""")]
    [InlineData("""{"policyUrl":"https://ok.example.test" """)]
    public void A_bad_value_is_logged_and_keeps_its_default(string text)
    {
        using var scope = new BridgeScope();
        File.WriteAllText(DataFolder.Combine(HostSettings.FileName), text);
        HostSettings.Reload();
        Assert.Equal(("", "", ""), (HostSettings.PolicyUrl, HostSettings.SupportMail, HostSettings.MoreGamesUrl));
        Assert.Equal(3.0, HostSettings.VideoSeconds);
        Assert.NotEmpty(scope.Log.Warnings);
    }

    /// <summary>
    /// Both bounds belong to the range: 0 and 60 are taken, while -1 and 61 are refused above.
    /// </summary>
    [Theory]
    [InlineData("""{"rewardedVideoSeconds":0}""", 0.0)]
    [InlineData("""{"rewardedVideoSeconds":60}""", 60.0)]
    [InlineData("""{"rewardedVideoSeconds":1.25}""", 1.25)]
    public void The_settings_file_takes_a_video_length_from_0_to_60_seconds(string text, double seconds)
    {
        using var scope = new BridgeScope();
        File.WriteAllText(DataFolder.Combine(HostSettings.FileName), text);
        HostSettings.Reload();
        Assert.Equal(seconds, HostSettings.VideoSeconds);
    }

    [Fact]
    public void A_link_set_to_minus_one_is_unset_and_a_reload_forgets_a_file_that_is_gone()
    {
        using var scope = new BridgeScope();
        var path = DataFolder.Combine(HostSettings.FileName);
        // "-1" is the answer that hides a link, so as a setting it reads as unset. The other key
        // in the same file is still taken.
        File.WriteAllText(path, """{"supportMail":"-1","moreGamesUrl":"https://tovrin.example.test/games"}""");
        HostSettings.Reload();
        Assert.Equal(("", "https://tovrin.example.test/games"), (HostSettings.SupportMail, HostSettings.MoreGamesUrl));

        File.Delete(path);
        // Reload starts again from the defaults, so the address read a moment ago does not outlive
        // its file.
        HostSettings.Reload();
        Assert.Equal("", HostSettings.MoreGamesUrl);
    }

    /// <summary>
    /// A refused length returns false and leaves 3.0 in place. NaN needs a case of its own: it is
    /// neither below 0 nor above 60, so a check for those two alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(0.0, true)]
    [InlineData(60.0, true)]
    [InlineData(-0.01, false)]
    [InlineData(60.01, false)]
    [InlineData(double.NaN, false)]
    public void The_video_length_can_be_set_from_0_to_60_seconds(double seconds, bool taken)
    {
        using var scope = new BridgeScope();
        Assert.Equal(taken, HostSettings.SetVideoSeconds(seconds));
        Assert.Equal(taken ? seconds : 3.0, HostSettings.VideoSeconds);
    }
}
