/*
 * Feeds damaged text to the loaders of upgrades, boards, board order, board themes, characters and
 * outfits. Each entry in Cases names the resource to replace, the broken text, a function that
 * loads the table and judges the result, and a piece of the expected log message. The theory looks
 * up a case by name, overrides the resource, runs the function and then checks log and result. The
 * helpers at the end do the loading for most cases and look for one known good row. A last test
 * damages many tables at once and runs the whole start-up.
 */
using Tovrin.Powerups;
using Tovrin.Progression;
using Tovrin.Text;
using static Tovrin.Powerups.Helmets;
using Tovrin.Common;

namespace Tovrin.GameTests.Tables;

/// <summary>
/// Damaged tables: each case feeds one broken resource, expects its log line, no exception,
/// and the readable rows of that table still loaded.
/// </summary>
public class MalformedTableTests : TableTestBase
{
    /// <summary>
    /// Rows are JSON text stored as strings inside the outer JSON object. Durations and prices hold
    /// one value per tier, joined by dashes, and ShieldLoaded relies on the second duration being
    /// 10.
    /// </summary>
    private const string GoodUpgrade = """{"name":"UPGRADE_SHIELD_NAME","numberOfTiers":2,"durations":"8-10","pricesRaw":"0-600"}""";
    private const string GoodHelm = """{"name":"HOVERBOARD_NAME_SCUFFER","price":0,"unlockType":"alwaysUnlocked","description":"HOVERBOARD_DESCRIPTION_SCUFFER"}""";
    /// <summary>
    /// The theme cases damage this text with Replace, which does nothing when the searched piece is
    /// absent. If a value such as "First", "Jumper" or 255,0,0,255 changes here, the Replace calls
    /// must change with it. The colour is alpha, blue, green, red, so 255,0,0,256 breaks the red
    /// part.
    /// </summary>
    private const string GoodTheme = """{"price":10,"unlockType":"keys","buttonBgColor":"255,0,0,255","buttonIconColor":"255,255,255,255","powerName":"BOARD_POWER_JUMPER","uiOrder":"First","power":"Jumper","identifier":"scufferSpringsole","iconName":"i"}""";
    /// <summary>
    /// Order 0 puts tally in the first slot. Cases add a field by replacing the closing brace,
    /// which works because the text contains just one.
    /// </summary>
    private const string GoodCharacter = """{"name":"CHARACTER_NAME_TALLY","Price":0,"unlockType":"free","order":0}""";
    /// <summary>
    /// TallyDressed recognises this outfit by its price of 100. As in the character row, the single
    /// closing brace is where a case adds its extra field.
    /// </summary>
    private const string GoodOutfit = """{"price":100,"unlockType":"coins","title":"TALLY_RAINCOAT_THEME_TITLE","unlockDescription":"TALLY_RAINCOAT_THEME_UNLOCK_DESCRIPTION"}""";

    /// <summary>
    /// LoadAndCheck does the loading itself and returns whether the readable part survived. It is a
    /// function so that loading waits until the text has been overridden. Message is only a piece
    /// of the log line, matched with Contains.
    /// </summary>
    private sealed record Case(string Path, string Text, Func<bool> LoadAndCheck, string Message);

    /// <summary>
    /// Bad rows usually stand before a good one, so the good row loads only if the loader carries
    /// on. The expected results also fix the fallbacks. A repeated key keeps its first row: a
    /// second shield row of {} must not remove the duration of 10. With 3 tiers but durations 8-10,
    /// tier index 2 gets the last value, 10. A price list with a bad part answers -1, and a bad
    /// duration list answers 0. A board missing from the order file is added at the end, and one
    /// without a row is left out.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["upgrades: bad JSON"] = new(Upgrades.Path, "{\"shield\": ", () => { Upgrades.LoadFile(); return Upgrades.upgrades.Count == 0; },
            "Text/Upgrades is not valid JSON"),
        ["upgrades: not an object"] = new(Upgrades.Path, "[1, 2]", () => { Upgrades.LoadFile(); return Upgrades.upgrades.Count == 0; },
            "Text/Upgrades is not a JSON object"),
        ["upgrades: unknown kind"] = new(Upgrades.Path, Table(("rocket", GoodUpgrade), ("shield", GoodUpgrade)), ShieldLoaded,
            "Text/Upgrades: 'rocket' is not a PropType; row skipped."),
        ["upgrades: kind name in other case"] = new(Upgrades.Path, Table(("Shield", GoodUpgrade), ("shield", GoodUpgrade)), ShieldLoaded,
            "'Shield' is not a PropType"),
        ["upgrades: duplicate kind"] = new(Upgrades.Path, Table(("shield", GoodUpgrade), ("shield", "{}")), ShieldLoaded,
            "Text/Upgrades: shield appears twice"),
        ["upgrades: row is not a string"] = new(Upgrades.Path, "{\"flypack\": 5, \"shield\": " + System.Text.Json.JsonSerializer.Serialize(GoodUpgrade) + "}", ShieldLoaded,
            "the row of flypack should be a string holding JSON"),
        ["upgrades: row is not JSON"] = new(Upgrades.Path, Table(("flypack", "{oops"), ("shield", GoodUpgrade)), ShieldLoaded,
            "Upgrades: flypack is not a JSON object; it gets default values."),
        ["upgrades: duration is not a number"] = new(Upgrades.Path, Table(("flypack", """{"durations":"8-ten-12"}"""), ("shield", GoodUpgrade)),
            () => ShieldLoaded() && Upgrades.upgrades[PropType.flypack].durations == null && Upgrades.GetDuration(PropType.flypack, 0) == 0f,
            "Upgrades: flypack: durations '8-ten-12' has a part that is not a number."),
        ["upgrades: price is not an integer"] = new(Upgrades.Path, Table(("flypack", """{"pricesRaw":"0-1.5"}"""), ("shield", GoodUpgrade)),
            () => ShieldLoaded() && Upgrades.upgrades[PropType.flypack].getPrice(1, 0, 0) == -1,
            "Upgrades: flypack: pricesRaw '0-1.5' has a part that is not an integer."),
        ["upgrades: speed is not a number"] = new(Upgrades.Path, Table(("headstart2000", """{"speed":"fast","landSpeed":"NaN"}"""), ("shield", GoodUpgrade)),
            () => ShieldLoaded() && Upgrades.GetSpeed(PropType.headstart2000) == 0f && Upgrades.GetLandSpeed(PropType.headstart2000) == 0f,
            "Upgrades: headstart2000: speed 'fast' is not a number."),
        ["upgrades: integer of the wrong JSON type"] = new(Upgrades.Path, Table(("flypack", """{"numberOfTiers":"six"}"""), ("shield", GoodUpgrade)),
            () => ShieldLoaded() && Upgrades.upgrades[PropType.flypack].numberOfTiers == 0,
            "Upgrades: flypack: numberOfTiers should be an integer, not String."),
        ["upgrades: unknown text key"] = new(Upgrades.Path, Table(("flypack", """{"name":"JETPACK"}"""), ("shield", GoodUpgrade)),
            () => ShieldLoaded() && Upgrades.upgrades[PropType.flypack].name == LanguageKey.NULL,
            "Upgrades: flypack: name 'JETPACK' is not a LanguageKey."),
        ["upgrades: missing row"] = new(Upgrades.Path, Table(("shield", GoodUpgrade)), ShieldLoaded,
            "Text/Upgrades: no row for doubleMultiplier; it has no duration, price or spawn chance."),
        ["upgrades: fewer durations than tiers"] = new(Upgrades.Path, Table(("shield", """{"numberOfTiers":3,"durations":"8-10","pricesRaw":"0-1-2"}""")),
            () => { Upgrades.LoadFile(); return Upgrades.GetDuration(PropType.shield, 2) == 10f; },
            "Text/Upgrades: shield has 3 tiers but 2 durations."),

        ["helm: bad JSON"] = new("Text/Helm", "{{", () => !Helmets.Load() && helmData.Count == 0, "Text/Helm is not valid JSON"),
        ["helm: unknown board"] = new("Text/Helm", Table(("hovercraft", GoodHelm), ("scuffer", GoodHelm)), ScufferLoaded,
            "hovercraft is not a membor of HelmType!"),
        ["helm: unknown unlock type"] = new("Text/Helm", Table(("scuffer", """{"unlockType":"gems","price":5}""")),
            () => ScufferLoaded() && helmData[HelmType.scuffer].unlockType == UnlockType.alwaysUnlocked && helmData[HelmType.scuffer].price == 5,
            "gems is not one of UnlockType!"),
        ["helm: unknown text key"] = new("Text/Helm", Table(("scuffer", """{"name":"BOARD_ONE"}""")), ScufferLoaded,
            "BOARD_ONE is not one of StringID!"),
        ["helm: price is not an integer"] = new("Text/Helm", Table(("scuffer", """{"price":"cheap"}""")), ScufferLoaded,
            "Text/Helm: price should be an integer, not String."),
        ["helm order: unknown board"] = new("Text/HelmOrder", """["rocket","scuffer"]""", () => !Helmets.Load() && helmOrder.Contains(HelmType.scuffer),
            "rocket is not a membor of HelmType!"),
        ["helm order: repeated board"] = new("Text/HelmOrder", """["scuffer","scuffer","pogo"]""", () => !Helmets.Load() && helmOrder.Count(t => t == HelmType.scuffer) == 1,
            "scuffer has exist!"),
        ["helm order: board missing"] = new("Text/HelmOrder", """["pogo","scuffer"]""", () => !Helmets.Load() && helmOrder.Count == helmData.Count && helmOrder[0] == HelmType.pogo,
            "Text/HelmOrder: sidewinder is missing; it is listed last."),
        ["helm order: board without a row"] = new("Text/Helm", Table(("scuffer", GoodHelm)), () => !Helmets.Load() && helmOrder.SequenceEqual(new[] { HelmType.scuffer }),
            "Text/HelmOrder: sidewinder has no row in Text/Helm; it is left out."),
        ["helm order: not an array"] = new("Text/HelmOrder", """{"a":1}""", () => !Helmets.Load() && helmOrder.Count == helmData.Count,
            "Text/HelmOrder has no board order"),

        ["board themes: bad JSON"] = new(HelmetThemes.path, "not json", () => !HelmetThemes.Load(), "Text/HelmetThemes is not valid JSON"),
        ["board themes: unknown board"] = new(HelmetThemes.path, Table(("hovercraft", List(GoodTheme)), ("scuffer", List(GoodTheme))), ScufferThemed,
            "hovercraft is not a elemet of Helmets.HelmType!"),
        ["board themes: unknown ability"] = new(HelmetThemes.path, Table(("scuffer", List(GoodTheme.Replace("\"Jumper\"", "\"Flying\"")))),
            () => ScufferThemed() && HelmetThemes.helmetThemes[HelmType.scuffer][0].power == Helmet.HelmAbility.None,
            "Flying is not a elemet of Helmet.HelmAbility"),
        ["board themes: unknown identifier"] = new(HelmetThemes.path, Table(("scuffer", List(GoodTheme.Replace("scufferSpringsole", "shiny")))), ScufferThemed,
            "shiny is not a elemet of ThemeIdentifier"),
        ["board themes: unknown slot"] = new(HelmetThemes.path, Table(("scuffer", List(GoodTheme.Replace("\"First\"", "\"Third\"")))), ScufferThemed,
            "Third is not a elemet of UIOrder"),
        ["board themes: unknown unlock type"] = new(HelmetThemes.path, Table(("scuffer", List(GoodTheme.Replace("\"keys\"", "\"gems\"")))), ScufferThemed,
            "gems is not a elemet of Helmets.UnlockType"),
        ["board themes: unknown power name"] = new(HelmetThemes.path, Table(("scuffer", List(GoodTheme.Replace("BOARD_POWER_JUMPER", "JUMP")))), ScufferThemed,
            "JUMP is not a elemet of LanguageKey"),
        ["board themes: colour part not a byte"] = new(HelmetThemes.path, Table(("scuffer", List(GoodTheme.Replace("255,0,0,255", "255,0,0,256")))),
            () => ScufferThemed() && HelmetThemes.helmetThemes[HelmType.scuffer][0].buttonBgColor == Tovrin.Common.Color32.Clear,
            "Text/HelmetThemes: colour '255,0,0,256' has a part that is not a byte."),
        ["board themes: three themes"] = new(HelmetThemes.path, Table(("scuffer", List(GoodTheme, GoodTheme.Replace("First", "Second"), GoodTheme))),
            () => !HelmetThemes.Load() && HelmetThemes.helmetThemes[HelmType.scuffer].Count == 2,
            "Text/HelmetThemes: scuffer has 3 themes; only the first two are used."),
        ["board themes: list is not an array"] = new(HelmetThemes.path, Table(("pogo", "{}"), ("scuffer", List(GoodTheme))), ScufferThemed,
            "the themes of pogo should be a string holding a JSON array"),

        ["characters: bad JSON"] = new(Characters.DataPath, "{\"tally\":", () => !Characters.LoadFile(), "Characters/data is not valid JSON"),
        ["characters: unknown character"] = new(Characters.DataPath, Table(("zed", GoodCharacter), ("tally", GoodCharacter)), TallyListed,
            "Characters/data: 'zed' is not a CharacterType; entry skipped."),
        ["characters: unknown unlock type"] = new(Characters.DataPath, Table(("tally", GoodCharacter.Replace("free", "gift"))),
            () => TallyListed() && Characters.characterData[Characters.CharacterType.tally].unlockType == Characters.UnlockType.free,
            "Characters/data: tally: unlockType 'gift' is not a Characters.UnlockType."),
        ["characters: price is not an integer"] = new(Characters.DataPath, Table(("tally", GoodCharacter.Replace("\"Price\":0", "\"Price\":\"free\""))), TallyListed,
            "Characters/data: tally: Price should be an integer, not String."),
        ["characters: unknown mission target"] = new(Characters.DataPath, Table(("tally", GoodCharacter.Replace("}", ",\"taskTargetKey\":\"BuyRunner\"}"))), TallyListed,
            "Characters/data: tally: taskTargetKey 'BuyRunner' is not a TaskTarget."),
        ["characters: duplicate character"] = new(Characters.DataPath, "{\"tally\":" + System.Text.Json.JsonSerializer.Serialize(GoodCharacter) + ",\"tally\":\"{}\"}", TallyListed,
            "Characters/data: tally appears twice"),
        ["characters: empty entry"] = new(Characters.DataPath, Table(("rook", "{}"), ("tally", GoodCharacter)), TallyListed,
            "Characters/data: the entry of rook is empty; entry skipped."),

        ["outfits: bad JSON"] = new(CharacterThemes.path, "[", () => !CharacterThemes.LoadFile(), "Text/CharacterThemes is not valid JSON"),
        ["outfits: unknown character"] = new(CharacterThemes.path, Table(("zed", List(GoodOutfit)), ("tally", List(GoodOutfit))), TallyDressed,
            "Text/CharacterThemes: 'zed' is not a CharacterType; skipped."),
        ["outfits: new flag of the wrong type"] = new(CharacterThemes.path, Table(("tally", List(GoodOutfit.Replace("}", ",\"isNewInThisUpdate\":\"yes\"}")))), TallyDressed,
            "Text/CharacterThemes: isNewInThisUpdate should be true or false, not String."),
        ["outfits: unknown title key"] = new(CharacterThemes.path, Table(("tally", List(GoodOutfit.Replace("TALLY_RAINCOAT_THEME_TITLE", "RAINCOAT")))), TallyDressed,
            "Text/CharacterThemes: title 'RAINCOAT' is not a LanguageKey."),
    };

    /// <summary>
    /// Hands out just the names, because Case is private and cannot be a parameter of a public test
    /// method. Plain strings also let the test runner show each case under its own name.
    /// </summary>
    public static IEnumerable<object[]> CaseNames => Cases.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_damaged_table_logs_its_message_and_keeps_what_could_be_read(string name)
    {
        var testCase = Cases[name];
        // The override has to come before LoadAndCheck, since the loader reads the text at that
        // point. The static table may still hold rows from an earlier load until then.
        Override(testCase.Path, testCase.Text);

        // The result is kept until the log has been checked, so a missing message is reported
        // first and not hidden behind a failed load.
        var readableRowsLoaded = testCase.LoadAndCheck();

        // Warnings and errors both count, because some damage is logged as one and some as the
        // other; an entry at Info level would not be enough.
        Assert.Contains(Logged.Entries, e => e.Level != Tovrin.Engine.LogLevel.Info && e.Message.Contains(testCase.Message, StringComparison.Ordinal));
        Assert.True(readableRowsLoaded);
    }

    [Fact]
    public void A_start_up_with_every_table_damaged_still_completes()
    {
        // The English locale is damaged along with the data tables, so even the lookup of texts
        // has to do without its file.
        foreach (var path in new[] { Upgrades.Path, "Text/Helm", "Text/HelmOrder", HelmetThemes.path, Characters.DataPath, CharacterThemes.path, "Text/english_locale" })
            Override(path, "{ this is not json ]");
        // The loader is made with its default actions, after the overrides are in place, so its
        // steps meet the damaged text.
        var loader = GameDataLoader.CreateStartup();
        loader.LoadAll();
        // Progress reaches 1 only when the loader has gone past every step, so no damaged table
        // has stopped it.
        Assert.Equal(1f, loader.Progress);
        Assert.NotEmpty(Logged.Errors);
        Assert.Empty(Upgrades.upgrades);
        // Without a readable locale a text falls back to the name of its key.
        Assert.Equal("NOT_ENOUGH_COINS", Strings.Get(LanguageKey.NOT_ENOUGH_COINS));
    }

    /// <summary>
    /// Loads the upgrades and looks for the good shield row. Tier indices start at 0, so index 1 of
    /// "8-10" is 10; a row that exists but lost its durations does not pass.
    /// </summary>
    private static bool ShieldLoaded()
    {
        Upgrades.LoadFile();
        return Upgrades.upgrades.TryGetValue(PropType.shield, out var row) && row.GetDuration(1) == 10f;
    }

    /// <summary>
    /// The result of Load is ignored, because it can be false for a damaged table whose good rows
    /// were still read. The board must be both in the data and in the order list. Cases with a bad
    /// price or name pass too, since one bad field must not cost the board its row.
    /// </summary>
    private static bool ScufferLoaded()
    {
        Helmets.Load();
        return helmData.ContainsKey(HelmType.scuffer) && helmOrder.Contains(HelmType.scuffer);
    }

    /// <summary>
    /// Asks only that scuffer has at least one theme left. In the cases with an unknown identifier,
    /// slot, unlock type or power name the damaged theme is the only one, so it must be kept
    /// despite the bad field.
    /// </summary>
    private static bool ScufferThemed()
    {
        HelmetThemes.Load();
        return HelmetThemes.helmetThemes.TryGetValue(HelmType.scuffer, out var themes) && themes.Count >= 1;
    }

    /// <summary>
    /// Looks in the order list and not in the data, so tally has to be placed as well as parsed. A
    /// bad price, unlock type or mission target must not keep it from being listed.
    /// </summary>
    private static bool TallyListed()
    {
        Characters.LoadFile();
        return Characters.characterOrder.Contains(Characters.CharacterType.tally);
    }

    /// <summary>
    /// Theme index 1 is the first outfit, as index 0 yields none. If the outfit is missing, the
    /// comparison of null with 100 is false, so the case fails without an exception.
    /// </summary>
    private static bool TallyDressed()
    {
        CharacterThemes.LoadFile();
        return CharacterThemes.GetThemeForCharacter(Characters.CharacterType.tally, 1)?.price == 100;
    }
}
