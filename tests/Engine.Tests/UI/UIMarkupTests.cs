/*
 * Checks how colour tags in a text are split into runs of one colour each, and how they are
 * stripped. The table pairs a text with its expected runs, and the test writes each parsed run in
 * the same "text@RRGGBB" form through Hex, so that plain strings can be compared.
 */
using Tovrin.Engine.UI;

namespace Tovrin.EngineTests.UI;

public sealed class UIMarkupTests
{
    private static readonly Color Base = new(1f, 1f, 1f);

    /// <summary>
    /// Colours nest: closing green inside red returns to red, and closing red returns to the base.
    /// A stray [-] is removed but still splits the run, while a malformed tag stays in the text as
    /// written.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        // text → runs as "text@RRGGBB"
        { "plain words", new[] { "plain words@FFFFFF" } },
        { "Spell [FFDF0C]TRAIN[-] today", new[] { "Spell @FFFFFF", "TRAIN@FFDF0C", " today@FFFFFF" } },
        { "[ff0000]red [00ff00]green[-] red again[-] white", new[] { "red @FF0000", "green@00FF00", " red again@FF0000", " white@FFFFFF" } },
        { "a closing [-] with nothing open", new[] { "a closing @FFFFFF", " with nothing open@FFFFFF" } },
        { "[GG0000] is not a colour", new[] { "[GG0000] is not a colour@FFFFFF" } },
        { "[FF00] too short, [FF0000 unclosed", new[] { "[FF00] too short, [FF0000 unclosed@FFFFFF" } },
        { "ends on a tag [00FF00]", new[] { "ends on a tag @FFFFFF" } },
        { "[-", new[] { "[-@FFFFFF" } },
        { "[FF0000][00FF00]g[-]r[-]w", new[] { "g@00FF00", "r@FF0000", "w@FFFFFF" } },   // tags side by side
        { "x[123456]y", new[] { "x@FFFFFF", "y@123456" } },                            // every channel its own
        { "x[FF0000", new[] { "x[FF0000@FFFFFF" } },                                   // cut off right after the digits
        { "x[FF0000]", new[] { "x@FFFFFF" } },
        { "", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Colour_tags_split_the_text_into_runs(string text, string[] expected)
    {
        var runs = UIMarkup.Parse(text, Base).Select(r => $"{r.Text}@{Hex(r.Color)}").ToArray();
        Assert.Equal(expected, runs);
    }

    [Fact]
    public void A_tag_keeps_the_labels_opacity_and_strip_leaves_the_words()
    {
        // The tag gives only red, green and blue, so the run's opacity has to come from the base
        // colour.
        var runs = UIMarkup.Parse("[FF0000]x", Base with { A = 0.5f });
        Assert.Equal(0.5f, runs[0].Color.A);
        Assert.Equal("Spell TRAIN today", UIMarkup.Strip("Spell [FFDF0C]TRAIN[-] today"));
    }

    /// <summary>
    /// Rounds before the cast because a channel such as 223 / 255 may come back just under 223, and
    /// the cast alone would cut it to 222.
    /// </summary>
    private static string Hex(Color c) => $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}";
}
