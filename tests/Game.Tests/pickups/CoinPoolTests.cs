/*
 * Exercises CoinPool: handing coins out, taking them back singly or in batches, copying some ahead
 * and trimming the spares. A coin moves between the free list and activeCoins, and the tests watch
 * both counts together so that a coin in neither or in both is noticed. Other tests follow coins
 * through their emitters and through the frame updates that stop distant rotation and switch
 * materials near the runner. The scene starts without a run, so the tests choose when frames pass
 * and where the runner is.
 */
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Pickups;

public sealed class CoinPoolTests : IDisposable
{
    private readonly GameScene _f = new(startRun: false);

    private static CoinPool Pool => CoinPool.Instance!;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Had the second return put the coin on the free list again, two of the ten calls below would
    /// give the same one.
    /// </summary>
    [Fact]
    public void Never_hands_out_the_same_coin_twice_even_when_one_is_returned_twice()
    {
        var a = Pool.GetCoin();
        Pool.Put(a);
        Pool.Put(a); // a careless second return must not free it twice
        var handed = new List<Transform>();
        for (var i = 0; i < 10; i++) handed.Add(Pool.GetCoin());
        Assert.Equal(handed.Count, handed.Distinct().Count());
        Assert.Equal(10, Pool.NumberOfActiveCoins);
    }

    /// <summary>
    /// Ten coins are out and number 2 goes back early. The batch names six entries, but 2 is
    /// already back and 6 appears twice, so four coins (0, 4, 6 and 8) are really returned.
    /// </summary>
    [Fact]
    public void A_batch_put_back_leaves_the_other_coins_out_in_their_order_and_skips_those_not_out()
    {
        var out10 = Enumerable.Range(0, 10).Select(_ => Pool.GetCoin()).ToList();
        Pool.Put(out10[2]);
        // Every other coin, one already back and one twice: each of the rest goes back once.
        var batch = new List<Transform> { out10[0], out10[2], out10[4], out10[6], out10[6], out10[8] };
        var freeBefore = Pool.FreeCoinCount;

        Pool.Put(batch);

        // Compares order as well as content: removing a batch must not shuffle the coins that stay
        // out.
        Assert.Equal(new[] { out10[1], out10[3], out10[5], out10[7], out10[9] }, Pool.activeCoins);
        Assert.Equal(5, Pool.NumberOfActiveCoins);
        Assert.Equal(freeBefore + 4, Pool.FreeCoinCount);
        Assert.All(new[] { 0, 4, 6, 8 }, i => Assert.Equal(CoinPool.ParkingHeight, out10[i].Position.Y));
        Assert.Equal(6, batch.Count); // the caller's list is left as it was
    }

    /// <summary>
    /// No frame has passed yet, so nothing is copied ahead and the coin must be made on the spot,
    /// with no spare left on the free list.
    /// </summary>
    [Fact]
    public void Get_coin_with_an_empty_free_list_creates_exactly_one()
    {
        var before = Pool.Transform.ChildCount;
        var coin = Pool.GetCoin();
        Assert.Equal(before + 1, Pool.Transform.ChildCount);
        Assert.Equal(0, Pool.FreeCoinCount);
        Assert.Equal(1, Pool.numberOfActiveCoins_high);
        Assert.NotNull(coin.GameObject.GetComponent<Coin>());
    }

    [Fact]
    public void Coins_are_copied_ahead_in_the_first_frames_and_a_new_coin_then_comes_from_them()
    {
        // The frame preparation starts at, plus one frame for each group of copies, plus two
        // frames of margin.
        var frames = CoinPool.PrepareFrom + CoinPool.PreparedCoins / CoinPool.PreparedPerFrame + 2;
        _f.Tick(CoinPool.PrepareFrom - 2);
        // Nothing may be copied before the starting frame; the next Tick covers the rest of the
        // total.
        Assert.Equal(0, Pool.PreparedCount);
        _f.Tick(frames - (CoinPool.PrepareFrom - 2));
        Assert.Equal(CoinPool.PreparedCoins, Pool.PreparedCount);
        var children = Pool.Transform.ChildCount;

        var coin = Pool.GetCoin();

        Assert.Equal(CoinPool.PreparedCoins - 1, Pool.PreparedCount);
        Assert.Same(Pool.Transform, coin.Parent);
        // Prepared copies are not children of the pool until they are handed out, so the count
        // rises by one even though nothing new is built.
        Assert.Equal(children + 1, Pool.Transform.ChildCount);
        Assert.True(coin.GameObject.ActiveInHierarchy);
        Assert.Same(_f.Scene, coin.GameObject.Scene);
        var component = coin.GameObject.GetComponent<Coin>()!;
        // A copy whose references still pointed at the template would turn or disable the wrong
        // object.
        Assert.Same(coin.Find("pivot"), component.PivotTransform); // its own parts, not the template's
        Assert.Same(coin.GameObject.GetComponent<BoxCollider>(), component.pickupCollider);
    }

    [Fact]
    public void Returned_coins_are_parked_below_the_world_and_reused()
    {
        var coin = Pool.GetCoin();
        coin.Position = new Vector3(5f, 3f, 700f);
        Pool.Put(coin);
        // Only the height changes; x and z stay where the coin was last used.
        Assert.Equal(new Vector3(5f, CoinPool.ParkingHeight, 700f), coin.Position);
        Assert.Same(coin, Pool.GetCoin());
    }

    /// <summary>
    /// The range runs downwards and includes both ends, from free - 1 to free - 1 - perCleanup but
    /// not below 0. For 12 and 4 that is 11 to 7, five coins; for 3 and 4 the lower end would be -2
    /// and becomes 0.
    /// </summary>
    [Theory]
    [InlineData(12, 4, 11, 7)]
    [InlineData(3, 4, 2, 0)]
    [InlineData(5, 4, 4, 0)]
    [InlineData(1, 4, 0, 0)]
    public void Cleanup_range(int free, int perCleanup, int from, int to) =>
        Assert.Equal((from, to), CoinPool.CleanupRange(free, perCleanup));

    /// <summary>
    /// Indices 11 down to 7 are destroyed, so the seven coins returned first survive. This relies
    /// on a batch joining the free list in its own order.
    /// </summary>
    [Fact]
    public void A_cleanup_pass_destroys_five_of_twelve_free_coins()
    {
        var coins = Enumerable.Range(0, 12).Select(_ => Pool.GetCoin()).ToList();
        Pool.Put(coins);
        Pool.CleanupOnce();
        Assert.Equal(7, Pool.FreeCoinCount);
        Assert.True(coins.Take(7).All(c => !c.GameObject.IsDestroyed));
        Assert.True(coins.Skip(7).All(c => c.GameObject.IsDestroyed));
    }

    [Theory]
    // free coins, the most that were ever out at once, the free coins left after a minute
    [InlineData(12, 12, 12)] // a run in its stride keeps every spare it needed
    [InlineData(20, 3, 3)] // more spares than were needed are trimmed down to that
    [InlineData(6, 0, 0)]
    public void The_slow_cleanup_keeps_as_many_spares_as_were_ever_out_at_once(int free, int mostOut, int left)
    {
        Pool.Put(Enumerable.Range(0, free).Select(_ => Pool.GetCoin()).ToList());
        // Overwritten after the coins were fetched, because fetching them had already raised the
        // mark to the number of free coins.
        Pool.numberOfActiveCoins_high = mostOut;
        _f.RunFor(60f);
        Assert.Equal(left, Pool.FreeCoinCount);
        Assert.Equal(0, Pool.NumberOfActiveCoins);
    }

    [Fact]
    public void Every_emitter_gives_its_coins_back_when_its_piece_leaves()
    {
        var piece = new GameObject("piece");
        var line = Emitters.Add<CoinLine>(piece, new Vector3(0f, 0f, 100f));
        var arc = Emitters.Add<CoinJumpCurve>(piece, new Vector3(20f, 0f, 200f));
        var spot = Emitters.Add<CoinPlaceholder>(piece, new Vector3(-20f, 0f, 300f));
        var objects = piece.GetComponentsInChildren<TrackObject>(true);

        foreach (var o in objects) o.Activate();
        Assert.Equal(7, line.activeCoins.Count);
        Assert.True(arc.coins.Count > 3);
        Assert.NotNull(spot.coin);
        // Seven from the line, one from the placeholder and the rest from the arc: the pool must
        // count each coin an emitter holds once.
        Assert.Equal(7 + arc.coins.Count + 1, Pool.NumberOfActiveCoins);

        foreach (var o in objects) o.Deactivate();
        Assert.Equal(0, Pool.NumberOfActiveCoins);
        Assert.Empty(Pool.activeCoins);
        // Coins must hang under the pool again, or they would go along with the piece that used
        // them.
        Assert.All(Pool.coins, c => Assert.Same(Pool.Transform, c.Parent));

        // Laid and taken out again: the same coins come round, none are created.
        var total = Pool.FreeCoinCount;
        foreach (var o in objects) o.Activate();
        foreach (var o in objects) o.Deactivate();
        Assert.Equal(total, Pool.FreeCoinCount);
    }

    /// <summary>
    /// Unlike a jump arc, which lays a second set, a placeholder holds one coin however often it is
    /// activated.
    /// </summary>
    [Fact]
    public void A_placeholder_laid_twice_keeps_one_coin()
    {
        var piece = new GameObject("piece");
        var spot = Emitters.Add<CoinPlaceholder>(piece, new Vector3(0f, 0f, 50f));
        var trackObject = spot.GetComponent<TrackObject>()!;
        trackObject.Activate();
        trackObject.Activate();
        Assert.Equal(1, Pool.NumberOfActiveCoins);
        trackObject.Deactivate();
        Assert.Equal(0, Pool.NumberOfActiveCoins);
    }

    /// <summary>
    /// The limit is measured along z from the runner at 100, so 50 is the border: the coin at 51
    /// keeps turning and the one at 49 is switched off and dropped from the list.
    /// </summary>
    [Fact]
    public void Rotating_pickups_stop_turning_once_50_behind_the_runner()
    {
        var near = Pool.GetCoin();
        var far = Pool.GetCoin();
        near.Position = new Vector3(0f, 0f, 51f);
        far.Position = new Vector3(0f, 0f, 49f);
        near.GameObject.GetComponent<TrackObject>()!.Activate();
        far.GameObject.GetComponent<TrackObject>()!.Activate();
        Assert.Equal(2, Pool.ActiveRotatingPickups.Count);

        _f.SetRunnerPosition(_f.Runner.Transform.Position with { Z = 100f });
        _f.Tick();
        Assert.True(near.GameObject.GetComponent<PickupRotate>()!.Enabled);  // 49 behind
        Assert.False(far.GameObject.GetComponent<PickupRotate>()!.Enabled);  // 51 behind
        Assert.Single(Pool.ActiveRotatingPickups);
    }

    [Fact]
    public void Coins_turn_opaque_once_within_the_fade_distance()
    {
        var near = Pool.GetCoin();
        var far = Pool.GetCoin();
        near.Position = new Vector3(0f, 0f, 500f);
        far.Position = new Vector3(0f, 0f, 700f);
        // The look is updated during a frame, not when the coin is placed. The switch distance
        // lies somewhere between 500 and 700.
        _f.Tick();
        Assert.True(near.GameObject.GetComponent<Coin>()!.hasChanged);
        Assert.False(far.GameObject.GetComponent<Coin>()!.hasChanged);
        // Deactivate gives the far look back even to a coin that never changed.
        far.GameObject.GetComponent<TrackObject>()!.Deactivate();
        Assert.Same(CoinMaterials.GoldFaded, far.GameObject.GetComponent<Coin>()!.meshRenderer!.SharedMaterial);
    }

    /// <summary>
    /// These texts steer the test and are matched exactly below. "still far, then near" has no case
    /// in the switch on purpose, since that coin just stays out.
    /// </summary>
    public static TheoryData<string> NearAgainCases => new() { "taken out while still out", "handed back and out again", "still far, then near" };

    /// <summary>A coin switches to its near look each time it comes near after its far look was given back, however it got there.</summary>
    [Theory]
    [MemberData(nameof(NearAgainCases))]
    public void A_coin_back_on_its_far_look_turns_near_again_when_it_comes_near(string path)
    {
        var coin = Pool.GetCoin();
        coin.Position = new Vector3(0f, 0f, path == "still far, then near" ? 5000f : 500f);
        _f.Tick();
        var c = coin.GameObject.GetComponent<Coin>()!;
        // The two near paths must have switched once already, otherwise the later switch would not
        // prove that it can happen again.
        Assert.Equal(path != "still far, then near", c.hasChanged);

        switch (path)
        {
            case "taken out while still out": coin.GameObject.GetComponent<TrackObject>()!.Deactivate(); break;
            case "handed back and out again":
                coin.GameObject.GetComponent<TrackObject>()!.Deactivate();
                Pool.Put(coin);
                // Confirms that the pool reused this very coin, as the test is about state left on
                // it from its previous use.
                Assert.Same(coin, Pool.GetCoin());
                break;
        }
        Assert.False(c.hasChanged);
        Assert.Same(CoinMaterials.GoldFaded, c.meshRenderer!.SharedMaterial);
        coin.Position = new Vector3(0f, 0f, 500f);
        _f.Tick();
        Assert.True(c.hasChanged);
        Assert.Same(CoinMaterials.Gold, c.meshRenderer!.SharedMaterial);
    }

    /// <summary>
    /// Each pair gives the places to return out of ten coins and the places that must remain, in
    /// order. The shapes matter because neighbours can be removed as one block, while gaps,
    /// reversed order, wrapping from last to first and repeats cannot be treated that way.
    /// </summary>
    public static TheoryData<int[], int[]> Batches => new()
    {
        { new[] { 3, 4, 5 }, new[] { 0, 1, 2, 6, 7, 8, 9 } },    // side by side, as a line hands them back
        { new[] { 5, 4, 3 }, new[] { 0, 1, 2, 6, 7, 8, 9 } },    // the same coins the other way round
        { new[] { 3, 4, 6 }, new[] { 0, 1, 2, 5, 7, 8, 9 } },    // a gap after the first two
        { new[] { 8, 9 }, new[] { 0, 1, 2, 3, 4, 5, 6, 7 } },    // at the end
        { new[] { 9, 0 }, new[] { 1, 2, 3, 4, 5, 6, 7, 8 } },    // the last then the first
        { new[] { 0, 1, 1, 2 }, new[] { 3, 4, 5, 6, 7, 8, 9 } }, // one twice
    };

    [Theory]
    [MemberData(nameof(Batches))]
    public void A_batch_leaves_exactly_its_coins_out_of_the_list_of_coins_out(int[] batch, int[] left)
    {
        var out10 = Enumerable.Range(0, 10).Select(_ => Pool.GetCoin()).ToList();
        Pool.Put(batch.Select(i => out10[i]).ToList());
        Assert.Equal(left.Select(i => out10[i]), Pool.activeCoins);
        Assert.Equal(left.Length, Pool.NumberOfActiveCoins);
        // The pool must also still recognise the remaining coins as handed out; a correct list
        // alone would not show that, as their places in it have shifted.
        Assert.All(left, i => Assert.True(Pool.IsHandedOut(out10[i])));
    }
}
