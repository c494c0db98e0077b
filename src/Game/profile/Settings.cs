using Tovrin.Engine;

namespace Tovrin.Profile;

/// <summary>
/// The player's options, kept in the preferences store (not in the save file): sound on or off, the
/// reminder option, and a pending view of the profile's remote-notification flag.
/// </summary>
public static class Settings
{
    public const string OPTION_SOUND_KEY = "OPTION_SOUND";
    public const int OPTION_SOUND_DEFAULT = 1;
    public const string OPTION_REMINDER_KEY = "OPTION_REMINDER_WITH_DEFAULT_OFF";
    public const int OPTION_REMINDER_DEFAULT = 0;

    private static bool _optionSound
    {
        get => SettingsHostState.Current._optionSound;
        set => SettingsHostState.Current._optionSound = value;
    }
    private static bool _optionReminder
    {
        get => SettingsHostState.Current._optionReminder;
        set => SettingsHostState.Current._optionReminder = value;
    }
    private static bool _optionMessages
    {
        get => SettingsHostState.Current._optionMessages;
        set => SettingsHostState.Current._optionMessages = value;
    }
    private static bool optionMessageDirty
    {
        get => SettingsHostState.Current.optionMessageDirty;
        set => SettingsHostState.Current.optionMessageDirty = value;
    }
    private static bool _optionsLoaded
    {
        get => SettingsHostState.Current._optionsLoaded;
        set => SettingsHostState.Current._optionsLoaded = value;
    }

    /// <summary>Sets the platform's master volume (0 or 1). The desktop host wires this to its audio device.</summary>
    public static Action<float>? SetMasterVolume { get; set; }

    /// <summary>Where the messages option reads the profile's flag; defaults to the one profile.</summary>
    public static Func<bool> ProfileRemoteNotifications { get; set; } = () => PlayerInfo.Instance.remoteNotificationsEnabled;

    public static bool optionSound
    {
        get
        {
            LoadOptionsIfNeeded();
            return _optionSound;
        }
        set
        {
            LoadOptionsIfNeeded();
            _optionSound = value;
            SetMasterVolume?.Invoke(value ? 1f : 0f);
            Preferences.SetInt(OPTION_SOUND_KEY, value ? 1 : 0);
            Preferences.Save();
        }
    }

    public static bool optionReminder
    {
        get
        {
            LoadOptionsIfNeeded();
            return _optionReminder;
        }
        set
        {
            LoadOptionsIfNeeded();
            _optionReminder = value;
            Preferences.SetInt(OPTION_REMINDER_KEY, value ? 1 : 0);
            Preferences.Save();
        }
    }

    /// <summary>The value set here until <see cref="UpdateOptionMessagesIfNeeded"/>; otherwise the profile's flag.</summary>
    public static bool optionMessages
    {
        get
        {
            if (!optionMessageDirty) _optionMessages = ProfileRemoteNotifications();
            return _optionMessages;
        }
        set
        {
            _optionMessages = value;
            optionMessageDirty = true;
        }
    }

    public static void UpdateOptionMessagesIfNeeded() => optionMessageDirty = false;

    /// <summary>Reads the two stored options once per process and applies the sound option to the master volume.</summary>
    public static void LoadOptionsIfNeeded()
    {
        if (_optionsLoaded) return;
        _optionsLoaded = true;
        _optionSound = Preferences.GetInt(OPTION_SOUND_KEY, OPTION_SOUND_DEFAULT) != 0;
        SetMasterVolume?.Invoke(_optionSound ? 1f : 0f);
        _optionReminder = Preferences.GetInt(OPTION_REMINDER_KEY, OPTION_REMINDER_DEFAULT) != 0;
    }

    /// <summary>Forgets what was read (tests, a change of data folder).</summary>
    internal static void Reset()
    {
        _optionsLoaded = false;
        _optionSound = _optionReminder = _optionMessages = optionMessageDirty = false;
    }
}

/// <summary>What <see cref="Settings"/> keeps for one host.</summary>
internal sealed class SettingsHostState
{
    public static SettingsHostState Current => HostContext.Current.Services.GetOrAdd<SettingsHostState>();

    public bool _optionSound;
    public bool _optionReminder;
    public bool _optionMessages;
    public bool optionMessageDirty;
    public bool _optionsLoaded;
}
