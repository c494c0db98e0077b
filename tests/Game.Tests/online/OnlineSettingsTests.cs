/*
 * Checks where the online settings come from and which values they accept. Defaults apply first, a
 * settings file in the data folder replaces them on Reload, and command line arguments applied
 * afterwards win over both. The settings are static, so each test opens an OnlineTestScope, which
 * resets them before and after and supplies the folder.
 */
using Tovrin.Engine;
using Tovrin.Online;

namespace Tovrin.GameTests.Online;

public sealed class OnlineSettingsTests
{
    [Fact]
    public void Everything_is_off_by_default()
    {
        using var scope = new OnlineTestScope();
        Assert.Equal("", OnlineSettings.LeaderBoardUrl);
        Assert.Equal("", OnlineSettings.GeoIpUrl);
        Assert.Equal("", OnlineSettings.IpEchoUrl);
        Assert.Equal(OnlineSettings.DefaultScoreMask, OnlineSettings.ScoreMask);
    }

    [Fact]
    public void Settings_file_is_read_and_the_command_line_overrides_it()
    {
        using var scope = new OnlineTestScope();
        // The scope has already reset the settings, so the file takes effect only through Reload.
        // Its unknown entry must be ignored, and the trailing slash is dropped from the
        // leaderboard address but kept on the geoip one.
        File.WriteAllText(DataFolder.Combine(OnlineSettings.FileName),
            "{\"leaderboardUrl\":\"http://127.0.0.1:5080/\",\"geoIpUrl\":\"http://127.0.0.1:5080/geoip/\",\"scoreMask\":4660,\"other\":true}");
        OnlineSettings.Reload();
        Assert.Equal("http://127.0.0.1:5080", OnlineSettings.LeaderBoardUrl);
        Assert.Equal("http://127.0.0.1:5080/geoip/", OnlineSettings.GeoIpUrl);
        Assert.Equal(4660, OnlineSettings.ScoreMask);

        // An unrelated switch comes first to show that it is skipped; the address is the argument
        // after its own switch.
        OnlineSettings.ApplyCommandLine(["--windowed", "--leaderboard-url", "https://lb.example.test"]);
        Assert.Equal("https://lb.example.test", OnlineSettings.LeaderBoardUrl);
    }

    /// <summary>
    /// Three kinds of damage: text that is not JSON, JSON that is not an object, and a proper
    /// object whose address scheme and mask are both refused.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1]")]
    [InlineData("{\"leaderboardUrl\":\"ftp://x\",\"scoreMask\":70000}")]
    public void A_damaged_settings_file_keeps_the_defaults_and_says_so(string text)
    {
        using var scope = new OnlineTestScope();
        // Must be listening before Reload, or the warning would be missed.
        using var log = new LogCapture();
        File.WriteAllText(DataFolder.Combine(OnlineSettings.FileName), text);
        OnlineSettings.Reload();
        Assert.Equal("", OnlineSettings.LeaderBoardUrl);
        Assert.Equal(OnlineSettings.DefaultScoreMask, OnlineSettings.ScoreMask);
        Assert.NotEmpty(log.Warnings);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    [InlineData("http://host/path?x=1")]
    public void Addresses_other_than_plain_http_or_https_are_refused(string url)
    {
        using var scope = new OnlineTestScope();
        // A valid address is set first, so the test can tell that a refusal keeps the old value
        // and does not clear it.
        OnlineSettings.SetLeaderboardUrl("http://127.0.0.1:1");
        Assert.False(OnlineSettings.SetLeaderboardUrl(url));
        Assert.Equal("http://127.0.0.1:1", OnlineSettings.LeaderBoardUrl);
    }
}
