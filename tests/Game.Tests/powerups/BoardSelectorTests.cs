/*
 * Checks which ability sets of a board apply and whether the selector data is read and verified
 * properly. The set rules are tested on small made-up arrays without loading a selector. The other
 * tests load the shipped selector or parse short texts, then look at the result and at the log
 * kept by the base class. Verification compares the selector with the board and theme tables, so
 * those are loaded before every test.
 */
using Tovrin.GameTests.Tables;
using Tovrin.Powerups;
using static Tovrin.Powerups.Helmets;
using static Tovrin.Powerups.HelmetThemes;
using CustomSet = Tovrin.Powerups.Helmet.HelmetSelection.CustomSet;

namespace Tovrin.GameTests.Powerups;

/// <summary>The board selector: which ability sets of a board apply, and the check of the selector against the board and theme tables.</summary>
public sealed class BoardSelectorTests : TableTestBase
{
    /// <summary>
    /// Verify needs both tables, and the fault test passes their contents in by hand.
    /// </summary>
    public BoardSelectorTests()
    {
        Helmets.Load();
        HelmetThemes.Load();
    }

    /// <summary>
    /// Makes one set per flag, in order, so the position in the array is the set's index.
    /// </summary>
    private static CustomSet[] Sets(params bool[] useDefault) =>
        useDefault.Select(u => new CustomSet { useDefaultmodel = u }).ToArray();

    [Theory]
    // sets' useDefaultmodel, first theme equipped, second theme equipped → the sets that apply
    [InlineData(new[] { true }, false, false, new[] { 0 })]
    [InlineData(new[] { true }, true, true, new[] { 0 })]                    // a lone set always applies
    [InlineData(new[] { true, true, true }, false, false, new[] { 0 })]      // no themes: only the board's own set
    [InlineData(new[] { true, true, true }, true, false, new[] { 0, 1 })]
    [InlineData(new[] { true, true, true }, false, true, new[] { 0, 2 })]
    [InlineData(new[] { true, true, true }, true, true, new[] { 0, 1, 2 })]
    [InlineData(new[] { true, false, true }, true, false, new[] { 1 })]      // the first theme switches the default model off
    [InlineData(new[] { true, true, false }, false, true, new[] { 2 })]      // the second theme switches it off
    [InlineData(new[] { true, false, true }, false, true, new[] { 0, 2 })]   // set 1 says so, but its theme is not equipped
    [InlineData(new[] { true, true, false }, true, true, new[] { 1, 2 })]
    [InlineData(new[] { true, false }, false, true, new[] { 0 })]            // no second set to apply
    public void The_sets_that_apply_follow_the_equipped_themes(bool[] useDefault, bool first, bool second, int[] expected)
    {
        // Set 0 belongs to the board and set i + 1 to theme i. With flags true, false, true and
        // the first theme equipped, set 1 applies and its false flag drops set 0, which leaves
        // just 1. With the second theme instead, set 1 does not apply, so its flag is ignored and
        // the result is 0 and 2.
        var applying = Helmet.ApplyingSets(Sets(useDefault), i => i == 0 ? first : second);
        Assert.Equal(expected, applying);
    }

    [Fact]
    public void The_shipped_selector_has_every_board_and_agrees_with_the_tables()
    {
        Assert.True(HelmetSelector.Load());
        Assert.True(HelmetSelector.Verify());
        Assert.Equal(13, HelmetSelector.Table.Count);
        // Agreement has to be silent too: a warning during loading or verifying fails the test
        // even when both return true.
        Assert.False(LoggedWarningOrError);
        // Each board looks like no other: its shape and colours together.
        Assert.Equal(13, HelmetSelector.Table.Values.Select(s => (s.shape, s.deck, s.trim)).Distinct().Count());
    }

    public enum Fault { ThemeAbility, OwnAbility, MissingBoard, MissingThemeSet }

    [Theory]
    [InlineData(Fault.ThemeAbility, "adds Jumper, its set carries Speed")]
    [InlineData(Fault.OwnAbility, "the own set of scuffer carries Speed")]
    [InlineData(Fault.MissingBoard, "has no entry for the board magpie")]
    [InlineData(Fault.MissingThemeSet, "has no set for its theme scufferTurbo")]
    public void A_selector_that_disagrees_with_the_tables_is_reported(Fault fault, string logged)
    {
        Assert.True(HelmetSelector.Load());
        // Copies the dictionary, so removing a board leaves the loaded table whole. The selections
        // inside are shared with it, which is why each case loads the selector afresh.
        var table = HelmetSelector.Table.ToDictionary(p => p.Key, p => p.Value);
        var scuffer = table[HelmType.scuffer];
        switch (fault)
        {
            case Fault.ThemeAbility: scuffer.customSets[1] = new CustomSet { ability = Helmet.HelmAbility.Speed }; break;
            case Fault.OwnAbility: scuffer.customSets[0] = new CustomSet { ability = Helmet.HelmAbility.Speed }; break;
            case Fault.MissingBoard: table.Remove(HelmType.magpie); break;
            // Keeps the own set and the first theme's set, so the second theme is the one
            // reported.
            case Fault.MissingThemeSet: scuffer.customSets = scuffer.customSets.Take(2).ToArray(); break;
        }
        Assert.False(HelmetSelector.Verify(table, helmData.Keys, helmetThemes));
        // The message is checked along with the result, so a failure for some other reason does
        // not pass.
        Assert.Contains(Logged.Errors, e => e.Contains(logged, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{ "scuffer": { "shape": "Triangle", "sets": [ { "ability": "None" } ] } }""", "unknown shape Triangle")]
    [InlineData("""{ "scuffer": { "sets": [ { "ability": "Flying" } ] } }""", "Flying is not a board ability")]
    [InlineData("""{ "scuffer": { "sets": [ { "part": "propeller" } ] } }""", "unknown model part propeller")]
    [InlineData("""{ "scuffer": { "deck": "red", "sets": [ { } ] } }""", "not #rrggbb")]
    [InlineData("""{ "scuffer": { "sets": [ ] } }""", "one to three sets")]
    [InlineData("""{ "hovercraft": { "sets": [ { } ] } }""", "hovercraft is not a board")]
    [InlineData("""[ ]""", "has no boards")]
    public void A_damaged_selector_row_is_logged_and_the_rest_is_read(string text, string logged)
    {
        var (table, clean) = HelmetSelector.Parse(text);
        Assert.False(clean);
        Assert.Contains(Logged.Errors, e => e.Contains(logged, StringComparison.Ordinal));
        // The texts name one board at most, so a damaged row may be kept in part or dropped, but
        // nothing extra may appear.
        Assert.True(table.Count <= 1);
    }
}
