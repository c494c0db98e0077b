using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tovrin.Engine;

namespace Tovrin.Pickups;

/// <summary>
/// The daily-quest service's request key and answer. The answer is plain text split at ';' into at least
/// ten fields: field 1 is the word, field 3 a SHA-1 digest over the other fields, the request key and
/// the shared salt, field 9 the seconds until the word expires.
/// </summary>
public static class DailyQuestAnswer
{
    /// <summary>The longest word the profile's 32-bit letter mask can hold.</summary>
    public const int MaxWordLength = 32;

    /// <summary>Four capital letters, a number from 0 to 998, two capital letters.</summary>
    public static string NewKey(Rng random)
    {
        var key = new StringBuilder(9);
        for (var i = 0; i < 4; i++) key.Append((char)('A' + random.Range(0, 26)));
        key.Append(random.Range(0, 999).ToString(CultureInfo.InvariantCulture));
        for (var i = 0; i < 2; i++) key.Append((char)('A' + random.Range(0, 26)));
        return key.ToString();
    }

    /// <summary>The digest the service puts in field 3, in lower-case hexadecimal.</summary>
    public static string Digest(IReadOnlyList<string> fields, string key, string salt)
    {
        var text = fields[0] + fields[1] + fields[2] + key + salt + fields[4] + fields[5] + fields[6] + fields[7] + fields[8] + fields[9];
        return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>True when there are at least ten fields and field 3 matches the digest, in either case.</summary>
    public static bool SHA1HashCheck(IReadOnlyList<string> fields, string key, string salt) =>
        fields.Count >= 10 && string.Equals(fields[3], Digest(fields, key, salt), StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Reads an answer to the request made with <paramref name="key"/>. False with the reason when the check
    /// fails, the seconds are not a 32-bit whole number, or the word is not 1 to 32 letters A to Z.
    /// </summary>
    public static bool TryRead(string body, string key, string salt, out string word, out int secondsLeft, out string reason)
    {
        word = "";
        secondsLeft = 0;
        var fields = body.TrimEnd('\r', '\n').Split(';');
        if (fields.Length < 10) { reason = "it has " + fields.Length.ToString(CultureInfo.InvariantCulture) + " fields, not 10"; return false; }
        if (!SHA1HashCheck(fields, key, salt)) { reason = "its digest does not match"; return false; }
        if (!int.TryParse(fields[9], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out secondsLeft))
        {
            reason = "its seconds field is not a whole number in range";
            return false;
        }
        if (!IsWord(fields[1])) { reason = "its word is not 1 to 32 letters A to Z"; return false; }
        word = fields[1];
        reason = "";
        return true;
    }

    public static bool IsWord(string text)
    {
        if (text.Length is 0 or > MaxWordLength) return false;
        foreach (var c in text)
            if (c is < 'A' or > 'Z') return false;
        return true;
    }
}
