
/*
 * Checks that preferences set in memory return after a save and reload, and that a half-written
 * file on disk costs neither the last save nor the run. Each test works in the data folder held by
 * _dir.
 */
namespace Tovrin.EngineTests.Core;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _dir = TempFolder.AsDataFolder("prefs");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Values_survive_a_restart()
    {
        Preferences.SetInt("runs", 7);
        Preferences.SetFloat("volume", 0.25f);
        Preferences.SetString("name", "Mara");
        Preferences.Save();
        // Without the reload, the asserts could pass on values still held in memory.
        Preferences.Reload();
        Assert.Equal(7, Preferences.GetInt("runs"));
        Assert.Equal(0.25f, Preferences.GetFloat("volume"));
        Assert.Equal("Mara", Preferences.GetString("name"));
        Assert.Equal(3, Preferences.GetInt("missing", 3));
    }

    [Fact]
    public void A_torn_temporary_file_leaves_the_last_save_intact()
    {
        Preferences.SetInt("coins", 100);
        Preferences.Save();
        // A crash half-way through the next save leaves only a partial temporary file behind.
        File.WriteAllText(_dir.File("." + Preferences.FileName + ".999.tmp"), "{\"coins\": 2");
        Preferences.Reload();
        Assert.Equal(100, Preferences.GetInt("coins"));
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_logged_not_fatal()
    {
        // The closing brace is missing, so this is not valid JSON; the read must fall back to 0,
        // log a warning and keep one copy aside.
        File.WriteAllText(Preferences.FilePath, "{\"coins\": 2");
        using var log = new LogCapture();
        Assert.Equal(0, Preferences.GetInt("coins"));
        Assert.Contains(log.Warnings, w => w.Contains("unreadable"));
        Assert.Single(Directory.GetFiles(_dir.Path, Preferences.FileName + ".damaged-*"));
    }
}
