using Tovrin.Engine;
using Tovrin.Tracks;

namespace Tovrin.Pickups;

/// <summary>A single coin spot in a piece: it borrows a coin from the pool while its piece is laid.</summary>
public sealed class CoinPlaceholder : TrackObjectListener
{
    public Transform? coin;
    public CoinPool? coinPool;

    protected override void Awake()
    {
        base.Awake();
        coinPool = CoinPool.Instance;
    }

    protected override void HandleActivate()
    {
        coinPool ??= CoinPool.Instance;
        if (coinPool == null) return;
        // Laid again without being taken out first: keep the coin it has instead of leaking it.
        if (coin == null || !coinPool.IsHandedOut(coin)) coin = coinPool.GetCoin();
        coin.SetParent(Transform);
        coin.Position = Transform.Position;
        coin.GameObject.GetComponent<TrackObject>()?.Activate();
    }

    protected override void HandleDeactivate()
    {
        if (coin == null) return;
        coin.GameObject.GetComponent<TrackObject>()?.Deactivate();
        coinPool?.Put(coin);
        coin = null;
    }
}
