/*
 * Drives the TasksManager singleton with reports of what the player did and checks the progress,
 * completions, set changes and rewards that follow. A test loads small tables through UseSets or
 * UseOneSet, sends amounts with PlayerDidThis, and reads the outcome from GetTaskInfo and from the
 * profile. Lifetime progress is kept in the profile, while a single-run task's count stays out of
 * it until the task completes. The manager, the profile and the tables are shared between tests,
 * so each test gets a fresh profile and clears the tables at its end.
 */
using Tovrin.GameTests.Profile;
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Progression;
using static Tovrin.GameTests.Progression.MissionTables;

namespace Tovrin.GameTests.Progression;

/// <summary>The missions on small tables of their own: each kind completing, set completion, the cycle, the faults mended.</summary>
public sealed class TasksManagerTests : IDisposable
{
    /// <summary>
    /// Initializers run in textual order, so the new player exists before the log check and before
    /// the constructor body. Dispose releases the two in reverse.
    /// </summary>
    private readonly FreshProfile _profile = new();
    private readonly LogErrorCheck _log = new();

    // Every kind the tests use, counting what its name says.
    private static readonly (TaskType, string)[] Templates =
    [
        Template(TaskType.EarnCoin, TaskTarget.EarnCoin),
        Template(TaskType.EarnCoinSingleRun, TaskTarget.EarnCoin, singleRun: true),
        Template(TaskType.Jump, TaskTarget.Jump),
        Template(TaskType.Roll, TaskTarget.Roll),
        Template(TaskType.BumpTrainSingleRun, TaskTarget.BumpTrain, singleRun: true, less: true),
        Template(TaskType.TimeDeath, TaskTarget.TimeDeath, less: true),
        Template(TaskType.GetExactlyAmountOfCoins, TaskTarget.GetExactlyAmountOfCoins, equal: true),
        Template(TaskType.ReachTaskSet, TaskTarget.ReachTaskSet),
        Template(TaskType.EarnCoinWithoutTouchingGround, TaskTarget.EarnCoinWithoutTouchingGround),
        Template(TaskType.StayInOneLane, TaskTarget.StayInOneLane),
    ];

    /// <summary>
    /// Only counts the calls, which lets the cycle test tell a box shown at once from one that is
    /// merely waiting to be unlocked.
    /// </summary>
    private sealed class RecordingCelebrations : ICelebrationQueue
    {
        public int Queued;
        public void QueueChest() => Queued++;
    }

    /// <summary>
    /// Tasks and Profile look the instance up at each use and must not become fields: after
    /// PlayerInfo.ResetInstance a stored reference would still point at the old session.
    /// </summary>
    private static TasksManager Tasks => TasksManager.Instance;
    private static PlayerInfo Profile => PlayerInfo.Instance;

    public TasksManagerTests() => Chest.LoadFile(); // a repeatable set wins a super box

    public void Dispose()
    {
        Clear();
        _log.Dispose();
        _profile.Dispose();
    }

    /// <summary>Loads the sets and puts the new player at the first one.</summary>
    private static void UseSets((TaskType, int)[][] storyline, params (TaskType, int)[][] repeatable)
    {
        Use(Templates, storyline, repeatable);
        // Checks the starting point the tests rely on. Set numbers count from zero, so the first
        // set is 0 and its multiplier is 1.
        Assert.Equal(0, Tasks.currentTaskSet);
    }

    /// <summary>
    /// Adds a second storyline set so the one under test is not the last. Its aims of 1000 jumps
    /// lie far beyond what the tests report, and there are no repeatable sets.
    /// </summary>
    private static void UseOneSet(params (TaskType, int)[] tasks) => UseSets([tasks, [(TaskType.Jump, 1000), (TaskType.Jump, 1000), (TaskType.Jump, 1000)]]);

    /// <summary>
    /// Reads the progress stored in the profile, which can differ from what GetTaskInfo shows: in
    /// the middle of a run a single-run task can have 0 here and 8 there.
    /// </summary>
    private static int Progress(int task) => Profile.GetCurrentTaskProgress(task);
    /// <summary>
    /// Counts completions, not completed tasks, so a task that was wrongly won twice would show as
    /// 2.
    /// </summary>
    private static int Completed => Profile.stats[Stat.TaskCompleted];

    [Fact]
    public void A_new_player_is_at_the_first_set_with_no_progress_and_no_completed_set()
    {
        UseOneSet((TaskType.EarnCoin, 500), (TaskType.Jump, 20), (TaskType.Roll, 5));

        Assert.Equal(0, Tasks.currentTaskSet);
        Assert.Equal(1, Tasks.multiplier);
        Assert.Equal(0, Profile.taskCompletedSum);
        Assert.All(Tasks.GetTaskInfo(), t => Assert.Equal((0, false), (t.progress, t.complete)));
    }

    [Fact]
    public void A_normal_task_completes_once_when_the_aim_is_reached()
    {
        UseOneSet((TaskType.EarnCoin, 500), (TaskType.Jump, 20), (TaskType.Roll, 5));
        var messages = new List<string>();
        Tasks.onTaskComplete += messages.Add;
        // Starts two coins short of the aim. The first report of 5 would give 503 but is held at
        // 500 and completes the task; the second finds it done and must raise no second message.
        Profile.SetCurrentTaskProgress(0, 498);

        Tasks.PlayerDidThis(TaskTarget.EarnCoin, 5);
        Tasks.PlayerDidThis(TaskTarget.EarnCoin, 5);

        Assert.Equal(500, Progress(0));
        Assert.True(Tasks.GetTaskInfo(0).complete);
        Assert.Single(messages);
        Assert.Equal(1, Profile.stats[Stat.TaskCompleted]);
        // The target goes inactive because the only task counting it is done; Jump stays active
        // since its task is still open.
        Assert.False(Tasks.IsTaskTargetActive(TaskTarget.EarnCoin));
        Assert.True(Tasks.IsTaskTargetActive(TaskTarget.Jump));
        Assert.False(Tasks.IsTaskTargetActive(TaskTarget.Score)); // no current task counts it
        Tasks.Complete(1, 0.5f, false);                           // only a whole completion counts
        Assert.Equal(1, Completed);
    }

    [Fact]
    public void A_single_run_task_counts_only_within_a_run_and_its_progress_goes_with_the_run()
    {
        UseOneSet((TaskType.EarnCoinSingleRun, 10), (TaskType.Jump, 20), (TaskType.Roll, 5));
        Tasks.PlayerDidThis(TaskTarget.EarnCoin, 4); // outside a run: nothing
        Tasks.inRun = true;
        Tasks.PlayerDidThis(TaskTarget.EarnCoin, 4);
        Tasks.PlayerDidThis(TaskTarget.EarnCoin, 4);

        // The two reports inside the run add up to 8 in the manager while the profile still has 0,
        // so a run that is given up leaves nothing behind.
        Assert.Equal(0, Progress(0));
        Assert.Equal(8, Tasks.GetTaskInfo(0).progress);
        Tasks.inRun = false;
        // Starting a run again begins a new count. The 8 from before is gone, so the next report
        // of 4 gives 4 and not 12, and 6 more then reach the aim of 10.
        Tasks.inRun = true;
        Tasks.PlayerDidThis(TaskTarget.EarnCoin, 4);
        Assert.Equal(4, Tasks.GetTaskInfo(0).progress);
        Tasks.PlayerDidThis(TaskTarget.EarnCoin, 6);
        Assert.True(Tasks.GetTaskInfo(0).complete);
        Assert.Equal(10, Progress(0));
        Assert.Equal(10, Tasks.GetTaskInfo(0).progress); // a done task shows its aim, not the run's count
    }

    /// <summary>
    /// The aim of 2 is the highest count allowed, so 0 and 2 bumps win and 3 does not. Leaving from
    /// the pause page wins nothing even with no bump, or starting and quitting a run would be
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]   // no bump at all
    [InlineData(2, false, true)]   // at the aim
    [InlineData(3, false, false)]  // one too many
    [InlineData(0, true, false)]   // left from the pause page
    public void A_stay_below_task_is_decided_when_the_run_ends(int bumps, bool fromPause, bool complete)
    {
        UseOneSet((TaskType.BumpTrainSingleRun, 2), (TaskType.Jump, 20), (TaskType.Roll, 5));
        Tasks.inRun = true;
        for (var i = 0; i < bumps; i++) Tasks.PlayerDidThis(TaskTarget.BumpTrain, 1);
        // With no bumps the count is already within the aim, but a later bump could still spoil
        // it, so the task has to stay open until EndRun.
        Assert.False(Tasks.GetTaskInfo(0).complete); // never during the run

        Tasks.EndRun(leftFromPause: fromPause, secondsInLane: 0);

        Assert.Equal(complete, Tasks.GetTaskInfo(0).complete);
        Assert.Equal(complete ? 1 : 0, Completed);
        Assert.False(Tasks.inRun);
        // A second run without bumps. Where the first run won, it must add nothing; where the
        // first run failed or was left from the pause page, this run is the one that wins. The
        // count is therefore 1 for all four rows.
        Tasks.inRun = true;
        Tasks.EndRun(leftFromPause: false, secondsInLane: 0);
        Assert.Equal(1, Completed); // won once: a later run does not win it again
    }

    /// <summary>
    /// Each report is judged by itself and not added up: 25 is over the aim of 10 and is dropped, a
    /// following 10 completes the task, and in 9, 9, 3 the first 9 completes it and the rest are
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData(new[] { 25 }, 0)]         // over the aim: not kept, not done
    [InlineData(new[] { 25, 10 }, 1)]     // at the aim
    [InlineData(new[] { 9, 9, 3 }, 1)]    // done once
    public void A_lifetime_stay_below_task_completes_on_the_first_report_at_or_below_its_aim(int[] reports, int completions)
    {
        UseOneSet((TaskType.TimeDeath, 10), (TaskType.Jump, 20), (TaskType.Roll, 5));
        foreach (var seconds in reports) Tasks.PlayerDidThis(TaskTarget.TimeDeath, seconds);
        Assert.Equal(completions, Completed);
        // A completed task shows its aim, so the row starting with 9 reads 10 as well. Before that
        // nothing is kept, and the 25 leaves 0.
        Assert.Equal(completions == 1 ? 10 : 0, Tasks.GetTaskInfo(0).progress);
        Assert.Equal(completions == 0, Tasks.IsTaskTargetActive(TaskTarget.TimeDeath));
    }

    /// <summary>
    /// The amounts 76 and 78 lie on either side of 77 and neither counts, so passing the aim is not
    /// enough. A wrong amount does not close the task either: 12 followed by 77 completes it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 76, 78 }, false)]
    [InlineData(new[] { 40, 37 }, false)]  // earlier reports do not add up
    [InlineData(new[] { 12, 77 }, true)]
    [InlineData(new[] { 77, 77 }, true)]   // done once
    public void An_exact_task_completes_only_on_the_exact_amount(int[] reports, bool complete)
    {
        UseOneSet((TaskType.GetExactlyAmountOfCoins, 77), (TaskType.Jump, 20), (TaskType.Roll, 5));
        foreach (var coins in reports) Tasks.PlayerDidThis(TaskTarget.GetExactlyAmountOfCoins, coins);
        Assert.Equal(complete, Tasks.GetTaskInfo(0).complete);
        Assert.Equal(complete ? 1 : 0, Completed);
    }

    [Fact]
    public void A_report_skips_the_task_it_is_told_to_ignore()
    {
        UseOneSet((TaskType.Jump, 5), (TaskType.Jump, 5), (TaskType.Roll, 5));
        // The number is a position in the set, counted from zero. Both first tasks count jumps, so
        // only the ignored position can explain why one has 2 and the other 0.
        Tasks.PlayerDidThis(TaskTarget.Jump, 2, taskToIgnore: 1);
        Assert.Equal((2, 0), (Progress(0), Progress(1)));
    }

    [Fact]
    public void A_broken_streak_drops_the_progress_of_open_tasks_only()
    {
        UseOneSet((TaskType.Jump, 5), (TaskType.Jump, 50), (TaskType.Roll, 5));
        // Six jumps complete the first task, held at its aim of 5, and leave the second open at 6
        // of 50. Only the open one may fall back to 0.
        Tasks.PlayerDidThis(TaskTarget.Jump, 6);
        Tasks.RemoveProgressForThis(TaskTarget.Jump);
        Assert.Equal((5, 0), (Progress(0), Progress(1)));
    }

    [Theory]
    [InlineData(0.5f, 0)]  // landed on the ground: the coins in the air start again
    [InlineData(12f, 3)]   // landed on a train roof: still off the ground
    public void Touching_the_ground_drops_the_coins_taken_in_the_air(float height, int kept)
    {
        UseOneSet((TaskType.EarnCoinWithoutTouchingGround, 10), (TaskType.Jump, 20), (TaskType.Roll, 5));
        Tasks.PlayerDidThis(TaskTarget.EarnCoinWithoutTouchingGround, 3);
        var runner = new Tovrin.Engine.GameObject("runner");
        runner.Transform.LocalPosition = new System.Numerics.Vector3(0f, height, 0f);

        // The landing is judged by the height of the transform passed in, so the runner needs a
        // position and nothing else. The boundary lies somewhere between the two heights tested.
        Tasks.OnChangeIsCharacterOnGround(runner.Transform);

        Assert.Equal(kept, Progress(0));
    }

    [Fact]
    public void Completing_a_set_moves_to_the_next_raising_the_multiplier_and_the_count()
    {
        UseSets([[(TaskType.Jump, 1), (TaskType.Roll, 1), (TaskType.EarnCoin, 1)], [(TaskType.ReachTaskSet, 1), (TaskType.Jump, 9), (TaskType.Roll, 9)]]);
        var setsDone = 0;
        var multiplierEvents = 0;
        Tasks.onTaskSetComplete += () => setsDone++;
        Profile.onScoreMultiplierChanged += () => multiplierEvents++;

        Tasks.PlayerDidThis(TaskTarget.Jump);
        Tasks.PlayerDidThis(TaskTarget.Roll);
        // This third report completes the set, and the move to the next set with its events
        // happens inside the call, so the checks can follow directly.
        Tasks.PlayerDidThis(TaskTarget.EarnCoin);

        Assert.Equal(1, Tasks.currentTaskSet);
        Assert.Equal(2, Tasks.multiplier);
        Assert.Equal(1, Profile.taskCompletedSum);
        Assert.Equal((1, 1), (setsDone, multiplierEvents));
        // Finishing a set is itself reported as the target TaskSet, which is how missions can
        // count sets.
        Assert.Equal((1, 1), (Tasks.setsCompletedHere, Tasks.Total(TaskTarget.TaskSet)));
        Assert.Equal(1, Tasks.CompletedKinds[TaskType.Jump]);
        Assert.True(Tasks.GetTaskInfo(0).complete); // reaching the set counts for the new one
        Assert.Equal(0, Progress(1));                // the report that ended the set does not count again
        Assert.Equal(0, RewardManager.rewardsToUnlockCount); // a storyline set wins no box
    }

    [Fact]
    public void After_the_last_set_the_repeatable_sets_cycle_each_winning_a_super_box()
    {
        (TaskType, int)[] quick = [(TaskType.Jump, 1), (TaskType.Roll, 1), (TaskType.EarnCoin, 1)];
        // The sets are numbered through both tables: 0 and 1 are the storyline, 2 and 3 the
        // repeatable ones.
        UseSets([quick, quick], quick, quick);
        var celebrations = new RecordingCelebrations();
        // Must be registered before the first repeatable set is completed, as the boxes are
        // announced to the registered queue.
        Tovrin.Engine.HostContext.Current.Services.Register<ICelebrationQueue>(celebrations);
        void CompleteSet()
        {
            Tasks.PlayerDidThis(TaskTarget.Jump);
            Tasks.PlayerDidThis(TaskTarget.Roll);
            Tasks.PlayerDidThis(TaskTarget.EarnCoin);
        }

        var visited = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            CompleteSet();
            visited.Add(Tasks.currentTaskSet);
        }

        // From set 0 the moves are 1, 2, 3, and then back to 2 and not to 0: the storyline is
        // never played again.
        Assert.Equal(new[] { 1, 2, 3, 2, 3 }, visited);
        Assert.Equal(5, Profile.taskCompletedSum);
        Assert.Equal(3, RewardManager.rewardsToUnlockCount); // sets 2, 3 and 2 again were repeatable
        Assert.Equal(3, celebrations.Queued);                 // won outside a run: shown at once
        // The player is at set 3 here, so this completion wins a fourth box while the queue stays
        // at three calls.
        Tasks.inRun = true;
        CompleteSet();
        Assert.Equal((4, 3), (RewardManager.rewardsToUnlockCount, celebrations.Queued)); // in a run it waits
        Assert.All(RewardManager.GetWeeklyHuntRewardsToUnlock(), r => Assert.Equal(CelebrationRewardOrigin.SuperChest, r.CelebrationRewardOrigin));
    }

    [Fact]
    public void A_single_repeatable_set_follows_itself_from_no_progress()
    {
        (TaskType, int)[] quick = [(TaskType.Jump, 1), (TaskType.Roll, 1), (TaskType.EarnCoin, 1)];
        // Set 0 is the storyline and set 1 the only repeatable one. The first time round moves
        // from 0 to 1, the next two from 1 to 1.
        UseSets([quick], quick);
        var multiplierEvents = 0;
        Profile.onScoreMultiplierChanged += () => multiplierEvents++;
        for (var i = 0; i < 3; i++)
        {
            Tasks.PlayerDidThis(TaskTarget.Jump);
            Tasks.PlayerDidThis(TaskTarget.Roll);
            Tasks.PlayerDidThis(TaskTarget.EarnCoin);
            Assert.Equal(1, Tasks.currentTaskSet);
            // The set number does not change when the set follows itself, so the progress must be
            // cleared by the completion and not by a change of number.
            Assert.All(Tasks.GetTaskInfo(), t => Assert.False(t.complete));
        }
        Assert.Equal(3, Profile.taskCompletedSum);
        Assert.Equal(2, RewardManager.rewardsToUnlockCount); // the second and third time round were the repeatable set
        // The event is raised for each completed set, also when the player stays at set 1.
        Assert.Equal(3, multiplierEvents);
    }

    [Fact]
    public void The_raised_multiplier_is_saved_and_read_back_by_the_next_session()
    {
        UseSets([[(TaskType.Jump, 1), (TaskType.Roll, 1), (TaskType.EarnCoin, 1)], [(TaskType.Jump, 9), (TaskType.Roll, 9), (TaskType.EarnCoin, 9)]]);
        Tasks.PlayerDidThis(TaskTarget.Jump);
        Tasks.PlayerDidThis(TaskTarget.Roll);
        Tasks.PlayerDidThis(TaskTarget.EarnCoin);
        // Gives the second set some progress of its own, so that the save has more to carry over
        // than the set number.
        Tasks.PlayerDidThis(TaskTarget.Jump, 4);
        Profile.SaveIfDirty();

        // Drops the profile in memory, so the next use has to read the save. It must come after
        // SaveIfDirty, or the progress made above would be lost.
        PlayerInfo.ResetInstance();

        Assert.Equal(2, Tasks.multiplier);
        Assert.Equal(2, Tasks.multiplierAtLoad);
        Assert.Equal(2, PlayerInfo.Instance.scoreMultiplier);
        Assert.Equal((1, 4), (PlayerInfo.Instance.taskCompletedSum, Progress(0)));
    }

    /// <summary>
    /// With two storyline sets the repeatable ones are 2 (aim 7) and 3 (aim 8), and higher numbers
    /// alternate between them: 4 and 40 are an even distance from 2 and give 7, 41 gives 8.
    /// </summary>
    [Theory]
    [InlineData(4, 7)]   // one past the last set: the first repeatable one
    [InlineData(40, 7)]
    [InlineData(41, 8)]
    public void A_set_past_the_tables_falls_into_the_repeatable_cycle_and_keeps_its_multiplier(int set, int aim)
    {
        (TaskType, int)[] quick = [(TaskType.Jump, 1), (TaskType.Roll, 1), (TaskType.EarnCoin, 1)];
        UseSets([quick, quick], [(TaskType.Jump, 7), (TaskType.Roll, 7), (TaskType.EarnCoin, 7)], [(TaskType.Jump, 8), (TaskType.Roll, 8), (TaskType.EarnCoin, 8)]);
        Profile.InitCurrentTaskSet(set, 3, true);

        Assert.Equal(aim, Tasks.GetTaskInfo(0).aim);
        // The multiplier follows the saved number and not the set it falls back to: 4 gives 5,
        // while 40 and 41 would give 41 and 42 and are held at 30.
        Assert.Equal(Math.Min(set + 1, 30), Tasks.multiplier);
    }

    [Fact]
    public void A_saved_set_whose_progress_does_not_fit_starts_from_nothing()
    {
        UseSets([[(TaskType.Jump, 9), (TaskType.Roll, 9), (TaskType.EarnCoin, 9)], [(TaskType.Jump, 5), (TaskType.Roll, 5), (TaskType.EarnCoin, 5)]]);
        Profile.InitCurrentTaskSet(1, 0, true); // a save whose progress list was lost

        // The first report has to cope with a progress list of length 0 where the set has three
        // tasks: the list is made anew and the 2 jumps go to the first.
        Tasks.PlayerDidThis(TaskTarget.Jump, 2);

        Assert.Equal(new[] { 2, 0, 0 }, Tasks.GetTaskInfo().Select(t => t.progress));
    }

    [Fact]
    public void A_report_that_completes_a_set_does_not_count_for_the_next()
    {
        UseSets([[(TaskType.Jump, 1), (TaskType.Roll, 1), (TaskType.Jump, 1)], [(TaskType.Jump, 5), (TaskType.Jump, 5), (TaskType.Jump, 5)]]);
        // Tasks 1 and 2 are put at their aim directly, so the single jump below completes task 0
        // and with it the whole set. The next set counts jumps in all three places, so a report
        // carried over would show wherever it landed.
        Profile.SetCurrentTaskProgress(1, 1);
        Profile.SetCurrentTaskProgress(2, 1);

        Tasks.PlayerDidThis(TaskTarget.Jump);

        Assert.Equal(1, Tasks.currentTaskSet);
        Assert.All(Tasks.GetTaskInfo(), t => Assert.Equal(0, t.progress));
    }

    [Fact]
    public void A_set_completed_in_a_run_leaves_the_next_set_no_run_progress()
    {
        // The single-run coin task has the same position in both sets, so a run count left over
        // from the first would show up in the second. The 3 and 2 coins reach its aim of 5 and end
        // the set.
        UseSets([[(TaskType.Jump, 1), (TaskType.Roll, 1), (TaskType.EarnCoinSingleRun, 5)], [(TaskType.Jump, 9), (TaskType.Roll, 9), (TaskType.EarnCoinSingleRun, 50)]]);
        Tasks.inRun = true;
        Tasks.PlayerDidThis(TaskTarget.EarnCoin, 3);
        Tasks.PlayerDidThis(TaskTarget.Jump);
        Tasks.PlayerDidThis(TaskTarget.Roll);
        Tasks.PlayerDidThis(TaskTarget.EarnCoin, 2);

        Assert.Equal(1, Tasks.currentTaskSet);
        Assert.Equal(0, Tasks.GetTaskInfo(2).progress); // the 3 coins counted for the old set only
    }

    /// <summary>
    /// The run's last stretch has had no lane change to report it, so EndRun hands it in. With an
    /// aim of 5, 7 seconds complete the task and show as 5, while 3 seconds are dropped and not
    /// kept as part progress.
    /// </summary>
    [Theory]
    [InlineData(7, 5)]   // long enough in the last lane when the run ends
    [InlineData(3, 0)]   // too short: and the count starts again
    public void The_time_in_the_last_lane_counts_when_a_run_ends(int seconds, int progress)
    {
        UseOneSet((TaskType.StayInOneLane, 5), (TaskType.Jump, 20), (TaskType.Roll, 5));
        Tasks.inRun = true;
        Tasks.EndRun(leftFromPause: false, secondsInLane: seconds);
        Assert.Equal(progress, Progress(0));
    }

    [Fact]
    public void Without_tables_reports_are_recorded_and_nothing_else_happens()
    {
        // Puts the manager in the state of having no tables. Dispose calls it once more, so
        // clearing twice has to work.
        Clear();
        Tasks.PlayerDidThis(TaskTarget.Jump, 3);
        Assert.Equal(3, Tasks.Total(TaskTarget.Jump));
        Assert.Empty(Tasks.GetTaskInfo());
        Assert.False(Tasks.IsTaskTargetActive(TaskTarget.Jump));
    }
}
