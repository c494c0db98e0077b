/*
 * Lays coins with the different emitters (straight lines, jump arcs, jetpack trails and moving
 * coins) and checks where they land and how they are given back. Most emitters are driven through
 * the Activate and Deactivate of their TrackObject, the jetpack trail through Spawn and
 * ReleaseCoins. Lines, arcs and trails borrow from the shared CoinPool, so a NumberOfActiveCoins
 * of 0 at the end of a test shows that no coin was lost or returned twice. GameScene supplies the
 * runner, the game and the frames that Tick steps through.
 */
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Run;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Pickups;

public sealed class CoinEmitterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each case gets its own
    /// scene and Dispose takes it down again.
    /// </summary>
    private readonly GameScene _f = new(startRun: false);

    /// <summary>
    /// Looked up on each use rather than kept in a field, so a test sees the pool of its own scene.
    /// </summary>
    private static CoinPool Pool => CoinPool.Instance!;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Coins sit at 0, spacing, 2 * spacing and so on, strictly before the end. A length of 100
    /// holds 0 to 90, which is seven coins; a length of 90 stops at 75 with six, because 90 itself
    /// is the end.
    /// </summary>
    [Theory]
    [InlineData(100f, 15f, 7)]
    [InlineData(90f, 15f, 6)]
    [InlineData(0f, 15f, 0)]
    [InlineData(15f, 15f, 1)]
    [InlineData(100f, 0f, 0)]  // a zero spacing would never end: nothing is placed, and it is logged
    [InlineData(100f, -5f, 0)]
    public void Coin_line_spacing(float length, float spacing, int expected)
    {
        // The error has to be announced before the call that logs it. A length of zero is left out
        // because it places nothing.
        if (spacing <= 0f && length > 0f) _f.ExpectErrors("Coin spacing must be positive");
        using var log = new LogCapture();
        var offsets = CoinLine.CoinOffsets(length, spacing, "piece/line");
        Assert.Equal(expected, offsets.Count);
        Assert.Equal(spacing <= 0f && length > 0f, log.Errors.Any(e => e.Contains("piece/line")));
        for (var i = 0; i < offsets.Count; i++) Assert.Equal(i * spacing, offsets[i], 3);
    }

    [Fact]
    public void A_line_lays_its_coins_along_its_forward_direction()
    {
        var piece = new GameObject("piece");
        var line = Emitters.Add<CoinLine>(piece, new Vector3(20f, 0f, 100f));
        line.length = 90f;
        line.GetComponent<TrackObject>()!.Activate();
        Assert.Equal(6, line.activeCoins.Count);
        // The z values run from 100 to 175 in steps of 15; the end of the line at 190 gets no
        // coin.
        for (var i = 0; i < 6; i++) Assert.Equal(new Vector3(20f, 0f, 100f + 15f * i), line.activeCoins[i].Position);
        Assert.All(line.activeCoins, c => Assert.True(c.GameObject.GetComponent<Coin>()!.canPickup));
    }

    [Fact]
    public void A_roof_line_laid_while_the_runner_is_on_the_ground_stays_hidden_until_removed()
    {
        var piece = new GameObject("piece");
        var line = Emitters.Add<CoinLine>(piece, new Vector3(0f, 80f, 100f));
        line.GetComponent<TrackObject>()!.Activate();
        Assert.Contains(line, CoinLineManager.Instance.topLevelPlaced);
        // Copied because the line lets go of its coins on Deactivate, and the test must recognise
        // them afterwards.
        var coins = line.activeCoins.ToList();
        // Passing true makes the search include inactive objects, so a part that is merely
        // inactive cannot slip past the check.
        Assert.All(coins, c => Assert.All(c.GameObject.GetComponentsInChildren<MeshRenderer>(true), r => Assert.False(r.Enabled)));
        Assert.All(coins, c => Assert.All(c.GameObject.GetComponentsInChildren<Collider>(true), k => Assert.False(k.Enabled)));

        line.GetComponent<TrackObject>()!.Deactivate();
        Assert.Empty(CoinLineManager.Instance.topLevelPlaced);
        // Back in the pool, the coins must not stay switched off for their next owner.
        var reused = Pool.GetCoin();
        Assert.Contains(reused, coins);
        reused.GameObject.GetComponent<TrackObject>()!.Activate();
        Assert.True(reused.GameObject.GetComponent<Coin>()!.meshRenderer!.Enabled);
        Assert.All(reused.GameObject.GetComponentsInChildren<Collider>(true), k => Assert.True(k.Enabled));
    }

    [Fact]
    public void A_roof_line_laid_while_the_runner_is_up_there_shows_at_once()
    {
        // Set before Activate, since visibility is decided when the line is laid. A runner at 75
        // already counts as up there for a line at 80.
        _f.SetRunnerPosition(_f.Runner.Transform.Position with { Y = 75f });
        var piece = new GameObject("piece");
        var line = Emitters.Add<CoinLine>(piece, new Vector3(0f, 80f, 100f));
        line.GetComponent<TrackObject>()!.Activate();
        Assert.All(line.activeCoins, c => Assert.True(c.GameObject.GetComponent<Coin>()!.meshRenderer!.Enabled));
    }

    [Fact]
    public void Clearing_roof_lines_at_a_flight_returns_their_coins()
    {
        var piece = new GameObject("piece");
        var line = Emitters.Add<CoinLine>(piece, new Vector3(0f, 80f, 100f));
        line.GetComponent<TrackObject>()!.Activate();
        // The coins go back while the piece is still laid, so the later Deactivate finds an empty
        // list and must not return them again.
        CoinLineManager.Instance.ClearTopLevelLines();
        Assert.Empty(line.activeCoins);
        Assert.Equal(0, Pool.NumberOfActiveCoins);
        line.GetComponent<TrackObject>()!.Deactivate(); // the piece leaving later changes nothing
        Assert.Equal(0, Pool.NumberOfActiveCoins);
    }

    /// <summary>
    /// Coins are first laid between the begin and end ratios of the jump. A speed change spreads
    /// the same coins over the whole jump, so the first moves to the take-off point and the last to
    /// the landing point at height 0.
    /// </summary>
    [Fact]
    public void A_jump_arc_follows_the_jump_and_is_spread_again_after_a_speed_change()
    {
        var game = _f.Game;
        game.currentLevelSpeed = 120f;
        var piece = new GameObject("piece");
        var arc = Emitters.Add<CoinJumpCurve>(piece, new Vector3(0f, 0f, 100f));
        arc.beginRatio = 0.25f;
        arc.endRatio = 0.75f;
        arc.GetComponent<TrackObject>()!.Activate();

        var length = _f.Runner.JumpLength(120f, 20f); // ≈ 107.3
        Assert.Equal(4, arc.coins.Count); // d = 26.8, 41.8, 56.8, 71.8 (< 80.5)
        Assert.Equal(100f + length * 0.25f, arc.coins[0].Position.Z, 2);
        // The height is the jump height of 20 scaled by the curve at the same share of the jump as
        // the z position.
        Assert.Equal(20f * CoinJumpCurve.NormalizedJumpCurve(0.25f), arc.coins[0].Position.Y, 2);
        Assert.All(arc.coins, c => Assert.True(c.Position.Z < 100f + length * 0.75f));

        game.RaiseSpeedChanged(230f);
        var longer = _f.Runner.JumpLength(230f, 20f);
        Assert.Equal(100f, arc.coins[0].Position.Z, 2);
        Assert.Equal(100f + longer, arc.coins[^1].Position.Z, 2);
        Assert.Equal(0f, arc.coins[^1].Position.Y, 2);

        arc.GetComponent<TrackObject>()!.Deactivate();
        Assert.Equal(0, arc.activation);
        Assert.Equal(0, Pool.NumberOfActiveCoins);
        game.RaiseSpeedChanged(120f); // no longer listening: nothing to move, nothing thrown
    }

    /// <summary>
    /// The activation counter must stop at 0 when Deactivate comes first, or the first real
    /// Activate would bring it to 0 instead of 1.
    /// </summary>
    [Fact]
    public void A_jump_arc_activated_twice_warns_with_its_path_and_one_never_laid_does_not_go_negative()
    {
        var piece = new GameObject("Piece");
        var arc = Emitters.Add<CoinJumpCurve>(piece, new Vector3(0f, 0f, 100f));
        // The warning prints the path made of the object names, so the arc needs a known one.
        arc.GameObject.Name = "Arc";
        var trackObject = arc.GetComponent<TrackObject>()!;
        trackObject.Deactivate();
        Assert.Equal(0, arc.activation);
        using var log = new LogCapture();
        trackObject.Activate();
        var first = arc.coins.Count;
        trackObject.Activate();
        Assert.Contains("CoinJumpCurve has been activate twice. /Piece/Arc", log.Warnings);
        // The second Activate lays another full set on top of the first, and the single Deactivate
        // below has to return both.
        Assert.Equal(2 * first, arc.coins.Count);
        trackObject.Deactivate();
        Assert.Equal(0, Pool.NumberOfActiveCoins);
    }

    [Fact]
    public void A_one_coin_arc_keeps_its_coin_on_a_speed_change()
    {
        var game = _f.Game;
        var piece = new GameObject("piece");
        var arc = Emitters.Add<CoinJumpCurve>(piece, new Vector3(0f, 0f, 100f));
        // Longer than the arc, so just the first coin fits. A single coin has no gaps to spread
        // over, and sharing the length among count minus one gaps would divide by zero.
        arc.coinSpacing = 500f;
        arc.GetComponent<TrackObject>()!.Activate();
        var before = arc.coins.Single().Position;
        game.RaiseSpeedChanged(230f);
        Assert.Equal(before, arc.coins.Single().Position);
    }

    /// <summary>
    /// The first two keys stay in lane 1 whatever the random steps say, and later steps are held
    /// within lanes 0 to 2. The last key must reach 1000 + 3000 = 4000, or the end of the trail
    /// would have no curve under it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(99)]
    public void A_jetpack_trail_stays_on_the_track_and_starts_in_the_middle_lane(int seed)
    {
        var rng = new Rng(seed);
        var keys = InAirCoinsManager.BuildLaneKeys(1000f, 3000f, 60f, 60f, 3, () => rng.Range(-1, 2));
        Assert.All(keys, k => Assert.InRange(k.lane, 0, 2));
        Assert.Equal((1000f, 1), keys[0]);
        Assert.Equal((1060f, 1), keys[1]);
        Assert.True(keys[^1].z >= 4000f);
        for (var i = 1; i < keys.Count; i++) Assert.True(keys[i].z >= keys[i - 1].z);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(99)]
    [InlineData(1234)]
    [InlineData(20261223)]
    public void A_jetpack_trail_curve_never_swings_beyond_the_outer_lanes(int seed)
    {
        var manager = new GameObject("InAirCoins").AddComponent<InAirCoinsManager>();
        manager.Reseed(seed);
        manager.Spawn(500f, 3000f, 80f);
        // A smooth curve can overshoot between two keys that are both in range, hence the fine
        // sampling. The curve runs from 0 to 40 across three lanes, and the coins sit at that
        // value less 20.
        for (var z = 500f; z <= 3500f; z += 2.5f) Assert.InRange(manager.curve.Evaluate(z), 0f, 40f);
        // At one coin per frame, 110 frames leave room for all 100 coins of a trail of 3000.
        _f.Tick(110);
        Assert.Equal(100, manager.coins.Count);
        Assert.All(manager.coins, c => Assert.InRange(c.Position.X, -20f, 20f));
        manager.ReleaseCoins();
    }

    /// <summary>
    /// With a lane length and change length of 0 the next key would never move forward and the loop
    /// would not end.
    /// </summary>
    [Fact]
    public void A_jetpack_trail_with_no_length_step_is_refused_instead_of_hanging()
    {
        _f.ExpectErrors("needs a positive lane length");
        using var log = new LogCapture();
        Assert.Empty(InAirCoinsManager.BuildLaneKeys(0f, 1000f, 0f, 0f, 3, () => 0));
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void Trail_coins_are_placed_one_per_frame_and_all_return_switched_off()
    {
        var manager = new GameObject("InAirCoins").AddComponent<InAirCoinsManager>();
        manager.Reseed(5);
        manager.Spawn(500f, 300f, 80f);
        Assert.Single(manager.coins); // the first step runs at once
        // The trail of 300 needs ten coins; the extra frames show that placing stops there.
        _f.Tick(20);
        Assert.Equal(10, manager.coins.Count);
        Assert.All(manager.coins, c => Assert.Equal(80f, c.Position.Y, 3));
        Assert.All(manager.coins, c => Assert.InRange(c.Position.X, -20f, 20f));
        // A copy, so the coins can still be inspected after the manager has released them.
        var taken = manager.coins.ToList();
        manager.ReleaseCoins();
        Assert.Equal(0, Pool.NumberOfActiveCoins);
        Assert.All(taken, c => Assert.False(c.GameObject.GetComponent<Coin>()!.canPickup));
    }

    [Fact]
    public void Moving_coins_slide_to_their_anchor_and_keep_going_after_a_death_when_near()
    {
        var game = _f.Game;
        game.currentSpeed = 120f;
        var piece = new GameObject("piece");
        // Builds an anchor with a trigger child under the shared piece. The TrackObject and the
        // child are added before the MovingCoin, so they are there whenever it first looks for
        // them.
        MovingCoin Make(float z)
        {
            var anchor = new GameObject("moving");
            anchor.Transform.SetParent(piece.Transform, false);
            anchor.Transform.Position = new Vector3(0f, 0f, z);
            anchor.AddComponent<TrackObject>();
            var child = new GameObject("coin");
            child.Transform.SetParent(anchor.Transform, false);
            child.AddComponent<BoxCollider>().IsTrigger = true;
            return anchor.AddComponent<MovingCoin>();
        }
        var near = Make(100f);
        var far = Make(400f);
        near.GetComponent<TrackObject>()!.Activate();
        far.GetComponent<TrackObject>()!.Activate();
        // The coin is as far beyond its anchor as the anchor is from the runner: 100 + (100 - 0) =
        // 200. With the runner at 40 this becomes 100 + 60 = 160, so both meet at the anchor.
        Assert.Equal(200f, near.coin!.Position.Z, 3); // ahead of its anchor by the remaining distance

        _f.SetRunnerPosition(_f.Runner.Transform.Position with { Z = 40f });
        _f.Tick();
        Assert.Equal(160f, near.coin.Position.Z, 3);

        MovingCoin.ActivateAutoPilot(); // near: 120 ahead; far: 760 ahead
        Assert.True(near.autoPilot);
        Assert.False(far.autoPilot);
        var farBefore = far.coin!.Position.Z;
        _f.Tick(30);
        // On autopilot the coin moves by itself although the runner stands still: a speed of 120
        // is 2 units per frame, so 30 frames take it from 160 to 100.
        Assert.Equal(160f - 30 * 2f, near.coin.Position.Z, 2);
        Assert.Equal(farBefore, far.coin.Position.Z, 3);

        near.GetComponent<TrackObject>()!.Deactivate();
        far.GetComponent<TrackObject>()!.Deactivate();
        // The list is static, so a coin left in it would outlive this scene.
        Assert.Empty(MovingCoin.activecoins);
    }
}
