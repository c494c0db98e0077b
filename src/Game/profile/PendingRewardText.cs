using System.Globalization;

namespace Tovrin.Profile;

/// <summary>
/// The two fields of a pending reward's text that the profile's queue works with: where it came from
/// (the first field) and its identity in the queue (the ninth). The rest of the text belongs to the
/// rewards themselves; the profile keeps it as it is.
/// </summary>
public static class PendingRewardText
{
    public const int OriginField = 0;
    public const int UidField = 8;

    public const string NewHighScore = "NewHighScore";
    public const string Chest = "Chest";
    public const string SuperChest = "SuperChest";

    public static string Origin(string text)
    {
        var comma = text.IndexOf(',');
        return comma < 0 ? text : text[..comma];
    }

    /// <summary>The identity, 0 when the text has none.</summary>
    public static long Uid(string text)
    {
        var parts = text.Split(',');
        return parts.Length > UidField && long.TryParse(parts[UidField], NumberStyles.Integer, CultureInfo.InvariantCulture, out var uid) ? uid : 0;
    }
}
