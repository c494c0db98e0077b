/*
 * Keeps the tallies of a run and turns writes to them into mission progress. Most counters are
 * properties whose setter stores the new value and then reports to Tasks, so a caller's ++ is
 * enough to drive both. A report belongs to the assignment, not to the size of the change. The
 * power-up pickup counters share SetPowerupPickups, which also marks kinds in
 * TaskEachPowerupPickupStatus for the one-of-each mission. Score and the plain public fields
 * report nothing.
 */
using Tovrin.Common;
using Tovrin.Profile;
using Tovrin.Progression;
namespace Tovrin.Run;

/// <summary>The run's counters; most setters report a mission event.</summary>
public sealed partial class GameStats
{
    private MaskedInt _score;
    private MaskedInt _coins;
    private int _coinsCoinMagnet, _coinsWithFlypack, _coinsLeft, _coinsCenter, _coinsRight, _coinsInAir;
    private int _jumps, _jumpsOverTrain, _jumpsOverStone, _rolls, _rollsLeftTrack, _rollsCenterTrack, _rollsRightTrack;
    private int _dodgeBarrier, _jumpBarrier, _trainHit, _stoneHit, _barrierHit, _movingTrainHit;
    private int _flypackPickups, _superShoesPickups, _shieldPickups, _coinMagnetsPickups, _doubleMultiplierPickups;
    private int _letterPickups, _chestPickups, _pickedUpPowerups, _saveMeSymbolPickup;

    public float duration;
    /// <summary>
    /// Game.UpdateMeters overwrites this from the runner's position instead of adding to it: z =
    /// 100 at 8 units per meter is 12.5, stored as 13.
    /// </summary>
    public float meters;
    public float metersRunLeftTrack, metersRunCenterTrack, metersRunRightTrack;
    public float metersFly, metersRunGround, metersRunStone, metersRunStation;
    public int trackChanges;
    public int fallIntoCliff;
    public int grindedTrains;

    public int score
    {
        get => _score.Value;
        // A deduction larger than the score stops at zero: 30 minus 50 stores 0, not -20.
        set => _score.Value = Math.Max(0, value);
    }

    public int coins
    {
        get => _coins.Value;
        set
        {
            _coins.Value = value;
            // Writing zero acts as a clear: listeners of OnCoinsChanged still hear it, but no
            // mission progress moves and OnCoinsIncreased stays silent.
            if (value != 0)
            {
                // The amount comes from the profile, not from the change in value: going from 4 to
                // 5 coins reports 2 with double coins and 1 without.
                Tasks.PlayerDidThis(TaskTarget.EarnCoin, Profile.HasDoubleCoins ? 2 : 1);
                Tasks.RemoveProgressForThis(TaskTarget.NoCoinsWithoutScore);
            }
            OnCoinsChanged?.Invoke();
            if (value != 0) OnCoinsIncreased?.Invoke();
        }
    }

    /// <summary>
    /// Unlike coins, this setter has no zero check, so assigning 0 also reports to the mission.
    /// </summary>
    public int coinsCoinMagnet { get => _coinsCoinMagnet; set { _coinsCoinMagnet = value; Tasks.PlayerDidThis(TaskTarget.CoinsWithMagnet); } }
    public int coinsWithFlypack { get => _coinsWithFlypack; set { _coinsWithFlypack = value; Tasks.PlayerDidThis(TaskTarget.CoinsWithJetpack); } }
    public int coinsCollectedOnLeftTrack { get => _coinsLeft; set { _coinsLeft = value; Tasks.PlayerDidThis(TaskTarget.CollectCoinsLeftLane); } }
    public int coinsCollectedOnCenterTrack { get => _coinsCenter; set { _coinsCenter = value; Tasks.PlayerDidThis(TaskTarget.CollectCoinsCenterLane); } }
    public int coinsCollectedOnRightTrack { get => _coinsRight; set { _coinsRight = value; Tasks.PlayerDidThis(TaskTarget.CollectCoinsRightLane); } }
    public int coinsInAir { get => _coinsInAir; set { _coinsInAir = value; Tasks.PlayerDidThis(TaskTarget.EarnCoinWithoutTouchingGround); } }

    public int jumps
    {
        get => _jumps;
        set
        {
            // Stored before the event and the reports, so a listener that reads jumps back gets
            // the new count.
            _jumps = value;
            OnJumpsChanged?.Invoke();
            Tasks.PlayerDidThis(TaskTarget.Jump);
            Tasks.RemoveProgressForThis(TaskTarget.NoJumpsWithoutScore);
        }
    }

    public int jumpsOverTrain { get => _jumpsOverTrain; set { _jumpsOverTrain = value; Tasks.PlayerDidThis(TaskTarget.JumpTrain); } }
    public int jumpsOverStone { get => _jumpsOverStone; set { _jumpsOverStone = value; Tasks.PlayerDidThis(TaskTarget.JumpStone); } }

    public int rolls
    {
        get => _rolls;
        set
        {
            _rolls = value;
            OnRollsChanged?.Invoke();
            Tasks.PlayerDidThis(TaskTarget.Roll);
            Tasks.RemoveProgressForThis(TaskTarget.NoRollsWithoutScore);
        }
    }

    public int rollsLeftTrack { get => _rollsLeftTrack; set { _rollsLeftTrack = value; Tasks.PlayerDidThis(TaskTarget.RollLeft); } }
    public int rollsCenterTrack { get => _rollsCenterTrack; set { _rollsCenterTrack = value; Tasks.PlayerDidThis(TaskTarget.RollCenter); } }
    public int rollsRightTrack { get => _rollsRightTrack; set { _rollsRightTrack = value; Tasks.PlayerDidThis(TaskTarget.RollRight); } }

    public int dodgeBarrier
    {
        get => _dodgeBarrier;
        // Feeds its own mission and one shared with jumpBarrier: two increments here and one there
        // make two RollUnderBarriers reports, one JumpBarriers report and three DodgeBarriers
        // reports.
        set { _dodgeBarrier = value; Tasks.PlayerDidThis(TaskTarget.RollUnderBarriers); Tasks.PlayerDidThis(TaskTarget.DodgeBarriers); }
    }

    public int jumpBarrier
    {
        get => _jumpBarrier;
        set { _jumpBarrier = value; Tasks.PlayerDidThis(TaskTarget.JumpBarriers); Tasks.PlayerDidThis(TaskTarget.DodgeBarriers); }
    }

    public int trainHit { get => _trainHit; set { _trainHit = value; Tasks.PlayerDidThis(TaskTarget.CrashTrains); } }
    public int stoneHit { get => _stoneHit; set { _stoneHit = value; Tasks.PlayerDidThis(TaskTarget.CrashTrains); } }
    public int barrierHit { get => _barrierHit; set { _barrierHit = value; Tasks.PlayerDidThis(TaskTarget.CrashBarriers); } }

    public int movingTrainHit
    {
        get => _movingTrainHit;
        set { _movingTrainHit = value; Tasks.PlayerDidThis(TaskTarget.DieToTrain); Tasks.PlayerDidThis(TaskTarget.CrashTrains); }
    }

    /// <summary>
    /// Game.PickupFlypack increments this after starting the flypack; Megaheadstart enters the same
    /// state without touching the counter, so a headstart is not a pickup.
    /// </summary>
    public int flypackPickups { get => _flypackPickups; set => SetPowerupPickups(ref _flypackPickups, value, PropType.flypack, TaskTarget.Jetpack); }
    public int superShoesPickups { get => _superShoesPickups; set => SetPowerupPickups(ref _superShoesPickups, value, PropType.supershoes, null); }
    public int shieldPickups { get => _shieldPickups; set => SetPowerupPickups(ref _shieldPickups, value, PropType.shield, TaskTarget.Shield); }
    public int coinMagnetsPickups { get => _coinMagnetsPickups; set => SetPowerupPickups(ref _coinMagnetsPickups, value, PropType.coinmagnet, TaskTarget.Magnets); }
    public int doubleMultiplierPickups { get => _doubleMultiplierPickups; set => SetPowerupPickups(ref _doubleMultiplierPickups, value, PropType.doubleMultiplier, TaskTarget.DoubleMultiplier); }

    public int letterPickups { get => _letterPickups; set { _letterPickups = value; Tasks.PlayerDidThis(TaskTarget.Letters); } }
    public int chestPickups { get => _chestPickups; set { _chestPickups = value; Tasks.PlayerDidThis(TaskTarget.Chestes); } }

    /// <summary>Super mystery boxes picked up on the track; no mission counts them. Reset per run.</summary>
    public int superChestPickups;

    public int pickedUpPowerups
    {
        get => _pickedUpPowerups;
        set
        {
            _pickedUpPowerups = value;
            // Adds one to the player's own statistic per assignment, whatever value is written, so
            // raise this counter one pickup at a time.
            PlayerInfo.Instance.stats[Stat.PickupPowerup] += 1;
            Tasks.PlayerDidThis(TaskTarget.Powerups);
            Tasks.RemoveProgressForThis(TaskTarget.NoPowerUpsWithoutScore);
        }
    }

    public int saveMeSymbolPickup { get => _saveMeSymbolPickup; set { _saveMeSymbolPickup = value; Tasks.PlayerDidThis(TaskTarget.PickupKeys); } }

    /// <summary>Each of the five power-up kinds counts once per run towards the one-of-each mission.</summary>
    private void SetPowerupPickups(ref int field, int value, PropType kind, TaskTarget? target)
    {
        field = value;
        // Zero re-arms the kind for the one-of-each mission and returns before any report. It also
        // creates the dictionary entry that the lookup below depends on.
        if (value == 0)
        {
            TaskEachPowerupPickupStatus[kind] = false;
            return;
        }
        // Super shoes pass null here, having no pickup mission of their own.
        if (target is { } t) Tasks.PlayerDidThis(t);
        // Kinds are marked only while the mission is active, so earlier pickups do not count
        // towards it. A kind without an entry is skipped, and so is one already marked: a second
        // magnet changes nothing here.
        if (Tasks.IsTaskTargetActive(TaskTarget.OneOfEachPowerup)
            && TaskEachPowerupPickupStatus.TryGetValue(kind, out var counted) && !counted)
        {
            // Must be set before the check below, which reads this kind's mark too. With magnet,
            // multiplier and flypack marked, a shield completes the four and reports.
            TaskEachPowerupPickupStatus[kind] = true;
            // Counted once a run, when the last of the track's four power-ups is picked up.
            if (OneOfEachKinds.All(k => TaskEachPowerupPickupStatus.GetValueOrDefault(k)))
                Tasks.PlayerDidThis(TaskTarget.OneOfEachPowerup, 1);
        }
    }

    /// <summary>The power-ups that lie on the track: one of each in a run counts for the one-of-each mission.</summary>
    private static readonly PropType[] OneOfEachKinds = [PropType.coinmagnet, PropType.doubleMultiplier, PropType.flypack, PropType.shield];
}
