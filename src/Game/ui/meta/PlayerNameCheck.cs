using System.Globalization;
using System.Text;
using Tovrin.Online;

namespace Tovrin.UI.Meta;

/// <summary>
/// The checks a leaderboard name passes before it is kept and sent: the same rules the service applies,
/// each with a line that tells the player what to change. White space around the name is dropped.
/// </summary>
public static class PlayerNameCheck
{
    public const string Empty = "Type a name first.";
    public static readonly string TooLong = "At most " + LeaderboardNames.MaxLength + " letters, please.";
    public const string Forbidden = "Names cannot use , ; [ or ].";
    public const string Hidden = "That name has a hidden or broken character.";
    public const string Unchanged = "That is already your name.";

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
