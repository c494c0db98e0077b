/*
 * Covers the Statistics counters and their text form, and the Settings options with their effects
 * on stored preferences, master volume and the profile. AudioOutput.MasterVolume and Scene.Current
 * are static, so the tests that change them put them back in a finally block.
 */
using Tovrin.App;
using Tovrin.Engine;
using Tovrin.Profile;

namespace Tovrin.GameTests.Profile;

public class StatisticsAndSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own
    /// FreshProfile, disposed afterwards.
    /// </summary>
    private readonly FreshProfile _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Statistics_text_form_lists_non_zero_counters_in_order()
    {
        var stats = new Statistics();
        Assert.Equal("", stats.ToString());
        // Set before TaskCompleted yet written after it: the text does not follow the order of
        // assignment.
        stats[Stat.KeysCollected] = 12;
        stats[Stat.TaskCompleted] = 5;
        Assert.Equal("TaskCompleted=5;KeysCollected=12", stats.ToString());
        Assert.True(stats.dirty);
    }

    [Fact]
    public void Setting_a_counter_to_its_value_is_not_a_change()
    {
        // Parsing leaves dirty false, so the check after the assignment can only reflect that
        // assignment.
        var stats = Statistics.Parse("TaskCompleted=3");
        Assert.False(stats.dirty);
        stats[Stat.TaskCompleted] = 3;
        Assert.False(stats.dirty);
    }

    /// <summary>
    /// Names match regardless of case; an unreadable number, an unknown name or an empty segment is
    /// skipped without losing the valid entries around it.
    /// </summary>
    [Theory]
    [InlineData("taskcompleted=3", 3, 0)]
    [InlineData("TaskCompleted=3;KeysCollected=x", 3, 0)]
    [InlineData("Nope=1;KeysCollected=4", 0, 4)]
    [InlineData(";;KeysCollected=4;", 0, 4)]
    [InlineData("", 0, 0)]
    public void Statistics_parse_reads_what_it_can(string text, int tasks, int keys)
    {
        var stats = Statistics.Parse(text);
        Assert.Equal(tasks, stats[Stat.TaskCompleted]);
        Assert.Equal(keys, stats[Stat.KeysCollected]);
    }

    [Fact]
    public void First_start_has_sound_on_and_reminder_off_and_sound_drives_the_volume()
    {
        // Half volume is neither the on nor the off level, so the 1 seen below must come from
        // reading the option.
        AudioOutput.MasterVolume = 0.5f;
        try
        {
            // This read has a side effect, applying the volume, so it must stay ahead of the
            // volume check.
            Assert.True(Settings.optionSound);
            Assert.Equal(1f, AudioOutput.MasterVolume); // applied when the options are read
            Assert.False(Settings.optionReminder);
            Settings.optionSound = false;
            Assert.Equal(0f, AudioOutput.MasterVolume);
            Settings.optionReminder = true;
            // Switching the reminder on must not bring the muted sound back.
            Assert.Equal(0f, AudioOutput.MasterVolume);
            // The fallback of -1 tells a stored 0 apart from a missing key.
            Assert.Equal(0, Preferences.GetInt(Settings.OPTION_SOUND_KEY, -1));
            Assert.Equal(1, Preferences.GetInt(Settings.OPTION_REMINDER_KEY, -1));
            Settings.optionSound = true;
            Assert.Equal(1f, AudioOutput.MasterVolume);
        }
        finally { AudioOutput.MasterVolume = 1f; }
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    public void The_stored_sound_option_sets_the_master_volume_when_the_game_starts(int stored, float volume)
    {
        // The option has to be stored before the host loads, since loading is what turns 0 or 1
        // into the volume.
        Preferences.SetInt(Settings.OPTION_SOUND_KEY, stored);
        Preferences.Save();
        AudioOutput.MasterVolume = 0.5f;
        try
        {
            var host = new GameHost(new GameOptions { DataDir = _folder.Path }, new DelegateSceneBuilder((_, _) => { }));
            host.LoadAll();
            Assert.Equal(volume, AudioOutput.MasterVolume);
            host.Scene!.Clear();
        }
        finally
        {
            AudioOutput.MasterVolume = 1f;
            Scene.Current = null;
        }
    }

    [Fact]
    public void Messages_option_shows_the_set_value_until_updated()
    {
        var profile = PlayerInfo.Instance;
        profile.remoteNotificationsEnabled = true;
        Assert.True(Settings.optionMessages);
        // The set value hides the profile's true until the update call drops it; after that the
        // option follows the profile directly, as the last two lines show.
        Settings.optionMessages = false;
        Assert.False(Settings.optionMessages);
        Settings.UpdateOptionMessagesIfNeeded();
        Assert.True(Settings.optionMessages);
        profile.remoteNotificationsEnabled = false;
        Assert.False(Settings.optionMessages);
    }
}
