/*
 * Exposes the player's record to the game as properties: currencies, scores, missions, rewards,
 * popup flags and advertising limits. Setting a value changes memory only; most setters go through
 * Set, which compares old and new, and the dirty flag then makes the next SaveIfDirty hand over a
 * snapshot. Setters that assign dirty themselves, or do not touch it, differ from that on purpose
 * of their own logic, so check the body before relying on a save. Multipliers and time left are
 * worked out on each read. Lists and arrays are returned as read-only views of the live objects,
 * so a holder sees later changes.
 */
using Tovrin.Engine;
using Tovrin.Online;
namespace Tovrin.Profile;

// The profile's values. A setter marks the profile dirty when the value changes.
public sealed partial class PlayerInfo
{
    /// <summary>
    /// Events run their listeners synchronously, inside the setter or method that raises them. The
    /// currency setters store the new amount first, so a listener can read the property.
    /// </summary>
    public event Action? onCoinsChanged;
    public event Action? onKeysChanged;
    public event Action? onScoreMultiplierChanged;
    public event Action? OnPickedUpLetter;
    public event Action? OnDailyWordInRowChanged;
    public event Action? onPowerupAmountChanged;
    /// <summary>Argument: the character value.</summary>
    public event Action<int>? OnCharacterOutfitUnlocked;
    /// <summary>Argument: the character value.</summary>
    public event Action<int>? OnSymbolCollected;
    /// <summary>Argument: the hoverboard name.</summary>
    public event Action<string>? OnHelmUnlocked;

    // ---- currencies and scores -----------------------------------------------------------------------

    /// <summary>Never negative. Raises <see cref="onCoinsChanged"/> on every set; marks dirty when it changes.</summary>
    public int amountOfCoins
    {
        // XOR with the same mask restores the amount: with a mask of 12, 5 coins are held as 9,
        // and 9 ^ 12 gives 5. A field holding 0 therefore does not mean zero coins, and the field
        // must be written through this property, as InitNew does.
        get => _xoredAmountOfCoins ^ _mask;
        set
        {
            var stored = Math.Max(value, 0);
            // The clamped amount is compared, so setting -3 on an empty purse changes nothing.
            // This must come before the field is written, because the getter reads that field.
            if (stored != amountOfCoins) dirty = true;
            _xoredAmountOfCoins = stored ^ _mask;
            onCoinsChanged?.Invoke();
        }
    }

    /// <summary>Never negative. Always marks dirty and raises <see cref="onKeysChanged"/>.</summary>
    public int amountOfKeys
    {
        get => _xoredAmountOfKeys ^ _mask;
        set
        {
            // The mask is never negative, and neither is the clamped count, so the XOR of the two
            // keeps the sign bit clear.
            _xoredAmountOfKeys = Math.Max(value, 0) ^ _mask;
            dirty = true;
            onKeysChanged?.Invoke();
        }
    }

    /// <summary>Called with each run's score: a new best is stored, and scores up to 10,000,000 are offered to the weekly board.</summary>
    public int highestScore
    {
        get => _highestScore;
        set
        {
            // Only a strictly higher score replaces the best. A lower or equal one still goes on
            // to the weekly offer below.
            if (value > _highestScore)
            {
                _highestScore = value;
                dirty = true;
            }
            // Comes after the best is stored: a run of 12,000,000 becomes the local best but is
            // not offered, while exactly 10,000,000 passes.
            if (value > MaxLeaderboardScore) return;
            // Replaces the earlier waiting score even when this one is lower. It is set before
            // Offer, so code called from there already reads the new value.
            _weeklyHighestScoreTmp = value;
            dirty = true;
            HostContext.Current.Services.Require<IWeeklyScoreBoard>().Offer(value);
        }
    }

    /// <summary>Scores above this are never offered to the leaderboard.</summary>
    public const int MaxLeaderboardScore = 10_000_000;

    /// <summary>
    /// Does not touch the dirty flag, so a change here does not cause a save by itself.
    /// </summary>
    public int highestMeters { get; set; }
    public int weeklyHighestScore { get => _weeklyHighestScore; set => Set(ref _weeklyHighestScore, value); }
    /// <summary>The score waiting for the leaderboard to confirm it (memory only).</summary>
    public int weeklyHighestScoreTmp => _weeklyHighestScoreTmp;
    public int numberOfRuns { get => _numberOfRuns; set => Set(ref _numberOfRuns, value); }
    /// <summary>
    /// RunCompleted adds one per run and returns to 0 on the fifth, when it decides which popup to
    /// ask for. Raising this value brings that decision forward.
    /// </summary>
    public int numberOfRunsSinceLastGuideline { get => _numberOfRunsSinceLastGuideline; set => Set(ref _numberOfRunsSinceLastGuideline, value); }

    // ---- character and hoverboard --------------------------------------------------------------------

    public int currentCharacter { get => _currentCharacter; set => Set(ref _currentCharacter, value); }
    /// <summary>
    /// A new profile has one slot per character in the catalogue, and none when the catalogue
    /// reports zero or fewer.
    /// </summary>
    public IReadOnlyList<int> collectedCharacterTokens => _collectedCharacterTokens;

    /// <summary>The hoverboard in use, by the name the board catalogue gives it (a number when no catalogue is loaded).</summary>
    public string currentHelmet { get => _currentHelmet; set => Set(ref _currentHelmet, value ?? ""); }
    public string previousHelmet { get => _previousHelmet; set => Set(ref _previousHelmet, value ?? ""); }

    /// <summary>The hoverboard theme data in its text form.</summary>
    public string HelmetUserData { get => _helmetCustomizationData; set => Set(ref _helmetCustomizationData, value ?? ""); }

    // ---- power-ups -----------------------------------------------------------------------------------

    public bool doubleScore
    {
        get => _doubleScore;
        set
        {
            // An unchanged value returns early, so listeners hear only real switches. The dirty
            // flag is left alone: switching the doubling does not ask for a save.
            if (_doubleScore == value) return;
            _doubleScore = value;
            onScoreMultiplierChanged?.Invoke();
        }
    }

    public bool hasDoubleCoins { get => _hasDoubleCoins; set => Set(ref _hasDoubleCoins, value); }

    /// <summary>
    /// A new profile's set index of -1 gives 0, which is raised to 1. Index 0 also gives 1, index 3
    /// gives 4, and from index 29 on the result stays at 30.
    /// </summary>
    public int rawMultiplier => Math.Clamp(_currentTaskSet + 1, 1, 30);

    public int scoreMultiplier
    {
        get
        {
            var multiplier = rawMultiplier;
            // The bonus is added before the doubling, so the order matters: a raw 3 with both
            // active gives (3 + 5) * 2 = 16, not 11. The highest possible result is (30 + 5) * 2 =
            // 70.
            if (HostContext.Current.Services.Require<IScoreBooster>().IsActive) multiplier += 5;
            if (_doubleScore) multiplier <<= 1;
            return multiplier;
        }
    }

    // ---- missions ------------------------------------------------------------------------------------

    public int currentTaskSet => _currentTaskSet;
    /// <summary>
    /// Null in a new profile, where no mission set has started, so callers must check before
    /// indexing.
    /// </summary>
    public IReadOnlyList<int>? currentTaskProgress => _currentTaskProgress;
    public int lastTaskCompleted { get; set; } = -1;

    /// <summary>Mission sets completed in total. A profile saved before the counter existed takes the index of its current set when it loads.</summary>
    public int taskCompletedSum
    {
        get => _taskCompletedSum;
        set => Set(ref _taskCompletedSum, value);
    }

    public IReadOnlyList<int> achievementProgress => _achievementProgress;

    /// <summary>
    /// The array slot is passed by reference, so Set compares and writes it in place. A new profile
    /// has AchievementCount slots, indexes 0 to 40; an index outside the array throws before
    /// anything changes. Lower progress is accepted as well.
    /// </summary>
    public void SetAchievementProgress(int index, int progress) => Set(ref _achievementProgress[index], progress);

    // ---- daily word ----------------------------------------------------------------------------------

    public string dailyWord => _dailyWord;
    public int dailyWordUnlockedMask => _dailyWordUnlockedMask;
    public DateTime dailyWordExpireTime => _dailyWordExpireTime;
    public bool dailyWordPayedOut => _dailyWordPayedOut;
    public int dailyWordInRow { get => _dailyWordInRow; set => Set(ref _dailyWordInRow, value); }
    public int dailyWordLastPayoutDayOfYear { get => _dailyWordLastPayoutDayOfYear; set => Set(ref _dailyWordLastPayoutDayOfYear, value); }
    /// <summary>
    /// Zero or negative once the word has expired; a new profile expires at its creation time.
    /// DateTime subtraction ignores the Kind, so the expiry must be kept in UTC.
    /// </summary>
    public TimeSpan dailyWordTimeLeft => _dailyWordExpireTime - DateTime.UtcNow;

    // ---- mystery boxes and rewards -------------------------------------------------------------------

    public int amountOfChestesOpened { get => _amountOfChestesOpened; set => Set(ref _amountOfChestesOpened, value); }
    public int amountOfSuperChestesOpened { get => _amountOfSuperChestesOpened; set => Set(ref _amountOfSuperChestesOpened, value); }
    public int amountOfMiniChestesOpened { get => _amountOfMiniChestesOpened; set => Set(ref _amountOfMiniChestesOpened, value); }
    public bool hasReceivedFirstMBKey { get => _hasReceivedFirstMBKey; set => Set(ref _hasReceivedFirstMBKey, value); }
    public bool hasReceivedFirstSMBKey { get => _hasReceivedFirstSMBKey; set => Set(ref _hasReceivedFirstSMBKey, value); }
    public bool willShowSMBAfterDailyChallenge { get; set; }

    /// <summary>The pending rewards, each in the reward's text form. Setting it always marks dirty.</summary>
    public IReadOnlyList<string> pendingRewards
    {
        get => _pendingRewards;
        set
        {
            // The entries are copied, so the caller may go on changing its own list, and passing
            // back the list this getter returned is fine. Null empties the rewards.
            _pendingRewards = value == null ? new List<string>() : new List<string>(value);
            dirty = true;
        }
    }

    /// <summary>The pending-reward list's text: each entry followed by ";", the final ";" dropped.</summary>
    public static string GetStringFromRewards(IEnumerable<string> rewards) => string.Join(";", rewards);

    /// <summary>Splits the pending-reward text on ";", skipping empty parts.</summary>
    public static List<string> GetRewardsFromString(string? text) =>
        string.IsNullOrEmpty(text) ? new List<string>() : text.Split(';', StringSplitOptions.RemoveEmptyEntries).ToList();

    // ---- leaderboard ---------------------------------------------------------------------------------

    public TopRunData TopRunData => _topRunData;
    public int lastCharacterSentToServer { get => _lastCharacterSentToServer; set => Set(ref _lastCharacterSentToServer, value); }
    public int lastCharacterThemeSentToServer { get => _lastCharacterThemeSentToServer; set => Set(ref _lastCharacterThemeSentToServer, value); }
    public int unreportedGames => _unreportedGames;
    /// <summary>
    /// The DateTime constructor throws for ticks outside its range, so a stored number is limited
    /// first: -5 becomes 0, which is DateTime.MinValue. The result has Kind Unspecified.
    /// </summary>
    public DateTime unreportedGamesTimestamp => new(Math.Clamp(_unreportedGamesTimestamp, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks));

    // ---- hints, popups and flags ---------------------------------------------------------------------

    public bool tutorialCompleted { get => _tutorialCompleted; set => Set(ref _tutorialCompleted, value); }
    public bool hasShownHoverboardPopup { get => _hasShownHoverboardPopup; set => Set(ref _hasShownHoverboardPopup, value); }
    public bool shouldShowHoverboardPopup { get => _shouldShowHoverboardPopup; set => Set(ref _shouldShowHoverboardPopup, value); }
    public bool hasShownHoverboardCustomizationPopup { get => _hasShownHoverboardCustomizationPopup; set => Set(ref _hasShownHoverboardCustomizationPopup, value); }
    public bool hasShownTurboHeadstartIntroductionPopup { get => _hasShownTurboHeadstartIntroductionPopup; set => Set(ref _hasShownTurboHeadstartIntroductionPopup, value); }
    public bool hasShownPlayerMenuPopup { get => _hasShownPlayerMenuPopup; set => Set(ref _hasShownPlayerMenuPopup, value); }
    public bool shouldShowPlayerMenuPopup { get => _shouldShowPlayerMenuPopup; set => Set(ref _shouldShowPlayerMenuPopup, value); }
    /// <summary>
    /// While this is false and rawMultiplier is 4 or less, every fifth run asks for the mission
    /// popup again and RunCompleted returns before it considers the player menu popup. Setting it
    /// does not clear shouldShowMission1Popup; the two flags are independent.
    /// </summary>
    public bool hasShownMission1Popup { get => _hasShownMission1Popup; set => Set(ref _hasShownMission1Popup, value); }
    public bool shouldShowMission1Popup { get => _shouldShowMission1Popup; set => Set(ref _shouldShowMission1Popup, value); }
    public bool hasShownMission2Popup { get => _hasShownMission2Popup; set => Set(ref _hasShownMission2Popup, value); }
    public bool shouldShowMission2Popup { get => _shouldShowMission2Popup; set => Set(ref _shouldShowMission2Popup, value); }
    public bool hasShownKeysPopup { get => _hasShownKeysPopup; set => Set(ref _hasShownKeysPopup, value); }
    public bool shouldShowDuelsBreadcrumb { get => _shouldShowDuelsBreadcrumb; set => Set(ref _shouldShowDuelsBreadcrumb, value); }
    /// <summary>
    /// RunCompleted turns this on from the fourth run, so a false set after that lasts only until
    /// the next run ends.
    /// </summary>
    public bool isSaveMePopupEnabled { get => _isSaveMePopupEnabled; set => Set(ref _isSaveMePopupEnabled, value); }
    public bool remoteNotificationsEnabled { get => _remoteNotificationsEnabled; set => Set(ref _remoteNotificationsEnabled, value); }
    public bool neverAskForRating { get => _neverAskForRating; set => Set(ref _neverAskForRating, value); }
    public int numberOfBreadCrumbsShownOnFrontPage { get => _numberOfBreadCrumbsShownOnFrontPage; set => Set(ref _numberOfBreadCrumbsShownOnFrontPage, value); }
    public string lastVersionRated { get => _lastVersionRated; set => Set(ref _lastVersionRated, value ?? ""); }
    public string lastPlayDate { get => _lastPlayDate; set => Set(ref _lastPlayDate, value ?? ""); }

    public bool firstRain
    {
        get => _firstRain;
        // Marks dirty even when the value is the same, unlike the flags that use Set.
        set { _firstRain = value; dirty = true; }
    }

    // ---- advertising pacing --------------------------------------------------------------------------

    public DateTime dailyInterstitialsTimeLeft { get => _dailyInterstitialExpireTime; set => Set(ref _dailyInterstitialExpireTime, value); }
    public DateTime hourlyInterstitialsTimeLeft { get => _hourlyInterstitialExpireTime; set => Set(ref _hourlyInterstitialExpireTime, value); }
    /// <summary>
    /// Moving the expiry time does not reset this count, so a caller starting a new period must set
    /// both.
    /// </summary>
    public int numberOfInterstitialsPerDay { get => _numberOfInterstitialsPerDay; set => Set(ref _numberOfInterstitialsPerDay, value); }
    public int numberOfInterstitialsPerHour { get => _numberOfInterstitialsPerHour; set => Set(ref _numberOfInterstitialsPerHour, value); }

    public DateTime lastShowWatchVideoPopupDate
    {
        get => _lastShowWatchVideoPopupDate;
        set { _lastShowWatchVideoPopupDate = value; dirty = true; }
    }

    public DateTime firstInstallDate
    {
        get => _firstInstallDate;
        set { _firstInstallDate = value; dirty = true; }
    }

    // ---- purchases, statistics, events ---------------------------------------------------------------

    public IReadOnlyList<KeyValuePair<string, string>> inappHistory => _inappHistory;
    /// <summary>
    /// The statistics carry their own dirty flag, which IsDirty also checks, so a change in them
    /// can trigger a save without setting the profile's flag.
    /// </summary>
    public Statistics stats => _stats;
    public long lastEventID { get => _lastEventID; set => Set(ref _lastEventID, value); }
    public string lastEventItemID { get => _lastEventItemID; set => Set(ref _lastEventItemID, value ?? ""); }

    // ---- constants and small answers -----------------------------------------------------------------

    public enum StickerType { noSticker = 0, Discount = 1, Gift = 2 }

    public bool isCharacterActive(int character) => true;
    /// <summary>
    /// True for set indexes -1 and 0, where rawMultiplier is 1; it turns false at index 1.
    /// </summary>
    public bool IsNewUser() => rawMultiplier < 2;
    public float GetHelmCoolDown() => 5.0f;
    /// <summary>
    /// Lets other code announce a change that doubleScore does not see, such as the booster
    /// becoming active, since scoreMultiplier is computed on demand and watches nothing.
    /// </summary>
    public void TriggerOnScoreMultiplierChanged() => onScoreMultiplierChanged?.Invoke();
    public void BragCompleted() { }
}
