using System.Globalization;
using Tovrin.Engine;
using Tovrin.Common;

namespace Tovrin.Text;

/// <summary>
/// The texts of the active language, indexed by <see cref="LanguageKey"/>. A language file
/// "Text/&lt;language&gt;_locale" holds entries "[KEY] text"; see <see cref="LanguageFile"/>.
/// A key the file does not supply is shown as its own name, so a damaged file never
/// leaves a screen without text; <see cref="LanguageKey.NULL"/> is always the empty text.
/// </summary>
public static class Strings
{
    public const string LOCALE_FILES_FOLDER = "Text";
    public const string LOCALE_FILES_MANDATORY_ENDING = "_locale";
    public const string DefaultLanguage = "english";

    private static readonly int KeyCount = Enum.GetValues<LanguageKey>().Max(k => (int)k) + 1;
    private static string?[]? values
    {
        get => StringsHostState.Current.values;
        set => StringsHostState.Current.values = value;
    }
    private static string? language
    {
        get => StringsHostState.Current.language;
        set => StringsHostState.Current.language = value;
    }

    /// <summary>The loaded language's name; setting it loads that language.</summary>
    public static string? Language
    {
        get => language;
        set => Load(value ?? DefaultLanguage);
    }

    /// <summary>True once a language has been loaded (or tried).</summary>
    public static bool IsLoaded => language != null;

    public static string Get(LanguageKey key)
    {
        if (language == null)
        {
            LogWarning("Strings not loaded. Loading default language. Tried to get string: " + key, null);
            Load(DefaultLanguage);
        }
        var index = (int)key;
        if (key == LanguageKey.NULL) return "";
        if (index < 0 || index >= KeyCount)
        {
            LogWarning("Strings.Get: " + index.ToString(CultureInfo.InvariantCulture) + " is not a language key.", null);
            return "";
        }
        return values![index] ?? key.ToString();
    }

    /// <summary>
    /// The text for a key written by name (any letter case); null for an empty or absent name.
    /// A name that is not a key is a programming error and throws <see cref="ArgumentException"/>;
    /// use <see cref="Exists"/> to test a name first.
    /// </summary>
    public static string? Get(string? keyString)
    {
        if (string.IsNullOrEmpty(keyString)) return null;
        if (!EnumNames<LanguageKey>.TryParse(keyString, ignoreCase: true, out var key))
            throw new ArgumentException("'" + keyString + "' is not a LanguageKey.", nameof(keyString));
        return Get(key);
    }

    /// <summary>True when the name (any letter case) is a key.</summary>
    public static bool Exists(string? keyString) =>
        !string.IsNullOrEmpty(keyString) && EnumNames<LanguageKey>.TryParse(keyString, ignoreCase: true, out _);

    /// <summary>
    /// The key's text formatted with <paramref name="args"/>; a text with a stray brace is
    /// returned as it is rather than failing.
    /// </summary>
    public static string Format(LanguageKey key, params object?[] args)
    {
        var text = Get(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            LogWarning("Strings.Format: the text of " + key + " is not a valid format.", null);
            return text;
        }
    }

    public static void Load(string newLanguage)
    {
        if (newLanguage == language) return;
        language = newLanguage;
        if (values == null) values = new string?[KeyCount];
        else Array.Clear(values);

        var path = LOCALE_FILES_FOLDER + "/" + newLanguage + LOCALE_FILES_MANDATORY_ENDING;
        var text = TextResources.Load(path);
        if (text == null)
        {
            Log.Error("Strings.Load: no language file " + path + "; keys are shown by name.");
            return;
        }

        foreach (var entry in LanguageFile.Entries(text))
        {
            if (!EnumNames<LanguageKey>.TryParse(entry.Key, ignoreCase: true, out var key))
            {
                Log.Error("Strings.Load: '" + entry.Key + "' is not a LanguageKey; entry skipped.");
                continue;
            }
            values[(int)key] = entry.Text;
        }
        Check(values);
    }

    /// <summary>Forgets the loaded language, so the next lookup loads again (tests and tools).</summary>
    public static void Unload()
    {
        language = null;
        values = null;
    }

    public static void LogWarning(string msg, object? context) => Log.Warning(msg);

    private static void Check(string?[] table)
    {
        if (table[(int)LanguageKey.NULL] != null)
        {
            Log.Error("Strings.Load: String set for " + LanguageKey.NULL);
            table[(int)LanguageKey.NULL] = null;
        }
        var missing = new List<LanguageKey>();
        foreach (var key in Enum.GetValues<LanguageKey>())
            if (key != LanguageKey.NULL && table[(int)key] == null) missing.Add(key);
        if (missing.Count == 0) return;
        Log.Error("Strings.Load: String not set for " + missing[0]);
        if (missing.Count > 1)
            Log.Error("Strings.Load: " + (missing.Count - 1).ToString(CultureInfo.InvariantCulture)
                + " more keys have no text; they are shown by name.");
    }
}

/// <summary>What <see cref="Strings"/> keeps for one host.</summary>
internal sealed class StringsHostState
{
    public static StringsHostState Current => HostContext.Current.Services.GetOrAdd<StringsHostState>();

    public string?[]? values;
    public string? language;
}
