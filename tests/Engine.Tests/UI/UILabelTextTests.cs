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
        Assert.Equal(read, label.Text);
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
        Assert.Equal("set", label.Text);
        Assert.False(label.TextEquals("12".AsSpan()));
        label.Text = null;
        Assert.False(label.TextEquals("".AsSpan()));
    }
}
