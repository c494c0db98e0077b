using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Progression;
using Tovrin.Common;

namespace Tovrin.Run;

/// <summary>
/// Everything counted during one run: distance, score, coins, moves, hits and pickups, plus the power-ups
/// running now with their time left. Counters report to the missions as they change.
/// </summary>
public sealed partial class GameStats
{
    /// <summary>The host's run statistics.</summary>
    public static GameStats Instance => HostContext.Current.Services.GetOrAdd(static () => new GameStats());

    /// <summary>Starts over with a fresh object (tests, a new headless session).</summary>
    internal static void ResetInstance() => HostContext.Current.Services.Remove<GameStats>();

    private static TasksManager Tasks => TasksManager.Instance;

    public event Action? OnCoinsChanged;
    public event Action? OnCoinsIncreased;
    public event Action? OnScoreChanged;
    public event Action? OnJumpsChanged;
    public event Action? OnRollsChanged;

    private readonly List<ActiveProp> _activePowerups = new();
    public readonly Dictionary<PropType, bool> TaskEachPowerupPickupStatus = new(PropTypeComparer.Instance)
    {
        [PropType.coinmagnet] = false,
        [PropType.doubleMultiplier] = false,
        [PropType.flypack] = false,
        [PropType.shield] = false,
        [PropType.supershoes] = false,
    };

    /// <summary>The profile of the run being counted; the run controller sets it when a run starts.</summary>
    public RunProfile Profile { get; set; } = RunProfile.Default;

    /// <summary>The scene's power-up effects (double score is theirs); none means no power-up runs.</summary>
    public IPowerupEffects? Powerups { get; set; }

    public bool pausePowerups;
    public bool PAUSEPOWERUPS { get => pausePowerups; set => pausePowerups = value; }
    public bool scoreBoosterActivated;

    private float _metersLastUsedForScore;

    public List<ActiveProp> GetActivePowerups() => _activePowerups;

    /// <summary>The multiplier applied to distance and pickup score right now.</summary>
    public int ScoreMultiplier
    {
        get
        {
            var multiplier = Profile.RawMultiplier;
            if (scoreBoosterActivated) multiplier += 5;
            if (IsDoubleScoreRunning) multiplier *= 2;
            return multiplier;
        }
    }

    /// <summary>
    /// The double-score power-up runs: it is on the run's power-up timers (every timed power-up is
    /// registered there when it starts, and leaves when its time is up), or the scene's effects say so.
    /// </summary>
    public bool IsDoubleScoreRunning
    {
        get
        {
            foreach (var p in _activePowerups)
                if (p.type == PropType.doubleMultiplier) return true;
            return Powerups is { IsDoubleScoreRunning: true };
        }
    }

    /// <summary>Coins turned into score on the game-over screen.</summary>
    public int CoinToScoreConversion(int coins) => coins * Profile.RawMultiplier * 2;

    // ---- score ------------------------------------------------------------------------------------

    /// <summary>Adds the score for the meters run since the last call.</summary>
    public void CalculateScore()
    {
        if (meters <= _metersLastUsedForScore) return;
        var delta = meters - _metersLastUsedForScore;
        _metersLastUsedForScore = meters;
        var gained = (int)(delta * ScoreMultiplier);
        score += gained;

        Tasks.PlayerDidThis(TaskTarget.Score, gained);
        Tasks.PlayerDidThis(TaskTarget.NoCoinsWithoutScore, gained);
        Tasks.PlayerDidThis(TaskTarget.NoRollsWithoutScore, gained);
        Tasks.PlayerDidThis(TaskTarget.NoJumpsWithoutScore, gained);
        if (_activePowerups.Count == 0 || (_activePowerups.Count == 1 && _activePowerups[0].type == PropType.helmet))
            Tasks.PlayerDidThis(TaskTarget.NoPowerUpsWithoutScore, gained);
        if (scoreBoosterActivated) Tasks.PlayerDidThis(TaskTarget.ScoreWithScorebooster, gained);
        OnScoreChanged?.Invoke();
    }

    /// <summary>
    /// The runner has been carried back to <paramref name="toMeters"/> (a tutorial pull-back): the distance
    /// score for the metres beyond it is taken back, at today's multiplier, and those metres score again
    /// when they are run again. The score thus keeps to the metres.
    /// </summary>
    public void TakeBackDistanceScore(float toMeters)
    {
        if (!(toMeters < _metersLastUsedForScore)) return;
        score -= (int)((_metersLastUsedForScore - MathF.Max(toMeters, 0f)) * ScoreMultiplier);
        _metersLastUsedForScore = MathF.Max(toMeters, 0f);
    }

    /// <summary>Score for picking up a power-up, a mystery box or a letter.</summary>
    public void AddScoreForPickup(PropType type)
    {
        var isPowerup = type is PropType.doubleMultiplier or PropType.coinmagnet or PropType.flypack or PropType.shield;
        var isOther = type is PropType.chest or PropType.letters;
        if (!isPowerup && !isOther) return;
        var gained = 30 * ScoreMultiplier;
        score += gained;
        Tasks.PlayerDidThis(TaskTarget.Score, gained);
        Tasks.PlayerDidThis(TaskTarget.NoCoinsWithoutScore, gained);
        Tasks.PlayerDidThis(TaskTarget.NoRollsWithoutScore, gained);
        Tasks.PlayerDidThis(TaskTarget.NoJumpsWithoutScore, gained);
        if (isOther) Tasks.PlayerDidThis(TaskTarget.NoPowerUpsWithoutScore, gained);
    }

    // ---- power-ups --------------------------------------------------------------------------------

    public ActiveProp RegisterPowerup(PropType type)
    {
        var prop = new ActiveProp
        {
            type = type,
            timeActivated = Time.time,
            timeLeft = type == PropType.headstart2000 ? 0f : Profile.PowerupDuration(type),
        };
        prop.duration = prop.timeLeft;
        for (var i = _activePowerups.Count - 1; i >= 0; i--)
            if (_activePowerups[i].type == type) _activePowerups.RemoveAt(i);
        AddScoreForPickup(type);
        _activePowerups.Add(prop);
        ReportActivePowerups();
        return prop;
    }

    public void UpdatePowerupTimes(float deltaTime)
    {
        if (pausePowerups) return;
        var game = Game.Instance;
        var flying = game is { IsInFlypackMode: true };
        var helmet = Helmet.Instance;
        var hoverboardUp = helmet is { isActive: true };

        for (var i = _activePowerups.Count - 1; i >= 0; i--)
        {
            var prop = _activePowerups[i];
            if (flying && prop.type is PropType.helmet or PropType.shield) continue;
            if (hoverboardUp && prop.type == PropType.shield) continue;
            prop.timeLeft -= deltaTime;
            if (prop.timeLeft >= 0f) continue;

            switch (prop.type)
            {
                case PropType.flypack or PropType.headstart2000 when flying:
                    continue;
                case PropType.helmet:
                    var coolDown = (helmet?.WaitForParticlesDelay ?? 0f) + Profile.BoardCoolDown;
                    if (prop.timeLeft > -coolDown) continue;
                    helmet?.ResetToIdle();
                    break;
            }
            _activePowerups.RemoveAt(i);
            ReportActivePowerups();
        }
    }

    public void RemoveHoverHelmPowerup() => ExpireAll(PropType.helmet);
    public void RemoveShieldPowerup() => ExpireAll(PropType.shield);

    private void ExpireAll(PropType type)
    {
        foreach (var p in _activePowerups)
            if (p.type == type) p.timeLeft = 0f;
    }

    public void ClearPowerups()
    {
        _activePowerups.Clear();
        Tasks.RemoveProgressForThis(TaskTarget.ActivePowerups);
    }

    private void ReportActivePowerups()
    {
        Tasks.RemoveProgressForThis(TaskTarget.ActivePowerups);
        Tasks.PlayerDidThis(TaskTarget.ActivePowerups, _activePowerups.Count);
    }

    // ---- reset ------------------------------------------------------------------------------------

    /// <summary>Starts the counters of a new run. Lifetime-of-app counters and the power-up list are kept.</summary>
    public void Reset()
    {
        duration = 0f;
        _metersLastUsedForScore = 0f;
        _score.Value = 0;
        coins = 0;
        _coinsCoinMagnet = _coinsWithFlypack = 0;
        grindedTrains = 0;
        _jumps = 0;
        meters = 0f;
        metersRunLeftTrack = metersRunCenterTrack = metersRunRightTrack = 0f;
        metersFly = metersRunGround = metersRunStone = metersRunStation = 0f;
        _jumpsOverStone = 0;
        _rolls = 0;
        _rollsLeftTrack = _rollsCenterTrack = _rollsRightTrack = 0;
        trackChanges = 0;
        _dodgeBarrier = _jumpBarrier = _jumpsOverTrain = 0;
        _trainHit = _barrierHit = 0;
        _letterPickups = _chestPickups = _pickedUpPowerups = 0;
        superChestPickups = 0;
        OnJumpsChanged?.Invoke();
        OnRollsChanged?.Invoke();
        flypackPickups = 0;
        superShoesPickups = 0;
        shieldPickups = 0;
        coinMagnetsPickups = 0;
        doubleMultiplierPickups = 0;
        scoreBoosterActivated = false;
        ResetPowerupFigures();
    }
}
