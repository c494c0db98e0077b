using Tovrin.Engine;
using Tovrin.Run;
using Tovrin.Runner;
using Tovrin.Tracks;

namespace Tovrin.Pickups;

/// <summary>
/// A straight line of coins along the object's forward direction, filled from the pool when its
/// piece is laid. Lines higher than <see cref="topLevelHight"/> are roof-top lines: hidden unless the
/// runner is up there when they are laid.
/// </summary>
public sealed class CoinLine : TrackObjectListener
{
    public float length = 100f;
    public float coinSpacing = 15f;
    public readonly List<Transform> activeCoins = new();
    public CoinLineManager? coinLineManager;
    public CoinPool? coinPool;
    public float topLevelHight = 70f;

    private bool _isTopLevel;

    protected override void Awake()
    {
        base.Awake();
        coinLineManager = CoinLineManager.Instance;
        coinPool = CoinPool.Instance;
    }

    /// <summary>Distances along the line at which coins sit; none for a bad spacing.</summary>
    public static List<float> CoinOffsets(float length, float spacing, string owner)
    {
        var offsets = new List<float>();
        if (length <= 0f) return offsets;
        if (!(spacing > 0f))
        {
            Log.Error("Coin spacing must be positive; no coins placed on " + owner + ".");
            return offsets;
        }
        for (var d = 0f; d < length; d += spacing) offsets.Add(d);
        return offsets;
    }

    protected override void HandleActivate()
    {
        coinPool ??= CoinPool.Instance;
        if (coinPool == null) return;
        if (activeCoins.Count > 0) RemoveCoins(); // laid again without being taken out
        var origin = Transform.Position;
        var forward = Transform.Forward;
        // The offsets of CoinOffsets, walked in place (laying a piece makes no list, and no path unless it is logged).
        if (length > 0f && !(coinSpacing > 0f)) CoinOffsets(length, coinSpacing, Transform.Path);
        else for (var d = 0f; length > 0f && d < length; d += coinSpacing)
        {
            var coin = coinPool.GetCoin();
            coin.SetParent(Transform);
            coin.Position = origin + forward * d;
            coin.GameObject.GetComponent<TrackObject>()?.Activate();
            activeCoins.Add(coin);
        }

        _isTopLevel = origin.Y > topLevelHight;
        if (!_isTopLevel) return;
        coinLineManager ??= CoinLineManager.Instance;
        coinLineManager.AddLine(this);
        var runner = Character.Instance;
        if (runner != null && runner.Transform.Position.Y > topLevelHight && Game.Instance is not { IsInFlypackMode: true })
            ToggleCoinVisibility(true);
    }

    protected override void HandleDeactivate()
    {
        // Show before returning: a hidden line's coins must not go back to the pool switched off.
        if (_isTopLevel) (coinLineManager ?? CoinLineManager.Instance).RemoveLine(this);
        _isTopLevel = false;
        RemoveCoins();
    }

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Collider> _colliders = new();

    /// <summary>Shows or hides every renderer and collider of the placed coins.</summary>
    public void ToggleCoinVisibility(bool active)
    {
        foreach (var coin in activeCoins)
        {
            _renderers.Clear();
            coin.GameObject.GetComponentsInChildren(_renderers, true);
            foreach (var r in _renderers) r.Enabled = active;
            _colliders.Clear();
            coin.GameObject.GetComponentsInChildren(_colliders, true);
            foreach (var c in _colliders) c.Enabled = active;
        }
        _renderers.Clear();
        _colliders.Clear();
    }

    public void RemoveCoins()
    {
        foreach (var coin in activeCoins) coin.GameObject.GetComponent<TrackObject>()?.Deactivate();
        (coinPool ?? CoinPool.Instance)?.Put(activeCoins);
        activeCoins.Clear();
    }
}
