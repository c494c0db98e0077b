using System.Globalization;
using System.Text;
using Tovrin.Online;
using Tovrin.Text;

namespace Tovrin.UI.Meta;

/// <summary>
/// The checks a leaderboard name passes before it is kept and sent: the same rules the service applies,
/// each with a line (from the language file) that tells the player what to change. White space around the name is dropped.
/// </summary>
public static class PlayerNameCheck
{
    public static string Empty => Strings.Get(LanguageKey.NAME_EMPTY);
    public static string TooLong => Strings.Format(LanguageKey.NAME_TOO_LONG, LeaderboardNames.MaxLength);
    public static string Forbidden => Strings.Get(LanguageKey.NAME_FORBIDDEN);
    public static string Hidden => Strings.Get(LanguageKey.NAME_HIDDEN);
    public static string Unchanged => Strings.Get(LanguageKey.NAME_UNCHANGED);

    /// <summary>The reason <paramref name="typed"/> cannot be the name, or null; <paramref name="name"/> is the name as it would be kept.</summary>
    public static string? Check(string? typed, string? current, out string name)
    {
        name = (typed ?? "").Trim();
        if (name.Length == 0) return Empty;
        if (new StringInfo(name).LengthInTextElements > LeaderboardNames.MaxLength || name.Length > LeaderboardNames.MaxLength) return TooLong;
        if (name.IndexOfAny([',', ';', '[', ']']) >= 0) return Forbidden;
        for (var i = 0; i < name.Length; i++)
        {
            if (char.IsHighSurrogate(name[i]) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])) { i++; continue; }
            if (char.IsSurrogate(name[i]) || char.IsControl(name[i])) return Hidden;
        }
        foreach (var rune in name.EnumerateRunes())
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator) return Hidden;
        if (string.Equals(name, current, StringComparison.Ordinal)) return Unchanged;
        return null;
    }
}
