/*
 * Checks what the awards page tells the player, how the arrow keys move its focus and its list,
 * and what it shows with no awards. The page takes its table and the profile's figures when it
 * shows, so a test sets its table override and its counters before Open. The scrolling test sets
 * no override and works on the shipped table.
 */
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Profile;
using Tovrin.UI;
using Tovrin.UI.Meta;

namespace Tovrin.GameTests.UI.Meta;

/// <summary>The awards page: its cards read the profile's figures each time it shows, and its list scrolls within its cards.</summary>
public sealed class AwardsScreenTests : IDisposable
{
    private readonly MetaPageFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Builds one table row without the outer braces; the doubled braces come out as single ones.
    /// The texts are the same for each row, since only the id, figure and target matter here.
    /// </summary>
    private static string Row(string id, string figure, int target) =>
        $"\"{id}\": {{\"figure\": \"{figure}\", \"target\": {target}, \"title\": \"AWARD_RUNS_TITLE\", \"description\": \"AWARD_RUNS_DESCRIPTION\"}}";

    [Fact]
    public void Cards_show_the_profiles_figures_against_their_targets_and_the_count_of_earned_ones()
    {
        // One row for each case: 5 of 5 is at the target, 60 of 50 is above it and shows as 50, 49
        // of 50 is one short and 0 of 10 has not begun. That makes two earned, and the cards keep
        // the order of the table.
        TextResources.SetOverride(AwardTable.Path, "{" + string.Join(", ",
            Row("at", "Runs", 5), Row("above", "KeysCollected", 50), Row("below", "TaskCompleted", 50), Row("none", "MissionSetsCompleted", 10)) + "}");
        var profile = PlayerInfo.Instance;
        profile.numberOfRuns = 5;
        profile.stats[Stat.KeysCollected] = 60;
        profile.stats[Stat.TaskCompleted] = 49;

        var page = _ui.Open<AwardsScreen>(ScreenNames.AwardsScreen);

        Assert.Equal("2 of 4 awards", page.SummaryText);
        Assert.Equal(["at", "above", "below", "none"], page.Cards.Select(c => c.Award.Id));
        Assert.Equal([true, true, false, false], page.Cards.Select(c => c.ShowsTick));
        Assert.Equal(["5 / 5", "50 / 50", "49 / 50", "0 / 10"], page.Cards.Select(c => c.CountText));

        // One more mission, and the page shows it the next time it is opened.
        profile.stats[Stat.TaskCompleted] = 50;
        // Leaving for another screen and coming back makes the page read the profile again. It is
        // the same page object, so the variable from the first opening can be checked once more.
        _ui.Controller.PushScreen("A");
        _ui.Controller.PushScreen(ScreenNames.AwardsScreen);
        Assert.Equal("3 of 4 awards", page.SummaryText);
        Assert.True(page.Cards[2].ShowsTick);
    }

    [Fact]
    public void The_arrow_keys_walk_the_cards_and_the_list_stays_within_its_first_and_last_card()
    {
        var page = _ui.Open<AwardsScreen>(ScreenNames.AwardsScreen);
        var list = page.List;
        Assert.Equal(AwardTable.Current.Count, list.Content.Children.Count);
        Assert.True(list.MaxOffset > 0f, "the shipped awards are taller than the list");

        // The cap of 60 presses makes a list that never reaches its end fail on the next line
        // instead of looping for ever.
        for (var i = 0; i < 60 && list.Offset < list.MaxOffset; i++) _ui.Frame(Key.Down);
        Assert.Equal(list.MaxOffset, list.Offset, 3);
        Assert.Equal(list.ContentHeight - list.Size.Y, list.Offset, 3);
        // The loop stops on the press that brings the list to its end, so this proves that the end
        // is reached with the last card focused and not earlier.
        var focused = Assert.IsType<AwardCard>(_ui.Root.Focused);
        Assert.Same(page.Cards[^1], focused);

        for (var i = 0; i < 5; i++) _ui.Frame(Key.Down);
        Assert.Equal(list.MaxOffset, list.Offset, 3); // no further than the last card

        for (var i = 0; i < 60 && list.Offset > 0f; i++) _ui.Frame(Key.Up);
        Assert.Equal(0f, list.Offset);
        // Set directly, without a key press: the list itself holds the offset at 0 or above.
        list.Offset = -200f;
        Assert.Equal(0f, list.Offset);
    }

    [Fact]
    public void Without_a_table_the_page_says_it_has_no_awards()
    {
        // An empty object is a readable table with no rows, so the page shows its "Empty" node and
        // counts 0 of 0.
        TextResources.SetOverride(AwardTable.Path, "{}");

        var page = _ui.Open<AwardsScreen>(ScreenNames.AwardsScreen);

        Assert.Empty(page.Cards);
        Assert.Equal("0 of 0 awards", page.SummaryText);
        Assert.Contains(page.Children, n => n.Name == "Empty" && n.ActiveSelf);
    }
}
