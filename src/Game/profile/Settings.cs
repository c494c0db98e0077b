using Tovrin.Engine;

namespace Tovrin.Profile;

/// <summary>
/// The player's options, kept in the preferences store (not in the save file): sound on or off (it sets
/// the host's master volume when it is read and whenever it changes), the reminder option, and a pending
/// view of the profile's remote-notification flag.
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
            ApplySound();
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
            if (!optionMessageDirty) _optionMessages = PlayerInfo.Instance.remoteNotificationsEnabled;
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
        ApplySound();
        _optionReminder = Preferences.GetInt(OPTION_REMINDER_KEY, OPTION_REMINDER_DEFAULT) != 0;
    }

    /// <summary>
    /// Sets the master volume from the sound option, reading the options first if they were not read yet.
    /// Start-up calls it after muting the game until the options are known: the options are read once
    /// per process, so a mute set after that first read would otherwise last for good.
    /// </summary>
    public static void ApplySoundOption()
    {
        LoadOptionsIfNeeded();
        ApplySound();
    }

    /// <summary>Reads the stored options again (a new host, a change of data folder) and applies the sound option.</summary>
    public static void Reload()
    {
        Reset();
        LoadOptionsIfNeeded();
    }

    private static void ApplySound() => AudioOutput.MasterVolume = _optionSound ? 1f : 0f;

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
