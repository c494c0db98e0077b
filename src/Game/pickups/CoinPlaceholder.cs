using Tovrin.Engine;

namespace Tovrin;

/// <summary>A single coin spot in a piece: it borrows a coin from the pool while its piece is laid.</summary>
public sealed class CoinPlaceholder : Behaviour
{
    public Transform? coin;
    public CoinPool? coinPool;
    private TrackObject? _trackObject;

    protected override void Awake()
    {
        coinPool = CoinPool.Instance;
        _trackObject = GetComponent<TrackObject>() ?? GameObject.AddComponent<TrackObject>();
        _trackObject.OnActivate += HandleActivate;
        _trackObject.OnDeactivate += HandleDeactivate;
    }

    protected override void OnDestroy()
    {
        if (_trackObject == null) return;
        _trackObject.OnActivate -= HandleActivate;
        _trackObject.OnDeactivate -= HandleDeactivate;
    }

    private void HandleActivate()
    {
        coinPool ??= CoinPool.Instance;
        if (coinPool == null) return;
        // Laid again without being taken out first: keep the coin it has instead of leaking it.
        if (coin == null || !coinPool.IsHandedOut(coin)) coin = coinPool.GetCoin();
        coin.SetParent(Transform);
        coin.Position = Transform.Position;
        coin.GameObject.GetComponent<TrackObject>()?.Activate();
    }

    private void HandleDeactivate()
    {
        if (coin == null) return;
        coin.GameObject.GetComponent<TrackObject>()?.Deactivate();
        coinPool?.Put(coin);
        coin = null;
    }
}
