using System.Collections;
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Tracks;

namespace Tovrin.Pickups;

/// <summary>
/// The jetpack's trail of coins at flight height: it holds a lane for a while, then drifts to a
/// neighbouring lane (or stays), one coin per frame from the start of the flight.
/// </summary>
public sealed class InAirCoinsManager : Behaviour
{
    public float stayInTrackDistance = 60f;
    public float coinDistance = 30f;
    /// <summary>How far a drift to the next lane takes (the jetpack's lane-change length).</summary>
    public float characterChangeTrackLength = 60f;
    // Room for a long trail at load (a jetpack flight lays some 100-200 coins on a few dozen lane keys), so
    // the first flight does not grow them.
    public readonly List<Transform> coins = new(512);
    public KeyframeCurve curve = new(256);
    public CoinPool? coinPool;
    public Track? track;
    private readonly Rng _rng = Rng.CreateIndependent(4242);
    private Routine? _placing;
    private readonly List<(float z, int lane)> _laneKeys = new(256);

    /// <summary>Starts the trail's lane draws over from a seed of its own.</summary>
    public void Reseed(int seed) => _rng.Reseed(seed);

    /// <summary>The current scene's in-air coins manager (a scene left behind is forgotten with it).</summary>
    public static InAirCoinsManager? Instance => Scene.Current?.Instance<InAirCoinsManager>();

    protected override void Awake()
    {
        if (GameObject.Scene?.Services.Find<InAirCoinsManager>() is not { IsDestroyed: false }) GameObject.Scene?.Services.Register(this);
        coinPool = CoinPool.Instance;
        track = Track.Instance;
    }

    /// <summary>
    /// The lane keys of a trail: (z, lane) pairs, the first stretch in the middle lane. Nothing when the
    /// step along the track would not advance (a bad tuning would otherwise never end).
    /// </summary>
    public static List<(float z, int lane)> BuildLaneKeys(float startZ, float length, float stay, float change, int lanes, Func<int> drawStep)
    {
        var keys = new List<(float z, int lane)>();
        BuildLaneKeys(startZ, length, stay, change, lanes, new FuncStep(drawStep), keys);
        return keys;
    }

    /// <summary>Something that draws the next drift (-1, 0 or 1).</summary>
    public interface ILaneStep { int Next(); }

    private readonly struct FuncStep(Func<int> draw) : ILaneStep { public int Next() => draw(); }

    private readonly struct RngStep(Rng rng) : ILaneStep { public int Next() => rng.Range(-1, 2); }

    /// <summary>As above, into <paramref name="keys"/> (cleared first).</summary>
    public static void BuildLaneKeys<TStep>(float startZ, float length, float stay, float change, int lanes, TStep drawStep,
        List<(float z, int lane)> keys) where TStep : struct, ILaneStep
    {
        keys.Clear();
        if (length <= 0f) return;
        if (!(stay + change > 0f))
        {
            Log.Error("The jetpack coin trail needs a positive lane length; no trail laid.");
            return;
        }
        var z = startZ;
        var lane = 1;
        while (true)
        {
            keys.Add((z, lane));
            keys.Add((z + stay, lane));
            lane = Math.Clamp(lane + drawStep.Next(), 0, Math.Max(lanes - 1, 0));
            keys.Add((z + stay + change, lane));
            z += change + stay;
            if (!(z < startZ + length)) break;
        }
    }

    public void Spawn(float startZ, float length, float height)
    {
        track ??= Track.Instance;
        coinPool ??= CoinPool.Instance;
        var lanes = track?.numberOfTracks ?? 3;
        curve.Clear();
        // Flat tangents: each drift eases from one lane into the next without swinging past it, so the
        // trail never leaves the outer lanes (smooth tangents overshoot where a hold meets a drift).
        BuildLaneKeys(startZ, length, stayInTrackDistance, characterChangeTrackLength, lanes, new RngStep(_rng), _laneKeys);
        foreach (var (z, lane) in _laneKeys)
            curve.AddKey(z, track?.GetTrackX(lane) ?? 20f * lane, 0f, 0f);
        if (_placing is { IsDone: false }) _placing.Cancel();
        if (!(coinDistance > 0f))
        {
            Log.Error("The jetpack coin distance must be positive; no trail laid.");
            return;
        }
        _placing = StartRoutine(Place(startZ, length, height), "PlaceInAirCoins");
    }

    private IEnumerator Place(float startZ, float length, float height)
    {
        for (var z = startZ; z < startZ + length; z += coinDistance)
        {
            if (coinPool == null) yield break;
            var coin = coinPool.GetCoin();
            var x = curve.Evaluate(z);
            var ground = track != null ? track.GetPosition(x, z) : new Vector3(x - 20f, 0f, z);
            coin.Position = ground + Vector3.UnitY * height;
            coin.GameObject.GetComponent<TrackObject>()?.Activate();
            coins.Add(coin);
            yield return null;
        }
    }

    /// <summary>The flight is over: every trail coin goes back, switched off like any taken-out coin.</summary>
    public void ReleaseCoins()
    {
        if (_placing is { IsDone: false }) _placing.Cancel();
        foreach (var coin in coins) coin.GameObject.GetComponent<TrackObject>()?.Deactivate();
        (coinPool ?? CoinPool.Instance)?.Put(coins);
        coins.Clear();
    }
}
