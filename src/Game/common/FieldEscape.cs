using System.Text;

namespace Tovrin.Common;

/// <summary>
/// Keeps free text (player names, country codes from the leaderboard) from breaking the
/// "," and ";" separated text forms in the save file. "%", "," and ";" are written as
/// "%25", "%2C" and "%3B"; reading turns exactly those three sequences back, so any other
/// "%" in older text is left as it was.
/// </summary>
public static class FieldEscape
{
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.IndexOfAny(['%', ',', ';']) < 0) return text;
        var builder = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            switch (c)
            {
                case '%': builder.Append("%25"); break;
                case ',': builder.Append("%2C"); break;
                case ';': builder.Append("%3B"); break;
                default: builder.Append(c); break;
            }
        }
        return builder.ToString();
    }

    public static string Unescape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (!text.Contains('%')) return text;
        var builder = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '%' && i + 2 < text.Length)
            {
                var code = text.Substring(i + 1, 2).ToUpperInvariant();
                char? decoded = code switch { "25" => '%', "2C" => ',', "3B" => ';', _ => null };
                if (decoded is { } d)
                {
                    builder.Append(d);
                    i += 2;
                    continue;
                }
            }
            builder.Append(text[i]);
        }
        return builder.ToString();
    }
}
