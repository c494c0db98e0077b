/*
 * Checks what NotifyPickup does to coins and power-ups: what it counts, what it hides and when it
 * refuses. The objects are activated through their TrackObject before they are touched, which
 * makes them collectable. GameStats.Instance is shared, so the constructor zeroes the counters
 * used here and Dispose restores the default run profile. The scene is created without a run, and
 * tests that need a game state drive it by hand.
 */
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Powerups;
using Tovrin.Run;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Pickups;

public sealed class PickupTakeTests : IDisposable
{
    private readonly GameScene _f = new(startRun: false);

    private static CoinPool Pool => CoinPool.Instance!;

    public PickupTakeTests() => ResetStats();

    public void Dispose()
    {
        GameStats.Instance.Profile = RunProfile.Default;
        _f.Dispose();
    }

    /// <summary>
    /// Clears only the coin and shield counters. The score is left alone, so a test on it must
    /// compare with a value read beforehand.
    /// </summary>
    private static void ResetStats()
    {
        var s = GameStats.Instance;
        s.coins = s.coinsInAir = s.coinsCollectedOnCenterTrack = s.coinsCollectedOnLeftTrack = s.coinsCollectedOnRightTrack = 0;
        s.shieldPickups = 0;
    }

    private Coin LaidCoin()
    {
        var coin = Pool.GetCoin();
        coin.GameObject.GetComponent<TrackObject>()!.Activate();
        return coin.GameObject.GetComponent<Coin>()!;
    }

    [Fact]
    public void A_coin_taken_twice_in_one_frame_counts_once_and_hides()
    {
        var coin = LaidCoin();
        coin.NotifyPickup(null);
        coin.NotifyPickup(null);
        Assert.Equal(1, GameStats.Instance.coins);
        Assert.False(coin.meshRenderer!.Enabled);
        Assert.True(coin.pickupCollider!.Enabled); // a coin keeps its trigger; only canPickup stops a second take
    }

    [Fact]
    public void Double_coins_add_two_to_the_coin_count_and_one_to_the_other_counters()
    {
        GameStats.Instance.Profile = RunProfile.Default with { HasDoubleCoins = true }; // as the run read it at its start
        var coin = LaidCoin();
        coin.NotifyPickup(null);
        // The doubling applies to the total only: one coin adds 2 to coins but 1 to its lane's
        // counter.
        Assert.Equal(2, GameStats.Instance.coins);
        Assert.Equal(1, GameStats.Instance.coinsCollectedOnCenterTrack);
    }

    [Fact]
    public void A_coin_pulled_by_a_magnet_is_not_credited_once_the_pool_has_handed_it_out_again()
    {
        var coin = LaidCoin();
        // Issue identifies one handing-out of a pooled coin. It is read before the coin goes back,
        // because the same object returns from the pool and the reference alone cannot tell the
        // two uses apart.
        var issue = coin.Issue;                    // the magnet catches it ...
        coin.GetComponent<TrackObject>()!.Deactivate();
        Pool.Put(coin.Transform);               // ... its piece leaves meanwhile ...
        var again = Pool.GetCoin();             // ... and a new line gets it
        again.GameObject.GetComponent<TrackObject>()!.Activate();
        Assert.Same(coin.Transform, again);

        Assert.False(coin.NotifyPickupIfStill(issue, null)); // the pull ends: not credited
        Assert.Equal(0, GameStats.Instance.coins);
        Assert.True(coin.canPickup);                          // still there for the runner

        // The current Issue matches, so the same coin is credited; the refused call before it must
        // not have used the coin up.
        Assert.True(coin.NotifyPickupIfStill(coin.Issue, null));
        Assert.Equal(1, GameStats.Instance.coins);
    }

    [Fact]
    public void A_power_up_is_counted_and_scored_and_hidden()
    {
        var o = new GameObject("shield");
        o.AddComponent<TrackObject>();
        var body = o.AddComponent<MeshRenderer>();
        var shield = o.AddComponent<ShieldPickup>();
        // The renderer is assigned by hand, since the object is assembled here and the pickup
        // needs to know what to hide.
        shield.meshRenderer = body;
        var score = GameStats.Instance.score;
        o.GetComponent<TrackObject>()!.Activate();
        var particles = new GameObject("fx").AddComponent<PickupParticles>();
        shield.NotifyPickup(particles);
        // The second touch must add nothing: the pickup count, the score and the particle effect
        // each reflect a single take.
        shield.NotifyPickup(particles);
        _f.Game.attachment.Update(); // the shield starts, and scores, at the run controller's next step
        Assert.Equal(1, GameStats.Instance.shieldPickups);
        Assert.Equal(score + 30, GameStats.Instance.score);
        Assert.Equal(1, particles.PowerupEffectsPlayed);
        Assert.False(body.Enabled);
        Assert.False(shield.canPickup);
    }

    [Fact]
    public void A_spring_jump_touched_during_a_flight_stays_collectable()
    {
        var o = new GameObject("spring");
        o.AddComponent<TrackObject>();
        var body = o.AddComponent<MeshRenderer>();
        var spring = o.AddComponent<SpringJumpPickup>();
        spring.meshRenderer = body;
        o.GetComponent<TrackObject>()!.Activate();
        _f.Game.ChangeState(Flypack.Instance);
        Assert.True(_f.Game.IsInFlypackMode);
        // During the flight the touch is refused outright, leaving the spring visible and
        // collectable rather than using it up.
        spring.NotifyPickup(null);
        Assert.True(spring.canPickup);
        Assert.True(body.Enabled);
        // Leaving the flight state lifts the refusal, so the same spring can now be taken.
        _f.Game.ChangeState(null);
        spring.NotifyPickup(null);
        Assert.False(spring.canPickup);
    }
}
