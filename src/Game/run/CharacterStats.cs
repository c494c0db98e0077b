/*
 * Counts what the runner does by subscribing to its events once, when the component starts. Jumps,
 * rolls, lane changes, passed obstacles and critical hits go straight into counters on the current
 * GameStats. Stumbles take another path: the collider's name is mapped to a mission target, which
 * is reported to TasksManager and may advance a current task.
 */
using Tovrin.Engine;
using Tovrin.Progression;
using Tovrin.Runner;

namespace Tovrin.Run;

/// <summary>Turns the runner's events into run statistics and mission reports.</summary>
public sealed class CharacterStats : Behaviour
{
    private Character? _runner;

    protected override void Start()
    {
        // A runner on this object wins over the global one; with neither, nothing is subscribed
        // and nothing is counted.
        _runner = GetComponent<Character>() ?? Character.Instance;
        if (_runner == null) return;
        _runner.OnChangeTrack += _ => Stats.trackChanges++;
        _runner.OnJump += () => Stats.jumps++;
        _runner.OnRoll += CountRoll;
        _runner.OnJumpOverTrain += () => Stats.jumpsOverTrain++;
        _runner.OnJumpOverStone += () => Stats.jumpsOverStone++;
        _runner.OnPassedObstacle += CountPassedObstacle;
        _runner.OnCriticalHit += CountCriticalHit;
        _runner.OnStumble += (_, _, _, name) => ReportStumble(name);
    }

    /// <summary>
    /// Looked up on each event rather than kept from Start, so a count lands in whichever instance
    /// is current at that moment.
    /// </summary>
    private static GameStats Stats => GameStats.Instance;

    private void CountRoll()
    {
        Stats.rolls++;
        // The total has already risen, so a lane index outside 0 to 2 adds to it alone. A roll in
        // lane 1 raises both rolls and rollsCenterTrack.
        switch (_runner?.trackIndex)
        {
            case 0: Stats.rollsLeftTrack++; break;
            case 1: Stats.rollsCenterTrack++; break;
            case 2: Stats.rollsRightTrack++; break;
        }
    }

    private static void CountPassedObstacle(Character.ObstacleType type)
    {
        switch (type)
        {
            case Character.ObstacleType.JumpTrain: Stats.jumpsOverTrain++; break;
            case Character.ObstacleType.JumpStone: Stats.jumpsOverStone++; break;
            case Character.ObstacleType.RollBarrier: Stats.dodgeBarrier++; break;
            case Character.ObstacleType.JumpBarrier: Stats.jumpBarrier++; break;
        }
    }

    /// <summary>
    /// Piece shares the stone counter; a type without a case, such as FallSide, changes no counter.
    /// </summary>
    private static void CountCriticalHit(Character.CriticalHitType type)
    {
        switch (type)
        {
            case Character.CriticalHitType.Piece:
            case Character.CriticalHitType.Stone: Stats.stoneHit++; break;
            case Character.CriticalHitType.Train: Stats.trainHit++; break;
            case Character.CriticalHitType.Barrier: Stats.barrierHit++; break;
            case Character.CriticalHitType.MovingTrain: Stats.movingTrainHit++; break;
            case Character.CriticalHitType.FallCliff: Stats.fallIntoCliff++; break;
        }
    }

    /// <summary>A stumble counts towards a mission chosen by what the runner bumped into.</summary>
    public static TaskTarget? StumbleTarget(string colliderName) => colliderName switch
    {
        "blocker_standard" or "blocker_jump" or "blocker_roll" => TaskTarget.BumpBarrier,
        "lightSignal" => TaskTarget.BumpLightSignal,
        "bush" or "powerbox" => TaskTarget.BumpBush,
        "side" or "collider" => null,
        _ => TaskTarget.BumpTrain,
    };

    private static void ReportStumble(string colliderName)
    {
        // A null target ("side" or "collider") reports nothing, while an unlisted name counts as
        // BumpTrain.
        if (StumbleTarget(colliderName) is { } target) TasksManager.Instance.PlayerDidThis(target, 1);
    }
}
