using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Tovrin.LeaderboardServer.Protocol;

/// <summary>
/// What the server accepts from a client. Every rule answers with a short reason, which the
/// endpoint sends back as the error message; nothing here throws on bad input.
/// </summary>
public static partial class InputRules
{
    public const int MaxScore = 10_000_000;
    public const int MaxNickLength = 20;
    public const int MaxMedalCount = 1_000_000;
    public const int MaxRowsPerPull = 100;
    public const int MaxRowIndex = 100_000;
    public const int MaxInfoLength = 1024;

    /// <summary>Characters that would break the game's stored list text or its label markup.</summary>
    private const string ForbiddenNickCharacters = ",;[]";

    [GeneratedRegex("^[A-Za-z0-9-]{16,64}$", RegexOptions.CultureInvariant)]
    private static partial Regex UidPattern();

    [GeneratedRegex("^[A-Za-z0-9_]{1,32}$", RegexOptions.CultureInvariant)]
    private static partial Regex TagPattern();

    [GeneratedRegex("^[A-Za-z]{2,8}$", RegexOptions.CultureInvariant)]
    private static partial Regex CountryPattern();

    [GeneratedRegex("^[0-9]{6}$", RegexOptions.CultureInvariant)]
    private static partial Regex MonthPattern();

    [GeneratedRegex("^[0-9]{8}$", RegexOptions.CultureInvariant)]
    private static partial Regex DayPattern();

    public static bool IsValidUid(string? uid) => uid != null && UidPattern().IsMatch(uid);

    public static bool IsValidTag(string? tag) => tag != null && TagPattern().IsMatch(tag);

    public static bool IsValidCountry(string? country) => country != null && CountryPattern().IsMatch(country);

    /// <summary>
    /// A week id is the year followed by the week number without padding: "20185" is week 5 of
    /// 2018, "201753" week 53 of 2017. Five characters carry a one-digit week, six a two-digit one.
    /// </summary>
    public static bool IsValidWeek(string? week)
    {
        if (week is not { Length: 5 or 6 } || !week.All(char.IsAsciiDigit)) return false;
        var year = int.Parse(week.AsSpan(0, 4), NumberStyles.None, CultureInfo.InvariantCulture);
        var number = int.Parse(week.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture);
        if (year < 2000) return false;
        return week.Length == 5 ? number >= 1 : number is >= 10 and <= 53;
    }

    public static bool IsValidMonth(string? month) => month != null && MonthPattern().IsMatch(month);

    public static bool IsValidDay(string? day) => day != null && DayPattern().IsMatch(day);

    /// <summary>Plain decimal digits only: no sign, no spaces, no exponent.</summary>
    public static bool TryParseCount(string? text, int max, out int value)
    {
        value = 0;
        if (text is not { Length: > 0 and <= 10 }) return false;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value)) return false;
        return value <= max;
    }

    /// <summary>Trims the nickname and checks it; returns the reason it is refused, or null.</summary>
    public static string? CheckNick(string? raw, out string nick)
    {
        nick = (raw ?? "").Trim();
        if (nick.Length == 0) return "nick is empty";
        if (nick.Length > MaxNickLength) return "nick is longer than " + MaxNickLength + " characters";
        foreach (var c in nick)
        {
            if (char.IsControl(c)) return "nick contains a control character";
            if (ForbiddenNickCharacters.Contains(c)) return "nick contains one of " + ForbiddenNickCharacters;
        }
        for (var i = 0; i < nick.Length; i++)
        {
            // A lone surrogate cannot be written as UTF-8 and would come back damaged.
            if (char.IsHighSurrogate(nick[i]) && i + 1 < nick.Length && char.IsLowSurrogate(nick[i + 1])) { i++; continue; }
            if (char.IsSurrogate(nick[i])) return "nick contains a broken character";
        }
        foreach (var rune in nick.EnumerateRunes())
            if (IsHiddenLayoutCharacter(rune)) return "nick contains an invisible formatting character";
        return null;
    }

    /// <summary>
    /// Invisible characters that steer how text is laid out rather than being part of it: the
    /// direction marks, embeddings, overrides and isolates that can turn a list row around, and the
    /// other format characters (soft hyphen, word joiner, byte order mark, tags, ...), plus line and
    /// paragraph separators. The zero-width joiner and non-joiner stay allowed: emoji sequences and
    /// the spelling of several scripts need them.
    /// </summary>
    private static bool IsHiddenLayoutCharacter(Rune rune)
    {
        if (rune.Value is 0x200C or 0x200D) return false;
        return Rune.GetUnicodeCategory(rune) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
    }
}
