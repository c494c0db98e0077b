using System.Text;

namespace Tovrin.Online;

/// <summary>Rules for player names on the leaderboard, shared by name entry and incoming answers.</summary>
public static class LeaderboardNames
{
    public const int MaxLength = 20;

    /// <summary>Characters the service refuses in names: list separators and label colour markup.</summary>
    private const string Forbidden = ",;[]";

    /// <summary>
    /// A name as the player typed it, made acceptable: control characters and the forbidden
    /// characters removed, white space trimmed, cut to <see cref="MaxLength"/>. May be empty.
    /// </summary>
    public static string Clean(string? typed)
    {
        if (string.IsNullOrEmpty(typed)) return "";
        var builder = new StringBuilder(typed.Length);
        foreach (var c in typed)
            if (!char.IsControl(c) && !Forbidden.Contains(c)) builder.Append(c);
        var name = builder.ToString().Trim();
        if (name.Length > MaxLength)
        {
            var cut = MaxLength;
            if (char.IsLowSurrogate(name[cut])) cut--; // keep a pair together
            name = name[..cut].TrimEnd();
        }
        return name;
    }
}
