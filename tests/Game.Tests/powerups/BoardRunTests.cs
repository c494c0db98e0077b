/*
 * Plays the hoverboard through whole runs, from firing to each way it can end, and checks the
 * inventory, run statistics, runner and speed curve afterwards. The helpers drive the shared board
 * instance: Equip picks the board in the profile, Fire starts it, and Crash or RunOut ends it.
 * Equip has to come before Fire, and a crash needs a following frame before its effects are read.
 * Each scene starts with three boards, so the inventory counts in the tests are measured from
 * there.
 */
using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Profile;
using Tovrin.Run;
using static Tovrin.Powerups.Helmets;

namespace Tovrin.GameTests.Powerups;

/// <summary>The hoverboard in a live run: firing it from the inventory, its end by running out, by a crash or silently, and what its abilities leave behind.</summary>
public sealed class BoardRunTests : IDisposable
{
    // Exactly three boards in the inventory, whatever a fresh profile starts with.
    private readonly GameScene _run = new(profile: p =>
        p.IncreaseUpgradeAmount(HelmetManager.InventoryName, 3 - p.GetUpgradeAmount(HelmetManager.InventoryName)));

    public void Dispose() => _run.Dispose();

    private Helmet Board => Helmet.Instance!;
    private Game Game => _run.Game;
    /// <summary>
    /// Read from the profile on each use, so a value that must survive later steps has to be copied
    /// into a local first.
    /// </summary>
    private static int Owned => PlayerInfo.Instance.GetUpgradeAmount(HelmetManager.InventoryName);

    /// <summary>
    /// Requires the board to be accepted, then steps the frame in which it becomes active. It fails
    /// the test itself if firing is refused, so refusals are tested with TryFire directly.
    /// </summary>
    private void Fire()
    {
        Assert.True(Board.TryFire());
        _run.Frame();
        Assert.True(Board.isActive);
    }

    /// <summary>
    /// Reports a train hit, which a board can absorb. No frame is stepped here, so a caller can
    /// check the immediate result or step on to let the board react.
    /// </summary>
    private void Crash()
    {
        _run.Runner.lastHitTag = "HitTrain";
        _run.Runner.NotifyCriticalHit();
    }

    /// <summary>
    /// Cuts the remaining time to zero instead of running it down, then steps the frame that
    /// notices it. A board must have been fired, or there is no powerup to change.
    /// </summary>
    private void RunOut()
    {
        Board.Powerup!.timeLeft = 0f;
        _run.Frame();
    }

    /// <summary>
    /// The profile keeps the board as text, so the enum name is what gets stored.
    /// </summary>
    private void Equip(HelmType board) => PlayerInfo.Instance.currentHelmet = board.ToString();

    [Fact]
    public void A_board_takes_one_from_the_inventory_and_counts_in_the_run_figures()
    {
        Fire();
        _run.RunFor(1f);
        Assert.Equal(2, Owned);
        Assert.Equal(1, _run.Stats.boardsUsed);
        // One second of riding is expected under the board's key, with 0.1 either way for the
        // frames around it.
        Assert.InRange(_run.Stats.PowerupSeconds["board"], 0.9f, 1.1f);
        Assert.NotNull(Board.helm);
        Assert.Same(Board.helmetRoot, Board.helm!.Transform.Parent);
        // The board is drawn under the runner's feet.
        var deck = Assert.Single(_run.Scene.ActiveBehaviours<MeshRenderer>(), r => r.GameObject.Name == "Deck");
        var feet = _run.Runner.Transform.Position;
        // The deck may sit from 1 below to 2 above the runner's position, and within 3 along the
        // track, so the check survives small changes to the model.
        Assert.InRange(deck.Bounds.Center.Y - feet.Y, -1f, 2f);
        Assert.InRange(MathF.Abs(deck.Bounds.Center.Z - feet.Z), 0f, 3f);
    }

    [Fact]
    public void A_crash_costs_the_board_not_the_run_and_the_runner_hops_on()
    {
        Fire();
        Crash();
        _run.Frame();

        Assert.False(Game.isDead);
        Assert.False(Board.isActive);
        Assert.True(Board.isInCooldown);
        Assert.Equal(1, _run.Stats.boardCrashes);
        // The crash throws the runner into a jump, so both the jump state and an upward speed are
        // expected one frame later.
        Assert.True(_run.Runner.isJumping);
        Assert.True(_run.Runner.verticalSpeed > 0f);
        Assert.True(Board.crashParticles!.IsPlaying);
        Assert.Null(Board.helm);
    }

    [Fact]
    public void A_second_hit_in_the_crash_tail_ends_the_run()
    {
        Fire();
        Crash();
        _run.Frame();
        Assert.True(Game.attachment.IsActive(Board)); // the crash tail still runs
        // The board is no longer active but its attachment still is, and that must not protect the
        // runner from this hit.
        Crash();
        Assert.True(Game.isDead);
    }

    [Fact]
    public void Firing_during_the_cooldown_after_a_crash_uses_nothing()
    {
        Fire();
        Crash();
        _run.Frame();
        // Kept aside to show that neither the refused call nor the double tap takes a board.
        var owned = Owned;

        Assert.False(Board.CanFire);
        Assert.False(Board.TryFire());
        _run.Frame(Key.Space); // the double tap
        _run.RunFor(1f);

        Assert.Equal(owned, Owned);
        Assert.Equal(1, _run.Stats.boardsUsed);
        Assert.False(Board.isActive);
    }

    [Fact]
    public void A_board_can_be_fired_again_once_the_cooldown_after_a_crash_is_over()
    {
        Fire();
        Crash();
        // The half second on top makes sure the cooldown is over, whatever frame it ends in.
        _run.RunFor(_run.Stats.Profile.BoardCoolDown + 0.5f);
        Assert.True(Board.CanFire);
        _run.Frame(Key.Space);
        _run.Frame();
        Assert.True(Board.isActive);
        Assert.Equal(1, Owned);
    }

    [Fact]
    public void Firing_right_after_a_board_ran_out_starts_the_next_one()
    {
        Fire();
        RunOut();
        Assert.False(Board.isActive);
        // Running out brings no cooldown, unlike a crash, which is why the next board can start at
        // once.
        Assert.False(Board.isInCooldown);

        Fire();
        Assert.Equal(1, Owned);
        Assert.Equal(2, _run.Stats.boardsUsed);
    }

    [Fact]
    public void With_none_left_nothing_fires()
    {
        // Uses up the three starting boards. Each is ended by running out, so that a cooldown
        // cannot be the reason for the refusal below.
        Fire();
        RunOut();
        Fire();
        RunOut();
        Fire();
        RunOut();
        Assert.Equal(0, Owned);
        Assert.False(Board.TryFire());
        _run.Frame(Key.Space);
        _run.Frame();
        Assert.False(Board.isActive);
    }

    /// <summary>
    /// Both taps must be close in time and in place: 0.1 seconds apart on one spot fires, while 0.6
    /// seconds or a 120 unit gap does not.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, true)]     // a quick double tap in one place
    [InlineData(0.1f, 120f, false)]  // two taps far apart
    [InlineData(0.6f, 0f, false)]    // two slow taps
    public void A_double_tap_fires_a_board(float gap, float apart, bool fires)
    {
        var at = new System.Numerics.Vector2(200f, 400f);
        _run.Touch(TouchPhase.Began, at);
        _run.Touch(TouchPhase.Ended, at);
        _run.RunFor(gap);
        _run.Touch(TouchPhase.Began, at + new System.Numerics.Vector2(apart, 0f));
        _run.Touch(TouchPhase.Ended, at + new System.Numerics.Vector2(apart, 0f));
        _run.Frame();
        Assert.Equal(fires, Board.isActive);
        // A fired board leaves two of the three; a rejected double tap must leave the stock
        // untouched.
        Assert.Equal(fires ? 2 : 3, Owned);
    }

    public enum BoardEnd { RunOut, Crash, Silent }

    [Theory]
    [InlineData(HelmType.sidewinder, BoardEnd.RunOut)]
    [InlineData(HelmType.sidewinder, BoardEnd.Crash)]
    [InlineData(HelmType.sidewinder, BoardEnd.Silent)]
    [InlineData(HelmType.comet, BoardEnd.RunOut)]
    [InlineData(HelmType.comet, BoardEnd.Crash)]
    [InlineData(HelmType.comet, BoardEnd.Silent)]
    [InlineData(HelmType.boltrunner, BoardEnd.Crash)]
    [InlineData(HelmType.tumbleweed, BoardEnd.RunOut)]
    [InlineData(HelmType.tumbleweed, BoardEnd.Crash)]
    [InlineData(HelmType.tumbleweed, BoardEnd.Silent)]
    public void However_a_board_ends_its_abilities_go_with_it(HelmType board, BoardEnd end)
    {
        Equip(board);
        Fire();
        // Waits out the speed transition, so the curve is read once it has settled on the board's
        // speed. The same wait follows the end of the board.
        _run.RunFor(Game.trasitionTime + 0.1f);
        var magnet = LongMagnet.Instance!;
        // What the board's own ability switched on while it was up.
        Assert.Equal(BaseAbility(board) == Helmet.HelmAbility.Lowrider, _run.Runner.squeezeCollider.Value);
        // A speed board must have left the base curve and any other must still be on it, so the
        // clean-up checks below start from a known state.
        Assert.Equal(BaseAbility(board) is Helmet.HelmAbility.Speed or Helmet.HelmAbility.HighSpeed, !Game.IsOnBaseSpeedCurve);
        Assert.Equal(BaseAbility(board) == Helmet.HelmAbility.Jumper, magnet.longMagnetSuction.Value);

        switch (end)
        {
            case BoardEnd.RunOut: RunOut(); break;
            // Crash and the silent stop need their own frame here, while RunOut already steps one.
            case BoardEnd.Crash: Crash(); _run.Frame(); break;
            case BoardEnd.Silent: Game.attachment.StopAllSilently(); _run.Frame(); break;
        }
        _run.RunFor(Game.trasitionTime + 0.1f);

        Assert.False(Board.isActive);
        Assert.False(_run.Runner.squeezeCollider.Value);
        Assert.True(Game.IsOnBaseSpeedCurve);
        Assert.False(magnet.longMagnetSuction.Value);
        Assert.Empty(Board.Abilities);
        Assert.False(Board.IsLowrider || Board.IsSpeedHelm || Board.IsHighSpeedHelm || Board.IsJumper);
    }

    [Fact]
    public void The_next_run_starts_on_the_base_speed_curve()
    {
        // Puts another speed range into the current one, as a leftover from an earlier run would,
        // so StartRun has something to reset.
        Game.CurrentSpeedInfo.min = Game.hotrodSpeedInfo.min;
        Game.CurrentSpeedInfo.max = Game.hotrodSpeedInfo.max;
        _run.StartRun();
        Assert.True(Game.IsOnBaseSpeedCurve);
        Assert.Equal(Game.speed.min, Game.currentLevelSpeed, 0.5f);
    }

    /// <summary>
    /// Gives both boards the same HighSpeed ability, so that in the flight test the board itself is
    /// the one difference.
    /// </summary>
    private const string HighSpeedSelector = """
        {
          "boltrunner": { "shape": "Long", "sets": [ { "ability": "HighSpeed" } ] },
          "daybreak":   { "shape": "Twin", "sets": [ { "ability": "HighSpeed" } ] }
        }
        """;

    [Theory]
    [InlineData(HelmType.boltrunner, true)]
    [InlineData(HelmType.daybreak, false)]
    public void A_jetpack_flight_leaves_high_speed_only_for_the_fastest_board(HelmType board, bool leavesHighSpeed)
    {
        // The override has to be in place before Load reads the selector, and the board is
        // equipped only after that.
        TextResources.SetOverride(HelmetSelector.path, HighSpeedSelector);
        Assert.True(HelmetSelector.Load());
        Equip(board);
        Fire();
        _run.RunFor(Game.trasitionTime + 0.1f);
        // Confirms that high speed was reached; without it, being on the base curve later would
        // prove nothing.
        Assert.Equal(Game.highSpeedInfo.max, Game.CurrentSpeedInfo.max);

        Game.StartFlypack();
        _run.RunFor(Game.trasitionTime + 0.2f);

        Assert.True(Game.IsInFlypackMode);
        Assert.True(Board.paused);
        // The board is paused, not ended, by the flight. With equal abilities, boltrunner must
        // drop to the base curve and daybreak must keep its speed.
        Assert.Equal(leavesHighSpeed, Game.IsOnBaseSpeedCurve);
    }
}
