using System.Collections;
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Runner;
using Tovrin.Tracks;

namespace Tovrin.Pickups;

/// <summary>
/// Every coin comes from here and goes back here. Free coins are parked far below the world; the
/// free list grows on demand and is trimmed a few coins at a time by a slow cleanup routine, which keeps
/// as many spares as were ever out at once.
/// Each frame the pool also turns the rotating pickups and switches near coins to opaque.
/// </summary>
public sealed class CoinPool : Behaviour
{
    public const float ParkingHeight = -1000f;

    /// <summary>What new coins are copied from; a plain gold coin when the scene sets none.</summary>
    public GameObject? coinTemplate;
    public int numDeletedPerCleanup = 4;
    public float cleanupIntervalInSeconds = 5f;
    // The lists and sets are sized for as many coins as are ever out at once and more (some 440), so the
    // frame that first hands out that many grows none of them.
    public const int RoomForCoins = 1024;
    public readonly List<PickupRotate> activeRotatePickups = new(RoomForCoins);
    public readonly List<Transform> coins = new(RoomForCoins);
    public readonly List<Transform> activeCoins = new(RoomForCoins);
    public int numberOfActiveCoins;
    public int numberOfActiveCoins_high;
    public Vector3 spawnPoint = new(0f, ParkingHeight, 0f);
    public Vector3 spawnSpacing = new(-20f, 0f, 0f);

    // Membership of the two lists, so that a coin returned twice is not freed twice.
    private readonly HashSet<Transform> _free = new(RoomForCoins);
    private readonly HashSet<Transform> _handedOut = new(RoomForCoins);
    private readonly List<PickupRotate> _rotateScratch = new(RoomForCoins);
    // The coins of one batch being put back, and the test that takes them out of the handed-out list.
    private readonly HashSet<Transform> _returning = new(RoomForCoins);
    private Predicate<Transform>? _isReturning;
    private Wait? _cleanupWait;
    private float _cleanupWaitSeconds;
    private readonly List<Transform> _returningInOrder = new(64);
    // The handed-out coins still on their far materials: the only ones the frame's near test has to look at
    // (most coins out lie behind the runner, already near). A coin leaves it once near or back in the pool. Sized
    // for more coins than a run has out at once (some 400-450), so it does not grow during one.
    private readonly List<Coin> _far = new(512);

    /// <summary>The pool of the current scene, found on first use.</summary>
    /// <summary>The current scene's coin pool (a scene left behind is forgotten with it).</summary>
    public static CoinPool? Instance => Scene.Current?.Instance<CoinPool>();

    public IReadOnlyList<PickupRotate> ActiveRotatingPickups => activeRotatePickups;
    public int NumberOfActiveCoins => numberOfActiveCoins;
    public int FreeCoinCount => coins.Count;

    protected override void Awake()
    {
        if (GameObject.Scene?.Services.Find<CoinPool>() is not { IsDestroyed: false }) GameObject.Scene?.Services.Register(this);
        foreach (var child in Transform.Children.ToArray())
            if (child.GameObject.GetComponent<TrackObject>() != null && _free.Add(child)) coins.Add(child);
    }

    protected override void OnEnable() => StartRoutine(Cleanup(), "Cleanup");

    protected override void OnDisable() => StopRoutine("Cleanup");


    /// <summary>Hands out a free coin, creating one only when none is free.</summary>
    public Transform GetCoin()
    {
        if (coins.Count == 0)
        {
            coinTemplate ??= CoinTemplate.Shared;
            var at = spawnPoint + spawnSpacing * coins.Count;
            var made = TakePrepared(coinTemplate) is { } prepared
                ? prepared.Place(at, Quaternion.Identity, Transform)
                : GameObject.Instantiate(coinTemplate, at, Quaternion.Identity, Transform);
            coins.Add(made.Transform);
            _free.Add(made.Transform);
        }
        var coin = coins[0];
        coins.RemoveAt(0);
        _free.Remove(coin);
        if (!coin.GameObject.ActiveSelf) coin.GameObject.SetActive(true);
        activeCoins.Add(coin);
        _handedOut.Add(coin);
        var component = coin.GameObject.GetComponent<Coin>();
        if (component != null)
        {
            component.Issue++;
            component.pool = this;
            component.isOut = true;
            WatchFar(component);
        }
        numberOfActiveCoins++;
        numberOfActiveCoins_high = Math.Max(numberOfActiveCoins_high, numberOfActiveCoins);
        return coin;
    }

    /// <summary>Takes a coin back. A coin that is already free (or was never handed out) is left alone.</summary>
    public void Put(Transform coin)
    {
        if (Park(coin)) activeCoins.Remove(coin);
    }

    /// <summary>Frees and parks a handed-out coin (all of <see cref="Put(Transform)"/> but leaving <see cref="activeCoins"/>); false when it was not out.</summary>
    private bool Park(Transform coin)
    {
        if (coin.GameObject.IsDestroyed || !_handedOut.Remove(coin)) return false;
        if (coin.GameObject.GetComponent<Coin>() is { } component) component.isOut = false;
        coin.SetParent(Transform);
        var p = coin.Position;
        coin.Position = new Vector3(p.X, ParkingHeight, p.Z);
        coins.Add(coin);
        _free.Add(coin);
        numberOfActiveCoins--;
        return true;
    }

    public void Put(IEnumerable<Transform> returned)
    {
        // A caller's own list is walked in place (putting a coin back changes only the pool's lists); anything
        // else, the pool's own lists included, is copied first. The batch leaves the handed-out list in one pass
        // (one by one, each coin taken out moved the rest of that list, hundreds of coins, down a place).
        if (returned is List<Transform> list && !ReferenceEquals(list, activeCoins) && !ReferenceEquals(list, coins))
        {
            _returningInOrder.Clear();
            for (var i = 0; i < list.Count; i++)
                if (Park(list[i])) _returningInOrder.Add(list[i]);
            if (_returningInOrder.Count > 0) LeaveHandedOut(_returningInOrder);
            _returningInOrder.Clear();
            return;
        }
        foreach (var coin in returned.ToArray()) Put(coin);
    }

    /// <summary>
    /// Takes a batch of parked coins out of <see cref="activeCoins"/>, the order of the rest kept. A line's coins were
    /// handed out one after the other, so they usually sit there side by side in the same order: found from the
    /// first one, they go as one range; any other batch is taken out by a pass over the whole list.
    /// </summary>
    private void LeaveHandedOut(List<Transform> batch)
    {
        var first = -1;
        for (var i = 0; i < activeCoins.Count; i++)
            if (ReferenceEquals(activeCoins[i], batch[0])) { first = i; break; }
        var side = first >= 0 && first + batch.Count <= activeCoins.Count;
        for (var k = 1; side && k < batch.Count; k++) side = ReferenceEquals(activeCoins[first + k], batch[k]);
        if (side)
        {
            activeCoins.RemoveRange(first, batch.Count);
            return;
        }
        _returning.Clear();
        foreach (var coin in batch) _returning.Add(coin);
        activeCoins.RemoveAll(_isReturning ??= _returning.Contains);
        _returning.Clear();
    }

    public bool IsHandedOut(Transform coin) => _handedOut.Contains(coin);

    /// <summary>Lists a coin on its far materials for the near test (once; the test drops it when it is back in the pool).</summary>
    internal void WatchFar(Coin coin)
    {
        if (coin.hasChanged || coin.watchedFar) return;
        coin.watchedFar = true;
        _far.Add(coin);
    }

    /// <summary>
    /// The free-list positions one cleanup pass destroys: from the last down to max(0, k − n − 1),
    /// which is n + 1 coins while enough are free, and all of them when n or fewer are.
    /// </summary>
    public static (int from, int to) CleanupRange(int freeCount, int numDeletedPerCleanup)
    {
        var n = Math.Min(freeCount, numDeletedPerCleanup);
        return (freeCount - 1, Math.Max(0, freeCount - n - 1));
    }

    /// <summary>One cleanup pass over the free coins.</summary>
    public void CleanupOnce()
    {
        if (coins.Count == 0) return;
        var (from, to) = CleanupRange(coins.Count, numDeletedPerCleanup);
        for (var i = from; i >= to; i--)
        {
            var coin = coins[i];
            coins.RemoveAt(i);
            _free.Remove(coin);
            GameObject.Destroy(coin.GameObject);
        }
    }

    /// <summary>
    /// The free coins the slow cleanup leaves alone: as many as were ever out at once, so a run in its stride
    /// reuses its coins instead of destroying spares and making them again later.
    /// </summary>
    public int SparesKept => numberOfActiveCoins_high;

    /// <summary>One slow-cleanup pass: like <see cref="CleanupOnce"/>, but never below <see cref="SparesKept"/>.</summary>
    public void TrimSpares()
    {
        if (coins.Count <= SparesKept) return;
        var (from, to) = CleanupRange(coins.Count, numDeletedPerCleanup);
        to = Math.Max(to, SparesKept);
        for (var i = from; i >= to; i--)
        {
            var coin = coins[i];
            coins.RemoveAt(i);
            _free.Remove(coin);
            GameObject.Destroy(coin.GameObject);
        }
    }

    private IEnumerator Cleanup()
    {
        while (true)
        {
            TrimSpares();
            var seconds = MathF.Max(cleanupIntervalInSeconds, 0.1f);
            // One wait while the interval stays what it was, not a new one every pass.
            if (_cleanupWait == null || _cleanupWaitSeconds != seconds)
            {
                _cleanupWait = Wait.Seconds(seconds);
                _cleanupWaitSeconds = seconds;
            }
            yield return _cleanupWait;
        }
    }

    // ---- coins copied ahead -------------------------------------------------------------------

    /// <summary>
    /// Copies of the coin made over the first frames (<see cref="PrepareFrom"/> on, <see cref="PreparedPerFrame"/>
    /// a frame, counted in the pool's frames so seeded runs stay the same) up to <see cref="PreparedCoins"/>: a
    /// new coin then only comes to life (it wakes and its collider is filed when it would have been anyway), so
    /// the pool's growth to as many coins as are ever out at once copies nothing in a run's frames.
    /// </summary>
    public const int PreparedCoins = 512;
    public const int PrepareFrom = 45;
    public const int PreparedPerFrame = 8;

    private readonly Stack<PreparedCopy> _prepared = new(PreparedCoins);
    private GameObject? _preparedFrom;
    private int _frames;

    /// <summary>Copies made ahead and not yet used.</summary>
    public int PreparedCount => _prepared.Count;

    private PreparedCopy? TakePrepared(GameObject template) =>
        ReferenceEquals(template, _preparedFrom) && _prepared.TryPop(out var copy) ? copy : null;

    private void PrepareStep()
    {
        if (++_frames < PrepareFrom || _frames >= PrepareFrom + PreparedCoins / PreparedPerFrame + 1) return;
        var template = coinTemplate ?? CoinTemplate.Shared;
        if (!ReferenceEquals(template, _preparedFrom))
        {
            _prepared.Clear();
            _preparedFrom = template;
        }
        for (var i = 0; i < PreparedPerFrame && _prepared.Count < PreparedCoins; i++) _prepared.Push(GameObject.Prepare(template));
    }

    protected override void Update()
    {
        PrepareStep();
        var runner = Character.Instance;
        var runnerZ = runner != null && runner.GameObject.Scene == GameObject.Scene ? runner.Transform.Position.Z : 0f;

        // Turning can disable a rotator, which takes it out of the list: walk a copy.
        _rotateScratch.Clear();
        _rotateScratch.AddRange(activeRotatePickups);
        foreach (var rotate in _rotateScratch)
        {
            if (!rotate.Enabled) continue;
            if (rotate.z + 50f < runnerZ) rotate.Enabled = false;
            else rotate.Turn(Time.time);
        }

        var camera = Camera.Main;
        if (camera != null && camera.GameObject.Scene != GameObject.Scene) camera = GameObject.Scene?.FindObjectOfType<Camera>();
        var cameraZ = camera?.Transform.Position.Z ?? runnerZ;
        var aheadAlpha = Track.Instance?.aheadAlpha ?? 600f;
        // Every coin out that is still far and has come near switches to its near materials; the list is kept in
        // its order, those now near or back in the pool dropped from it.
        var kept = 0;
        for (var i = 0; i < _far.Count; i++)
        {
            var coin = _far[i];
            if (coin.isOut && !coin.hasChanged && !coin.IsDestroyed)
            {
                var z = coin.Transform.Position.Z;
                if (runnerZ >= z || z - cameraZ <= aheadAlpha) coin.ChangeMats();
                else
                {
                    _far[kept++] = coin;
                    continue;
                }
            }
            coin.watchedFar = false;
        }
        _far.RemoveRange(kept, _far.Count - kept);
    }
}
