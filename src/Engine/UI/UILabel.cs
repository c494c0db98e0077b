using System.Numerics;

namespace Tovrin.Engine.UI;

public enum UIAlign { Left, Center, Right }

/// <summary>
/// Text in the node's rectangle: aligned left, centred or right, vertically centred, with the
/// "[RRGGBB]" colour markup (see <see cref="UIMarkup"/>), wrapped onto more lines when
/// <see cref="Wrap"/> is set, and drawn smaller when it would not fit its rectangle. A null text draws nothing.
/// </summary>
public class UILabel : UINode, IUIColored
{
    public UILabel(string name = "", string? text = null, float fontSize = 28f) : base(name)
    {
        Text = text;
        FontSize = fontSize;
    }

    public string? Text { get; set; }
    public float FontSize { get; set; }
    public Color Color { get; set; } = Color.White;
    public UIAlign Align { get; set; } = UIAlign.Center;
    public bool Markup { get; set; } = true;
    public bool Wrap { get; set; }
    /// <summary>Shrinks the text to fit the rectangle (never below <see cref="MinFontSize"/>).</summary>
    public bool ShrinkToFit { get; set; } = true;
    public float MinFontSize { get; set; } = 16f;
    /// <summary>A dark outline this thick (0 for none), so numbers read over any sky.</summary>
    public float Outline { get; set; }
    public Color OutlineColor { get; set; } = new(0.04f, 0.12f, 0.25f, 0.9f);
    /// <summary>A soft offset shadow under the text.</summary>
    public bool Shadow { get; set; }
    public float LineSpacing { get; set; } = 1.15f;

    protected override void OnDraw(IUIRenderer r, in UITransform t)
    {
        if (string.IsNullOrEmpty(Text) || FontSize <= 0f) return;
        var size = FontSize;
        var lines = Lines(r, size);
        if (ShrinkToFit && Size.X > 0f)
        {
            var widest = lines.Max(l => r.MeasureText(string.Concat(l.Select(x => x.Text)), size).X);
            var tall = lines.Count * size * LineSpacing;
            var factor = 1f;
            if (widest > Size.X) factor = Size.X / widest;
            if (Size.Y > 0f && tall > Size.Y * 1.05f) factor = MathF.Min(factor, Size.Y / tall);
            if (factor < 1f)
            {
                size = MathF.Max(size * factor, MathF.Min(MinFontSize, FontSize));
                lines = Lines(r, size);
            }
        }
        var lineHeight = size * LineSpacing;
        var blockHeight = lines.Count * lineHeight - (lineHeight - size);
        var y = (Size.Y - blockHeight) * 0.5f;
        foreach (var line in lines)
        {
            var width = 0f;
            foreach (var run in line) width += r.MeasureText(run.Text, size).X;
            var x = Align switch
            {
                UIAlign.Left => 0f,
                UIAlign.Right => Size.X - width,
                _ => (Size.X - width) * 0.5f,
            };
            foreach (var run in line)
            {
                DrawRun(r, t, run, new Vector2(x, y), size);
                x += r.MeasureText(run.Text, size).X;
            }
            y += lineHeight;
        }
    }

    private void DrawRun(IUIRenderer r, in UITransform t, UITextRun run, Vector2 local, float size)
    {
        var at = t.Map(local);
        var drawSize = size * t.Scale;
        if (Shadow)
            r.Text(run.Text, at + new Vector2(0f, MathF.Max(2f, drawSize * 0.06f)), drawSize, t.Fade(new Color(0f, 0f, 0f, 0.35f * run.Color.A)));
        if (Outline > 0f)
        {
            var o = Outline * t.Scale;
            var ink = t.Fade(OutlineColor with { A = OutlineColor.A * run.Color.A });
            for (var k = 0; k < 8; k++)
            {
                var angle = k * MathF.PI / 4f;
                r.Text(run.Text, at + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * o, drawSize, ink);
            }
        }
        r.Text(run.Text, at, drawSize, t.Fade(run.Color));
    }

    /// <summary>The text cut into lines of coloured runs at this size (wrapped at spaces when <see cref="Wrap"/>).</summary>
    private List<List<UITextRun>> Lines(IUIRenderer r, float size)
    {
        var runs = Markup ? UIMarkup.Parse(Text!, Color) : new[] { new UITextRun(Text!, Color) };
        var lines = new List<List<UITextRun>> { new() };
        var width = 0f;
        foreach (var run in runs)
        {
            var pieces = run.Text.Split('\n');
            for (var p = 0; p < pieces.Length; p++)
            {
                if (p > 0) { lines.Add(new List<UITextRun>()); width = 0f; }
                if (!Wrap || Size.X <= 0f)
                {
                    if (pieces[p].Length > 0) lines[^1].Add(run with { Text = pieces[p] });
                    continue;
                }
                foreach (var word in SplitKeepingSpaces(pieces[p]))
                {
                    var w = r.MeasureText(word, size).X;
                    if (width > 0f && width + w > Size.X && word.Trim().Length > 0)
                    {
                        lines.Add(new List<UITextRun>());
                        width = 0f;
                        var trimmed = word.TrimStart();
                        lines[^1].Add(run with { Text = trimmed });
                        width = r.MeasureText(trimmed, size).X;
                        continue;
                    }
                    lines[^1].Add(run with { Text = word });
                    width += w;
                }
            }
        }
        return lines;
    }

    private static IEnumerable<string> SplitKeepingSpaces(string text)
    {
        var start = 0;
        for (var i = 1; i < text.Length; i++)
            if (text[i] == ' ' && text[i - 1] != ' ')
            {
                yield return text[start..i];
                start = i;
            }
        if (start < text.Length) yield return text[start..];
    }
}
