using Tovrin.Engine;
using Tovrin.Profile;

namespace Tovrin.GameTests.Profile;

public class StatisticsAndSettingsTests : IDisposable
{
    private readonly FreshProfile _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Statistics_text_form_lists_non_zero_counters_in_order()
    {
        var stats = new Statistics();
        Assert.Equal("", stats.ToString());
        stats[Stat.KeysCollected] = 12;
        stats[Stat.TaskCompleted] = 5;
        Assert.Equal("TaskCompleted=5;KeysCollected=12", stats.ToString());
        Assert.True(stats.dirty);
    }

    [Fact]
    public void Setting_a_counter_to_its_value_is_not_a_change()
    {
        var stats = Statistics.Parse("TaskCompleted=3");
        Assert.False(stats.dirty);
        stats[Stat.TaskCompleted] = 3;
        Assert.False(stats.dirty);
    }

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
        var volumes = new List<float>();
        Settings.SetMasterVolume = volumes.Add;
        Assert.True(Settings.optionSound);
        Assert.False(Settings.optionReminder);
        Settings.optionSound = false;
        Settings.optionReminder = true;
        Assert.Equal([1f, 0f], volumes);
        Assert.Equal(0, Preferences.GetInt(Settings.OPTION_SOUND_KEY, -1));
        Assert.Equal(1, Preferences.GetInt(Settings.OPTION_REMINDER_KEY, -1));
        Settings.SetMasterVolume = null;
    }

    [Fact]
    public void Messages_option_shows_the_set_value_until_updated()
    {
        var profileFlag = true;
        Settings.ProfileRemoteNotifications = () => profileFlag;
        Assert.True(Settings.optionMessages);
        Settings.optionMessages = false;
        Assert.False(Settings.optionMessages);
        Settings.UpdateOptionMessagesIfNeeded();
        Assert.True(Settings.optionMessages);
        profileFlag = false;
        Assert.False(Settings.optionMessages);
        Settings.ProfileRemoteNotifications = () => PlayerInfo.Instance.remoteNotificationsEnabled;
    }
}
