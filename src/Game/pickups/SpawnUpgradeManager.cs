using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Tracks;

namespace Tovrin.Pickups;

/// <summary>
/// The power-up spawner: decides what, if anything, stands at each spawn point of a freshly laid piece.
/// Items are spread over the run (nothing in the first 250 m, then at least 300 m apart), each kind keeps
/// its own minimum distance from the upgrade table, and the draw among the eligible kinds follows the
/// table's spawn weights. A daily-word letter wins whenever one is still to be found and the word lasts.
/// One per game scene; the run start restarts it.
/// </summary>
public sealed class SpawnUpgradeManager : ISpawnSelection
{
    /// <summary>The letter's weight while the word lasts: in practice it is the choice whenever it is eligible.</summary>
    public const long LetterWeight = 1_500_000_000;
    public const float FirstItemMeters = 250f;
    public const float SpacingMeters = 300f;

    /// <summary>One kind of item a spawn point can hold.</summary>
    public sealed class PickupType
    {
        public PickupType(PropType kind, Func<SpawnUpgrade, GameObject?> getObject)
        {
            Kind = kind;
            GetObject = getObject;
        }

        public PropType Kind { get; }
        public Func<SpawnUpgrade, GameObject?> GetObject { get; }
        /// <summary>Weight of the kind in the draw (never negative).</summary>
        public long spawnProbability;
        /// <summary>The table's minimum metres between two of this kind.</summary>
        public float minimumMeters;
        /// <summary>Track distance that must pass after this kind was placed before it is placed again.</summary>
        public float spawnDistanceMin;
        /// <summary>Track distance beyond which this kind may next be placed.</summary>
        public float spawnZ;
        /// <summary>How often this kind was chosen since the spawner was made (all runs of the scene).</summary>
        public int placed;
    }

    private readonly Rng _random;
    private readonly IDailyLetterOffer _letters;
    private readonly Func<float> _distancePerMeter;
    private readonly LogOnce _log = new();

    /// <summary>The kinds in draw order: letter, ×2, jetpack, shield, magnet, key, mystery box.</summary>
    public IReadOnlyList<PickupType> pickups { get; }
    public PickupType dailyLetter => pickups[0];

    /// <summary>Minimum track distance between two placed items of any kind.</summary>
    public float spawnSpacing { get; private set; }
    /// <summary>Track distance beyond which the next item may be placed.</summary>
    public float spawnZ { get; private set; }

    /// <param name="random">The spawner's own generator.</param>
    /// <param name="letters">Whether a daily-word letter is still to be found.</param>
    /// <param name="rows">The upgrade table's row of a kind, or null when it has none.</param>
    /// <param name="distancePerMeter">World units per displayed metre (the run controller's), read at every restart.</param>
    public SpawnUpgradeManager(Rng random, IDailyLetterOffer letters, Func<PropType, Upgrade?> rows, Func<float> distancePerMeter)
    {
        _random = random;
        _letters = letters;
        _distancePerMeter = distancePerMeter;
        pickups = new[]
        {
            Build(PropType.letters, s => s.dailyLetter, rows),
            Build(PropType.doubleMultiplier, s => s.doubleScoreMultiplier, rows),
            Build(PropType.flypack, s => s.flypackPickup, rows),
            Build(PropType.shield, s => s.shield, rows),
            Build(PropType.coinmagnet, s => s.magnetBooster, rows),
            Build(PropType.gem, s => s.gem, rows),
            Build(PropType.chest, s => s.mysteryBox, rows),
        };
        // Letters keep no distance of their own: one may stand at every eligible point.
        dailyLetter.minimumMeters = 0f;
        Restart();
    }

    /// <summary>World units per metre the current run's distances were set with.</summary>
    public float Meters { get; private set; } = 1f;

    /// <summary>The spawner of a game scene: seeded from the run's seed, restarted at every run start.</summary>
    public static SpawnUpgradeManager ForScene(Scene scene, IDailyLetterOffer letters)
    {
        var manager = new SpawnUpgradeManager(Rng.CreateIndependent(SeedSalt), letters, Upgrades.Get,
            () => scene.Instance<Run.Game>()?.distancePerMeter ?? DefaultDistancePerMeter);
        Run.RunEvents.Of(scene).GameStarted += manager.Restart;
        return manager;
    }

    /// <summary>World units per metre when the scene has no run controller yet.</summary>
    public const float DefaultDistancePerMeter = 8f;

    /// <summary>Salt of the spawner's generator, so it draws apart from the track's.</summary>
    public const int SeedSalt = 4_301;

    private static PickupType Build(PropType kind, Func<SpawnUpgrade, GameObject?> get, Func<PropType, Upgrade?> rows)
    {
        var type = new PickupType(kind, get);
        var row = rows(kind);
        if (row == null)
        {
            Log.Warning("The upgrade table has no row for " + kind + ": the power-up spawner never places it.");
            return type;
        }
        type.spawnProbability = Math.Max(0, row.spawnProbability);
        type.minimumMeters = Math.Max(0, row.minimumMeters);
        return type;
    }

    /// <summary>A new run: the first item beyond 250 m, items 300 m apart, no kind held back.</summary>
    public void Restart()
    {
        var m = _distancePerMeter();
        Meters = m > 0f && float.IsFinite(m) ? m : DefaultDistancePerMeter;
        foreach (var p in pickups) p.spawnDistanceMin = Meters * p.minimumMeters;
        spawnSpacing = SpacingMeters * Meters;
        spawnZ = FirstItemMeters * Meters;
        foreach (var p in pickups) p.spawnZ = float.MinValue;
    }

    /// <summary>Recomputes the letter's weight from the daily word.</summary>
    public void CheckDailyLetterSpawnRate()
    {
        if (_letters.NewLetter == '\0') dailyLetter.spawnProbability = 0;
        else if (_letters.TimeLeft > TimeSpan.Zero) dailyLetter.spawnProbability = LetterWeight;
        else
        {
            if (dailyLetter.spawnProbability != 0) Log.Info("time ran out sorry, no more letters for you");
            dailyLetter.spawnProbability = 0;
        }
    }

    /// <summary>The kind placed at track distance <paramref name="z"/>, or null; updates the spacing state.</summary>
    private readonly List<PickupType> _eligible = new();

    public PickupType? Choose(float z)
    {
        CheckDailyLetterSpawnRate();
        if (!(spawnZ < z)) return null;
        // A kind of weight 0 can never be drawn, so it does not make a point eligible: a point where only
        // such kinds are free stays empty without pushing the next item back.
        var eligible = _eligible; // kept from point to point: choosing allocates nothing
        eligible.Clear();
        for (var i = 0; i < pickups.Count; i++)
            if (pickups[i].spawnZ < z && pickups[i].spawnProbability > 0) eligible.Add(pickups[i]);
        if (eligible.Count == 0) return null;

        // Running sums in 64 bits: the letter's weight beside authored weights passes an int's range.
        long total = 0;
        foreach (var p in eligible) total = SaturatingAdd(total, p.spawnProbability);
        PickupType? chosen = null;
        if (total > 0)
        {
            var r = _random.Range(1L, total == long.MaxValue ? long.MaxValue : total + 1);
            long sum = 0;
            foreach (var p in eligible)
            {
                sum = SaturatingAdd(sum, p.spawnProbability);
                if (sum >= r && p.spawnProbability > 0) { chosen = p; break; }
            }
        }
        if (chosen != null)
        {
            chosen.spawnZ = z + chosen.spawnDistanceMin;
            chosen.placed++;
        }
        spawnZ = z + spawnSpacing;
        return chosen;
    }

    private static long SaturatingAdd(long a, long b) => b > long.MaxValue - a ? long.MaxValue : a + b;

    /// <summary>Chooses at a spawn point: the chosen item joins <paramref name="objects"/>, every other one is switched off.</summary>
    public void Select(SpawnUpgrade spawn, List<GameObject> objects)
    {
        var chosen = Choose(spawn.Transform.Position.Z);
        for (var i = 0; i < pickups.Count; i++) // by index: a foreach over the read-only list would box its enumerator
        {
            var p = pickups[i];
            var item = p.GetObject(spawn);
            if (item == null || item.IsDestroyed) continue;
            if (p == chosen) objects.Add(item);
            else item.SetActive(false);
        }
        if (chosen != null && chosen.GetObject(spawn) == null)
            _log.Info("A spawn point has no " + chosen.Kind + " item; it stays empty there.");
    }
}
