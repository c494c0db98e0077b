namespace Tovrin.Profile;

// A fresh profile, the end-of-run bookkeeping and the moments the profile is written to disk.
//
// Save points (the game loop calls these):
//   OnRunCompleted()        when the game-over screen is triggered (folds the run in and saves)
//   SaveIfDirty()           after a purchase, a paid-out reward, a queued mystery box, a leaderboard pull
//   OnApplicationPause(true) when the window loses focus or the game is sent to the background (waits)
//   OnApplicationQuit()     when the window is closed or the game exits
//
// Each of them only takes a snapshot and hands it to the background writer (SaveWriter); the quit waits
// for the writer, as does the pause, and so does every reader of the files.
public sealed partial class PlayerInfo
{
    /// <summary>Hands the profile to the background writer when anything persisted changed; otherwise does nothing.</summary>
    public void SaveIfDirty()
    {
        if (_loading)
        {
            _saveRequestedWhileLoading = true;
            return;
        }
        if (IsDirty) HandOverSnapshot();
    }

    /// <summary>The leaderboard client changed <see cref="TopRunData"/>.</summary>
    public void TopRunDataHasChanged()
    {
        dirty = true;
        SaveIfDirty();
    }

    /// <summary>End of a run: the bookkeeping below, then a save so the run's coins and scores are on disk.</summary>
    public void OnRunCompleted()
    {
        RunCompleted();
        SaveIfDirty();
    }

    /// <summary>
    /// The game lost focus or went to the background, where it may be ended without a word: the save is
    /// handed over and waited for (the game is paused, so the wait costs no frame of play).
    /// </summary>
    public void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        SaveIfDirty();
        FlushSaves();
    }

    /// <summary>The last save: handed over, and waited for, so nothing is lost when the process ends.</summary>
    public void OnApplicationQuit()
    {
        SaveIfDirty();
        FlushSaves();
    }

    public void RunCompleted()
    {
        _numberOfRuns++;
        _numberOfRunsSinceLastGuideline++;
        dirty = true;
        if (_numberOfRuns >= 4 && !_isSaveMePopupEnabled) _isSaveMePopupEnabled = true;
        if (_numberOfRunsSinceLastGuideline <= 4) return;

        _numberOfRunsSinceLastGuideline = 0;
        if (!_hasShownMission1Popup)
        {
            if (rawMultiplier <= 4)
            {
                _shouldShowMission1Popup = true;
                return;
            }
            _shouldShowMission1Popup = false;
            _hasShownMission1Popup = true;
        }
        if (!_hasShownPlayerMenuPopup)
        {
            if (HasThemeUnlockedForCharactersNum() <= 1) _shouldShowPlayerMenuPopup = true;
            else
            {
                _shouldShowPlayerMenuPopup = false;
                _hasShownPlayerMenuPopup = true;
            }
        }
    }

    /// <summary>A first start, or a profile that could not be read.</summary>
    public void InitNew()
    {
        var now = DateTime.UtcNow;
        amountOfCoins = 0;
        amountOfKeys = 5;
        _highestScore = 0;
        _weeklyHighestScore = 0;
        _dailyWord = "";
        _dailyWordUnlockedMask = 0;
        _dailyWordExpireTime = now;
        _dailyWordPayedOut = false;
        _dailyWordInRow = 0;
        _dailyWordLastPayoutDayOfYear = 0;
        _amountOfChestesOpened = _amountOfSuperChestesOpened = _amountOfMiniChestesOpened = 0;
        _hasReceivedFirstMBKey = _hasReceivedFirstSMBKey = false;
        _currentTaskSet = -1;
        _currentTaskProgress = null;
        _currentCharacter = 0;
        _tutorialCompleted = false;
        _hasDoubleCoins = false;
        _hasShownHoverboardPopup = _shouldShowHoverboardPopup = false;
        _hasShownHoverboardCustomizationPopup = _hasShownTurboHeadstartIntroductionPopup = false;
        _hasShownPlayerMenuPopup = _shouldShowPlayerMenuPopup = false;
        _hasShownMission1Popup = _shouldShowMission1Popup = false;
        _hasShownMission2Popup = _shouldShowMission2Popup = false;
        _hasShownKeysPopup = false;
        _shouldShowDuelsBreadcrumb = true;
        _isSaveMePopupEnabled = false;
        _numberOfRuns = _numberOfRunsSinceLastGuideline = 0;
        _lastCharacterSentToServer = _lastCharacterThemeSentToServer = 0;
        _firstRain = true;
        _firstInstallDate = DateTime.MinValue;
        _lastShowWatchVideoPopupDate = DateTime.MinValue;
        _collectedCharacterTokens = new int[Math.Max(0, ProfileCatalogue.Current.CharacterCount)];
        _achievementProgress = new int[AchievementCount];
        ResetUpgradeMaps();
        _upgradeAmounts[0] = new("helmet", 3);
        _taskCompletedSum = 0;
        _hasHelmetBeenSeen = new();
        _helmetUnlockStatus = new();
        _inappHistory = new();
        _numberOfBreadCrumbsShownOnFrontPage = 0;
        _unreportedGames = 0;
        _currentHelmet = _previousHelmet = ProfileCatalogue.Current.HelmetName(1);
        _unreportedGamesTimestamp = 0;
        _hasCharacterBeenSeen = new();
        _neverAskForRating = false;
        _lastVersionRated = "";
        _lastPlayDate = "";
        _characterThemesUnlocked = new();
        _characterThemesSeen = new();
        _lastSelectedThemes = new();
        _pendingRewards = new();
        _topRunData = NewTopRunData();
        _remoteNotificationsEnabled = true;
        _lastEventID = 0;
        _lastEventItemID = "";
        _dailyInterstitialExpireTime = now.AddHours(24);
        _hourlyInterstitialExpireTime = now.AddHours(1);
        _numberOfInterstitialsPerDay = _numberOfInterstitialsPerHour = 0;
        _stats = new Statistics();
        _helmetCustomizationData = "";
        dirty = true;
    }
}
