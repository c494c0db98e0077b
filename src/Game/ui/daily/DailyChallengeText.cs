using System.Globalization;
using System.Text;
using Tovrin.Engine;

namespace Tovrin.UI.Daily;

/// <summary>The daily-challenge popup's texts: the word with its collected letters coloured, and the countdown.</summary>
public static class DailyChallengeText
{
    /// <summary>A colour as the labels' markup writes it: six hexadecimal digits RRGGBB.</summary>
    public static string Hex(Color c) =>
        Channel(c.R) + Channel(c.G) + Channel(c.B);

    private static string Channel(float v) =>
        ((int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f)).ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>"[active]R [inactive]U [inactive]N" for RUN with its first letter collected; empty without a word.</summary>
    public static string Word(string word, int mask, string activeHex, string inactiveHex)
    {
        if (word.Length == 0) return "";
        var text = new StringBuilder();
        for (var i = 0; i < word.Length; i++)
        {
            var collected = i < 32 && (mask & (1 << i)) != 0;
            text.Append('[').Append(collected ? activeHex : inactiveHex).Append(']').Append(word[i]).Append(' ');
        }
        text.Length -= 1;
        return text.ToString();
    }

    /// <summary>"prefix HH:MM:SS" of the time left (the hours of the day only), or zeros once it has run out.</summary>
    public static string Countdown(string prefix, TimeSpan left)
    {
        var shown = left > TimeSpan.Zero ? left : TimeSpan.Zero;
        return string.Format(CultureInfo.InvariantCulture, "{0} {1:00}:{2:00}:{3:00}", prefix, shown.Hours, shown.Minutes, shown.Seconds);
    }
}
