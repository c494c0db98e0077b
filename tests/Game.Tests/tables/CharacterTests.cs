/*
 * Tests the character catalogue and the outfit table, both as shipped and with replaced text.
 * LoadFile fills characterData and the list characterOrder, where a character's order value is its
 * slot; clashes and values out of range are logged and leave a filler in the free slot. Further
 * tests cover parsing and copying a Model, looking up outfits by theme index and reading outfit
 * colours. The tables are static, so each test loads what it needs before it reads them.
 */
using Tovrin.Progression;
using static Tovrin.Progression.Characters;
using Tovrin.Common;

namespace Tovrin.GameTests.Tables;

public class CharacterTests : TableTestBase
{
    /// <summary>
    /// Makes the JSON of one character row. The name is the same for every row, since the character
    /// is chosen by the key given to Table.
    /// </summary>
    private static string Entry(int order, string unlock = "coins", int price = 100) =>
        $$"""{"name":"CHARACTER_NAME_ROOK","Price":{{price}},"unlockType":"{{unlock}}","order":{{order}}}""";

    [Fact]
    public void The_shipped_list_holds_every_character_once_in_its_order()
    {
        Assert.True(LoadFile());
        Assert.Equal(13, characterData.Count);
        Assert.False(characterData.ContainsKey(CharacterType.none));
        // Sorting the keys by order must give the list itself, which holds only if no slot is
        // doubled, empty or left to the filler.
        Assert.Equal(characterData.Keys.OrderBy(t => characterData[t].order), characterOrder);
        Assert.Equal(CharacterType.tally, characterOrder[0]);
        Assert.Equal(UnlockType.free, characterData[CharacterType.tally].unlockType);
        Assert.Empty(Logged.Errors);
    }

    [Fact]
    public void Two_characters_with_the_same_order_leave_the_filler_in_the_free_slot()
    {
        // Three rows give three slots. Rook takes slot 1, pim then replaces it there, and slot 2
        // is claimed by nobody, so it keeps the filler tally.
        Override(DataPath, Table(("tally", Entry(0, "free", 0)), ("rook", Entry(1)), ("pim", Entry(1))));
        Assert.True(LoadFile());
        Assert.Equal(new[] { CharacterType.tally, CharacterType.pim, CharacterType.tally }, characterOrder);
        Assert.Contains(DataPath + ": pim takes list position 1 from rook.", Logged.Warnings);
    }

    [Theory]
    [InlineData(2)]   // equal to the number of characters
    [InlineData(-1)]
    [InlineData(40)]
    public void An_order_outside_the_list_is_logged_and_that_character_is_not_listed(int order)
    {
        // Two rows give the slots 0 and 1, so 2 is the first value too high. Slot 1 stays with the
        // filler, but rook keeps its row in characterData and can still be looked up.
        Override(DataPath, Table(("tally", Entry(0, "free", 0)), ("rook", Entry(order))));
        Assert.True(LoadFile());
        Assert.Equal(new[] { CharacterType.tally, CharacterType.tally }, characterOrder);
        Assert.True(characterData.ContainsKey(CharacterType.rook));
        Assert.Contains(Logged.Errors, e => e.Contains("rook has list position " + order, StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_catalogue_keeps_the_tables_as_they_were()
    {
        LoadFile();
        var before = characterData;
        Override(DataPath, "");
        Assert.False(LoadFile());
        // Compares references, not contents: a failed load must leave the very same dictionary in
        // place, not an equal or emptied one.
        Assert.Same(before, characterData);
    }

    [Fact]
    public void Model_round_trips_and_empty_entries_are_none()
    {
        var model = Model.Parse("""
            {"name":"CHARACTER_NAME_PIM","modelName":"runner_pim","Price":30,"unlockType":"symbols","scrollSprite2dName":"p",
             "symbolName":"pim_goggles","symbolSprite2dName":"t","taskTargetKey":"none","order":2}
            """)!;
        Assert.Equal(UnlockType.symbols, model.unlockType);
        // Comparing JSON text covers the fields that ToJson writes without listing them here; the
        // next line puts the copy constructor to the same test.
        Assert.Equal(Model.ToJson(model), Model.ToJson(Model.Parse(Model.ToJson(model))));
        Assert.Equal(Model.ToJson(model), Model.ToJson(new Model(model)));
        Assert.Null(Model.Parse(""));
        // An object without fields counts as no entry, just like JSON that is not an object, so
        // callers have only null to check for.
        Assert.Null(Model.Parse("{}"));
        Assert.Null(Model.Parse("[1]"));
        Assert.Equal("", Model.ToJson(null));
    }

    /// <summary>
    /// Theme indices count outfits from 1: index 1 is the first outfit in the list and index 0
    /// yields no theme, so the highest usable index equals the count.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "TALLY_RAINCOAT_THEME_TITLE")]
    [InlineData(2, "TALLY_NEON_THEME_TITLE")]     // index equal to the count: the last outfit
    [InlineData(3, null)]                          // one beyond
    [InlineData(-1, null)]
    public void Outfit_by_theme_index(int index, string? title)
    {
        CharacterThemes.LoadFile();
        var theme = CharacterThemes.GetThemeForCharacter(CharacterType.tally, index);
        Assert.Equal(title, theme?.title.ToString());
    }

    [Fact]
    public void Every_character_has_outfits_that_cost_something()
    {
        Assert.True(CharacterThemes.LoadFile());
        Assert.Null(CharacterThemes.TryGetCustomThemesForChar(CharacterType.none));
        foreach (var type in Enum.GetValues<CharacterType>().Where(t => t != CharacterType.none))
        {
            var themes = CharacterThemes.TryGetCustomThemesForChar(type);
            Assert.NotNull(themes);
            // The "or" belongs to the pattern, so the price must be above zero for coins and for
            // keys alike.
            Assert.All(themes!, t => Assert.True(t.price > 0 && t.unlockType is UnlockType.coins or UnlockType.keys));
        }
        Assert.Empty(Logged.Errors);
    }

    /// <summary>
    /// A wrong number of parts clears the whole colour, alpha included, while a single bad part
    /// becomes 0 and the others are kept: 300 is lost but the alpha of 255 stays.
    /// </summary>
    [Theory]
    [InlineData("255,0,0,255", 255, 0, 0, 255)]   // red, green, blue, alpha
    [InlineData("255,0,0", 0, 0, 0, 0)]           // three parts
    [InlineData("300,0,0,255", 0, 0, 0, 255)]     // a part that is not a byte is 0
    [InlineData("a,b,c,d", 0, 0, 0, 0)]
    public void Outfit_colours_are_read_red_green_blue_alpha(string text, int r, int g, int b, int a) =>
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), CharacterTheme.StringToColor32(text));

    [Fact]
    public void Outfit_list_that_is_not_an_array_gives_the_character_no_outfits()
    {
        Override(CharacterThemes.path, """{"rook":"not an array"}""");
        Assert.True(CharacterThemes.LoadFile());
        // The result is an empty list, not null, so code that walks the outfits of this character
        // needs no extra check.
        Assert.Empty(CharacterThemes.TryGetCustomThemesForChar(CharacterType.rook)!);
    }
}
