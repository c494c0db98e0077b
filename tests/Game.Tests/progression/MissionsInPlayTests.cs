/*
 * Plays missions and rewards through a GameScene, whose first run has already started when a test
 * body begins. The mission tests install small tables with Use, report actions through
 * TasksManager or let the scene run, and then read the outcome. The box test needs no tables: it
 * follows one reward from pickup through the queue to the celebration popup. Dispose clears the
 * table overrides in either case, then disposes the scene.
 */
using Tovrin.App;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Tracks;
using Tovrin.UI;
using Tovrin.UI.Popups;
using static Tovrin.GameTests.Progression.MissionTables;

namespace Tovrin.GameTests.Progression;

/// <summary>The missions and boxes in the game scene: runs are tracked, a box found on the track is drawn, queued and paid by the celebration once the run is over.</summary>
public sealed class MissionsInPlayTests : IDisposable
{
    private readonly GameScene _game = new();

    public void Dispose()
    {
        Clear();
        _game.Dispose();
    }

    private static TasksManager Tasks => TasksManager.Instance;

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)] // left from the pause page
    public void A_stay_below_mission_is_won_when_a_run_ends_but_not_when_it_is_left_from_the_pause_page(bool paused, bool won)
    {
        // Fewer than 2 bumps meets the first goal, so the way the run ends decides the result. The
        // jump goals of 500 and 600 stay open and keep the set from completing, so index 0 still
        // names this mission afterwards.
        Use([Template(TaskType.BumpTrainSingleRun, TaskTarget.BumpTrain, singleRun: true, less: true), Template(TaskType.Jump, TaskTarget.Jump)],
            [[(TaskType.BumpTrainSingleRun, 2), (TaskType.Jump, 500), (TaskType.Jump, 600)]], []);
        Assert.True(Tasks.inRun); // the run started with the scene
        _game.RunFor(1f);

        // Both cases leave through StartTopMenu; being paused at that moment is the only
        // difference between them.
        if (paused) _game.Game.TriggerPause(true, false);
        _game.Game.StartTopMenu();

        Assert.False(Tasks.inRun);
        Assert.Equal(won, Tasks.GetTaskInfo(0).complete);
    }

    [Fact]
    public void The_run_reads_the_multiplier_the_missions_raised()
    {
        // One jump meets all three goals of 1, which completes the set and raises the multiplier
        // from 1 to 2. The goals of 9 leave the second set unfinished.
        Use([Template(TaskType.Jump, TaskTarget.Jump)], [[(TaskType.Jump, 1), (TaskType.Jump, 1), (TaskType.Jump, 1)], [(TaskType.Jump, 9), (TaskType.Jump, 9), (TaskType.Jump, 9)]], []);
        Tasks.PlayerDidThis(TaskTarget.Jump);
        Assert.Equal(2, Tasks.multiplier);

        // The multiplier rose during the first run, so a new run is started before its value is
        // read from the game's profile.
        _game.Game.StartTopMenu();
        _game.Tick();
        _game.StartRun();

        Assert.Equal(2, _game.Game.Profile.RawMultiplier);
    }

    [Fact]
    public void The_report_tells_what_this_session_completed_and_what_the_boxes_paid()
    {
        Use([Template(TaskType.Jump, TaskTarget.Jump), Template(TaskType.Roll, TaskTarget.Roll)],
            [[(TaskType.Jump, 1), (TaskType.Roll, 1), (TaskType.Jump, 2)], [(TaskType.Jump, 9), (TaskType.Roll, 9), (TaskType.Roll, 8)]], []);
        // Two jumps meet both jump goals, 1 and 2, and the roll meets the third. That gives 3
        // tasks, 1 set and a multiplier going from 1 to 2.
        Tasks.PlayerDidThis(TaskTarget.Jump, 2);
        Tasks.PlayerDidThis(TaskTarget.Roll);
        // A fresh profile's first normal box is fixed at 1000 coins, the figure expected under
        // boxPrizes.
        var box = RewardManager.AddRewardToUnlock(CelebrationRewardOrigin.Chest)!;
        RewardManager.Payout(box);

        var report = new Tovrin.Common.RunReport();
        MissionReportFigures.AddTo(report);

        Assert.Equal(3, report["tasksCompleted"]);
        Assert.Equal(new Dictionary<string, object?> { ["Jump"] = 2, ["Roll"] = 1 }, report["tasksCompletedByKind"]);
        Assert.Equal((1, 1, 2), (report["setsCompleted"], report["multiplierAtStart"], report["multiplier"]));
        Assert.Equal(1, report["boxesOpened"]);
        Assert.Equal(1000, ((Dictionary<string, object?>)report["boxPrizes"]!)["coins"]);
    }

    [Fact]
    public void A_box_found_on_the_track_is_drawn_at_once_waits_through_the_run_and_is_paid_once_by_the_celebration()
    {
        var profile = PlayerInfo.Instance;
        var o = new GameObject("box", _game.Scene);
        o.AddComponent<TrackObject>();
        var box = o.AddComponent<ChestPickup>();
        box.meshRenderer = o.AddComponent<MeshRenderer>();
        o.GetComponent<TrackObject>()!.Activate();

        box.NotifyPickup(null);

        var queued = Assert.Single(RewardManager.GetWeeklyHuntRewardsToUnlock());
        Assert.Equal((CelebrationRewardOrigin.Chest, CelebrationRewardType.coins, 1000), (queued.CelebrationRewardOrigin, queued.rewardType, queued.amount));
        // Read after the pickup and before the run is folded in, so the final sum covers the run's
        // coins and the box.
        var coins = profile.amountOfCoins;

        // The run's bookkeeping pays its coins and keeps its score as the best; the box waits for its celebration,
        // which the game-over page shows though the run is no new best.
        RunResultsToProfile.FoldIn();
        Assert.Equal(1, RewardManager.rewardsToUnlockCount);

        _game.Runner.lastHitTag = "HitTrain";
        _game.Runner.NotifyCriticalHit();
        var screens = UIScreenController.Instance!;
        _game.RunUntil(() => screens.GetCurrentPopupName() == ScreenNames.CelebrationPopup, 15f);
        var celebration = (CelebrationPopup)screens.GetScreenFromCache(ScreenNames.CelebrationPopup)!;
        Assert.Equal(CelebrationKind.Box, celebration.Showing!.Kind);
        // The limit of 5 presses ends the loop even if the popup never closes.
        for (var i = 0; i < 5 && screens.GetCurrentPopupName() == ScreenNames.CelebrationPopup; i++) celebration.Collect();
        celebration.Collect(); // a press after the last pays nothing more

        // The run's coins are expected twice in the total: with 3 collected, the profile grows by
        // 6 + 1000 = 1006.
        Assert.Equal(coins + _game.Stats.coins * 2 + 1000, profile.amountOfCoins); // the box pays once
        Assert.Equal(0, RewardManager.rewardsToUnlockCount);
        Assert.Equal(1, RewardManager.Paid.boxesOpened);
    }
}
