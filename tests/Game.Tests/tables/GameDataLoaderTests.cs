/*
 * Checks the start-up loader, which runs a fixed list of named steps one at a time and reports how
 * far it has come. LoadNext runs one step and returns false when none is left; LoadAll runs the
 * remaining ones. A step without an action still counts as progress, and one that throws is logged
 * and passed over, so start-up reaches the end either way.
 */
using Tovrin.Progression;
namespace Tovrin.GameTests.Tables;

public class GameDataLoaderTests : TableTestBase
{
    [Fact]
    public void Start_up_steps_run_in_their_fixed_order()
    {
        var loader = GameDataLoader.CreateStartup();
        Assert.Equal(new[] { "language", "tasks", "upgrades", "characters", "daily words", "mystery-box prizes",
            "character themes", "hoverboards", "hoverboard themes" }, loader.Steps.Select(s => s.Name));
    }

    [Fact]
    public void Progress_rises_step_by_step_to_one_and_skipped_steps_count()
    {
        var ran = new List<string>();
        var loader = new GameDataLoader(new GameDataLoader.Step[]
        {
            new("a", () => ran.Add("a")),
            new("skipped", null),
            new("b", () => ran.Add("b")),
            new("c", () => ran.Add("c")),
        });
        Assert.Equal(0f, loader.Progress);
        Assert.True(loader.LoadNext());
        Assert.Equal(0.25f, loader.Progress);
        // This call lands on the step with a null action: nothing runs, yet it returns true and
        // progress goes from 1/4 to 2/4.
        Assert.True(loader.LoadNext());
        Assert.Equal(0.5f, loader.Progress);
        loader.LoadAll();
        Assert.Equal(1f, loader.Progress);
        Assert.True(loader.IsDone);
        // A further call after the end returns false and repeats no step, as the list below still
        // holds three entries.
        Assert.False(loader.LoadNext());
        Assert.Equal(new[] { "a", "b", "c" }, ran);
    }

    [Fact]
    public void A_step_that_throws_is_logged_and_the_next_step_still_runs()
    {
        var ranAfter = false;
        var loader = new GameDataLoader(new GameDataLoader.Step[]
        {
            new("broken", () => throw new InvalidOperationException("boom")),
            new("after", () => ranAfter = true),
        });
        loader.LoadAll();
        Assert.True(ranAfter);
        // The message is built from the step name, the exception type and its text.
        Assert.Contains("Loading broken failed: InvalidOperationException: boom", Logged.Errors);
    }

    [Fact]
    public void Loaders_of_other_tables_plug_into_their_steps()
    {
        var order = new List<string>();
        var loader = GameDataLoader.CreateStartup(
            loadTasks: () => order.Add("tasks"),
            loadDailyWords: () => order.Add("daily"),
            loadMysteryBoxPrizes: () => order.Add("prizes"));
        loader.LoadAll();
        // The result follows the fixed step order: tasks is second, daily words fifth and
        // mystery-box prizes sixth.
        Assert.Equal(new[] { "tasks", "daily", "prizes" }, order);
    }
}
