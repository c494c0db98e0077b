/*
 * Checks how GameStats turns meters and pickups into score, runs down the power-up timers and
 * passes its counters on to the missions. The constructor rebuilds the clock, the scene, the
 * missions and the singleton, and each test then sets a profile or effects on _stats and calls it
 * directly. What was reported is read back from TasksManager, which keeps totals even without
 * mission tables; only the test for one of each power-up loads some.
 */
using Tovrin.Engine;
using Tovrin.GameTests.Profile;
using Tovrin.GameTests.Progression;
using Tovrin.Progression;
using Tovrin.Run;
using Tovrin.Common;

namespace Tovrin.GameTests.Run;

public sealed class GameStatsTests : IDisposable
{
    private readonly LogErrorCheck _log = new();
    /// <summary>
    /// Taken after ResetInstance in the constructor. A test that reset the singleton again would go
    /// on working with the old object.
    /// </summary>
    private readonly GameStats _stats;

    public GameStatsTests()
    {
        Time.Reset();
        Scene.CreateCurrent("Stats");
        // The tests compare whole totals and not differences, so reports left from an earlier test
        // would make them fail.
        TasksManager.Instance.Clear();
        // Reset alone is not enough for a clean start, since it keeps counters such as stoneHit
        // and the power-up list; only a new instance begins with those empty.
        GameStats.ResetInstance();
        _stats = GameStats.Instance;
        _stats.Reset();
    }

    public void Dispose()
    {
        Scene.Current = null;
        _log.Dispose();
    }

    /// <summary>
    /// Copies the default profile with another number of completed sets. The raw multiplier is that
    /// number plus one, at most 30.
    /// </summary>
    private void UseProfile(int completedSets) => _stats.Profile = RunProfile.Default with { CompletedTaskSets = completedSets };

    /// <summary>
    /// The booster adds 5 to the raw multiplier and double score then doubles the sum. For 100
    /// meters, two sets give 3 x 100 = 300, the booster alone 6 x 100 = 600 and double score alone
    /// 2 x 100 = 200. With 29 sets the multiplier just reaches 30, so 10 meters give 300.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, 100, 100)]
    [InlineData(2, false, false, 100, 300)]
    [InlineData(0, true, false, 100, 600)]
    [InlineData(0, false, true, 100, 200)]
    [InlineData(40, true, true, 1, 70)]     // the raw multiplier stops at 30; +5 booster, x2
    [InlineData(29, false, false, 10, 300)]
    public void Distance_score_is_meters_times_the_multiplier(int completedSets, bool booster, bool doubleScore, int meters, int expected)
    {
        UseProfile(completedSets);
        // Double score is switched on through the effects here; the theory after this one does it
        // through the timers, the other source.
        _stats.Powerups = new RecordingPowerupEffects { DoubleScore = doubleScore };
        _stats.scoreBoosterActivated = booster;
        _stats.meters = meters;
        _stats.CalculateScore();
        Assert.Equal(expected, _stats.score);
        Assert.Equal(expected, TasksManager.Instance.Total(TaskTarget.Score));
        // With the booster active the same points are reported a second time under a target of
        // their own; without it that target must stay at 0.
        Assert.Equal(booster ? expected : 0, TasksManager.Instance.Total(TaskTarget.ScoreWithScorebooster));
    }

    [Theory]
    [InlineData(0f, 0, 200)]
    [InlineData(9.9f, 0, 200)]   // still running just before its time is up
    [InlineData(10.1f, 0, 100)]  // its time is up: it has left the timers
    [InlineData(0f, 2, 600)]     // doubles the whole multiplier
    public void The_double_score_power_up_on_the_timers_doubles_the_distance_score(float elapsed, int completedSets, int expected)
    {
        UseProfile(completedSets);
        _stats.Powerups = new RecordingPowerupEffects(); // the effects themselves say nothing about double score
        // The rows with 9.9 and 10.1 seconds make sense only while the default duration is 10, so
        // a changed duration fails here first.
        Assert.Equal(10f, _stats.Profile.PowerupDuration(PropType.doubleMultiplier));
        _stats.RegisterPowerup(PropType.doubleMultiplier);
        // Taking the power-up can score by itself, so the distance score is measured from this
        // value on.
        var pickupScore = _stats.score;
        // Time passes before the score is calculated: the doubling depends on whether the timer is
        // still running at the moment of CalculateScore.
        _stats.UpdatePowerupTimes(elapsed);
        _stats.meters = 100;
        _stats.CalculateScore();
        Assert.Equal(expected, _stats.score - pickupScore);
        // Without doubling, 100 meters give 100 x (sets + 1), so more than that means the power-up
        // is running: 200 against 100 and 600 against 300, but not 100 against 100.
        Assert.Equal(expected > 100 * (completedSets + 1), _stats.IsDoubleScoreRunning);
    }

    [Fact]
    public void Score_grows_only_by_new_meters()
    {
        var changes = 0;
        _stats.OnScoreChanged += () => changes++;
        _stats.meters = 10;
        // The first call scores 10 meters and the second finds no new ones, so it adds nothing and
        // raises no event. Going on to 25 adds only the 15 new meters, which makes 25 points and
        // two events.
        _stats.CalculateScore();
        _stats.CalculateScore();
        _stats.meters = 25;
        _stats.CalculateScore();
        Assert.Equal(25, _stats.score);
        Assert.Equal(2, changes);
    }

    [Theory]
    [InlineData(PropType.shield, 30)]
    [InlineData(PropType.coinmagnet, 30)]
    [InlineData(PropType.chest, 30)]
    [InlineData(PropType.letters, 30)]
    [InlineData(PropType.supershoes, 0)]
    [InlineData(PropType.springJump, 0)]
    [InlineData(PropType.gem, 0)]
    public void Pickup_score_is_thirty_times_the_multiplier_for_some_kinds(PropType type, int expected)
    {
        // One completed set makes the multiplier 2, hence the doubled expectation below: 60 points
        // for the kinds that score. The rows with 0 show that the other kinds add nothing at all.
        UseProfile(1);
        _stats.AddScoreForPickup(type);
        Assert.Equal(expected * 2, _stats.score);
    }

    [Fact]
    public void Score_and_coins_read_back_through_the_mask()
    {
        _stats.score = 123456;
        _stats.coins = 77;
        Assert.Equal(123456, _stats.score);
        Assert.Equal(77, _stats.coins);
        // A negative score is stored as 0.
        _stats.score = -5;
        Assert.Equal(0, _stats.score);
    }

    [Fact]
    public void Coin_to_score_conversion_uses_the_raw_multiplier_twice()
    {
        UseProfile(2);
        // Two completed sets give a raw multiplier of 3, and 100 x 3 x 2 is 600. The multiplier is
        // doubled and not squared, which would give 900.
        Assert.Equal(600, _stats.CoinToScoreConversion(100));
    }

    [Fact]
    public void A_second_pickup_restarts_the_timer_with_one_entry()
    {
        var first = _stats.RegisterPowerup(PropType.coinmagnet);
        // Leaves 4 of the 10 seconds. The second pickup must bring the entry back to 10 and not
        // extend it to 14.
        _stats.UpdatePowerupTimes(6f);
        Assert.Equal(4f, first.timeLeft, 3);
        var second = _stats.RegisterPowerup(PropType.coinmagnet);
        // Assert.Single returns the one entry it finds, so the list is shown to hold no duplicate
        // and the entry can be checked further.
        var entry = Assert.Single(_stats.GetActivePowerups());
        Assert.Same(second, entry);
        Assert.Equal(_stats.Profile.PowerupDuration(PropType.coinmagnet), entry.timeLeft);
    }

    [Fact]
    public void An_expired_power_up_leaves_the_list_and_the_count_is_reported()
    {
        _stats.RegisterPowerup(PropType.doubleMultiplier);
        _stats.RegisterPowerup(PropType.shield);
        // Longer than either duration, so both power-ups run out in the same update and the list
        // has to cope with losing two entries in one pass.
        _stats.UpdatePowerupTimes(11f);
        Assert.Empty(_stats.GetActivePowerups());
        // Reads the last report because registering and expiring can each add one. Its magnitude
        // is the number still running, so it has to end at 0.
        Assert.Equal(0, TasksManager.Instance.Reports.Last(r => r.target == TaskTarget.ActivePowerups).magnitude);
    }

    [Fact]
    public void Paused_power_ups_keep_their_time()
    {
        var prop = _stats.RegisterPowerup(PropType.shield);
        _stats.pausePowerups = true;
        // Without the pause this would be far more than the shield lasts.
        _stats.UpdatePowerupTimes(100f);
        Assert.Equal(_stats.Profile.PowerupDuration(PropType.shield), prop.timeLeft);
    }

    [Fact]
    public void Reset_clears_the_run_but_keeps_lifetime_counters_and_the_power_up_list()
    {
        _stats.jumps = 4;
        _stats.stoneHit = 2;
        _stats.coinsCollectedOnLeftTrack = 3;
        _stats.RegisterPowerup(PropType.shield);
        _stats.score = 50;
        // A new run starts jumps and score from zero. Stone hits, the coins of the left lane and
        // the running shield survive, so code that needs them per run cannot rely on Reset.
        _stats.Reset();
        Assert.Equal(0, _stats.jumps);
        Assert.Equal(0, _stats.score);
        Assert.Equal(2, _stats.stoneHit);
        Assert.Equal(3, _stats.coinsCollectedOnLeftTrack);
        Assert.Single(_stats.GetActivePowerups());
    }

    /// <summary>
    /// Attributes can hold only constants, so the rows name a counter and this table supplies the
    /// increment. A name without an entry here throws when looked up. The increment only reads and
    /// writes the property, so the reporting to the missions has to happen in that write.
    /// </summary>
    private static readonly Dictionary<string, Action<GameStats>> AddOne = new()
    {
        ["coins"] = s => s.coins++,
        ["coinsCoinMagnet"] = s => s.coinsCoinMagnet++,
        ["coinsWithFlypack"] = s => s.coinsWithFlypack++,
        ["coinsCollectedOnLeftTrack"] = s => s.coinsCollectedOnLeftTrack++,
        ["coinsCollectedOnCenterTrack"] = s => s.coinsCollectedOnCenterTrack++,
        ["coinsCollectedOnRightTrack"] = s => s.coinsCollectedOnRightTrack++,
        ["coinsInAir"] = s => s.coinsInAir++,
        ["jumps"] = s => s.jumps++,
        ["jumpsOverTrain"] = s => s.jumpsOverTrain++,
        ["jumpsOverStone"] = s => s.jumpsOverStone++,
        ["rolls"] = s => s.rolls++,
        ["rollsLeftTrack"] = s => s.rollsLeftTrack++,
        ["rollsCenterTrack"] = s => s.rollsCenterTrack++,
        ["rollsRightTrack"] = s => s.rollsRightTrack++,
        ["dodgeBarrier"] = s => s.dodgeBarrier++,
        ["jumpBarrier"] = s => s.jumpBarrier++,
        ["trainHit"] = s => s.trainHit++,
        ["stoneHit"] = s => s.stoneHit++,
        ["barrierHit"] = s => s.barrierHit++,
        ["movingTrainHit"] = s => s.movingTrainHit++,
        ["flypackPickups"] = s => s.flypackPickups++,
        ["shieldPickups"] = s => s.shieldPickups++,
        ["coinMagnetsPickups"] = s => s.coinMagnetsPickups++,
        ["doubleMultiplierPickups"] = s => s.doubleMultiplierPickups++,
        ["letterPickups"] = s => s.letterPickups++,
        ["chestPickups"] = s => s.chestPickups++,
        ["pickedUpPowerups"] = s => s.pickedUpPowerups++,
        ["saveMeSymbolPickup"] = s => s.saveMeSymbolPickup++,
    };

    /// <summary>Which mission target each run counter advances, and which "without" mission it spoils.</summary>
    [Theory]
    [InlineData("coins", false, TaskTarget.EarnCoin, 1, TaskTarget.NoCoinsWithoutScore)]
    [InlineData("coins", true, TaskTarget.EarnCoin, 2, TaskTarget.NoCoinsWithoutScore)]
    [InlineData("coinsCoinMagnet", false, TaskTarget.CoinsWithMagnet, 1, null)]
    [InlineData("coinsWithFlypack", false, TaskTarget.CoinsWithJetpack, 1, null)]
    [InlineData("coinsCollectedOnLeftTrack", false, TaskTarget.CollectCoinsLeftLane, 1, null)]
    [InlineData("coinsCollectedOnCenterTrack", false, TaskTarget.CollectCoinsCenterLane, 1, null)]
    [InlineData("coinsCollectedOnRightTrack", false, TaskTarget.CollectCoinsRightLane, 1, null)]
    [InlineData("coinsInAir", false, TaskTarget.EarnCoinWithoutTouchingGround, 1, null)]
    [InlineData("jumps", false, TaskTarget.Jump, 1, TaskTarget.NoJumpsWithoutScore)]
    [InlineData("jumpsOverTrain", false, TaskTarget.JumpTrain, 1, null)]
    [InlineData("jumpsOverStone", false, TaskTarget.JumpStone, 1, null)]
    [InlineData("rolls", false, TaskTarget.Roll, 1, TaskTarget.NoRollsWithoutScore)]
    [InlineData("rollsLeftTrack", false, TaskTarget.RollLeft, 1, null)]
    [InlineData("rollsCenterTrack", false, TaskTarget.RollCenter, 1, null)]
    [InlineData("rollsRightTrack", false, TaskTarget.RollRight, 1, null)]
    [InlineData("dodgeBarrier", false, TaskTarget.RollUnderBarriers, 1, null)]
    [InlineData("dodgeBarrier", false, TaskTarget.DodgeBarriers, 1, null)]
    [InlineData("jumpBarrier", false, TaskTarget.JumpBarriers, 1, null)]
    [InlineData("jumpBarrier", false, TaskTarget.DodgeBarriers, 1, null)]
    [InlineData("trainHit", false, TaskTarget.CrashTrains, 1, null)]
    [InlineData("stoneHit", false, TaskTarget.CrashTrains, 1, null)]
    [InlineData("barrierHit", false, TaskTarget.CrashBarriers, 1, null)]
    [InlineData("movingTrainHit", false, TaskTarget.DieToTrain, 1, null)]
    [InlineData("movingTrainHit", false, TaskTarget.CrashTrains, 1, null)]
    [InlineData("flypackPickups", false, TaskTarget.Jetpack, 1, null)]
    [InlineData("shieldPickups", false, TaskTarget.Shield, 1, null)]
    [InlineData("coinMagnetsPickups", false, TaskTarget.Magnets, 1, null)]
    [InlineData("doubleMultiplierPickups", false, TaskTarget.DoubleMultiplier, 1, null)]
    [InlineData("letterPickups", false, TaskTarget.Letters, 1, null)]
    [InlineData("chestPickups", false, TaskTarget.Chestes, 1, null)]
    [InlineData("pickedUpPowerups", false, TaskTarget.Powerups, 1, TaskTarget.NoPowerUpsWithoutScore)]
    [InlineData("saveMeSymbolPickup", false, TaskTarget.PickupKeys, 1, null)]
    public void Each_run_counter_advances_its_mission_target(string counter, bool doubleCoins, TaskTarget target,
        int expected, TaskTarget? spoils)
    {
        // Double coins affects the target's total: a single coins++ then reports 2. The other rows
        // leave it off.
        _stats.Profile = RunProfile.Default with { HasDoubleCoins = doubleCoins };
        AddOne[counter](_stats);
        // A row checks one target, so a counter that advances two has two rows: dodgeBarrier
        // counts for RollUnderBarriers and for DodgeBarriers.
        Assert.Equal(expected, TasksManager.Instance.Total(target));
        // A counter with a "without" mission must drop that mission's progress; one with none must
        // drop no progress at all, which catches a counter spoiling a mission by mistake.
        if (spoils is { } spoiled) Assert.Contains(spoiled, TasksManager.Instance.RemovedProgress);
        else Assert.Empty(TasksManager.Instance.RemovedProgress);
    }

    [Fact]
    public void One_of_each_power_up_counts_once_a_run_when_the_last_kind_is_picked_up()
    {
        // A current mission counts one of each power-up, so the statistics look for it.
        using var profile = new FreshProfile();
        // The aim of 10 keeps the mission open through both runs below. If it completed, its
        // target would go inactive and the second run would not be looked at.
        MissionTables.Use(
            [MissionTables.Template(TaskType.OneOfEachPowerup, TaskTarget.OneOfEachPowerup), MissionTables.Template(TaskType.Jump, TaskTarget.Jump)],
            [[(TaskType.OneOfEachPowerup, 10), (TaskType.Jump, 5), (TaskType.Jump, 6)]], []);
        Assert.True(TasksManager.Instance.IsTaskTargetActive(TaskTarget.OneOfEachPowerup));
        _stats.shieldPickups++;
        // A repeated kind must not stand in for a missing one: four pickups have been made after
        // the flypack, but only three kinds.
        _stats.shieldPickups++;
        _stats.coinMagnetsPickups++;
        _stats.flypackPickups++;
        Assert.Equal(0, TasksManager.Instance.Total(TaskTarget.OneOfEachPowerup)); // the score doubler is still missing
        _stats.doubleMultiplierPickups++;
        // All four kinds are complete by now, so a further pickup in the same run must leave the
        // total at 1.
        _stats.shieldPickups++;
        Assert.Equal(1, TasksManager.Instance.Total(TaskTarget.OneOfEachPowerup));
        // Starts the next run and forgets the kinds taken so far, so all four are needed again
        // before the total rises to 2.
        _stats.Reset();
        _stats.shieldPickups++;
        _stats.coinMagnetsPickups++;
        _stats.flypackPickups++;
        _stats.doubleMultiplierPickups++;
        Assert.Equal(2, TasksManager.Instance.Total(TaskTarget.OneOfEachPowerup)); // once again in the next run
        // Done here because Dispose of this class does not clear the mission tables, and it comes
        // before the fresh profile is released at the end of the method.
        MissionTables.Clear();
    }
}
