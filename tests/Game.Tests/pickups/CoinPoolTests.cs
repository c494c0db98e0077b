using System.Numerics;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Pickups;

public sealed class CoinPoolTests : IDisposable
{
    private readonly PickupFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Never_hands_out_the_same_coin_twice_even_when_one_is_returned_twice()
    {
        var a = _f.Pool.GetCoin();
        _f.Pool.Put(a);
        _f.Pool.Put(a); // a careless second return must not free it twice
        var handed = new List<Transform>();
        for (var i = 0; i < 10; i++) handed.Add(_f.Pool.GetCoin());
        Assert.Equal(handed.Count, handed.Distinct().Count());
        Assert.Equal(10, _f.Pool.NumberOfActiveCoins);
    }

    [Fact]
    public void Get_coin_with_an_empty_free_list_creates_exactly_one()
    {
        var before = _f.Pool.Transform.ChildCount;
        var coin = _f.Pool.GetCoin();
        Assert.Equal(before + 1, _f.Pool.Transform.ChildCount);
        Assert.Equal(0, _f.Pool.FreeCoinCount);
        Assert.Equal(1, _f.Pool.numberOfActiveCoins_high);
        Assert.NotNull(coin.GameObject.GetComponent<Coin>());
    }

    [Fact]
    public void Returned_coins_are_parked_below_the_world_and_reused()
    {
        var coin = _f.Pool.GetCoin();
        coin.Position = new Vector3(5f, 3f, 700f);
        _f.Pool.Put(coin);
        Assert.Equal(new Vector3(5f, CoinPool.ParkingHeight, 700f), coin.Position);
        Assert.Same(coin, _f.Pool.GetCoin());
    }

    [Theory]
    [InlineData(12, 4, 11, 7)]
    [InlineData(3, 4, 2, 0)]
    [InlineData(5, 4, 4, 0)]
    [InlineData(1, 4, 0, 0)]
    public void Cleanup_range(int free, int perCleanup, int from, int to) =>
        Assert.Equal((from, to), CoinPool.CleanupRange(free, perCleanup));

    [Fact]
    public void A_cleanup_pass_destroys_five_of_twelve_free_coins()
    {
        var coins = Enumerable.Range(0, 12).Select(_ => _f.Pool.GetCoin()).ToList();
        _f.Pool.Put(coins);
        _f.Pool.CleanupOnce();
        Assert.Equal(7, _f.Pool.FreeCoinCount);
        Assert.True(coins.Take(7).All(c => !c.GameObject.IsDestroyed));
        Assert.True(coins.Skip(7).All(c => c.GameObject.IsDestroyed));
    }

    [Fact]
    public void Every_emitter_gives_its_coins_back_when_its_piece_leaves()
    {
        var piece = new GameObject("piece");
        var line = _f.AddEmitter<CoinLine>(piece, new Vector3(0f, 0f, 100f));
        var arc = _f.AddEmitter<CoinJumpCurve>(piece, new Vector3(20f, 0f, 200f));
        var spot = _f.AddEmitter<CoinPlaceholder>(piece, new Vector3(-20f, 0f, 300f));
        var objects = piece.GetComponentsInChildren<TrackObject>(true);

        foreach (var o in objects) o.Activate();
        Assert.Equal(7, line.activeCoins.Count);
        Assert.True(arc.coins.Count > 3);
        Assert.NotNull(spot.coin);
        Assert.Equal(7 + arc.coins.Count + 1, _f.Pool.NumberOfActiveCoins);

        foreach (var o in objects) o.Deactivate();
        Assert.Equal(0, _f.Pool.NumberOfActiveCoins);
        Assert.Empty(_f.Pool.activeCoins);
        Assert.All(_f.Pool.coins, c => Assert.Same(_f.Pool.Transform, c.Parent));

        // Laid and taken out again: the same coins come round, none are created.
        var total = _f.Pool.FreeCoinCount;
        foreach (var o in objects) o.Activate();
        foreach (var o in objects) o.Deactivate();
        Assert.Equal(total, _f.Pool.FreeCoinCount);
    }

    [Fact]
    public void A_placeholder_laid_twice_keeps_one_coin()
    {
        var piece = new GameObject("piece");
        var spot = _f.AddEmitter<CoinPlaceholder>(piece, new Vector3(0f, 0f, 50f));
        var trackObject = spot.GetComponent<TrackObject>()!;
        trackObject.Activate();
        trackObject.Activate();
        Assert.Equal(1, _f.Pool.NumberOfActiveCoins);
        trackObject.Deactivate();
        Assert.Equal(0, _f.Pool.NumberOfActiveCoins);
    }

    [Fact]
    public void Rotating_pickups_stop_turning_once_50_behind_the_runner()
    {
        var near = _f.Pool.GetCoin();
        var far = _f.Pool.GetCoin();
        near.Position = new Vector3(0f, 0f, 51f);
        far.Position = new Vector3(0f, 0f, 49f);
        near.GameObject.GetComponent<TrackObject>()!.Activate();
        far.GameObject.GetComponent<TrackObject>()!.Activate();
        Assert.Equal(2, _f.Pool.ActiveRotatingPickups.Count);

        _f.SetRunnerZ(100f);
        _f.Tick();
        Assert.True(near.GameObject.GetComponent<PickupRotate>()!.Enabled);  // 49 behind
        Assert.False(far.GameObject.GetComponent<PickupRotate>()!.Enabled);  // 51 behind
        Assert.Single(_f.Pool.ActiveRotatingPickups);
    }

    [Fact]
    public void Coins_turn_opaque_once_within_the_fade_distance()
    {
        var near = _f.Pool.GetCoin();
        var far = _f.Pool.GetCoin();
        near.Position = new Vector3(0f, 0f, 500f);
        far.Position = new Vector3(0f, 0f, 700f);
        _f.Tick();
        Assert.True(near.GameObject.GetComponent<Coin>()!.hasChanged);
        Assert.False(far.GameObject.GetComponent<Coin>()!.hasChanged);
        far.GameObject.GetComponent<TrackObject>()!.Deactivate();
        Assert.Same(CoinMaterials.GoldFaded, far.GameObject.GetComponent<Coin>()!.meshRenderer!.SharedMaterial);
    }
}
