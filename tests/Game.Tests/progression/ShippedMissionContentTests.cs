/*
 * Loads the mission and prize tables from the content folder through the game's own loaders and
 * checks what they hold. The constructor points the text resources at that folder, selects the
 * default language and fills the static TasksData, so a test starts from tables already loaded.
 * Most tests only read those statics; the two theories at the end replace one table, load again
 * and expect an error in place of data. The tables are shared static state, so Dispose clears them
 * after each test.
 */
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Progression;
using Tovrin.Text;
using static Tovrin.GameTests.Progression.MissionTables;

namespace Tovrin.GameTests.Progression;

/// <summary>The shipped mission sets and prize tables load cleanly, name only what exists, and every mission can be done in play.</summary>
public sealed class ShippedMissionContentTests : IDisposable
{
    /// <summary>What the game reports to the missions today; a mission counting anything else could never be done.</summary>
    private static readonly HashSet<TaskTarget> ReportedInPlay =
    [
        TaskTarget.EarnCoin, TaskTarget.Score, TaskTarget.JumpStone, TaskTarget.JumpTrain, TaskTarget.Jump, TaskTarget.Roll,
        TaskTarget.RollLeft, TaskTarget.RollCenter, TaskTarget.RollRight, TaskTarget.RollUnderBarriers, TaskTarget.JumpBarriers,
        TaskTarget.DieToTrain, TaskTarget.Jetpack, TaskTarget.Shield, TaskTarget.Magnets, TaskTarget.Chestes, TaskTarget.Symbols,
        TaskTarget.DodgeBarriers, TaskTarget.CrashBarriers, TaskTarget.CrashTrains, TaskTarget.Powerups, TaskTarget.CoinsWithMagnet,
        TaskTarget.TimeDeath, TaskTarget.BumpTrain, TaskTarget.BumpBush, TaskTarget.BumpLightSignal, TaskTarget.BumpBarrier,
        TaskTarget.NoCoinsWithoutScore, TaskTarget.DoubleMultiplier, TaskTarget.ReachTaskSet, TaskTarget.TaskSet,
        TaskTarget.ActivePowerups, TaskTarget.LandOnTrainInRow, TaskTarget.StayInOneLane, TaskTarget.NoJumpsWithoutScore,
        TaskTarget.NoRollsWithoutScore, TaskTarget.NoPowerUpsWithoutScore, TaskTarget.OneOfEachPowerup, TaskTarget.BeatOwnHighscore,
        TaskTarget.PickupKeys, TaskTarget.CoinsWithJetpack, TaskTarget.EarnCoinWithoutTouchingGround, TaskTarget.CollectCoinsLeftLane,
        TaskTarget.CollectCoinsCenterLane, TaskTarget.CollectCoinsRightLane, TaskTarget.GetExactlyAmountOfCoins,
    ];

    /// <summary>
    /// Records what the loaders log. Being a field initializer it runs before the constructor body,
    /// so warnings from the load there are caught too.
    /// </summary>
    private readonly LogErrorCheck _log = new();

    /// <summary>
    /// The root must be set before LoadFiles, which finds its tables through TextResources. The
    /// test framework builds a new instance for each test case, so the load is repeated every time
    /// and a replaced table does not stay in TasksData.
    /// </summary>
    public ShippedMissionContentTests()
    {
        TextResources.Root = Tables.TableTestBase.ContentFolder;
        Strings.Language = Strings.DefaultLanguage;
        TasksData.LoadFiles();
    }

    public void Dispose()
    {
        Clear();
        _log.Dispose();
    }

    /// <summary>
    /// Flattens the sets to single missions, storyline first. It is evaluated at each use, so it
    /// follows whatever tables are loaded at that moment.
    /// </summary>
    private static IEnumerable<MissionTask> AllTasks => TasksData.singleuseTasks.Concat(TasksData.repeatableTasks).SelectMany(s => s);

    [Fact]
    public void The_shipped_tables_load_without_a_warning()
    {
        Assert.Equal(30, TasksData.singleuseTasks.Length); // the multiplier stops rising at 30
        Assert.NotEmpty(TasksData.repeatableTasks);
        Assert.All(TasksData.singleuseTasks.Concat(TasksData.repeatableTasks), set => Assert.Equal(3, set.Length));
        Assert.Empty(_log.Log.Warnings);
    }

    [Fact]
    public void Every_kind_has_a_template_whose_texts_exist_and_name_the_aim()
    {
        // Both sides are sorted because Assert.Equal compares sequences in order and dictionary
        // keys have no promised one. A kind without a template and a template for none both fail
        // here.
        Assert.Equal(Enum.GetValues<TaskType>().Where(t => t != TaskType.none).Order(), TasksData.taskTemplates.Keys.Order());
        foreach (var (kind, template) in TasksData.taskTemplates)
        {
            Assert.True(template.taskTarget != TaskTarget.none, kind + " counts nothing");
            foreach (var key in new[] { template.description, template.ultraShortDescription })
                Assert.Contains("{0}", Strings.Get(key));
            // The two single texts need not hold {0}, only be more than white space, so they may
            // word the amount themselves.
            Assert.All(new[] { template.descriptionSingle, template.ultraShortDescriptionSingle }, key => Assert.False(string.IsNullOrWhiteSpace(Strings.Get(key)), kind + ": " + key));
        }
    }

    [Fact]
    public void Every_shipped_mission_counts_what_the_game_reports_and_has_a_reachable_aim()
    {
        // Gathers the bad missions in a list, so one failure names them together. A mission with
        // aim 0 lands in it, and so does one counting Letters, which is not in ReportedInPlay.
        var faults = AllTasks.Select(t => (t, template: TasksData.taskTemplates[t.type]))
            .Where(x => !ReportedInPlay.Contains(x.template.taskTarget) || x.t.aim < 1)
            .Select(x => x.t.ToString()).ToList();
        Assert.Empty(faults);
    }

    [Fact]
    public void The_sets_use_every_kind_of_mission_and_no_set_asks_the_same_twice()
    {
        // One entry per mission, not per kind, so the checks below show that a way of completing
        // is used by a mission in the sets and not merely defined as a template.
        var templates = AllTasks.Select(t => TasksData.taskTemplates[t.type]).ToList();
        Assert.Contains(templates, t => t.completeIfLess);
        Assert.Contains(templates, t => t.completeIfEqual);
        Assert.Contains(templates, t => t.singleRun && !t.completeIfLess);
        Assert.Contains(templates, t => !t.singleRun && !t.completeIfEqual);
        // Compares kinds and ignores aims: jumping 5 and jumping 9 beside a roll mission gives two
        // distinct kinds, not three, and fails.
        Assert.All(TasksData.singleuseTasks.Concat(TasksData.repeatableTasks), set => Assert.Equal(3, set.Select(t => t.type).Distinct().Count()));
    }

    [Fact]
    public void Every_description_reads_as_one_line()
    {
        var lines = AllTasks.Select(t => TasksData.taskTemplates[t.type].Describe(t.aim)).ToList();
        // A {0} left in the line would mean that the aim was not filled in.
        Assert.All(lines, line => Assert.DoesNotContain("{0}", line));
        Assert.All(lines, line => Assert.InRange(line.Length, 8, 80));
        Assert.Contains("Collect 100 coins.", lines);
    }

    [Fact]
    public void The_shipped_prize_tables_are_valid()
    {
        Characters.LoadFile();
        Chest.LoadFile();
        Assert.Equal(3, Chest.PrizeTables.Length);
        foreach (var table in Chest.PrizeTables)
        {
            // The weights are relative shares, so a table summing to zero would leave nothing to
            // draw.
            Assert.True(table.Sum(e => e.weight) > 0f);
            Assert.All(table, e => Assert.True(e.itemType is CelebrationRewardType.coins or CelebrationRewardType.keys or CelebrationRewardType.symbol or CelebrationRewardType.powerup));
            // The failure text reads max as an exclusive bound: 1 and 2 give the single amount 1,
            // while 1 and 1 would be an empty range.
            Assert.All(table, e => Assert.True(e.min >= 1 && e.max > e.min, "amounts from " + e.min + " below " + e.max));
            Assert.All(table.Where(e => e.itemType == CelebrationRewardType.powerup),
                e => Assert.Contains(e.propType, new[] { PropType.helmet, PropType.headstart2000, PropType.scorebooster }));
            Assert.Contains(table, e => e.itemType != CelebrationRewardType.symbol); // something to win once every token is collected
        }
        Assert.NotEmpty(Chest.characterSymbolWeight);
        Assert.Empty(_log.Log.Warnings);
    }

    /// <summary>
    /// The table is JSON nested three deep: an array of strings, each holding an array of strings,
    /// each holding one mission object, hence the growing backslashes. The rows break one level
    /// each: two missions in a set, an unknown kind, and an object where the array belongs.
    /// </summary>
    [Theory]
    [InlineData("""[ "[\"{\\\"type\\\":\\\"Jump\\\",\\\"goal\\\":5}\",\"{\\\"type\\\":\\\"Roll\\\",\\\"goal\\\":5}\"]" ]""", "fewer than 3")]
    [InlineData("""[ "[\"{\\\"type\\\":\\\"Leap\\\",\\\"goal\\\":5}\",\"{\\\"type\\\":\\\"Roll\\\",\\\"goal\\\":5}\",\"{\\\"type\\\":\\\"Jump\\\",\\\"goal\\\":5}\"]" ]""", "'Leap', which is not a TaskType")]
    [InlineData("""{ "Jump": 5 }""", "should be a JSON array of sets")]
    public void A_set_table_with_a_data_error_loads_no_sets(string table, string error)
    {
        _log.ExpectErrors(error);
        // The replacement has to be in place before LoadFiles runs again. The constructor has
        // already loaded the shipped sets, so an empty result shows that a failed load also drops
        // the earlier ones.
        TextResources.SetOverride(TasksData.StorylinePath, table);
        TasksData.LoadFiles();
        Assert.Empty(TasksData.singleuseTasks);
        Assert.Contains(_log.Log.Errors, e => e.Contains(error, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{"Jump": "{\"taskTarget\":\"Hop\"}"}""", "'Hop' is not a TaskTarget")]
    [InlineData("""{"Hop": "{\"taskTarget\":\"Jump\"}"}""", "'Hop' is not a TaskType")]
    [InlineData("""{"Jump": "{\"description\":\"TASK_NOPE\"}"}""", "is not a LanguageKey")]
    public void A_template_table_with_an_unknown_name_loads_no_templates(string table, string error)
    {
        // Both texts are announced before the load: the table's own error, and the complaint about
        // the templates that are then absent.
        _log.ExpectErrors(error, "currentTemplates == null");
        TextResources.SetOverride(TasksData.TemplatesPath, table);
        TasksData.LoadFiles();
        Assert.Empty(TasksData.taskTemplates);
        // With no templates the manager must answer with an empty list and not throw.
        Assert.Empty(TasksManager.Instance.GetTaskInfo());
    }
}
