using System.Globalization;

namespace Tovrin.Engine.UI;

/// <summary>A piece of a label's text in one colour.</summary>
public readonly record struct UITextRun(string Text, Color Color);

/// <summary>
/// The labels' colour markup: "[RRGGBB]" switches to that colour until the matching "[-]", which
/// goes back to the colour before it; anything else in brackets is plain text. So
/// "Spell [FFDF0C]TRAIN[-] today" draws the word in yellow.
/// </summary>
public static class UIMarkup
{
    public static IReadOnlyList<UITextRun> Parse(string text, Color baseColor)
    {
        var runs = new List<UITextRun>();
        var colors = new Stack<Color>();
        var current = baseColor;
        var start = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '[')
            {
                if (TryColorTag(text, i, out var color))
                {
                    Flush(i);
                    colors.Push(current);
                    current = color with { A = baseColor.A };
                    i += 8;
                    start = i;
                    continue;
                }
                if (i + 2 < text.Length && text[i + 1] == '-' && text[i + 2] == ']')
                {
                    Flush(i);
                    current = colors.Count > 0 ? colors.Pop() : baseColor;
                    i += 3;
                    start = i;
                    continue;
                }
            }
            i++;
        }
        Flush(text.Length);
        return runs;

        void Flush(int end)
        {
            if (end > start) runs.Add(new UITextRun(text[start..end], current));
        }
    }

    /// <summary>The text without its markup.</summary>
    public static string Strip(string text) => string.Concat(Parse(text, Color.White).Select(r => r.Text));

    private static bool TryColorTag(string text, int at, out Color color)
    {
        color = default;
        if (at + 7 >= text.Length || text[at + 7] != ']') return false;
        var hex = text.AsSpan(at + 1, 6);
        if (!int.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgb)) return false;
        color = new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
        return true;
    }
}
