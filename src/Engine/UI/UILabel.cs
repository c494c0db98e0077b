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

    private string? _text;
    private char[] _chars = Array.Empty<char>();
    private int _charCount;
    private bool _charsPending;

    /// <summary>The text; after <see cref="SetText(ReadOnlySpan{char})"/> its string is made on the first read.</summary>
    public string? Text
    {
        get
        {
            if (_charsPending)
            {
                _text = new string(_chars, 0, _charCount);
                _charsPending = false;
            }
            return _text;
        }
        set
        {
            _text = value;
            _charsPending = false;
        }
    }

    /// <summary>
    /// Sets the text from characters (a number written into a buffer, say) without making a string: the
    /// characters are copied into the label's own buffer and a string is made only when <see cref="Text"/>
    /// is read (the label's drawing reads it). The same characters again change nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (TextEquals(chars)) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, 16)];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _charsPending = true;
        _text = null;
    }

    /// <summary>
    /// The text's characters as they are now, read without making its string (a HUD number set with
    /// <see cref="SetText(ReadOnlySpan{char})"/> is not turned into a string by a drawing that reads these).
    /// Valid until the text changes; empty when there is none.
    /// </summary>
    public ReadOnlySpan<char> TextChars => _charsPending ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    /// <summary>Whether the text reads <paramref name="chars"/>, compared without making a string.</summary>
    public bool TextEquals(ReadOnlySpan<char> chars) =>
        _charsPending ? chars.SequenceEqual(_chars.AsSpan(0, _charCount)) : _text != null && chars.SequenceEqual(_text);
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

    /// <summary>
    /// What the text was last laid out for; the layout is kept until one of these changes. It is laid out in the
    /// label's own units, so a label that scales (a breathing button) keeps its layout.
    /// </summary>
    private readonly record struct LayoutKey(string Text, float FontSize, Vector2 Size, bool Wrap, bool Markup, bool Shrink,
        float MinFontSize, float LineSpacing, UIAlign Align, Color Color, IUIRenderer Renderer);

    private readonly record struct PlacedRun(UITextRun Run, Vector2 At);

    private LayoutKey? _layoutKey;
    private readonly List<PlacedRun> _placed = new();
    private float _placedSize;

    protected override void OnDraw(IUIRenderer r, in UITransform t)
    {
        if (string.IsNullOrEmpty(Text) || FontSize <= 0f) return;
        var key = new LayoutKey(Text, FontSize, Size, Wrap, Markup, ShrinkToFit, MinFontSize, LineSpacing, Align, Color, r);
        if (_layoutKey != key)
        {
            LayOut(r);
            _layoutKey = key;
        }
        for (var i = 0; i < _placed.Count; i++) DrawRun(r, t, _placed[i].Run, _placed[i].At, _placedSize);
    }

    /// <summary>Places the runs: wrapped, shrunk to fit, aligned, the block centred vertically.</summary>
    private void LayOut(IUIRenderer r)
    {
        _placed.Clear();
        if (IsOneRun(Text!))
        {
            LayOutOneRun(r, Text!);
            return;
        }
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
                _placed.Add(new PlacedRun(run, new Vector2(x, y)));
                x += r.MeasureText(run.Text, size).X;
            }
            y += lineHeight;
        }
        _placedSize = size;
    }

    /// <summary>
    /// Whether the text is one run on one line: no line break, no markup and nothing to wrap at. A count
    /// that changes every frame is such a text, and is laid out without cutting it up (nothing allocated).
    /// </summary>
    private bool IsOneRun(string text) =>
        !text.Contains('\n') && (!Markup || !text.Contains('[')) && (!Wrap || Size.X <= 0f || !text.Contains(' '));

    /// <summary><see cref="LayOut"/> for one run on one line, step for step as the lines would have it.</summary>
    private void LayOutOneRun(IUIRenderer r, string text)
    {
        var size = FontSize;
        if (ShrinkToFit && Size.X > 0f)
        {
            var widest = r.MeasureText(text, size).X;
            var tall = size * LineSpacing;
            var factor = 1f;
            if (widest > Size.X) factor = Size.X / widest;
            if (Size.Y > 0f && tall > Size.Y * 1.05f) factor = MathF.Min(factor, Size.Y / tall);
            if (factor < 1f) size = MathF.Max(size * factor, MathF.Min(MinFontSize, FontSize));
        }
        var lineHeight = size * LineSpacing;
        var blockHeight = lineHeight - (lineHeight - size);
        var y = (Size.Y - blockHeight) * 0.5f;
        var width = r.MeasureText(text, size).X;
        var x = Align switch
        {
            UIAlign.Left => 0f,
            UIAlign.Right => Size.X - width,
            _ => (Size.X - width) * 0.5f,
        };
        _placed.Add(new PlacedRun(new UITextRun(text, Color), new Vector2(x, y)));
        _placedSize = size;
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
