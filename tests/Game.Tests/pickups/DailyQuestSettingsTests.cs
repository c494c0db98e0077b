/*
 * Checks how the daily-quest address and salt are resolved, and that a client without an address
 * sends nothing. A GameHostScope exists before either test body runs, because settings.json is
 * written under it and the assertions read its log. The tests call DailyQuestSettings.Reload once
 * any file is in place, then hand the result to a DailyWord, directly or through
 * DailyWordStartup.Register.
 */
using Tovrin.App;
using Tovrin.Engine;
using Tovrin.Pickups;

namespace Tovrin.GameTests.Pickups;

/// <summary>Where the daily word comes from: settings.json, overridden by --daily-quest-url; off when neither says.</summary>
public sealed class DailyQuestSettingsTests : IDisposable
{
    private readonly GameHostScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData(null, null, "", DailyQuestSettings.DefaultSalt, false)]
    [InlineData("{\"dailyQuestUrl\": \"http://127.0.0.1:5080/\", \"dailyQuestSalt\": \"pepper\"}", null, "http://127.0.0.1:5080", "pepper", false)]
    [InlineData("{\"dailyQuestUrl\": \"http://127.0.0.1:5080\"}", "http://127.0.0.1:6000", "http://127.0.0.1:6000", DailyQuestSettings.DefaultSalt, false)]
    [InlineData("{\"dailyQuestUrl\": \"ftp://example\"}", null, "", DailyQuestSettings.DefaultSalt, true)]
    [InlineData("{\"dailyQuestSalt\": 42}", null, "", DailyQuestSettings.DefaultSalt, true)]
    [InlineData("[1, 2]", null, "", DailyQuestSettings.DefaultSalt, false)]
    public void The_address_and_salt_come_from_the_settings_and_the_command_line_wins(string? file, string? option, string url, string salt, bool warned)
    {
        if (file != null) File.WriteAllText(_scope.File("settings.json"), file);
        var settings = DailyQuestSettings.Reload();
        var daily = DailyWordStartup.Register(HostContext.Current.Services);
        // The option is applied after loading, so it replaces the file's address on the same
        // settings object that Reload returned.
        if (option != null) daily.Settings.SetUrl(option);

        Assert.Same(settings, daily.Settings);
        Assert.Equal((url, salt), (settings.Url, settings.Salt));
        // A slash at the end of the configured address is dropped from Url, so the path joins with
        // a single slash; an empty Url gives a null RequestUrl.
        Assert.Equal(url.Length == 0 ? null : url + "/zq_dailyquests2.php", settings.RequestUrl);
        Assert.Equal(warned, _scope.Log.Warnings.Any());
        // The salt takes part in signing, so no log entry may contain it, not even in the rows
        // that warn.
        Assert.DoesNotContain(_scope.Log.Entries, e => e.Message.Contains(salt, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_an_address_nothing_is_asked_and_it_says_so_once()
    {
        var daily = new DailyWord(DailyQuestSettings.Reload());
        daily.DownloadDaily();
        daily.DownloadDaily();

        Assert.Equal(0, daily.RequestsSent);
        Assert.Equal(0, Http.InFlight);
        Assert.Single(_scope.Log.Entries, e => e.Message.StartsWith("No daily-quest address is set", StringComparison.Ordinal));
    }
}
