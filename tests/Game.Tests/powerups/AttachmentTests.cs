/*
 * Runs the timed attachments inside a live game scene and checks how they start, run down, stop
 * and carry over between runs. A test adds an attachment to the run's collection, steps frames
 * through the scene, then reads the attachment, the active list and the run statistics. Stop
 * requests and additions are followed by an update or a frame before the result is checked. The
 * magnet tests place pooled coins around the runner and hand their colliders to the magnet
 * directly, so no coin has to be reached by running.
 */
using System.Numerics;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Powerups;
using Tovrin.Run;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Powerups;

/// <summary>The shield, the coin magnet and double score in a live run, stepped by the run controller's attachment collection.</summary>
public sealed class AttachmentTests : IDisposable
{
    private readonly GameScene _run = new();

    public void Dispose() => _run.Dispose();

    private Game Game => _run.Game;
    private CharacterAttachmentCollection Attachments => _run.Game.attachment;

    /// <summary>
    /// Takes the scene's own instance of the type, adds it and steps one frame so that its routine
    /// is under way when the caller looks at it. Calling it again for the same type works on the
    /// same scene instance.
    /// </summary>
    private T Start<T>() where T : CharacterAttachment
    {
        var attachment = _run.Scene.Instance<T>()!;
        Attachments.Add(attachment);
        _run.Frame();
        return attachment;
    }

    [Fact]
    public void A_second_shield_restarts_it_with_a_fresh_full_time()
    {
        var shield = Start<Shield>();
        var full = _run.Stats.Profile.PowerupDuration(PropType.shield);
        _run.RunFor(3f);
        var first = shield.powerup!;
        // Three seconds are used up, with 0.1 either way for frame steps: a full time of 10 would
        // have to leave between 6.9 and 7.1.
        Assert.InRange(first.timeLeft, full - 3.1f, full - 2.9f);

        // The same attachment is added while it is still active. The checks below expect a new
        // powerup object with a full time, yet one record and one active entry, and no burst from
        // the run that was replaced.
        Attachments.Add(shield);
        _run.Frame();

        Assert.True(shield.isActive);
        Assert.NotSame(first, shield.powerup);
        Assert.InRange(shield.powerup!.timeLeft, full - 0.1f, full);
        Assert.Single(_run.Stats.GetActivePowerups(), p => p.type == PropType.shield);
        Assert.Single(Attachments.Active);
        Assert.Equal(0, shield.Bursts);
    }

    [Fact]
    public void A_running_power_up_shows_its_time_left_and_its_duration_in_the_run_statistics()
    {
        Start<DoubleScoreAttachment>();
        _run.RunFor(2f);
        var record = Assert.Single(_run.Stats.GetActivePowerups());
        Assert.Equal(PropType.doubleMultiplier, record.type);
        Assert.Equal(_run.Stats.Profile.PowerupDuration(PropType.doubleMultiplier), record.duration);
        // The fraction is time left over duration, so after two seconds of a 10 second powerup it
        // must lie between 0.79 and 0.81.
        Assert.InRange(record.FractionLeft, (record.duration - 2.1f) / record.duration, (record.duration - 1.9f) / record.duration);
        Assert.True(_run.Stats.IsDoubleScoreRunning);
    }

    public enum ShieldEnd { TimeOut, Death }

    [Theory]
    [InlineData(ShieldEnd.TimeOut, 1)]
    [InlineData(ShieldEnd.Death, 0)]
    public void A_shield_bursts_when_its_time_is_up_but_not_when_the_runner_dies(ShieldEnd end, int bursts)
    {
        var shield = Start<Shield>();
        if (end == ShieldEnd.TimeOut)
        {
            // The extra 0.2 seconds carries the run past the exact end, so frame rounding cannot
            // leave the shield active.
            _run.RunFor(_run.Stats.Profile.PowerupDuration(PropType.shield) + 0.2f);
        }
        else
        {
            // The tag is set before the hit is reported, because the hit is judged by it.
            _run.Runner.lastHitTag = "FallCliff"; // no shield saves from a fall
            _run.Runner.NotifyCriticalHit();
            Assert.True(Game.isDead);
            // Going back to the menu and stepping a frame ends the shield by the stop path instead
            // of by its timer, which is why no burst is expected.
            Game.StartTopMenu();
            _run.Frame();
        }
        Assert.False(shield.isActive);
        Assert.Equal(bursts, shield.Bursts);
        Assert.Equal(bursts, shield.crashEffect!.PlayCount);
        Assert.Empty(Attachments.Active);
    }

    /// <summary>
    /// Covers a stop that arrives before the first update as well as one that arrives after it. In
    /// both cases a single further update has to empty the collection.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stop_all_and_one_update_empty_the_collection(bool stepped)
    {
        var tramcar = _run.Scene.Instance<Tramcar>()!;
        // The tramcar is given the runner's transform before it joins the others in the
        // collection.
        tramcar.SetTramcarActive(_run.Runner.Transform);
        foreach (var a in new CharacterAttachment[] { _run.Scene.Instance<Shield>()!, _run.Scene.Instance<CoinMagnetAttachment>()!, _run.Scene.Instance<DoubleScoreAttachment>()!, tramcar })
            Attachments.Add(a);
        if (stepped) Attachments.Update(); // their routines have started (and cleared their stop requests)

        Attachments.StopAll();
        Attachments.Update();

        Assert.Empty(Attachments.Active);
        Assert.False(_run.Scene.Instance<Shield>()!.isActive);
        Assert.False(_run.Scene.Instance<CoinMagnetAttachment>()!.isActive);
        Assert.False(tramcar.isActive);
    }

    public enum Leave { ToTheMenu, FromThePausePage, DuringAFlight }

    [Theory]
    [InlineData(Leave.ToTheMenu)]
    [InlineData(Leave.FromThePausePage)]
    [InlineData(Leave.DuringAFlight)]
    public void Leaving_a_run_leaves_no_attachment_behind_for_the_next_run(Leave how)
    {
        var shield = Start<Shield>();
        Start<CoinMagnetAttachment>();
        if (how == Leave.DuringAFlight)
        {
            // The flight pauses the shield, so this case leaves the run with a paused attachment
            // and checks that the pause does not outlive it.
            Game.StartFlypack();
            _run.Tick(3);
            Assert.True(shield.paused); // the shield holds still in flight
        }
        // The pause is lifted only after the menu has been started, so the stop is requested while
        // the game is still paused and takes effect in the frame that follows.
        if (how == Leave.FromThePausePage) Game.TriggerPause(true, false);
        Game.StartTopMenu();
        if (how == Leave.FromThePausePage) Game.TriggerPause(false, false);
        _run.Frame();

        Assert.Empty(Attachments.Active);
        Assert.False(shield.paused);
        Assert.False(shield.isActive);

        _run.StartRun();
        Start<Shield>();
        Assert.True(shield.isActive);
        _run.RunFor(1f);
        // The upper bound is what proves the clock runs: a shield still paused from the last run
        // would keep its full time and fail here.
        Assert.InRange(shield.powerup!.timeLeft, 0f, _run.Stats.Profile.PowerupDuration(PropType.shield) - 0.9f);
    }

    // ---- the coin magnet --------------------------------------------------------------------------

    private Coin CoinAt(Vector3 p)
    {
        var t = CoinPool.Instance!.GetCoin();
        t.Position = p;
        t.GameObject.GetComponent<TrackObject>()!.Activate();
        return t.GameObject.GetComponent<Coin>()!;
    }

    /// <summary>
    /// Runner and coin must be in the same height band, with 70 as the border. A runner at 0 gets a
    /// coin at 69.9 but not one at 75, and 70 itself already counts as the roof. Below the track
    /// nothing is pulled.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, true)]    // both on the ground
    [InlineData(0f, 75f, false)]   // a roof coin from the ground
    [InlineData(80f, 75f, true)]   // both up high
    [InlineData(80f, 10f, false)]  // a ground coin from up high
    [InlineData(0f, -5f, false)]   // a coin below the track
    [InlineData(0f, 69.9f, true)]  // just under the roof band
    [InlineData(70f, 70f, true)]   // the roof band starts at 70
    public void The_magnet_pulls_only_coins_in_the_runners_height_band(float runnerY, float coinY, bool pulled)
    {
        var magnet = Start<CoinMagnetAttachment>();
        var p = _run.Runner.Transform.Position;
        _run.SetRunnerPosition(p with { Y = runnerY });
        var coin = CoinAt(new Vector3(p.X - 20f, coinY, p.Z + 30f));

        magnet.CoinTriggerHit(coin.pickupCollider!);

        Assert.Equal(pulled ? 1 : 0, magnet.PullsRunning);
        // A pulled coin has its pickup collider switched off, while a refused one keeps it on and
        // stays open to a normal pickup.
        Assert.Equal(!pulled, coin.pickupCollider!.Enabled);
    }

    [Fact]
    public void A_pull_started_just_before_the_magnet_ends_still_collects_its_coin()
    {
        var magnet = Start<CoinMagnetAttachment>();
        var p = _run.Runner.Transform.Position;
        var coin = CoinAt(new Vector3(p.X - 20f, 5f, p.Z + 50f));
        magnet.CoinTriggerHit(coin.pickupCollider!);
        // The magnet is stopped with the pull barely begun, so the coin has to arrive through a
        // pull that outlives the magnet's active time.
        magnet.stop = CharacterAttachment.StopFlag.Stop;
        _run.Frame();
        Assert.False(magnet.isActive);

        _run.RunFor(1f);

        Assert.Equal(0, magnet.PullsRunning);
        Assert.Equal(1, _run.Stats.coins);
        Assert.Equal(1, _run.Stats.coinsCoinMagnet);
    }

    [Fact]
    public void A_pulled_coin_flies_in_at_the_pull_speed_and_ends_in_the_runners_hand()
    {
        var magnet = Start<CoinMagnetAttachment>();
        var p = _run.Runner.Transform.Position;
        var coin = CoinAt(new Vector3(p.X - 20f, 5f, p.Z + 60f));
        var start = coin.PivotTransform.Position;
        var distance = Vector3.Distance(start, p);
        // Flight time is distance over pull speed, scaled by the normalized game speed. It is
        // worked out before the pull starts, from where coin and runner stand now.
        var seconds = distance / (magnet.pullSpeed * Game.NormalizedGameSpeed);
        magnet.CoinTriggerHit(coin.pickupCollider!);

        _run.RunFor(seconds * 0.5f);
        // Half way in time, a quarter of the way to the runner's hand (the pull eases in along t²).
        var runnerHand = _run.Runner.Transform.Position + magnet.magnetMeshOffset;
        var covered = Vector3.Distance(start, coin.PivotTransform.Position) / Vector3.Distance(start, runnerHand);
        // Half the time squared is 0.25 of the way. The range around it allows for frame steps and
        // for the runner moving during the pull.
        Assert.InRange(covered, 0.18f, 0.32f);
        Assert.Equal(0, _run.Stats.coins);

        // Two steps beyond the second half make up for rounding the flight time to whole frames.
        _run.RunFor(seconds * 0.5f + 2f * _run.Step);
        Assert.Equal(1, _run.Stats.coins);
        Assert.Equal(1, _run.Stats.coinsCoinMagnet);
    }

    [Fact]
    public void A_coin_recycled_while_the_magnet_pulls_it_is_never_credited()
    {
        var magnet = Start<CoinMagnetAttachment>();
        var p = _run.Runner.Transform.Position;
        var coin = CoinAt(new Vector3(p.X - 20f, 5f, p.Z + 50f));
        magnet.CoinTriggerHit(coin.pickupCollider!);
        // One frame lets the pull get going before the coin is taken away from it.
        _run.Frame();
        // The coin's line goes back to the pool and the pool hands the coin to another line at once.
        coin.GetComponent<TrackObject>()!.Deactivate();
        CoinPool.Instance!.Put(coin.Transform);
        var again = CoinPool.Instance.GetCoin();
        // The case depends on the pool returning this very coin; with another one, the old pull
        // would have nothing to credit wrongly.
        Assert.Same(coin.Transform, again);
        again.Position = new Vector3(p.X + 20f, 5f, p.Z + 900f);
        again.GameObject.GetComponent<TrackObject>()!.Activate();

        _run.RunFor(1f);

        Assert.Equal(0, magnet.PullsRunning);
        Assert.Equal(0, _run.Stats.coins);
        Assert.Equal(0, _run.Stats.coinsCoinMagnet);
        Assert.True(coin.canPickup); // still there for its new line
    }

    [Fact]
    public void The_long_magnet_counts_each_holder_once()
    {
        // The magnet holds the suction once however often it is activated. Two activations and one
        // deactivation must give one change to true and one to false, so a repeated call cannot
        // leave it stuck on.
        var magnet = _run.Scene.Instance<LongMagnet>()!;
        var changes = new List<bool>();
        magnet.longMagnetSuction.OnChange += changes.Add;
        magnet.Activate();
        magnet.Activate();
        Assert.True(magnet.longMagnetSuction.Value);
        magnet.Deactivate();
        Assert.False(magnet.longMagnetSuction.Value);
        Assert.Equal(new[] { true, false }, changes);
    }
}
