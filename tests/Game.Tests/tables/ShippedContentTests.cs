/*
 * Loads the game's shipped content through the startup loader and checks the resulting static
 * tables against each other, the language file and the game's enumerations. The base constructor
 * first points the text root at the content folder and clears overrides and strings; the
 * constructor here then runs LoadAll. xUnit builds a new instance for each test, so that load is
 * repeated before each one. The tests then read the tables directly, except for the export test,
 * which writes them to a temporary folder, reloads them from there and has to put the shared root
 * back.
 */
using System.Globalization;
using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Progression;
using Tovrin.Text;
using Tovrin.Common;

namespace Tovrin.GameTests.Tables;

/// <summary>The tables the game ships: they load cleanly and agree with each other and with the language file.</summary>
public class ShippedContentTests : TableTestBase
{
    /// <summary>
    /// The base part of the object is built first, so the root is set and the log capture exists
    /// before LoadAll runs. Whatever the load logs can therefore be asserted on later through
    /// Logged.
    /// </summary>
    public ShippedContentTests() => GameDataLoader.CreateStartup().LoadAll();

    [Fact]
    public void Start_up_loads_every_shipped_table_without_a_warning_or_error()
    {
        // The test makes no load of its own: these lists hold what LoadAll logged while the
        // constructor ran.
        Assert.Empty(Logged.Warnings);
        Assert.Empty(Logged.Errors);
        Assert.Equal("english", Strings.Language);
        Assert.NotEmpty(Upgrades.upgrades);
        Assert.NotEmpty(Characters.characterData);
        Assert.NotEmpty(CharacterThemes.characterCustomThemes);
        Assert.NotEmpty(Helmets.helmData);
        Assert.NotEmpty(HelmetThemes.helmetThemes);
        Assert.True(HelmetThemes.VerifyData());
    }

    [Fact]
    public void The_key_enumeration_follows_the_language_file_and_keeps_the_fixed_numbers()
    {
        // The file is read directly, not through Strings, because the order of its entries matters
        // here and a lookup by key would hide it.
        var text = File.ReadAllText(Path.Combine(ContentFolder, "Text", "english_locale.txt"));
        // File keys may be in any case, so they are upper-cased to compare with the enumeration's
        // names.
        var fileKeys = LanguageFile.Entries(text).Select(e => e.Key.ToUpperInvariant()).ToList();
        // Enum.GetValues returns members in numeric order, so the comparison requires the file to
        // list its keys in that same order. NULL is left out because the file must not hold an
        // entry for it.
        var members = Enum.GetValues<LanguageKey>().Where(k => k != LanguageKey.NULL).Select(k => k.ToString()).ToList();
        Assert.Equal(members, fileKeys);
        // With distinct numbers starting at 0, the highest equals the count less one only if there
        // are no gaps: 0, 1, 2 passes with 2, while 0, 1, 3 would compare 2 with 3.
        Assert.Equal(Enum.GetValues<LanguageKey>().Length - 1, (int)Enum.GetValues<LanguageKey>().Max());

        // A key inserted into both the file and the enumeration still passes the comparison above,
        // yet shifts the numbers after it. These literals catch such a shift.
        Assert.Equal(41, (int)LanguageKey.INAPP_DATA_STACK_OF_COINS);
        Assert.Equal(49, (int)LanguageKey.INAPP_DATA_CRATE_OF_KEYS);
        Assert.Equal(566, (int)LanguageKey.PURCHASE_COINS_ONE);
        Assert.Equal(570, (int)LanguageKey.PURCHASE_COINS_ONE_NO_INTERNET);
        Assert.Equal(571, (int)LanguageKey.PURCHASE_COINS_MULTIPLE_NO_INTERNET);
        Assert.Equal(572, (int)LanguageKey.PURCHASE_KEYS_ONE_NO_INTERNET);
        Assert.Equal(573, (int)LanguageKey.PURCHASE_KEYS_MULTIPLE_NO_INTERNET);
        Assert.Equal(576, (int)LanguageKey.NOT_ENOUGH_COINS);
        Assert.Equal(577, (int)LanguageKey.NOT_ENOUGH_KEYS);
    }

    [Fact]
    public void Every_text_is_a_valid_format_for_its_arguments()
    {
        // Three arguments allow the placeholders {0} to {2}; a text using {3} makes string.Format
        // throw and fails the test.
        var args = new object[] { 1, 2, 3 };
        // The loop takes in NULL too, whose empty text is a valid format.
        foreach (var key in Enum.GetValues<LanguageKey>())
        {
            var text = Strings.Get(key);
            var error = Record.Exception(() => string.Format(CultureInfo.InvariantCulture, text, args));
            Assert.True(error == null, key + " is not a valid format: " + text);
            // An opening bracket inside a loaded text suggests that a following entry's header was
            // read as part of it, as happens after an escaped bracket.
            Assert.DoesNotContain("[", text);
        }
    }

    [Fact]
    public void Every_key_a_table_names_is_a_real_text()
    {
        // The keys are gathered with a label first, so that a failure names the table row and
        // field at fault.
        var named = new List<(string where, LanguageKey key)>();
        foreach (var (kind, row) in Upgrades.upgrades)
        {
            named.Add((kind + ".name", row.name));
            named.Add((kind + ".description", row.description));
            named.Add((kind + ".mysteryBoxDescription", row.mysteryBoxDescription));
            // Only the key itself is required here. Its text may be empty, because Upgrade.GetName
            // then falls back to the one-line name, so it is not added to the list checked for
            // blank texts.
            Assert.NotEqual(LanguageKey.NULL, row.nameTwoLines);
        }
        foreach (var (type, helm) in Helmets.helmData)
        {
            named.Add((type + ".name", helm.name));
            named.Add((type + ".description", helm.description));
        }
        foreach (var theme in HelmetThemes.helmetThemes.Values.SelectMany(t => t))
            named.Add((theme.identifier + ".powerName", theme.powerName));
        foreach (var (type, model) in Characters.characterData)
            named.Add((type + ".name", model.name));
        foreach (var theme in CharacterThemes.characterCustomThemes.Values.SelectMany(t => t))
        {
            named.Add((theme.title + ".title", theme.title));
            named.Add((theme.title + ".unlockDescription", theme.unlockDescription));
        }
        // Assert.All goes through the whole list before failing, so one run shows all the bad rows
        // together.
        Assert.All(named, n =>
        {
            Assert.True(n.key != LanguageKey.NULL, n.where + " names no key");
            Assert.False(string.IsNullOrWhiteSpace(Strings.Get(n.key)), n.where + " has no text");
        });
    }

    [Fact]
    public void Every_upgrade_row_can_be_bought_and_timed_at_every_tier()
    {
        // The loop goes by the required kinds and not by the rows present, so a kind whose row is
        // missing fails the test instead of being skipped.
        foreach (var kind in Upgrades.RequiredKinds)
        {
            var row = Upgrades.upgrades[kind];
            Assert.NotNull(row.durations);
            // A row with no tiers still needs one duration, since Max(0, 1) is 1; a row with 6
            // tiers needs at least 6.
            Assert.True(row.durations!.Length >= Math.Max(row.numberOfTiers, 1), kind + " lacks durations");
            if (row.numberOfTiers > 0)
            {
                Assert.Equal(row.numberOfTiers, row.pricesRaw!.Length);
                // Each tier is compared with the one before it, so the loop starts at 1 and a
                // single-tier row has nothing to compare. Passing 0 for both set arguments keeps
                // the mission surcharge out of the prices.
                for (var tier = 1; tier < row.numberOfTiers; tier++)
                    Assert.True(row.getPrice(tier, 0, 0) > row.getPrice(tier - 1, 0, 0), kind + " prices must rise");
                for (var tier = 1; tier < row.numberOfTiers; tier++)
                    Assert.True(row.durations[tier] > row.durations[tier - 1], kind + " durations must rise");
            }
        }
        // These kinds need a price at index 1 whatever their tier count: headstart2000 has 0 tiers
        // and still costs 2000 there. A missing price comes back as -1 and fails the comparison.
        foreach (var kind in new[] { PropType.headstart2000, PropType.helmet, PropType.scorebooster, PropType.chest })
            Assert.True(Upgrades.upgrades[kind].getPrice(1, 0, 0) > 0, kind + " must have a price");
        Assert.True(Upgrades.upgrades[PropType.helmet].pricesRaw![0] > 0, "boards are sold in packs at price index 0");
        foreach (var kind in new[] { PropType.doubleMultiplier, PropType.coinmagnet, PropType.flypack, PropType.shield, PropType.gem, PropType.chest })
            Assert.True(Upgrades.upgrades[kind].spawnProbability > 0 && Upgrades.upgrades[kind].minimumMeters > 0, kind + " must spawn, spaced");
    }

    [Fact]
    public void The_catalogues_are_complete()
    {
        // One enumeration member is allowed to have no row, hence the count less one. Adding a
        // member without adding its row breaks the equality; the same holds for the helmets below.
        Assert.Equal(Enum.GetValues<Characters.CharacterType>().Length - 1, Characters.characterData.Count);
        Assert.Equal(Enum.GetValues<Helmets.HelmType>().Length - 1, Helmets.helmData.Count);
        Assert.True(Helmets.helmData.Count >= 6);
        Assert.Contains(Helmets.helmData.Values, h => h.unlockType == Helmets.UnlockType.coins);
        Assert.Contains(Helmets.helmData.Values, h => h.unlockType == Helmets.UnlockType.keys);
        Assert.All(Characters.characterData.Values.Where(m => m.unlockType == Characters.UnlockType.symbols),
            m => Assert.False(string.IsNullOrEmpty(m.symbolName)));
        // Only free characters are exempt, so those unlocked by symbols need a positive Price as
        // well as a symbol name.
        Assert.All(Characters.characterData.Values.Where(m => m.unlockType != Characters.UnlockType.free), m => Assert.True(m.Price > 0));
        Assert.Contains(Characters.characterData.Values, m => m.unlockType == Characters.UnlockType.symbols);
    }

    [Fact]
    public void Authoring_exports_write_what_the_loaders_read()
    {
        // The folder is disposed when the method ends, after the finally block has already moved
        // the root away from it.
        using var folder = TempFolder.AsDataFolder("tables");
        try
        {
            Upgrades.Save();
            Helmets.Save();
            HelmetThemes.Save();
            Assert.True(Characters.SaveFile());
            Assert.True(CharacterThemes.SaveFile());

            var exported = folder.File("Resources");
            // From here the loaders read the files just exported instead of the shipped ones.
            TextResources.Root = exported;
            // Taken before the reload, while the static tables still hold the shipped data. ToList
            // copies the two order lists, so a reload that refills them in place cannot change the
            // snapshot.
            var before = (Upgrades.upgrades.Count, Helmets.helmOrder.ToList(), HelmetThemes.helmetThemes.Count, Characters.characterOrder.ToList(), CharacterThemes.characterCustomThemes.Count);
            Upgrades.LoadFile();
            Assert.True(Helmets.Load());
            Assert.True(HelmetThemes.Load());
            Assert.True(Characters.LoadFile());
            Assert.True(CharacterThemes.LoadFile());
            var after = (Upgrades.upgrades.Count, Helmets.helmOrder.ToList(), HelmetThemes.helmetThemes.Count, Characters.characterOrder.ToList(), CharacterThemes.characterCustomThemes.Count);
            // The items are compared one by one because equality on the whole tuple would compare
            // the lists by reference, while Assert.Equal compares their elements in order.
            Assert.Equal(before.Item1, after.Item1);
            Assert.Equal(before.Item2, after.Item2);
            Assert.Equal(before.Item3, after.Item3);
            Assert.Equal(before.Item4, after.Item4);
            Assert.Equal(before.Item5, after.Item5);
            Assert.Empty(Logged.Errors);
        }
        finally
        {
            // The root is static and the base Dispose does not reset it, so it has to be restored
            // even when an assertion above fails.
            TextResources.Root = ContentFolder;
        }
    }
}
