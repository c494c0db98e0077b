using Tovrin.Engine;
using Tovrin.Run;
using Tovrin.Runner;
using Tovrin.Common;

namespace Tovrin.App.Autoplay;

/// <summary>
/// Keeps one record per finished run (distance, score, coins, moves, stumbles, how it ended) for the
/// run report. It listens to the run controller's end-of-run notification and the runner's stumbles.
/// </summary>
public sealed class RunHistory : Behaviour
{
    public sealed record RunRecord(
        int Run, double Seconds, float Meters, int Score, int Coins, int Jumps, int Rolls, int LaneChanges,
        int Stumbles, string DeathType, string HitTag, string HitName, bool Finished = true,
        double LaneDistance = 0, double GroundDistance = 0, double AirDistance = 0, int JumpsOverTrain = 0)
    {
        /// <summary>The kind of obstacle the run ended on (see <see cref="Character.LastHitObstacle"/>).</summary>
        public string Obstacle { get; init; } = "";

        /// <summary>Pickups taken in the run, by kind.</summary>
        public IReadOnlyDictionary<string, int> Pickups { get; init; } = new Dictionary<string, int>();

        /// <summary>What the power-ups did in the run: flights, landings, headstarts, tramcar rides and seconds under each.</summary>
        public PowerupRecord Powerups { get; init; } = PowerupRecord.Empty;

        public IReadOnlyDictionary<string, object?> ToReport() => new Dictionary<string, object?>
        {
            ["run"] = Run,
            ["seconds"] = Math.Round(Seconds, 3),
            ["meters"] = Meters,
            ["score"] = Score,
            ["coins"] = Coins,
            ["jumps"] = Jumps,
            ["rolls"] = Rolls,
            ["laneChanges"] = LaneChanges,
            ["laneDistance"] = LaneDistance,
            ["groundDistance"] = GroundDistance,
            ["airDistance"] = AirDistance,
            ["jumpsOverTrain"] = JumpsOverTrain,
            ["stumbles"] = Stumbles,
            ["deathType"] = DeathType,
            ["hitTag"] = HitTag,
            ["hitName"] = HitName,
            ["obstacle"] = Obstacle,
            ["finished"] = Finished,
            ["pickups"] = PickupTally.AsReport(Pickups),
            ["jetpackFlights"] = Powerups.JetpackFlights,
            ["jetpackLandings"] = Powerups.JetpackLandings,
            ["headstarts"] = Powerups.Headstarts,
            ["tramcarRides"] = Powerups.TramcarRides,
            ["boardsUsed"] = Powerups.BoardsUsed,
            ["boardCrashes"] = Powerups.BoardCrashes,
            ["powerupSeconds"] = Powerups.SecondsReport(),
        };
    }

    private readonly List<RunRecord> _runs = new();
    private Character? _runner;
    private int _stumbles;
    private RunEvents? _events;
    private bool _pending;

    public IReadOnlyList<RunRecord> Runs => _runs;

    /// <summary>Runs started so far, the one under way included.</summary>
    public int RunsStarted { get; private set; }

    protected override void OnEnable()
    {
        if (_events != null || GameObject.Scene is not { } scene) return;
        _events = RunEvents.Of(scene);
        _events.GameStarted += HandleStarted;
        _events.GameEnded += HandleEnded;
    }

    protected override void OnDestroy()
    {
        if (_events != null)
        {
            _events.GameStarted -= HandleStarted;
            _events.GameEnded -= HandleEnded;
        }
        if (_runner != null) _runner.OnStumble -= HandleStumble;
    }

    private void HandleStarted()
    {
        if (_runner == null)
        {
            _runner = Character.Instance;
            if (_runner != null) _runner.OnStumble += HandleStumble;
        }
        RunsStarted++;
        _stumbles = 0;
    }

    private void HandleStumble(Character.StumbleType type, Character.StumbleHorizontalHit h, Character.StumbleVerticalHit v, string name) => _stumbles++;

    // The death type is decided before the run ends, but the statistics are final a little later
    // (the distance keeps its last value): record on the next frame.
    private void HandleEnded() => _pending = true;

    protected override void Update()
    {
        if (_pending) Record();
    }

    private void Record()
    {
        _pending = false;
        var game = Game.Instance;
        var stats = GameStats.Instance;
        var runner = _runner ?? Character.Instance;
        _runs.Add(WithDistances(new RunRecord(_runs.Count + 1, stats.duration, stats.meters, stats.score, stats.coins, stats.jumps,
            stats.rolls, stats.trackChanges, _stumbles, game?.dieType.ToString() ?? "None",
            runner?.lastHitTag ?? "", runner?.LastHitName ?? "") { Pickups = PickupTally.Of(stats), Powerups = PowerupRecord.Of(stats), Obstacle = runner?.LastHitObstacle ?? "" }, stats, game));
    }

    private static RunRecord WithDistances(RunRecord record, GameStats stats, Game? game)
    {
        var perMeter = game?.distancePerMeter ?? 8f;
        return record with
        {
            LaneDistance = RunDistanceFigures.Metres(RunDistanceFigures.LaneUnits(stats), perMeter),
            GroundDistance = RunDistanceFigures.Metres(stats.metersRunGround, perMeter),
            AirDistance = RunDistanceFigures.Metres(stats.metersFly, perMeter),
            JumpsOverTrain = stats.jumpsOverTrain,
        };
    }

    /// <summary>The run under way, if any, as it stands (it has not ended: no death type).</summary>
    public RunRecord? CurrentRun()
    {
        var game = Game.Instance;
        if (game == null || _pending || !game.IsInGame.Value || game.isDead || RunsStarted <= _runs.Count) return null;
        var stats = GameStats.Instance;
        var runner = _runner ?? Character.Instance;
        return WithDistances(new RunRecord(_runs.Count + 1, game.GetDuration(), stats.meters, stats.score, stats.coins, stats.jumps,
            stats.rolls, stats.trackChanges, _stumbles, "None", runner?.lastHitTag ?? "", runner?.LastHitName ?? "", Finished: false)
            { Pickups = PickupTally.Of(stats), Powerups = PowerupRecord.Of(stats) },
            stats, game);
    }

    /// <summary>
    /// Adds "runsPlayed" (runs started) and one entry per run to the report; the run still under way at
    /// exit is listed too, marked unfinished, and counts in the median with the time it has lasted so far.
    /// </summary>
    public void AddTo(RunReport report)
    {
        if (_pending) Record();
        var all = new List<RunRecord>(_runs);
        if (CurrentRun() is { } current) all.Add(current);
        report.Set("runsPlayed", all.Count);
        report.Set("runsFinished", _runs.Count);
        report.Set("runs", all.Select(r => r.ToReport()).ToList());
        if (all.Count == 0) return;
        var seconds = all.Select(r => r.Seconds).OrderBy(s => s).ToList();
        var mid = seconds.Count / 2;
        var median = seconds.Count % 2 == 1 ? seconds[mid] : (seconds[mid - 1] + seconds[mid]) / 2.0;
        report.Set("medianRunSeconds", Math.Round(median, 3));
        report.Set("totalCoins", all.Sum(r => r.Coins));
        report.Set("totalJumps", all.Sum(r => r.Jumps));
        report.Set("totalRolls", all.Sum(r => r.Rolls));
        report.Set("totalLaneChanges", all.Sum(r => r.LaneChanges));
        report.Set("totalPickups", PickupTally.AsReport(PickupTally.Sum(all.Select(r => r.Pickups))));
        var powerups = PowerupRecord.Sum(all.Select(r => r.Powerups));
        report.Set("totalJetpackFlights", powerups.JetpackFlights);
        report.Set("totalJetpackLandings", powerups.JetpackLandings);
        report.Set("totalHeadstarts", powerups.Headstarts);
        report.Set("totalTramcarRides", powerups.TramcarRides);
        report.Set("totalBoardsUsed", powerups.BoardsUsed);
        report.Set("totalBoardCrashes", powerups.BoardCrashes);
        report.Set("totalPowerupSeconds", powerups.SecondsReport());
        // What the runs that ended ran into, by kind of obstacle.
        report.Set("deathsByObstacle", _runs.GroupBy(r => r.Obstacle.Length > 0 ? r.Obstacle : "unknown").OrderBy(g => g.Key, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => (object?)g.Count()));
    }
}
