using Tovrin.Engine;
using System.Security.Cryptography;
using Tovrin.Online;

namespace Tovrin.Profile;

/// <summary>
/// The one persistent record of the player, reached through <see cref="Instance"/>. Every change of a
/// persisted value sets <see cref="dirty"/>; the profile reaches the disk only through
/// <see cref="SaveIfDirty"/> at the game's save points (see PlayerInfo.SavePoints.cs).
/// </summary>
public sealed partial class PlayerInfo
{
    public const int AchievementCount = 41;

    /// <summary>The host's profile, created and loaded from its data folder on first use.</summary>
    public static PlayerInfo Instance
    {
        get
        {
            var services = HostContext.Current.Services;
            if (services.Find<PlayerInfo>() is { } profile) return profile;
            // Registered before it loads, so code that the load calls back sees this one.
            profile = services.Register(new PlayerInfo());
            profile.Load();
            return profile;
        }
    }

    /// <summary>Drops the host's profile so the next access loads again (a new session, a change of data folder).</summary>
    internal static void ResetInstance() => HostContext.Current.Services.Remove<PlayerInfo>();

    /// <summary>A profile that is not the shared one, loaded from the current data folder (tools, benchmarks).</summary>
    public static PlayerInfo LoadDetached() => LoadDetached(beforeLoad: null);

    /// <summary>As <see cref="LoadDetached()"/>, letting a test attach listeners before the load runs.</summary>
    internal static PlayerInfo LoadDetached(Action<PlayerInfo>? beforeLoad)
    {
        var profile = new PlayerInfo();
        beforeLoad?.Invoke(profile);
        profile.Load();
        return profile;
    }

    // The coin and key counts are kept masked in memory so a memory scanner cannot find them by value.
    private readonly int _mask = RandomNumberGenerator.GetInt32(int.MaxValue);
    private int _xoredAmountOfCoins;
    private int _xoredAmountOfKeys;

    private int _highestScore;
    private int _weeklyHighestScore;
    private int _weeklyHighestScoreTmp;
    private int _numberOfRuns;
    private int _numberOfRunsSinceLastGuideline;

    private int _currentCharacter;
    private int[] _collectedCharacterTokens;
    private List<KeyValuePair<string, bool>> _hasCharacterBeenSeen = new();
    private List<KeyValuePair<string, List<int>>> _characterThemesUnlocked = new();
    private List<KeyValuePair<string, List<int>>> _characterThemesSeen = new();
    private List<KeyValuePair<string, int>> _lastSelectedThemes = new();

    private string _currentHelmet = "";
    private string _previousHelmet = "";
    private List<KeyValuePair<string, bool>> _helmetUnlockStatus = new();
    private List<KeyValuePair<string, bool>> _hasHelmetBeenSeen = new();
    /// <summary>The hoverboard theme data in its text form ("board=theme#owned:active:seen,…"); <see cref="Powerups.HelmetUserData"/> reads and writes it.</summary>
    private string _helmetCustomizationData = "";

    private List<KeyValuePair<string, int>> _upgradeTiers = new();
    private List<KeyValuePair<string, int>> _upgradeAmounts = new();
    private bool _doubleScore;
    private bool _hasDoubleCoins;

    private int _currentTaskSet = -1;
    private int[]? _currentTaskProgress;
    private int _taskCompletedSum;
    private int[] _achievementProgress = new int[AchievementCount];

    private string _dailyWord = "";
    private int _dailyWordUnlockedMask;
    private DateTime _dailyWordExpireTime;
    private bool _dailyWordPayedOut;
    private int _dailyWordInRow;
    private int _dailyWordLastPayoutDayOfYear;

    private int _amountOfChestesOpened;
    private int _amountOfSuperChestesOpened;
    private int _amountOfMiniChestesOpened;
    private bool _hasReceivedFirstMBKey;
    private bool _hasReceivedFirstSMBKey;
    /// <summary>Pending rewards, each in the reward's own text form, in the order they will be shown.</summary>
    private List<string> _pendingRewards = new();

    private TopRunData _topRunData;
    private int _lastCharacterSentToServer;
    private int _lastCharacterThemeSentToServer;
    private int _unreportedGames;
    private long _unreportedGamesTimestamp;

    private bool _tutorialCompleted;
    private bool _hasShownHoverboardPopup;
    private bool _shouldShowHoverboardPopup;
    private bool _hasShownHoverboardCustomizationPopup;
    private bool _hasShownTurboHeadstartIntroductionPopup;
    private bool _hasShownPlayerMenuPopup;
    private bool _shouldShowPlayerMenuPopup;
    private bool _hasShownMission1Popup;
    private bool _shouldShowMission1Popup;
    private bool _hasShownMission2Popup;
    private bool _shouldShowMission2Popup;
    private bool _hasShownKeysPopup;
    private bool _shouldShowDuelsBreadcrumb;
    private bool _isSaveMePopupEnabled;
    private bool _firstRain;
    private bool _remoteNotificationsEnabled;
    private bool _neverAskForRating;
    private int _numberOfBreadCrumbsShownOnFrontPage;
    private string _lastVersionRated = "";
    private string _lastPlayDate = "";

    private DateTime _dailyInterstitialExpireTime;
    private DateTime _hourlyInterstitialExpireTime;
    private int _numberOfInterstitialsPerDay;
    private int _numberOfInterstitialsPerHour;
    private DateTime _lastShowWatchVideoPopupDate;
    private DateTime _firstInstallDate;

    private List<KeyValuePair<string, string>> _inappHistory = new();
    private Statistics _stats = new();
    private long _lastEventID;
    private string _lastEventItemID = "";

    /// <summary>Something persisted changed since the last save or load.</summary>
    public bool dirty;

    private PlayerInfo()
    {
        _collectedCharacterTokens = new int[Math.Max(0, ProfileCatalogue.Current.CharacterCount)];
        _topRunData = NewTopRunData();
        ResetUpgradeMaps();
    }

    private TopRunData NewTopRunData()
    {
        var data = new TopRunData();
        data.Changed += TopRunDataHasChanged;
        return data;
    }

    private void ResetUpgradeMaps()
    {
        _upgradeTiers = [new("flypack", 0), new("shield", 0), new("coinmagnet", 0), new("doubleMultiplier", 0)];
        _upgradeAmounts = [new("helmet", 0), new("headstart2000", 0), new("chest", 0), new("scorebooster", 0)];
    }

    /// <summary>Stores a value and marks the profile dirty when it changed.</summary>
    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        dirty = true;
    }

    /// <summary>True when anything is waiting to be saved, including the statistics.</summary>
    public bool IsDirty => dirty || _stats.dirty;
}
