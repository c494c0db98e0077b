/*
 * Checks that the profile survives the trip to disk and back, and what it becomes when the stored
 * data is missing, malformed, damaged or signed with another salt. Tests either change a live
 * PlayerInfo and save it, or write chosen texts with WriteProfileFile, then call Reload and
 * compare fields or Texts. Reload matters in both cases, because Instance keeps its loaded object
 * until it is reset. Further tests cover when a save happens: dirty marking, failed writes, the
 * save at quit, and a save requested in the middle of a load.
 */
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Common;

namespace Tovrin.GameTests.Profile;

public class PlayerInfoPersistenceTests : IDisposable
{
    private readonly FreshProfile _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Drops the object in memory, so the next access has to build the profile from the files.
    /// </summary>
    private static PlayerInfo Reload()
    {
        PlayerInfo.ResetInstance();
        return PlayerInfo.Instance;
    }

    /// <summary>
    /// Compares profiles by the texts that would be stored. ToDictionary throws on a repeated key,
    /// so a key listed twice fails the test.
    /// </summary>
    private static Dictionary<string, string> Texts(PlayerInfo p) =>
        p.KeyedValues().ToDictionary(v => v.Key.ToString(), v => v.Text);

    /// <summary>Writes a copy holding exactly these keyed texts (and no power-up maps).</summary>
    private static void WriteProfileFile(IEnumerable<(string Key, string Value)> values, string? salt = null)
    {
        var payload = new ProfilePayload();
        foreach (var (k, v) in values) payload.Values.Add(new(k, v));
        var bytes = payload.ToBytes();
        // Goes around PlayerInfo, so bad or missing values can be stored under a valid digest, and
        // only the reading of the values is put to the test.
        FileUtil.Save(PlayerInfo.GetSavePath(), bytes, salt ?? SaveFileSettings.DefaultIntegritySalt, 0, -1, 1, 5, null, 0, 0);
    }

    [Fact]
    public void Every_persisted_key_round_trips()
    {
        var profile = PlayerInfo.Instance;
        ProfileFixtures.FillEveryValue(profile);
        var before = Texts(profile);
        // Has to come before Save: the folder is still empty, so this gives the defaults that the
        // filled values are compared with.
        var fresh = Texts(PlayerInfo.LoadDetached());
        Assert.True(profile.Save());

        var loaded = Reload();
        var after = Texts(loaded);

        Assert.Equal(75, before.Count); // every key but the two that are never written
        Assert.Equal(74, fresh.Count); // a fresh profile has no mission set, so no progress
        Assert.Equal(before, after);
        // dates near "now" and the save-me flag (false here, against its absent default: the loaded tutorial flag, true)
        // are not compared with the fresh profile
        var notCompared = new[] { "DailyWordExpireTime", "DailyInterstitialExpireTime", "HourlyInterstitialExpireTime", "IsSaveMePopupEnabled" };
        // A value equal to its default would look the same after being lost on the way. Keys
        // absent from the fresh profile, such as the mission progress, pass at once.
        foreach (var key in before.Keys.Except(notCompared))
            Assert.True(!fresh.TryGetValue(key, out var freshText) || before[key] != freshText, key + " was not given a non-default value by the fixture");

        Assert.Equal(profile.upgradeTiers, loaded.upgradeTiers);
        Assert.Equal(profile.upgradeAmounts, loaded.upgradeAmounts);
        // These names hold commas, semicolons and a percent sign, so they come back whole only if
        // characters like separators are escaped in the stored text.
        Assert.Equal("Ann, the; best", loaded.TopRunData.PendingTopRun.list[0].playerName);
        Assert.Equal("Runner;One,%", loaded.TopRunData.playerName);
        Assert.False(loaded.IsDirty);
    }

    [Fact]
    public void Keys_are_written_in_the_file_order_and_the_progress_only_with_a_mission_set()
    {
        var profile = PlayerInfo.Instance;
        var keys = profile.KeyedValues().Select(v => v.Key).ToList();
        Assert.Equal(PlayerInfo.Key.AmountOfCoins, keys[0]);
        Assert.Equal(PlayerInfo.Key.AmountOfMiniMysteryBoxesOpened, keys[^1]);
        Assert.DoesNotContain(PlayerInfo.Key.CurrentMissionSetProgress, keys);
        Assert.DoesNotContain(PlayerInfo.Key.UnlockedTrophies, keys);
        Assert.DoesNotContain(PlayerInfo.Key.CollectCoinsDummyData, keys);
        Assert.Equal(keys.Count, keys.Distinct().Count());

        // Starting a mission set is what brings the progress key into the list; before that there
        // is no progress to store.
        profile.InitCurrentTaskSet(0, 3, true);
        Assert.Contains(PlayerInfo.Key.CurrentMissionSetProgress, profile.KeyedValues().Select(v => v.Key));
    }

    [Fact]
    public void A_first_start_gives_the_fresh_profile_and_the_first_save_writes_two_copies()
    {
        var profile = PlayerInfo.Instance;
        Assert.Equal(5, profile.amountOfKeys);
        Assert.Equal(3, profile.GetUpgradeAmount("helmet"));
        Assert.Equal("NOSET", profile.TopRunData.country);
        Assert.Equal("201753", profile.TopRunData.WeekString);
        Assert.True(profile.shouldShowDuelsBreadcrumb);
        // Nothing is on disk yet, so the new profile starts dirty; otherwise SaveIfDirty below
        // would write nothing.
        Assert.True(profile.dirty);

        profile.SaveIfDirty();
        Assert.Equal(["playerdata.0", "playerdata.1"], _folder.Files());
        Assert.False(profile.IsDirty);
    }

    /// <summary>
    /// Defaults for a key absent from a file differ from those of a first start: the country is
    /// "CN" instead of "NOSET", the week text is empty instead of "201753", and the duels
    /// breadcrumb is off instead of on. The stored -10 coins are raised to 0.
    /// </summary>
    [Fact]
    public void Missing_keys_take_their_absent_defaults()
    {
        WriteProfileFile([("TutorialCompleted", "true"), ("AmountOfCoins", "-10")]);
        var profile = Reload();

        Assert.Equal(5, profile.amountOfKeys);
        Assert.Equal(0, profile.amountOfCoins);
        Assert.True(profile.isSaveMePopupEnabled); // follows the loaded tutorial flag
        Assert.Equal("CN", profile.TopRunData.country);
        Assert.Equal("", profile.TopRunData.WeekString);
        Assert.Equal("", profile.TopRunData.playerName);
        Assert.True(profile.remoteNotificationsEnabled);
        Assert.True(profile.firstRain);
        Assert.Equal(-1, profile.currentTaskSet);
        Assert.False(profile.shouldShowDuelsBreadcrumb);
        Assert.Equal(DateTime.MinValue, profile.firstInstallDate);
        // The two lists get their full length even when their keys are absent.
        Assert.Equal(13, profile.collectedCharacterTokens.Count);
        Assert.Equal(41, profile.achievementProgress.Count);
        // The absent expiry is set 24 hours from the moment of loading; the range leaves six
        // minutes either way.
        Assert.InRange(profile.dailyInterstitialsTimeLeft - DateTime.UtcNow, TimeSpan.FromHours(23.9), TimeSpan.FromHours(24.1));
        // Filling in defaults and raising the coins to 0 do not count as changes to be saved.
        Assert.False(profile.dirty);
    }

    [Theory]
    [InlineData("6", null, 6)]   // saved before the counter existed: the sets below the current one
    [InlineData("0", null, 0)]   // a player still at the first set has completed none
    [InlineData(null, null, 0)]  // a new player
    [InlineData("6", "4", 4)]    // a stored counter is kept as it is
    [InlineData("2", "0", 0)]    // even when it is 0
    public void The_completed_sets_counter_is_read_or_worked_out_once_at_load(string? set, string? counter, int expected)
    {
        var values = new List<(string, string)>();
        // A null leaves the key out of the file, which is not the same as storing 0. With set 2, a
        // stored 0 stays 0, while a missing counter would be worked out as 2.
        if (set != null) values.Add(("CurrentMissionSet", set));
        if (counter != null) values.Add(("MissionCompletedSum", counter));
        WriteProfileFile(values);
        Assert.Equal(expected, Reload().taskCompletedSum);
    }

    /// <summary>
    /// Each text is parsed by itself, so a failure costs that value or list entry and nothing else.
    /// Spaces around a number and the case of a boolean do not matter: " 500 " gives 500 and "TRUE"
    /// gives true. "maybe" is neither boolean, so firstRain takes its absent default, true.
    /// </summary>
    [Fact]
    public void One_bad_value_falls_back_alone_and_the_rest_of_the_profile_is_kept()
    {
        WriteProfileFile([
            ("AmountOfCoins", "12x"),
            ("AmountOfKeys", "9"),
            ("HighestScore", " 500 "),
            ("TutorialCompleted", "TRUE"),
            ("FirstRain", "maybe"),
            ("CollectedCharacterTokens", "1,x,3"),
            ("AchievementProgress", "4,5"),
            ("FirstInstallDate", "not a date"),
            ("DailyWordExpireTime", "12/31/2017 23:59:07"),
            ("Stats", "TaskCompleted=abc;KeysCollected=4;Bogus=1"),
            ("UnlockedHoverboardTypes", "5,True,6,yes,7,False,8"),
            ("CharacterThemesUnlocked", "3-1,x,2;;bad name-1"),
            ("NoSuchKey", "1"),
        ]);
        // Opened before Reload, because the warnings are logged during the load.
        using var log = new LogCapture();
        var profile = Reload();

        Assert.Equal(0, profile.amountOfCoins);
        Assert.Equal(9, profile.amountOfKeys);
        Assert.Equal(500, profile.highestScore);
        Assert.True(profile.tutorialCompleted);
        Assert.True(profile.firstRain);
        Assert.Equal([1, 0, 3], profile.collectedCharacterTokens.Take(3));
        // The stored list has two entries; the rest are filled with 0.
        Assert.Equal([4, 5, 0], profile.achievementProgress.Take(3));
        Assert.Equal(DateTime.MinValue, profile.firstInstallDate);
        // Read as month/day/year and taken as UTC.
        Assert.Equal(new DateTime(2017, 12, 31, 23, 59, 7, DateTimeKind.Utc), profile.dailyWordExpireTime);
        Assert.Equal(4, profile.stats[Stat.KeysCollected]);
        Assert.Equal(0, profile.stats[Stat.TaskCompleted]);
        Assert.True(profile.IsHelmetUnlocked("5"));
        Assert.False(profile.IsHelmetUnlocked("6"));
        // Unlike the lists whose position carries meaning, these drop bad entries. The text is
        // read in pairs: "6,yes" is not a valid pair and the final 8 has no partner, so 5 and 7
        // remain.
        Assert.Equal("5,True,7,False", Texts(profile)["UnlockedHoverboardTypes"]);
        // The "x" is dropped from character 3's themes, and the empty and badly named entries
        // after it vanish whole.
        Assert.Equal("3-1,2", Texts(profile)["CharacterThemesUnlocked"]);
        Assert.Contains(log.Warnings, w => w.Contains("AmountOfCoins"));
        Assert.Contains(log.Warnings, w => w.Contains("FirstRain"));
        Assert.Contains(log.Warnings, w => w.Contains("CollectedCharacterTokens") && w.Contains("\"x\""));
        Assert.Contains(log.Warnings, w => w.Contains("Unknown int stat \"Bogus\"encountered while reading statistics: "));
    }

    /// <summary>
    /// Position identifies the entry, so dropping a bad one would shift the later ones: "1,x,3" has
    /// to give 1, 0, 3 and not 1, 3. Empty text, a fraction, a lone "-" and a number too large for
    /// an int are all bad entries.
    /// </summary>
    [Theory]
    [InlineData("CollectedCharacterTokens", "1,x,3", new[] { 1, 0, 3, 0 })]
    [InlineData("CollectedCharacterTokens", "x,2", new[] { 0, 2, 0 })]
    [InlineData("CollectedCharacterTokens", "4,,6,7", new[] { 4, 0, 6, 7 })]
    [InlineData("CollectedCharacterTokens", "5,99999999999,7", new[] { 5, 0, 7 })]
    [InlineData("CollectedCharacterTokens", "1.5, 2 ,3", new[] { 0, 2, 3 })]
    [InlineData("AchievementProgress", "8,-,9", new[] { 8, 0, 9 })]
    [InlineData("CurrentMissionSetProgress", "2,two,1", new[] { 2, 0, 1 })]
    public void A_bad_list_entry_takes_0_in_its_place_and_the_entries_after_it_keep_theirs(string key, string text, int[] expected)
    {
        // Without a mission set the progress key is not written out, and the lookup by key below
        // would throw for the last row.
        WriteProfileFile([("CurrentMissionSet", "2"), (key, text)]);
        using var log = new LogCapture();
        var entries = Texts(Reload())[key].Split(',').Select(int.Parse);

        // Loaded lists may be longer than the text, so only the leading entries are compared; a
        // third expected 0 for "x,2" covers the filling.
        Assert.Equal(expected, entries.Take(expected.Length));
        Assert.Contains(log.Warnings, w => w.Contains(key));
    }

    [Fact]
    public void A_profile_no_copy_of_which_loads_is_kept_aside_logged_and_replaced_by_a_fresh_one()
    {
        var profile = PlayerInfo.Instance;
        profile.amountOfCoins = 777;
        profile.Save();
        foreach (var f in Directory.GetFiles(_folder.Path))
        {
            var bytes = File.ReadAllBytes(f);
            // Flipping the last byte breaks the digest of each copy, so there is no older one to
            // fall back to.
            bytes[^1] ^= 0xFF;
            File.WriteAllBytes(f, bytes);
        }

        using var log = new LogCapture();
        var fresh = Reload();

        Assert.Equal(0, fresh.amountOfCoins);
        Assert.Contains(log.Errors, e => e.Contains("could not be read from any save copy") && e.Contains(".damaged-"));
        var aside = _folder.Files();
        Assert.Equal(2, aside.Length);
        Assert.All(aside, f => Assert.Contains(".damaged-", f));

        fresh.SaveIfDirty(); // the fresh profile never runs over the damaged copies
        // Two copies set aside plus the two that the first save of the fresh profile writes.
        Assert.Equal(4, _folder.Files().Length);
    }

    /// <summary>
    /// The file is well formed, but its digest does not match under the default salt, so loading
    /// ends in a fresh profile with 0 coins.
    /// </summary>
    [Fact]
    public void A_profile_written_with_another_salt_is_not_loaded()
    {
        WriteProfileFile([("AmountOfCoins", "50")], salt: "some other fifty-one characters of salt text here!!");
        Assert.Equal(0, Reload().amountOfCoins);
    }

    [Fact]
    public void The_salt_is_a_setting_in_the_data_folder()
    {
        const string salt = "a salt from the settings file";
        // Written before Instance is first used, so that both the load and the save work with this
        // salt.
        File.WriteAllText(SaveFileSettings.FilePath, "{\"integritySalt\":\"" + salt + "\"}");
        var profile = PlayerInfo.Instance;
        profile.amountOfCoins = 31;
        profile.Save();

        Assert.NotNull(FileUtil.TryLoadFile(_folder.Slot(0), System.Text.Encoding.UTF8.GetBytes(salt)));
        // The same file gives null under the default salt, which shows that the save really used
        // the setting.
        Assert.Null(FileUtil.TryLoadFile(_folder.Slot(0), System.Text.Encoding.UTF8.GetBytes(SaveFileSettings.DefaultIntegritySalt)));
        Assert.Equal(31, Reload().amountOfCoins);

        // Unreadable JSON leads to the default salt and a warning, not to an exception.
        File.WriteAllText(SaveFileSettings.FilePath, "{ broken");
        using var log = new LogCapture();
        Assert.Equal(SaveFileSettings.DefaultIntegritySalt, SaveFileSettings.Load().IntegritySalt);
        Assert.Contains(log.Warnings, w => w.Contains(SaveFileSettings.FileName));
    }

    [Fact]
    public void The_newest_copy_whose_payload_cannot_be_read_falls_back_to_an_older_one()
    {
        var profile = PlayerInfo.Instance;
        profile.amountOfCoins = 10;
        profile.Save();
        // a copy with a valid digest but a payload cut in the middle of its map
        var broken = profile.ToPayload().ToBytes()[..40];
        // The digest is computed over the cut bytes and so is valid. The copy can be turned down
        // only when its payload is parsed, and being the newest it is tried before the one with 10
        // coins.
        FileUtil.Save(PlayerInfo.GetSavePath(), broken, SaveFileSettings.DefaultIntegritySalt, 0, -1, 1, 5, null, 0, 0);

        Assert.Equal(10, Reload().amountOfCoins);
    }

    [Fact]
    public void A_failed_save_is_logged_and_the_profile_stays_dirty()
    {
        var profile = PlayerInfo.Instance;
        profile.Save();
        profile.amountOfCoins = 5;
        FileUtil.FileSystem = new ReadOnlyFolder();

        using var log = new LogCapture();
        // The write itself runs elsewhere, so its failure is not known when this returns.
        profile.SaveIfDirty();
        profile.FlushSaves(); // the write's outcome comes back to the main thread

        Assert.Contains("Error saving player info: All attempts to write failed", log.Errors);
        Assert.True(profile.dirty);
        FileUtil.FileSystem = SaveFileSystem.Real;
        // Writes because the failed attempt left the profile dirty. Had the flag been cleared when
        // the save was handed over, the 5 coins would be missing after the reload.
        profile.SaveIfDirty();
        Assert.Equal(5, Reload().amountOfCoins);
    }

    /// <summary>
    /// Fails when the file is opened, before any byte is written.
    /// </summary>
    private sealed class ReadOnlyFolder : SaveFileSystem
    {
        public override Stream CreateForWrite(string path) => throw new UnauthorizedAccessException("Access to the path is denied.");
    }

    /// <summary>
    /// Each entry changes a persisted value by a different route: property setter, method,
    /// statistics indexer or the nested leaderboard object. The token entry saves between its two
    /// steps, so the decrease is the change still waiting.
    /// </summary>
    public static TheoryData<string, Action<PlayerInfo>> Changes => new()
    {
        { "coins", p => p.amountOfCoins += 10 },
        { "tokens decreased", p => { p.CollectSymbol(1, 3); p.Save(); p.DecreaseSymbol(1, 1); } },
        { "mission sets completed", p => p.taskCompletedSum = 4 },
        { "hoverboard theme data", p => p.HelmetUserData = "x" },
        { "statistics", p => p.stats[Stat.PickupPowerup] = 1 },
        { "achievement", p => p.SetAchievementProgress(3, 1) },
        { "leaderboard data", p => p.TopRunData.PopulateFromJson(new Dictionary<string, object?> { ["g"] = 1L }) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_of_a_persisted_value_reaches_the_disk_at_the_next_save_point(string what, Action<PlayerInfo> change)
    {
        var profile = PlayerInfo.Instance;
        profile.Save();
        var filesBefore = _folder.Files().Select(f => File.GetLastWriteTimeUtc(Path.Combine(_folder.Path, f))).Max();
        change(profile);
        // a change of the leaderboard data saves at once; every other change waits for a save point
        var savedAlready = _folder.Files().Select(f => File.GetLastWriteTimeUtc(Path.Combine(_folder.Path, f))).Max() > filesBefore;
        Assert.True(profile.IsDirty || savedAlready, what);
        // Taken after the change and before quitting, so the reloaded profile is compared with
        // what was in memory.
        var expected = Texts(profile);

        profile.OnApplicationQuit();
        Assert.False(profile.IsDirty, what);
        Assert.Equal(expected, Texts(Reload()));
    }

    [Fact]
    public void Setting_coins_to_the_same_value_does_not_mark_dirty_but_still_raises_the_event()
    {
        var profile = PlayerInfo.Instance;
        profile.Save();
        var raised = 0;
        profile.onCoinsChanged += () => raised++;
        // The value is raised to 0, which the profile already holds, so there is nothing to store;
        // listeners are told all the same.
        profile.amountOfCoins = -10;
        Assert.Equal(0, profile.amountOfCoins);
        Assert.Equal(1, raised);
        Assert.False(profile.dirty);
    }

    [Fact]
    public void A_save_asked_for_while_loading_waits_until_the_profile_has_loaded()
    {
        var profile = PlayerInfo.Instance;
        profile.amountOfCoins = 300;
        profile.amountOfKeys = 20;
        profile.Save();

        // Something that reacts to a coin change during the load asks for a save at once.
        PlayerInfo.ResetInstance();
        // The handler is attached before the values are read, so loading the coins fires it while
        // other values are still to come. A write at that moment could store keys that had not
        // been loaded yet, such as the default 5 instead of 20.
        var loaded = PlayerInfo.LoadDetached(beforeLoad: p => p.onCoinsChanged += () =>
        {
            p.dirty = true;
            p.SaveIfDirty();
        });

        Assert.Equal(300, loaded.amountOfCoins);
        Assert.Equal(20, loaded.amountOfKeys);
        Assert.False(loaded.IsDirty); // the deferred save ran after the load and wrote the whole profile
        // Two saves of two copies each: the one before the reset and the one put off during the
        // load.
        Assert.Equal(4, _folder.Files().Length);
        var reread = Reload();
        Assert.Equal(20, reread.amountOfKeys);
        Assert.Equal(300, reread.amountOfCoins);
    }
}
