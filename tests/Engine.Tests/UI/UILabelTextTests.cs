using Tovrin.Engine.UI;

namespace Tovrin.EngineTests.UI;

/// <summary>A label's text set from characters (the HUD's numbers) reads as if it had been set as a string.</summary>
public sealed class UILabelTextTests
{
    [Theory]
    // text set first (null for none), characters set after, the text read
    [InlineData(null, "000042", "000042")]
    [InlineData("000041", "000042", "000042")]
    [InlineData("x2", "", "")]
    [InlineData(null, "a text longer than the label's first buffer of sixteen", "a text longer than the label's first buffer of sixteen")]
    public void Characters_read_back_as_the_text(string? before, string chars, string read)
    {
        var label = new UILabel("score", before);
        label.SetText(chars.AsSpan());
        Assert.Equal(read, label.TextChars.ToString()); // read before the string is made
        Assert.Equal(read, label.Text);
        Assert.Equal(read, label.TextChars.ToString()); // and after
        Assert.True(label.TextEquals(read.AsSpan()));
    }

    [Fact]
    public void The_same_characters_again_keep_the_string_and_a_string_set_later_wins()
    {
        var label = new UILabel("score");
        label.SetText("123".AsSpan());
        var first = label.Text;
        label.SetText("123".AsSpan());
        Assert.Same(first, label.Text); // nothing changed: no new string, the layout is kept
        label.SetText("1234".AsSpan());
        label.SetText("12".AsSpan());
        Assert.Equal("12", label.Text); // a shorter text after a longer one leaves nothing of it
        label.Text = "set";
        Assert.Equal("set", label.TextChars.ToString()); // a string set later wins over the characters
        Assert.Equal("set", label.Text);
        Assert.False(label.TextEquals("12".AsSpan()));
        label.Text = null;
        Assert.False(label.TextEquals("".AsSpan()));
        Assert.True(label.TextChars.IsEmpty);
    }
}

/// <summary>A one-run text (a count) is placed where the same text is placed when it goes through the markup and the lines.</summary>
public sealed class UILabelLayoutTests
{
    [Theory]
    // align, label width and height (a narrow or short label shrinks the text), wrap
    [InlineData(UIAlign.Left, 300f, 60f, false)]
    [InlineData(UIAlign.Center, 300f, 60f, false)]
    [InlineData(UIAlign.Right, 300f, 60f, false)]
    [InlineData(UIAlign.Center, 40f, 60f, false)]
    [InlineData(UIAlign.Right, 40f, 60f, true)]
    [InlineData(UIAlign.Left, 300f, 12f, false)]
    [InlineData(UIAlign.Center, 0f, 0f, true)]
    public void A_plain_count_is_placed_as_the_same_text_in_markup(UIAlign align, float width, float height, bool wrap)
    {
        UILabel Label(string text) => new("n", text, 28f) { Align = align, Size = new System.Numerics.Vector2(width, height), Wrap = wrap, Outline = 0f };
        var plain = new RecordingRenderer();
        var marked = new RecordingRenderer();
        var root = new UIRoot();
        root.ScreenAnchor.Add(Label("1234567"));
        root.Draw(plain);
        var other = new UIRoot();
        other.ScreenAnchor.Add(Label("[FFFFFF]1234567[-]"));
        other.Draw(marked);

        var (text, at, size, _) = Assert.Single(plain.Texts);
        var expected = Assert.Single(marked.Texts);
        Assert.Equal("1234567", text);
        Assert.Equal(expected.Text, text);
        Assert.Equal(expected.At, at);
        Assert.Equal(expected.Size, size);
    }
}
