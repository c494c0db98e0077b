namespace Tovrin.Text;

/// <summary>
/// Reads the entries of a language file: a key name in square brackets followed by its text.
/// Key names and texts are trimmed; line breaks inside a text are kept and nothing is
/// unescaped. A "[" with a backslash right before it is not a bracket: when the search for
/// the next entry meets one first, the search ends there, so the current text runs to the end
/// of the file and no further entries are read.
/// </summary>
public static class LanguageFile
{
    public readonly record struct Entry(string Key, string Text);

    public static IEnumerable<Entry> Entries(string text)
    {
        var position = 0;
        while (true)
        {
            var open = NextOpenBracket(text, position);
            if (open < 0) yield break;
            var close = text.IndexOf(']', open + 1);
            if (close < 0) yield break;

            var key = text.Substring(open + 1, close - open - 1).Trim();
            var next = NextOpenBracket(text, close + 1);
            var end = next < 0 ? text.Length : next;
            yield return new Entry(key, text.Substring(close + 1, end - close - 1).Trim());
            if (next < 0) yield break;
            position = next;
        }
    }

    /// <summary>The index of the next "[" from <paramref name="start"/>, or −1 when there is none or it is escaped.</summary>
    private static int NextOpenBracket(string text, int start)
    {
        var index = text.IndexOf('[', start);
        if (index > 0 && text[index - 1] == '\\') return -1;
        return index;
    }
}
