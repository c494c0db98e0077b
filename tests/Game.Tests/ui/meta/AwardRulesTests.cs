/*
 * Checks the award rules without opening a page: AwardProgress turns a counter and a target into
 * what a card shows, and AwardTable.Load turns JSON text into awards. Load reports trouble through
 * the log instead of throwing, so the table tests judge both the returned list and the captured
 * log. The constructor starts a new host context, begins the capture, then points the text
 * resources at the content folder and loads the default language, which the title and description
 * keys rely on.
 */
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.GameTests.Tables;
using Tovrin.Text;
using Tovrin.UI.Meta;

namespace Tovrin.GameTests.UI.Meta;

/// <summary>How an award reads its progress, and how the award table is read and checked.</summary>
public sealed class AwardRulesTests : IDisposable
{
    private readonly LogErrorCheck _log;

    public AwardRulesTests()
    {
        HostContext.BeginNew();
        // Errors are logged on purpose in many of these tests, so the capture is told to expect
        // them; a test that wants a clean log has to assert that itself.
        _log = new LogErrorCheck(expectErrors: true);
        TextResources.Root = TableTestBase.ContentFolder;
        Strings.Load(Strings.DefaultLanguage);
    }

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// A valid row without the outer braces, so that tests can set it beside others. Some tests
    /// change its target by replacing the exact text "target": 5; with other spacing or another
    /// number here, those replacements would silently do nothing.
    /// </summary>
    private const string GoodRow = "\"ok\": {\"figure\": \"Runs\", \"target\": 5, \"title\": \"AWARD_RUNS_TITLE\", \"description\": \"AWARD_RUNS_DESCRIPTION\", \"icon\": \"Play\"}";

    /// <summary>
    /// The count shown is the value held between 0 and the target, and both the fraction and the
    /// text follow from it: 11 of 10 becomes 10, which gives 1 and "10 / 10". A target of 0 has to
    /// be handled apart, as dividing by it would give no usable fraction.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0, false, 0f, "0 / 10")]
    [InlineData(9, 10, 9, false, 0.9f, "9 / 10")]
    [InlineData(10, 10, 10, true, 1f, "10 / 10")]   // at the target: earned
    [InlineData(11, 10, 10, true, 1f, "10 / 10")]   // past it: the bar stops full
    [InlineData(-4, 10, 0, false, 0f, "0 / 10")]    // a counter below zero shows nothing
    [InlineData(1, 1, 1, true, 1f, "1 / 1")]
    [InlineData(12345, 250000, 12345, false, 0.04938f, "12,345 / 250,000")]
    [InlineData(0, 0, 0, false, 0f, "0 / 0")]       // no target is never earned, and the bar stays empty
    public void Progress_counts_up_to_the_target_and_is_earned_from_it_on(int value, int target, int shown, bool done, float fraction, string text)
    {
        var progress = new AwardProgress(value, target);

        Assert.Equal(shown, progress.Shown);
        Assert.Equal(done, progress.IsDone);
        // Compared to four decimal places: 12345 / 250000 is 0.04938.
        Assert.Equal(fraction, progress.Fraction, 4);
        Assert.Equal(text, progress.Text);
    }

    /// <summary>
    /// The two ends of the allowed range: 1, and 2147483647, the largest int.
    /// </summary>
    [Theory]
    [InlineData(1L)]
    [InlineData(2147483647L)]
    public void A_target_may_be_any_whole_number_a_counter_can_reach(long target)
    {
        var award = Assert.Single(AwardTable.Load("{" + GoodRow.Replace("\"target\": 5", "\"target\": " + target) + "}"));

        Assert.Equal(target, award.Target);
        Assert.Empty(_log.Log.Errors);
    }

    [Fact]
    public void The_shipped_table_reads_without_a_fault_and_every_card_has_its_texts()
    {
        var awards = AwardTable.Load(TextResources.Load(AwardTable.Path));

        Assert.Empty(_log.Log.Errors);
        // An icon that can't be drawn only causes a warning, so this line is what proves the
        // shipped icons are all known.
        Assert.Empty(_log.Log.Warnings);
        Assert.True(awards.Count >= 10, "the page has a list worth scrolling");
        Assert.Equal(awards.Count, awards.Select(a => a.Id).Distinct().Count());
        foreach (var award in awards)
        {
            Assert.True(AwardFigures.IsKnown(award.Figure), award.Id);
            // The description text may hold a {0} for the target, and DescriptionText fills it in:
            // a target of 50 reads "Pick up 50 keys on the track."
            Assert.DoesNotContain("{0}", award.DescriptionText);
            Assert.NotEqual(award.Title.ToString(), award.TitleText); // the language file has the text
        }
    }

    /// <summary>
    /// The second value is the part of the error that quotes the bad field as written, or (none) if
    /// it is missing. A target in quotes is text, 2.5 is not whole and 3000000000 is above the int
    /// limit of 2147483647. In the last two rows the value is a string, which is parsed as JSON in
    /// its turn: one fails to parse, the other gives an array.
    /// </summary>
    [Theory]
    [InlineData("{\"figure\": \"Jumps\", \"target\": 5, \"title\": \"AWARD_RUNS_TITLE\", \"description\": \"AWARD_RUNS_DESCRIPTION\"}", "the figure \"Jumps\"")]
    [InlineData("{\"figure\": \"NotSet\", \"target\": 5, \"title\": \"AWARD_RUNS_TITLE\", \"description\": \"AWARD_RUNS_DESCRIPTION\"}", "the figure \"NotSet\"")]
    [InlineData("{\"target\": 5, \"title\": \"AWARD_RUNS_TITLE\", \"description\": \"AWARD_RUNS_DESCRIPTION\"}", "the figure (none)")]
    [InlineData("{\"figure\": \"Runs\", \"target\": 0, \"title\": \"AWARD_RUNS_TITLE\", \"description\": \"AWARD_RUNS_DESCRIPTION\"}", "the target 0")]
    [InlineData("{\"figure\": \"Runs\", \"target\": -3, \"title\": \"AWARD_RUNS_TITLE\", \"description\": \"AWARD_RUNS_DESCRIPTION\"}", "the target -3")]
    [InlineData("{\"figure\": \"Runs\", \"target\": \"5\", \"title\": \"AWARD_RUNS_TITLE\", \"description\": \"AWARD_RUNS_DESCRIPTION\"}", "the target \"5\"")]
    [InlineData("{\"figure\": \"Runs\", \"target\": 2.5, \"title\": \"AWARD_RUNS_TITLE\", \"description\": \"AWARD_RUNS_DESCRIPTION\"}", "the target 2.5")]
    [InlineData("{\"figure\": \"Runs\", \"target\": 3000000000, \"title\": \"AWARD_RUNS_TITLE\", \"description\": \"AWARD_RUNS_DESCRIPTION\"}", "the target 3000000000")]
    [InlineData("{\"figure\": \"Runs\", \"target\": 5, \"title\": \"AWARD_NOPE\", \"description\": \"AWARD_RUNS_DESCRIPTION\"}", "the title key \"AWARD_NOPE\"")]
    [InlineData("{\"figure\": \"Runs\", \"target\": 5, \"title\": \"NULL\", \"description\": \"AWARD_RUNS_DESCRIPTION\"}", "the title key \"NULL\"")]
    [InlineData("{\"figure\": \"Runs\", \"target\": 5, \"title\": \"AWARD_RUNS_TITLE\"}", "the description key (none)")]
    [InlineData("7", "is not a JSON object")]
    [InlineData("\"{not json\"", "is not a JSON object")]
    [InlineData("\"[1, 2]\"", "is not a JSON object")]
    public void A_malformed_row_is_logged_and_skipped_and_the_others_still_load(string row, string fault)
    {
        // The bad row stands first, so finding "ok" afterwards proves that loading carries on past
        // a fault.
        var awards = AwardTable.Load("{\"bad\": " + row + ", " + GoodRow + "}");

        var award = Assert.Single(awards);
        Assert.Equal("ok", award.Id);
        // One bad row logs one error, which names the row, the fault and the outcome.
        var error = Assert.Single(_log.Log.Errors);
        Assert.Contains("'bad'", error);
        Assert.Contains(fault, error);
        Assert.EndsWith("row skipped.", error);
    }

    [Fact]
    public void A_row_may_be_a_string_holding_its_json_as_in_the_other_tables()
    {
        // The value of "held" is a string whose content is escaped JSON, so it is parsed a second
        // time before its fields are read.
        var awards = AwardTable.Load("{\"held\": \"{\\\"figure\\\": \\\"KeysCollected\\\", \\\"target\\\": 50, \\\"title\\\": \\\"AWARD_KEYS_TITLE\\\", \\\"description\\\": \\\"AWARD_KEYS_DESCRIPTION\\\", \\\"icon\\\": \\\"Key\\\"}\"}");

        var award = Assert.Single(awards);
        Assert.Equal(new Award("held", "KeysCollected", 50, LanguageKey.AWARD_KEYS_TITLE, LanguageKey.AWARD_KEYS_DESCRIPTION, UIIcon.Key), award);
        Assert.Equal("Pick up 50 keys on the track.", award.DescriptionText);
        Assert.Empty(_log.Log.Errors);
    }

    /// <summary>
    /// A bad icon does not cost the row, unlike a bad figure, target or text key: the award stays,
    /// with the medal in place of the icon.
    /// </summary>
    [Fact]
    public void An_icon_the_game_cannot_draw_shows_the_medal_with_a_warning()
    {
        var awards = AwardTable.Load("{\"odd\": {\"figure\": \"Runs\", \"target\": 5, \"title\": \"AWARD_RUNS_TITLE\", \"description\": \"AWARD_RUNS_DESCRIPTION\", \"icon\": \"Dragon\"}}");

        Assert.Equal(UIIcon.Medal, Assert.Single(awards).Icon);
        Assert.Contains(_log.Log.Warnings, w => w.Contains("'odd'") && w.Contains("\"Dragon\""));
        Assert.Empty(_log.Log.Errors);
    }

    [Fact]
    public void A_repeated_award_keeps_its_first_row()
    {
        // Both rows carry the id "ok", with targets 5 and 9. The first must win and the second
        // must be reported, so a reader that quietly keeps the last of two equal JSON keys would
        // fail here.
        var awards = AwardTable.Load("{" + GoodRow + ", " + GoodRow.Replace("\"target\": 5", "\"target\": 9") + "}");

        Assert.Equal(5, Assert.Single(awards).Target);
        Assert.Contains(_log.Log.Errors, e => e.Contains("'ok' appears twice"));
    }

    /// <summary>
    /// No text, empty text, JSON that is not an object, and JSON cut short. Each gives an empty
    /// list, not null or an exception, so the caller can go through the result as usual.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"broken\": ")]
    public void A_table_that_cannot_be_read_leaves_the_page_without_awards(string? text)
    {
        Assert.Empty(AwardTable.Load(text));
        Assert.Contains(_log.Log.Errors, e => e.Contains("the awards page has no awards"));
    }
}
