/*
 * Tests boards, their themes and the stored text that records which themes a player has. The
 * shipped tables are loaded before each test, and the lookups are checked for real boards, for
 * boards without themes and for slots out of range. HelmetUserData is then built from text,
 * changed through its setters and written back with UserDataToString. Its rules are that a theme
 * must be owned before it can be active, must belong to its board, and that no board stores more
 * than two themes.
 */
using Tovrin.Powerups;
using Tovrin.Text;
using static Tovrin.Powerups.Helmets;
using static Tovrin.Powerups.HelmetThemes;
using Tovrin.Common;

namespace Tovrin.GameTests.Tables;

public class HelmetTests : TableTestBase
{
    /// <summary>
    /// The test framework makes a new instance for every test case, so this reloads both static
    /// tables each time, boards first and then themes.
    /// </summary>
    public HelmetTests()
    {
        Helmets.Load();
        HelmetThemes.Load();
    }

    /// <summary>
    /// The text order is alpha, blue, green, red, the reverse of the expected values: "128,255,0,0"
    /// is alpha 128 and blue 255. Unlike character outfits, a single part that is not a byte clears
    /// the whole colour.
    /// </summary>
    [Theory]
    [InlineData("255,0,0,255", 255, 0, 0, 255)]   // alpha, blue, green, red: opaque red
    [InlineData("128,255,0,0", 0, 0, 255, 128)]   // half-transparent blue
    [InlineData("0,0,255", 0, 0, 0, 0)]           // three parts: transparent black
    [InlineData("1,2,3,4,5", 0, 0, 0, 0)]
    [InlineData("255,0,0,300", 0, 0, 0, 0)]       // not a byte: logged, transparent black
    public void Board_theme_colours_are_read_alpha_blue_green_red(string text, int r, int g, int b, int a)
    {
        var colour = HelmetTheme.StringToColor32(text);
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), colour);
        // The malformed rows end as transparent black, which cannot be turned back into their
        // text, so only rows with a visible colour are written back.
        if (a != 0) Assert.Equal(text, HelmetTheme.Color32ToString(colour));
    }

    [Fact]
    public void Boards_are_listed_in_the_order_file_order()
    {
        Assert.Equal(HelmType.scuffer, helmOrder[0]);
        Assert.Equal(13, helmOrder.Count);
        Assert.Equal(helmOrder.Count, helmOrder.Distinct().Count());
        Assert.All(helmOrder, t => Assert.True(helmData.ContainsKey(t)));
        Assert.Equal(HelmType.lantern, helmOrder[^1]);
    }

    [Fact]
    public void Each_themed_board_has_one_theme_per_slot_whose_ability_has_a_name()
    {
        Strings.Language = "english";
        foreach (var (board, themes) in helmetThemes)
        {
            Assert.InRange(themes.Count, 1, 2);
            Assert.Equal(themes.Count, themes.Select(t => t.uiOrder).Distinct().Count());
            foreach (var theme in themes)
            {
                // The slot number of a theme is the index that GetThemeIdentifier takes, so table
                // and lookup must agree on it.
                Assert.Equal(theme.identifier, GetThemeIdentifier(board, (int)theme.uiOrder));
                Assert.NotEqual(Helmet.HelmAbility.None, theme.power);
                Assert.False(string.IsNullOrEmpty(GetHelmPowerName(board, theme.power)));
            }
        }
        var identifiers = helmetThemes.Values.SelectMany(t => t).Select(t => t.identifier).ToList();
        // One is taken off for the value none. Counting distinct identifiers over all boards shows
        // that no theme is missing from the table.
        Assert.Equal(Enum.GetValues<ThemeIdentifier>().Length - 1, identifiers.Distinct().Count());
        Assert.Empty(Logged.Errors);
    }

    [Fact]
    public void Theme_lookups_for_boards_without_themes_or_slots()
    {
        Assert.False(DoesHelmHaveThemes(HelmType.lantern));
        Assert.Equal(ThemeIdentifier.none, GetThemeIdentifier(HelmType.lantern, 0));
        // Scuffer does have themes, but index 2 lies past the two slots a board can have, so it is
        // answered like a board without themes.
        Assert.Equal(ThemeIdentifier.none, GetThemeIdentifier(HelmType.scuffer, 2));
        Assert.Equal("", GetHelmPowerName(HelmType.lantern, Helmet.HelmAbility.Jumper));
        // Contains compares whole entries here, so the wording of the warning has to match letter
        // for letter.
        Assert.Contains("No helm themes exist for helm type: lantern. Returning empty string.", Logged.Warnings);
        Assert.Equal("", GetHelmPowerName(HelmType.scuffer, Helmet.HelmAbility.Teleport));
        Assert.Contains("No helm theme of type Teleport not found. Returning empty string.", Logged.Warnings);
    }

    [Fact]
    public void A_negative_theme_index_warns_and_gives_the_first_identifier()
    {
        // A negative index is answered with identifier 1 and not with none, as an index past the
        // end is. That identifier need not be a theme of the board asked about.
        Assert.Equal((ThemeIdentifier)1, GetThemeIdentifier(HelmType.pogo, -1));
        Assert.Contains("Theme index is smaller than 0", Logged.Warnings);
    }

    [Fact]
    public void A_repeated_slot_is_reported()
    {
        var theme = new HelmetTheme { uiOrder = UIOrder.First };
        // The same theme stands in the list twice, so both entries claim the slot First.
        Assert.False(ValidateUIOrder(new(HelmType.comet, new List<HelmetTheme> { theme, theme })));
        Assert.Contains(Logged.Errors, e => e.StartsWith("UIOrder is repeated in themes for helm: comet.", StringComparison.Ordinal));
    }

    [Fact]
    public void Special_boards_have_the_abilities_code_relies_on()
    {
        // Boards are picked by number here, so renumbering HelmType would make these checks look
        // at other boards.
        Assert.Equal(UnlockType.alwaysUnlocked, helmData[(HelmType)1].unlockType);
        Assert.Equal(Helmet.HelmAbility.HighSpeed, BaseAbility((HelmType)9));
        Assert.Contains(BaseAbility((HelmType)13), new[] { Helmet.HelmAbility.Jumper, Helmet.HelmAbility.Glider });
        Assert.All(Enum.GetValues<HelmType>().Where(t => t != HelmType.notset), t => Assert.True(BaseAbilities.ContainsKey(t)));
    }

    [Fact]
    public void User_data_round_trips_its_stored_text()
    {
        // Boards are split by semicolons and their themes by commas. After the # come three flags
        // in the order owned, active, seen: pogoPhase with False:False:True has been seen but is
        // neither owned nor active.
        const string text = "pogo=pogoLauncher#True:True:True,pogoPhase#False:False:True;comet=cometTail#True:False:False";
        var data = new HelmetUserData(text);
        Assert.True(data.IsThemeActive(HelmType.pogo, ThemeIdentifier.pogoLauncher));
        Assert.True(data.HasThemeBeenSeen(HelmType.pogo, ThemeIdentifier.pogoPhase));
        Assert.False(data.IsThemeOwned(HelmType.pogo, ThemeIdentifier.pogoPhase));
        // Writing keeps the order of boards and themes as well as the flags, so the text comes
        // back unchanged.
        Assert.Equal(text, data.UserDataToString());
        Assert.Empty(Logged.Errors);
    }

    [Fact]
    public void Stored_names_in_other_letter_case_are_accepted()
    {
        // Board names, theme names and flags are all read without regard to letter case.
        var data = new HelmetUserData("POGO=POGOLAUNCHER#true:FALSE:True");
        Assert.True(data.IsThemeOwned(HelmType.pogo, ThemeIdentifier.pogoLauncher));
        Assert.False(data.IsThemeActive(HelmType.pogo, ThemeIdentifier.pogoLauncher));
    }

    /// <summary>
    /// In turn: more than two themes, nothing after the equals sign, two flags instead of three, a
    /// flag that is not a boolean, an unknown board, and no equals sign.
    /// </summary>
    [Theory]
    [InlineData("pogo=pogoLauncher#True:True:True,pogoPhase#True:True:True,cometTail#True:True:True", "Incorrect number of themes for a specific helm.")]
    [InlineData("pogo=", "HelmetCustomizationData parse failed for item ERROR = ")]
    [InlineData("pogo=pogoLauncher#True:True", "Incorrect number of values for a specific theme.")]
    [InlineData("pogo=pogoLauncher#True:maybe:True", "HelmetCustomizationData parse failed for item ERROR = ")]
    [InlineData("hovercraft=pogoLauncher#True:True:True", "HelmetCustomizationData parse failed for item ERROR = ")]
    [InlineData("pogo", "HelmetCustomizationData parse failed for item ERROR = ")]
    public void Malformed_stored_entries_are_logged_and_the_next_entry_still_reads(string badEntry, string message)
    {
        // The bad entry comes first, so the comet entry is read only if parsing goes on after the
        // error.
        var data = new HelmetUserData(badEntry + ";comet=cometTail#True:True:False");
        Assert.Contains(Logged.Errors, e => e.StartsWith(message, StringComparison.Ordinal));
        Assert.True(data.IsThemeActive(HelmType.comet, ThemeIdentifier.cometTail));
        // The whole board entry is dropped, not just its bad part: in the case with three themes
        // pogoLauncher is well formed, yet it does not count as owned.
        Assert.False(data.IsThemeOwned(HelmType.pogo, ThemeIdentifier.pogoLauncher));
    }

    [Fact]
    public void Activating_a_theme_that_is_not_owned_changes_nothing()
    {
        var data = new HelmetUserData("");
        data.SetThemeSeen(HelmType.pogo, ThemeIdentifier.pogoPhase, true);
        // Marking the theme as seen gives it an entry without ownership. The flag is then cleared
        // by hand, so a true value below could only come from SetThemeActive.
        data._dirty = false;
        data.SetThemeActive(HelmType.pogo, ThemeIdentifier.pogoPhase, true);
        Assert.False(data.IsThemeActive(HelmType.pogo, ThemeIdentifier.pogoPhase));
        Assert.False(data._dirty);
        Assert.Contains("Theme id pogoPhase for helm pogo is not owned or data is not available. Activation aborted.", Logged.Errors);
    }

    [Fact]
    public void Owning_then_activating_a_theme()
    {
        var data = new HelmetUserData("");
        data.SetThemeOwned(HelmType.pogo, ThemeIdentifier.pogoPhase);
        Assert.True(data.IsThemeOwned(HelmType.pogo, ThemeIdentifier.pogoPhase));
        // Owning a theme also marks it as seen; SetThemeSeen was not called.
        Assert.True(data.HasThemeBeenSeen(HelmType.pogo, ThemeIdentifier.pogoPhase));
        data.SetThemeActive(HelmType.pogo, ThemeIdentifier.pogoPhase, true);
        Assert.True(data.IsThemeActive(HelmType.pogo, ThemeIdentifier.pogoPhase));
        Assert.True(data._dirty);
        Assert.Equal("pogo=pogoPhase#True:True:True", data.UserDataToString());
    }

    [Theory]
    [InlineData(0, "Trying to acquire an invalid theme.")]
    [InlineData(1, "Trying to activate an invalid theme.")]
    [InlineData(2, "Trying to set an invalid theme as seen.")]
    public void The_none_theme_is_refused(int change, string message)
    {
        // The change number picks one of the three setters, and each must log its own message and
        // add no entry for pogo.
        var data = new HelmetUserData("");
        if (change == 0) data.SetThemeOwned(HelmType.pogo, ThemeIdentifier.none);
        if (change == 1) data.SetThemeActive(HelmType.pogo, ThemeIdentifier.none, true);
        if (change == 2) data.SetThemeSeen(HelmType.pogo, ThemeIdentifier.none, true);
        Assert.Contains(message, Logged.Errors);
        Assert.Equal("", data.UserDataToString());
    }

    [Fact]
    public void A_theme_of_another_board_gets_no_entry_so_stored_boards_never_outgrow_two_themes()
    {
        // Pogo already has its two themes. If a stray third were stored, the next read would
        // reject the entry for its number of themes and the player would lose both.
        var data = new HelmetUserData("pogo=pogoLauncher#True:True:True,pogoPhase#True:False:True");
        // A negative slot answers identifier 1, which belongs to another board.
        var stray = GetThemeIdentifier(HelmType.pogo, -1);
        data.SetThemeSeen(HelmType.pogo, stray, true);
        data.SetThemeOwned(HelmType.pogo, ThemeIdentifier.cometTail);

        // Writing and reading again is the real check, since the limit on themes is applied while
        // the text is parsed.
        var reread = new HelmetUserData(data.UserDataToString());
        Assert.True(reread.IsThemeOwned(HelmType.pogo, ThemeIdentifier.pogoLauncher));
        Assert.True(reread.IsThemeOwned(HelmType.pogo, ThemeIdentifier.pogoPhase));
        Assert.Contains(Logged.Errors, e => e.Contains("is not a theme of helm pogo", StringComparison.Ordinal));
    }
}
