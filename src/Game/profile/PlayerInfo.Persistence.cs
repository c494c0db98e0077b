using Tovrin.Engine;
using Tovrin.Online;
using static Tovrin.Profile.ProfileText;
using Tovrin.Common;

namespace Tovrin.Profile;

// Turning the profile into the save file's keyed text values and back.
public sealed partial class PlayerInfo
{
    public const string SaveFileName = "playerdata";
    private const int SaveRedundancy = 1;
    private const int SaveSlots = 5;

    private bool _loading;
    private bool _saveRequestedWhileLoading;

    /// <summary>The save counter of the copy this profile was loaded from or last handed to the writer (0: none yet).</summary>
    private long _saveCounter;

    // What the background save reuses from save to save, and the snapshots whose outcome is not in yet.
    // (The snapshot and its buffer are made with the profile: the first save point comes in the middle of a run.)
    private ProfilePayload? _snapshotPayload = new();
    private MemoryStream? _snapshotBytes = new(16 * 1024);
    private SaveLayout? _saveLayout;
    private Action<SaveJob>? _onSaveWritten;
    private SaveJob? _lastSave;
    private readonly List<SaveJob> _unsettledSaves = new(2);
    private readonly List<Action<string?>> _afterSave = new();

    public static string GetSavePath() => DataFolder.Combine(SaveFileName);

    // ---- saving -------------------------------------------------------------------------------------

    /// <summary>Why the last save did not write, or null when it did (or none was tried yet, or it is still being written).</summary>
    public string? LastSaveFailure { get; private set; }

    /// <summary>
    /// Writes the profile now and waits for the disk (tools and tests; the game's save points hand the write to
    /// the background writer through <see cref="SaveIfDirty"/>). A failure is logged and leaves the profile dirty
    /// and the older copies intact. While another game process holds the data folder nothing is written (that
    /// was logged once, at start-up).
    /// </summary>
    public bool Save()
    {
        if (!HandOverSnapshot()) return false;
        var job = _lastSave!;
        FlushSaves();
        return job.Failure == null;
    }

    /// <summary>
    /// Takes a snapshot of the profile and hands it to the background writer; the profile is clean from here on,
    /// and dirty again should the write fail. Returns false when nothing was handed over.
    /// </summary>
    private bool HandOverSnapshot()
    {
        if (_loading)
        {
            _saveRequestedWhileLoading = true;
            return false;
        }
        if (DataFolderLock.SaveRefusal() is { } refusal)
        {
            LastSaveFailure = refusal;
            return false;
        }
        try
        {
            var payload = _snapshotPayload = ToPayload(_snapshotPayload);
            var snapshot = _snapshotBytes ??= new MemoryStream(16 * 1024);
            snapshot.SetLength(0);
            payload.WriteTo(snapshot);
            var salt = SaveFileSettings.Load().IntegritySalt;
            if (_saveLayout?.Secret != salt)
                _saveLayout = new SaveLayout(salt, SaveRedundancy, SaveSlots, ProfilePayload.ReadSaveCounter);
            var job = SaveWriter.For(GetSavePath()).Submit(snapshot.GetBuffer().AsSpan(0, (int)snapshot.Length), _saveLayout, _onSaveWritten ??= SaveWritten);
            _saveCounter = payload.SaveCounter ?? 0;
            dirty = false;
            _stats.dirty = false;
            _lastSave = job;
            _unsettledSaves.Add(job);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("Error saving player info: " + e.Message);
            LastSaveFailure = e.Message;
            return false;
        }
    }

    /// <summary>On the main thread, once a handed-over snapshot is on disk or has failed.</summary>
    private void SaveWritten(SaveJob job)
    {
        for (var i = _unsettledSaves.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_unsettledSaves[i], job) || _unsettledSaves[i].Superseded) _unsettledSaves.RemoveAt(i);
        }
        var newest = ReferenceEquals(job, _lastSave);
        if (job.Failure is { } failure)
        {
            Log.Error("Error saving player info: " + failure);
            LastSaveFailure = failure;
            // A newer snapshot, if any, holds everything this one did and reports for itself.
            if (newest) dirty = true;
        }
        else if (newest)
        {
            LastSaveFailure = null;
        }
        if (newest) RunAfterSave();
    }

    private void RunAfterSave()
    {
        if (_afterSave.Count == 0) return;
        var waiting = _afterSave.ToArray();
        _afterSave.Clear();
        foreach (var then in waiting) then(LastSaveFailure);
    }

    /// <summary>
    /// Runs <paramref name="then"/> on the main thread with the outcome of the newest save handed over (null: it
    /// was written; otherwise why not) once it is known: at once when nothing is being written.
    /// </summary>
    public void AfterSave(Action<string?> then)
    {
        if (_lastSave is { IsSettled: false }) _afterSave.Add(then);
        else then(LastSaveFailure);
    }

    /// <summary>
    /// Waits until every snapshot handed over is on disk (or has failed) and settles their outcomes here and now:
    /// the quit path, and anything that reads the files back.
    /// </summary>
    public void FlushSaves()
    {
        while (_unsettledSaves.Count > 0)
        {
            var job = _unsettledSaves[0];
            job.Writer.WaitUntilIdle();
            job.Deliver();
            _unsettledSaves.Remove(job); // a superseded one settles with the newer one
        }
        // A snapshot replaced by one from elsewhere (another profile on the same file) settles nothing here.
        if (_lastSave is not { IsSettled: false }) RunAfterSave();
    }

    /// <summary>The profile as the next save's payload; <paramref name="into"/> is emptied and filled instead of a new one.</summary>
    internal ProfilePayload ToPayload(ProfilePayload? into = null)
    {
        var payload = into ?? new ProfilePayload();
        payload.Values.Clear();
        payload.UpgradeAmounts.Clear();
        payload.UpgradeTiers.Clear();
        payload.SaveCounter = _saveCounter + 1;
        foreach (var (key, text) in KeyedValues()) payload.Values.Add(new(KeyName(key), text));
        payload.UpgradeAmounts.AddRange(_upgradeAmounts);
        payload.UpgradeTiers.AddRange(_upgradeTiers);
        return payload;
    }

    // The keys' names as written, made once: naming a key per save made a string (and boxed the key) each time.
    private readonly string?[] _keyNames = NameKeys();

    private static string?[] NameKeys()
    {
        var keys = Enum.GetValues<Key>();
        var names = new string?[keys.Max(k => (int)k) + 1];
        foreach (var k in keys) names[(int)k] = k.ToString();
        return names;
    }

    private string KeyName(Key key) =>
        (uint)key < (uint)_keyNames.Length && _keyNames[(int)key] is { } name ? name : key.ToString();

    /// <summary>Every written value in the file's order.</summary>
    internal IEnumerable<(Key Key, string Text)> KeyedValues()
    {
        yield return (Key.AmountOfCoins, Int(amountOfCoins));
        yield return (Key.HighestScore, Int(_highestScore));
        yield return (Key.DailyWord, _dailyWord);
        yield return (Key.DailyWordUnlockMask, Int(_dailyWordUnlockedMask));
        yield return (Key.DailyWordExpireTime, Date(_dailyWordExpireTime));
        yield return (Key.DailyWordPayedOut, Bool(_dailyWordPayedOut));
        yield return (Key.CurrentCharacter, Int(_currentCharacter));
        yield return (Key.CurrentMissionSet, Int(_currentTaskSet));
        yield return (Key.AmountOfMysteryBoxesOpened, Int(_amountOfChestesOpened));
        yield return (Key.AmountOfSuperMysteryBoxesOpened, Int(_amountOfSuperChestesOpened));
        yield return (Key.HasFirstMBKey, Bool(_hasReceivedFirstMBKey));
        yield return (Key.HasFirstSMBKey, Bool(_hasReceivedFirstSMBKey));
        yield return (Key.TutorialCompleted, Bool(_tutorialCompleted));
        yield return (Key.PendingTopRunList, _topRunData.PendingTopRun.ToString());
        yield return (Key.TopRunWeekString, _topRunData.weekstring ?? "");
        yield return (Key.DoubleCoins, Bool(_hasDoubleCoins));
        yield return (Key.PendingTopRunBronzeMedal, Int(_topRunData.hasBronzeMedal));
        yield return (Key.PendingTopRunGoldMedal, Int(_topRunData.hasGoldMedal));
        yield return (Key.PendingTopRunSliverMedal, Int(_topRunData.hasSliverMedal));
        yield return (Key.NumberOfRunsSinceLastGuideline, Int(_numberOfRunsSinceLastGuideline));
        yield return (Key.HasShownHoverboardPopup, Bool(_hasShownHoverboardPopup));
        yield return (Key.WeeklyHighestScore, Int(_weeklyHighestScore));
        yield return (Key.HasShownHoverboardCustomizationPopup, Bool(_hasShownHoverboardCustomizationPopup));
        yield return (Key.HasShownTurboHeadstartIntroductionPopup, Bool(_hasShownTurboHeadstartIntroductionPopup));
        yield return (Key.ShouldShowHoverboardPopup, Bool(_shouldShowHoverboardPopup));
        yield return (Key.ShouldShowDuelsBreadcrumb, Bool(_shouldShowDuelsBreadcrumb));
        yield return (Key.HasShownMission1Popup, Bool(_hasShownMission1Popup));
        yield return (Key.ShouldShowMission1Popup, Bool(_shouldShowMission1Popup));
        yield return (Key.ShouldShownPlayerMenuPopup, Bool(_shouldShowPlayerMenuPopup));
        yield return (Key.HasShownPlayerMenuPopup, Bool(_hasShownPlayerMenuPopup));
        yield return (Key.HasShownMission2Popup, Bool(_hasShownMission2Popup));
        yield return (Key.ShouldShowMission2Popup, Bool(_shouldShowMission2Popup));
        yield return (Key.HasShownKeysPopup, Bool(_hasShownKeysPopup));
        yield return (Key.Country, _topRunData.country ?? "");
        if (_currentTaskSet >= 0) yield return (Key.CurrentMissionSetProgress, IntList(_currentTaskProgress ?? []));
        yield return (Key.CollectedCharacterTokens, IntList(_collectedCharacterTokens));
        yield return (Key.AchievementProgress, IntList(_achievementProgress));
        yield return (Key.DailyWordInRow, Int(_dailyWordInRow));
        yield return (Key.DailyWordLastPayoutDayOfYear, Int(_dailyWordLastPayoutDayOfYear));
        yield return (Key.MissionCompletedSum, Int(taskCompletedSum));
        yield return (Key.HasHoverboardsBeenSeen, BoolMap(_hasHelmetBeenSeen));
        yield return (Key.UnlockedHoverboardTypes, BoolMap(_helmetUnlockStatus));
        yield return (Key.CurrentHoverboard, _currentHelmet);
        yield return (Key.PreviousHoverboard, _previousHelmet);
        yield return (Key.BreadCrumbsShownOnFrontPage, Int(_numberOfBreadCrumbsShownOnFrontPage));
        yield return (Key.UnreportedGames, Int(_unreportedGames));
        yield return (Key.UnreportedGamesTimestamp, Long(_unreportedGamesTimestamp));
        yield return (Key.HistoryOfInapp, StringMap(_inappHistory));
        yield return (Key.HasCharacterBeenSeen, BoolMap(_hasCharacterBeenSeen));
        yield return (Key.NeverAskForRating, Bool(_neverAskForRating));
        yield return (Key.LastVersionRated, _lastVersionRated);
        yield return (Key.AmountOfKeys, Int(amountOfKeys));
        yield return (Key.LastPlayDate, _lastPlayDate);
        yield return (Key.CharacterThemesUnlocked, IntListMap(_characterThemesUnlocked));
        yield return (Key.CharacterLastSelectedThemes, IntMap(_lastSelectedThemes));
        yield return (Key.CharacterThemesSeen, IntListMap(_characterThemesSeen));
        yield return (Key.PendingRewards, GetStringFromRewards(_pendingRewards));
        yield return (Key.RemoteNotificationsEnabled, Bool(_remoteNotificationsEnabled));
        yield return (Key.LastEventID, Long(_lastEventID));
        yield return (Key.LastEventItemID, _lastEventItemID);
        yield return (Key.DailyInterstitialExpireTime, Date(_dailyInterstitialExpireTime));
        yield return (Key.LastShowWatchVideoPopupDate, Date(_lastShowWatchVideoPopupDate));
        yield return (Key.HourlyInterstitialExpireTime, Date(_hourlyInterstitialExpireTime));
        yield return (Key.NumberOfInterstitialsPerDay, Int(_numberOfInterstitialsPerDay));
        yield return (Key.NumberOfInterstitialsPerHour, Int(_numberOfInterstitialsPerHour));
        yield return (Key.IsSaveMePopupEnabled, Bool(_isSaveMePopupEnabled));
        yield return (Key.NumberOfRuns, Int(_numberOfRuns));
        yield return (Key.LastCharacterSentToServer, Int(_lastCharacterSentToServer));
        yield return (Key.LastCharacterThemeSentToServer, Int(_lastCharacterThemeSentToServer));
        yield return (Key.FirstRain, Bool(_firstRain));
        yield return (Key.FirstInstallDate, Date(_firstInstallDate));
        yield return (Key.Stats, _stats.ToString());
        yield return (Key.HoverboardCustomizationData, _helmetCustomizationData);
        yield return (Key.PlayerName, _topRunData.playerName ?? "");
        yield return (Key.AmountOfMiniMysteryBoxesOpened, Int(_amountOfMiniChestesOpened));
    }

    // ---- loading ------------------------------------------------------------------------------------

    /// <summary>
    /// Reads the profile from the newest intact copy. With no copy at all a fresh profile starts. When copies
    /// exist but none can be read, they are renamed aside (kept for recovery), the fact is logged, and a fresh
    /// profile starts. A save asked for while loading runs once loading has finished.
    /// </summary>
    public void Load()
    {
        _loading = true;
        var path = GetSavePath();
        try
        {
            ProfilePayload? payload = null;
            FileUtil.Load(path, SaveFileSettings.Load().IntegritySalt, null, true,
                bytes => ProfilePayload.TryParse(bytes, out payload), ProfilePayload.ReadSaveCounter);
            ApplyPayload(payload!);
        }
        catch (FileNotFoundException)
        {
            InitNew();
        }
        catch (IOException e)
        {
            // Another game process that holds the folder may still read them; only the holder sets them aside.
            var kept = DataFolderLock.SaveRefusal() == null ? FileUtil.SetAsideCopies(path) : [];
            Log.Error("The profile could not be read from any save copy (" + e.Message + "). The copies are kept as "
                + (kept.Count == 0 ? "they were" : string.Join(", ", kept.Select(Path.GetFileName))) + "; a fresh profile is started.");
            InitNew();
        }
        finally
        {
            _loading = false;
        }

        // Something asked for a save while the values were still being read (for example after dropping an
        // unreadable pending reward); it is honoured now that the whole profile is in memory.
        if (_saveRequestedWhileLoading)
        {
            _saveRequestedWhileLoading = false;
            dirty = true;
            SaveIfDirty();
        }
    }

    /// <summary>Applies a payload read from a save copy (also used by tests and tools).</summary>
    internal void ApplyPayload(ProfilePayload payload)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in payload.Values)
        {
            if (Enum.TryParse<Key>(key, ignoreCase: false, out var k) && Enum.IsDefined(k) && !IsNumber(key)) map[key] = value;
        }
        ApplyKeyedValues(map);
        _saveCounter = payload.SaveCounter ?? 0;
        foreach (var (name, amount) in payload.UpgradeAmounts) MergePowerup(_upgradeAmounts, name, amount);
        foreach (var (name, tier) in payload.UpgradeTiers) MergePowerup(_upgradeTiers, name, tier);
        dirty = false;
        _stats.dirty = false;
    }

    private static bool IsNumber(string text) => text.Length > 0 && text.All(c => char.IsAsciiDigit(c) || c == '-');

    private static void MergePowerup(List<KeyValuePair<string, int>> map, string name, int value)
    {
        if (!ProfileCatalogue.PowerupNames.Contains(name))
        {
            Log.Warning("Profile: skipped the power-up entry \"" + name + "\", which is not a power-up kind.");
            return;
        }
        SetEntry(map, name, value);
    }

    /// <summary>Assigns every keyed value in load order; a missing or unreadable value takes its own default.</summary>
    private void ApplyKeyedValues(IReadOnlyDictionary<string, string> map)
    {
        var now = DateTime.UtcNow;
        var reader = new KeyedReader(map);

        amountOfCoins = reader.Int(Key.AmountOfCoins, 0);
        var best = reader.Int(Key.HighestScore, 0);
        if (best != _highestScore) { _highestScore = best; dirty = true; }
        _dailyWord = reader.Text(Key.DailyWord, "");
        _dailyWordUnlockedMask = reader.Int(Key.DailyWordUnlockMask, 0);
        _dailyWordExpireTime = reader.Date(Key.DailyWordExpireTime, now);
        _dailyWordPayedOut = reader.Bool(Key.DailyWordPayedOut, false);
        _currentCharacter = reader.Int(Key.CurrentCharacter, 0);
        _currentTaskSet = reader.Int(Key.CurrentMissionSet, -1);
        _amountOfChestesOpened = reader.Int(Key.AmountOfMysteryBoxesOpened, 0);
        _amountOfSuperChestesOpened = reader.Int(Key.AmountOfSuperMysteryBoxesOpened, 0);
        _hasReceivedFirstMBKey = reader.Bool(Key.HasFirstMBKey, false);
        _hasReceivedFirstSMBKey = reader.Bool(Key.HasFirstSMBKey, false);
        _topRunData.hasBronzeMedal = reader.Int(Key.PendingTopRunBronzeMedal, 0);
        _topRunData.hasGoldMedal = reader.Int(Key.PendingTopRunGoldMedal, 0);
        _topRunData.hasSliverMedal = reader.Int(Key.PendingTopRunSliverMedal, 0);
        _tutorialCompleted = reader.Bool(Key.TutorialCompleted, false);
        _topRunData.PendingTopRun = TopRunListAdapter.Parse(reader.Text(Key.PendingTopRunList, ""));
        _topRunData.weekstring = reader.Text(Key.TopRunWeekString, "");
        _hasDoubleCoins = reader.Bool(Key.DoubleCoins, false);
        _numberOfRunsSinceLastGuideline = reader.Int(Key.NumberOfRunsSinceLastGuideline, 0);
        _topRunData.country = reader.Text(Key.Country, "CN");
        _hasShownHoverboardPopup = reader.Bool(Key.HasShownHoverboardPopup, false);
        _weeklyHighestScore = reader.Int(Key.WeeklyHighestScore, 0);
        _hasShownHoverboardCustomizationPopup = reader.Bool(Key.HasShownHoverboardCustomizationPopup, false);
        _hasShownTurboHeadstartIntroductionPopup = reader.Bool(Key.HasShownTurboHeadstartIntroductionPopup, false);
        _shouldShowHoverboardPopup = reader.Bool(Key.ShouldShowHoverboardPopup, false);
        _shouldShowDuelsBreadcrumb = reader.Bool(Key.ShouldShowDuelsBreadcrumb, false);
        _hasShownMission1Popup = reader.Bool(Key.HasShownMission1Popup, false);
        _shouldShowMission1Popup = reader.Bool(Key.ShouldShowMission1Popup, false);
        _shouldShowPlayerMenuPopup = reader.Bool(Key.ShouldShownPlayerMenuPopup, false);
        _hasShownMission2Popup = reader.Bool(Key.HasShownMission2Popup, false);
        _shouldShowMission2Popup = reader.Bool(Key.ShouldShowMission2Popup, false);
        _hasShownKeysPopup = reader.Bool(Key.HasShownKeysPopup, false);
        _hasShownPlayerMenuPopup = reader.Bool(Key.HasShownPlayerMenuPopup, false);
        amountOfKeys = reader.Int(Key.AmountOfKeys, 5);
        _lastPlayDate = reader.Text(Key.LastPlayDate, "");
        _pendingRewards = GetRewardsFromString(reader.Text(Key.PendingRewards, ""));
        _lastEventID = reader.Long(Key.LastEventID, 0);
        _lastEventItemID = reader.Text(Key.LastEventItemID, "");
        _remoteNotificationsEnabled = reader.Bool(Key.RemoteNotificationsEnabled, true);
        _lastShowWatchVideoPopupDate = reader.Date(Key.LastShowWatchVideoPopupDate, DateTime.MinValue);
        _dailyInterstitialExpireTime = reader.Date(Key.DailyInterstitialExpireTime, now.AddHours(24));
        _hourlyInterstitialExpireTime = reader.Date(Key.HourlyInterstitialExpireTime, now.AddHours(1));
        _numberOfInterstitialsPerDay = reader.Int(Key.NumberOfInterstitialsPerDay, 0);
        _numberOfInterstitialsPerHour = reader.Int(Key.NumberOfInterstitialsPerHour, 0);
        _isSaveMePopupEnabled = reader.Bool(Key.IsSaveMePopupEnabled, _tutorialCompleted);
        _numberOfRuns = reader.Int(Key.NumberOfRuns, 0);
        _lastCharacterSentToServer = reader.Int(Key.LastCharacterSentToServer, 0);
        _lastCharacterThemeSentToServer = reader.Int(Key.LastCharacterThemeSentToServer, 0);
        _firstRain = reader.Bool(Key.FirstRain, true);
        _firstInstallDate = reader.Date(Key.FirstInstallDate, DateTime.MinValue);
        _stats = Statistics.Parse(reader.Text(Key.Stats, ""));
        _helmetCustomizationData = reader.Text(Key.HoverboardCustomizationData, "");
        _topRunData.playerName = reader.Text(Key.PlayerName, "");
        _currentTaskProgress = reader.IntList(Key.CurrentMissionSetProgress)?.ToArray();
        _amountOfMiniChestesOpened = reader.Int(Key.AmountOfMiniMysteryBoxesOpened, 0);
        _collectedCharacterTokens = CopyKeepingSize(_collectedCharacterTokens.Length, reader.IntList(Key.CollectedCharacterTokens));
        _achievementProgress = CopyKeepingSize(AchievementCount, reader.IntList(Key.AchievementProgress));
        _dailyWordInRow = reader.Int(Key.DailyWordInRow, 0);
        _dailyWordLastPayoutDayOfYear = reader.Int(Key.DailyWordLastPayoutDayOfYear, 0);
        // Older profiles lacked the counter: they had completed as many sets as the index of the current one.
        _taskCompletedSum = map.ContainsKey(nameof(Key.MissionCompletedSum)) ? reader.Int(Key.MissionCompletedSum, 0) : Math.Max(_currentTaskSet, 0);
        _hasHelmetBeenSeen = PairMap<bool>(reader.Text(Key.HasHoverboardsBeenSeen, ""), ProfileCatalogue.Current.IsHelmetName, TryBool);
        _helmetUnlockStatus = PairMap<bool>(reader.Text(Key.UnlockedHoverboardTypes, ""), ProfileCatalogue.Current.IsHelmetName, TryBool);
        _inappHistory = StringMap(reader.Text(Key.HistoryOfInapp, ""));
        _currentHelmet = reader.EnumName(Key.CurrentHoverboard, ProfileCatalogue.Current.IsHelmetName, ProfileCatalogue.Current.HelmetName(1));
        _previousHelmet = reader.EnumName(Key.PreviousHoverboard, ProfileCatalogue.Current.IsHelmetName, ProfileCatalogue.Current.HelmetName(1));
        _numberOfBreadCrumbsShownOnFrontPage = reader.Int(Key.BreadCrumbsShownOnFrontPage, 0);
        _unreportedGames = reader.Int(Key.UnreportedGames, 0);
        _unreportedGamesTimestamp = reader.Long(Key.UnreportedGamesTimestamp, 0);
        _hasCharacterBeenSeen = PairMap<bool>(reader.Text(Key.HasCharacterBeenSeen, ""), ProfileCatalogue.Current.IsCharacterName, TryBool);
        _characterThemesUnlocked = IntListMap(reader.Text(Key.CharacterThemesUnlocked, ""), ProfileCatalogue.Current.IsCharacterName);
        _lastSelectedThemes = PairMap<int>(reader.Text(Key.CharacterLastSelectedThemes, ""), ProfileCatalogue.Current.IsCharacterName, TryInt);
        _neverAskForRating = reader.Bool(Key.NeverAskForRating, false);
        _lastVersionRated = reader.Text(Key.LastVersionRated, "");
        _characterThemesSeen = IntListMap(reader.Text(Key.CharacterThemesSeen, ""), ProfileCatalogue.Current.IsCharacterName);
    }

    /// <summary>
    /// The array keeps at least its size and takes the loaded entries over the first ones. Entries beyond the
    /// size (a save from a copy of the game with a larger catalogue) are kept too, so no tokens are lost.
    /// </summary>
    private static int[] CopyKeepingSize(int size, List<int>? loaded)
    {
        var array = new int[Math.Max(size, loaded?.Count ?? 0)];
        loaded?.CopyTo(array);
        return array;
    }

    /// <summary>Reads keyed texts, logging every value that is present but unreadable before taking its default.</summary>
    private readonly struct KeyedReader(IReadOnlyDictionary<string, string> map)
    {
        private bool TryText(Key key, out string text) => map.TryGetValue(key.ToString(), out text!);

        public string Text(Key key, string fallback) => TryText(key, out var t) ? t : fallback;

        public int Int(Key key, int fallback)
        {
            if (!TryText(key, out var t)) return fallback;
            if (TryInt(t, out var v)) return v;
            return Unreadable(key, t, fallback);
        }

        public long Long(Key key, long fallback)
        {
            if (!TryText(key, out var t)) return fallback;
            if (long.TryParse(t, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v)) return v;
            return Unreadable(key, t, fallback);
        }

        public bool Bool(Key key, bool fallback)
        {
            if (!TryText(key, out var t)) return fallback;
            if (TryBool(t, out var v)) return v;
            return Unreadable(key, t, fallback);
        }

        public DateTime Date(Key key, DateTime fallback)
        {
            if (!TryText(key, out var t)) return fallback;
            return TryDate(t, out var v) ? v : Unreadable(key, t, fallback);
        }

        public List<int>? IntList(Key key) => TryText(key, out var t) ? ProfileText.IntList(t, key.ToString()) : null;

        public string EnumName(Key key, Func<string, bool> isName, string fallback)
        {
            if (!TryText(key, out var t)) return fallback;
            return isName(t) ? t : Unreadable(key, t, fallback);
        }

        private static T Unreadable<T>(Key key, string text, T fallback)
        {
            Log.Warning("Profile value " + key + " is unreadable (\"" + text + "\"); its default is used.");
            return fallback;
        }
    }
}
