/*
 * Turns the profile's stored theme text into a table of flags per board and theme, answers queries
 * on it and writes it back as text. The constructor fills _userData; the setters change it and
 * raise _dirty, but nothing here touches the profile. BoardProfile builds a new object for each
 * call and stores UserDataToString only when _dirty is set. SetThemeOwned and SetThemeSeen check
 * against the HelmetThemes table, so that has to be loaded before they are called.
 */
using Tovrin.Engine;
using static Tovrin.Powerups.Helmets;
using static Tovrin.Powerups.HelmetThemes;
using Tovrin.Common;

namespace Tovrin.Powerups;

/// <summary>
/// What the player owns, has equipped and has seen of the hoverboard themes, kept in the save
/// file as one text: "board=theme#owned:active:seen,theme#…;board=…".
/// </summary>
public sealed class HelmetUserData
{
    public struct UserData
    {
        public bool ownsTheme;
        public bool isThemeActive;
        public bool themeHasBeenSeen;

        public UserData(bool ownsTheme, bool isThemeActive, bool themeHasBeenSeen)
        {
            this.ownsTheme = ownsTheme;
            this.isThemeActive = isThemeActive;
            this.themeHasBeenSeen = themeHasBeenSeen;
        }
    }

    public Dictionary<HelmType, Dictionary<ThemeIdentifier, UserData>> _userData = new();
    /// <summary>
    /// Raised by each setter that accepts its change, even if the flag already had that value;
    /// BoardProfile.UnlockTheme takes false to mean the change was refused.
    /// </summary>
    public bool _dirty;

    public HelmetUserData() { }

    /// <summary>Reads the stored text; malformed entries are logged and skipped.</summary>
    public HelmetUserData(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var entry in text.Split(';'))
        {
            if (entry.Length == 0) continue;
            // The try sits inside the loop so that a malformed board entry costs only that board
            // and the rest are still read.
            try
            {
                ReadBoardEntry(entry);
            }
            catch (FormatException e)
            {
                Log.Error("HelmetCustomizationData parse failed for item ERROR = " + e.Message);
            }
        }
    }

    private void ReadBoardEntry(string entry)
    {
        var cut = entry.IndexOf('=');
        if (cut < 0) throw new FormatException("'" + entry + "' has no '='.");
        var boardName = entry[..cut];
        if (!EnumNames<HelmType>.TryParse(boardName, ignoreCase: true, out var board))
            throw new FormatException("'" + boardName + "' is not a board.");
        var themeEntries = entry[(cut + 1)..].Split(',');
        if (themeEntries.Length < 1 || themeEntries.Length > MaxThemesPerHelm)
        {
            Log.Error("Incorrect number of themes for a specific helm.");
            return;
        }
        // Filled apart and stored only at the end, so an exception halfway leaves no partly read
        // board in _userData.
        var themes = new Dictionary<ThemeIdentifier, UserData>();
        foreach (var themeEntry in themeEntries)
        {
            var hash = themeEntry.IndexOf('#');
            if (hash < 0) throw new FormatException("'" + themeEntry + "' has no '#'.");
            var idName = themeEntry[..hash];
            if (!EnumNames<ThemeIdentifier>.TryParse(idName, ignoreCase: true, out var id))
                throw new FormatException("'" + idName + "' is not a theme.");
            var flags = themeEntry[(hash + 1)..].Split(':');
            if (flags.Length != 3)
            {
                Log.Error("Incorrect number of values for a specific theme.");
                // A wrong number of flags skips only this theme, whereas a missing '#', an unknown
                // theme name or an unreadable flag throws and drops the whole board entry.
                continue;
            }
            themes[id] = new UserData(Flag(flags[0]), Flag(flags[1]), Flag(flags[2]));
        }
        _userData[board] = themes;
    }

    private static bool Flag(string text) =>
        bool.TryParse(text.Trim(), out var value) ? value : throw new FormatException("'" + text + "' is not True or False.");

    /// <summary>
    /// Owning pogoPhase, seen but not equipped, gives "pogo=pogoPhase#True:False:True"; an empty
    /// table gives an empty text, which the constructor reads back as no boards.
    /// </summary>
    public string UserDataToString() => string.Join(";", _userData.Select(board =>
        board.Key + "=" + string.Join(",", board.Value.Select(theme =>
            theme.Key + "#" + Text(theme.Value.ownsTheme) + ":" + Text(theme.Value.isThemeActive) + ":" + Text(theme.Value.themeHasBeenSeen)))));

    private static string Text(bool value) => value ? "True" : "False";

    public bool IsThemeOwned(HelmType helm, ThemeIdentifier id) => TryGet(helm, id, out var data) && data.ownsTheme;

    public bool IsThemeActive(HelmType helm, ThemeIdentifier id) => TryGet(helm, id, out var data) && data.isThemeActive;

    public bool HasThemeBeenSeen(HelmType helm, ThemeIdentifier id) => TryGet(helm, id, out var data) && data.themeHasBeenSeen;

    /// <summary>
    /// An existing entry keeps its equipped and seen flags; a new one starts unequipped and already
    /// seen.
    /// </summary>
    public void SetThemeOwned(HelmType helm, ThemeIdentifier id)
    {
        if (id == ThemeIdentifier.none)
        {
            Log.Error("Trying to acquire an invalid theme.");
            return;
        }
        if (!IsKnownTheme(helm, id)) return;
        var themes = BoardTable(helm);
        themes[id] = themes.TryGetValue(id, out var data)
            ? data with { ownsTheme = true }
            : new UserData(ownsTheme: true, isThemeActive: false, themeHasBeenSeen: true);
        _dirty = true;
    }

    /// <summary>
    /// Needs an owned theme, so UnlockTheme calls SetThemeOwned first. The board's other theme is
    /// left as it is, so both can be equipped at once.
    /// </summary>
    public void SetThemeActive(HelmType helm, ThemeIdentifier id, bool active)
    {
        if (id == ThemeIdentifier.none)
        {
            Log.Error("Trying to activate an invalid theme.");
            return;
        }
        if (!TryGet(helm, id, out var data) || !data.ownsTheme)
        {
            Log.Error("Theme id " + id + " for helm " + helm + " is not owned or data is not available. Activation aborted.");
            return;
        }
        // UserData is a struct, so data is a copy and has to be stored back; both keys exist
        // because TryGet has just found them.
        _userData[helm][id] = data with { isThemeActive = active };
        _dirty = true;
    }

    public void SetThemeSeen(HelmType helm, ThemeIdentifier id, bool seen)
    {
        if (id == ThemeIdentifier.none)
        {
            Log.Error("Trying to set an invalid theme as seen.");
            return;
        }
        if (!IsKnownTheme(helm, id)) return;
        var themes = BoardTable(helm);
        themes[id] = themes.TryGetValue(id, out var data)
            ? data with { themeHasBeenSeen = seen }
            : new UserData(ownsTheme: false, isThemeActive: false, themeHasBeenSeen: seen);
        _dirty = true;
    }

    /// <summary>
    /// Only a board's own themes may get an entry: the stored text holds at most two themes per
    /// board, and a board entry with a third is dropped whole when it is read back.
    /// </summary>
    private static bool IsKnownTheme(HelmType helm, ThemeIdentifier id)
    {
        if (IsThemeOfHelm(helm, id)) return true;
        Log.Error("Theme id " + id + " is not a theme of helm " + helm + "; change refused.");
        return false;
    }

    /// <summary>
    /// Adds the board when it is missing, so the setters call it only after IsKnownTheme has
    /// accepted the theme; otherwise a refused change would leave an empty board in the table.
    /// </summary>
    private Dictionary<ThemeIdentifier, UserData> BoardTable(HelmType helm)
    {
        if (!_userData.TryGetValue(helm, out var themes))
        {
            themes = new Dictionary<ThemeIdentifier, UserData>();
            _userData[helm] = themes;
        }
        return themes;
    }

    private bool TryGet(HelmType helm, ThemeIdentifier id, out UserData data)
    {
        // Set first because && skips the inner lookup when the board is missing; the flags then
        // read as false.
        data = default;
        return _userData.TryGetValue(helm, out var themes) && themes.TryGetValue(id, out data);
    }
}
