using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tovrin.LeaderboardServer.Protocol;
using Tovrin.LeaderboardServer.Testing;

namespace Tovrin.LeaderboardServer.Daily;

/// <summary>
/// The daily-quest service ("/zq_dailyquests2.php"): one form field "key" (four letters A to Z, a number
/// from 0 to 998, two letters). The answer is plain text, ten fields joined by ';' with no trailing
/// newline: the day number, the word, the expiry as Unix seconds, the digest, five zeros and the seconds
/// until the next UTC midnight. The digest is the lower-case hexadecimal SHA-1 of fields 0, 1, 2, the
/// key, the salt and fields 4 to 9, so only a client that knows the salt can trust the word. The salt is
/// never logged.
/// </summary>
public sealed class DailyQuestHandler(ServerClock clock, string salt)
{
    public const string Path = "/zq_dailyquests2.php";

    /// <summary>The salt unless the server is told another; the game has the same default.</summary>
    public const string DefaultSalt = "tovrin-daily-word-7Qm2Vx9Lk4Rz8Hc3Tn6Wp1Jd";

    public Answer Handle(FormFields form)
    {
        var key = form["key"];
        if (key == null) return Answer.Refused("missing key");
        if (!IsKey(key)) return Answer.Refused("bad key");
        return Answer.PlainText(AnswerFor(key, clock.Now));
    }

    /// <summary>The answer text for a key at a moment.</summary>
    public string AnswerFor(string key, DateTimeOffset now)
    {
        var day = DailyWordList.DayNumber(now);
        var expiry = DateTimeOffset.FromUnixTimeSeconds((day + 1) * 86_400);
        var secondsLeft = (long)Math.Ceiling((expiry - now).TotalSeconds);
        var fields = new[]
        {
            day.ToString(CultureInfo.InvariantCulture),
            DailyWordList.ForDay(day),
            expiry.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture),
            "",
            "0", "0", "0", "0", "0",
            secondsLeft.ToString(CultureInfo.InvariantCulture),
        };
        fields[3] = Digest(fields, key, salt);
        return string.Join(';', fields);
    }

    public static string Digest(IReadOnlyList<string> f, string key, string salt)
    {
        var text = f[0] + f[1] + f[2] + key + salt + f[4] + f[5] + f[6] + f[7] + f[8] + f[9];
        return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>Four capital letters, a number from 0 to 998 without leading zeros, two capital letters.</summary>
    public static bool IsKey(string key)
    {
        if (key.Length is < 7 or > 9) return false;
        static bool Letter(char c) => c is >= 'A' and <= 'Z';
        for (var i = 0; i < 4; i++) if (!Letter(key[i])) return false;
        if (!Letter(key[^1]) || !Letter(key[^2])) return false;
        var digits = key[4..^2];
        if (digits.Length is 0 or > 3 || digits.Any(c => c is < '0' or > '9')) return false;
        if (digits.Length > 1 && digits[0] == '0') return false;
        return int.Parse(digits, CultureInfo.InvariantCulture) <= 998;
    }
}
