using System.Numerics;
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Run;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Run;

/// <summary>The revive and the save-me offer's ways out, in the real game scene with a stand-in for the offer's popup.</summary>
public sealed class ReviveTests
{
    /// <summary>Takes the place of the save-me popup: opens the offer when a death asks for it.</summary>
    private sealed class OfferStandIn : ISaveMeScreens
    {
        /// <summary>
        /// Can be changed by a test, because a failed purchase is treated differently when another
        /// screen is on top.
        /// </summary>
        public string? TopScreenName { get; set; } = SaveMeManager.InGameScreenName;
        /// <summary>
        /// Follows the manager's own flag, so the offer stops being in front as soon as the manager
        /// closes it.
        /// </summary>
        public bool IsOfferInFront => SaveMeManager.IsOfferOpen;
        public int Closed;
        /// <summary>
        /// Keeps the key amount of each request, so a test can check both that a purchase was asked
        /// for and for how many keys.
        /// </summary>
        public readonly List<int> Purchases = new();
        public void CloseOffer(bool showPauseButton) => Closed++;
        public void OfferKeyPurchase(int keysNeeded) => Purchases.Add(keysNeeded);
    }

    private static OfferStandIn Offer(GameScene run)
    {
        var offer = new OfferStandIn();
        run.Scene.Services.Register<ISaveMeScreens>(offer);
        run.Game.Events.SaveMeOfferRequested += () =>
        {
            SaveMeManager.IsOfferHandled = true;
            SaveMeManager.IsOfferOpen = true;
        };
        return offer;
    }

    /// <summary>
    /// The tag is set first because NotifyCriticalHit takes no argument and the kind of death
    /// follows from the tag. On return the runner is dead and the offer is open.
    /// </summary>
    private static void Die(GameScene run, string tag)
    {
        run.Runner.lastHitTag = tag;
        run.Runner.NotifyCriticalHit();
        run.RunUntil(() => SaveMeManager.IsOfferOpen, 5f);
    }

    /// <summary>
    /// Both conditions are needed: a runner that is no longer dead may not be back in the running
    /// state yet.
    /// </summary>
    private static void RunUntilRevived(GameScene run) =>
        run.RunUntil(() => !run.Game.isDead && run.Game.CharacterState == run.Game.running, 2f);

    /// <summary>
    /// Each row pairs a hit tag with the death it must cause. The names need not match: HitReal
    /// gives HitPiece.
    /// </summary>
    [Theory]
    [InlineData("HitTrain", DieType.Hit)]
    [InlineData("HitReal", DieType.HitPiece)]
    [InlineData("FallSide", DieType.FallSide)]
    [InlineData("FallCliff", DieType.FallCliff)]
    public void A_watched_video_revives_the_same_run_with_a_hop(string tag, DieType death)
    {
        using var run = new GameScene();
        var offer = Offer(run);
        run.RunFor(1f);
        run.Stats.coins = 7;
        // Brings the score up to date with the coins just set, so that the value kept for
        // comparison includes them.
        run.Stats.CalculateScore();
        var score = run.Stats.score;
        Die(run, tag);
        Assert.Equal(death, run.Game.dieType);
        var revived = 0;
        Revive.Instance!.OnRevive += () => revived++;

        Assert.True(SaveMeManager.SaveAfterVideo());
        // The offer closes within the call itself, before any further frame has run.
        Assert.Equal(1, offer.Closed);
        Assert.False(SaveMeManager.IsOfferOpen);
        RunUntilRevived(run);

        Assert.Equal(1, revived);
        Assert.Equal(DieType.None, run.Game.dieType);
        // The chance to revive is used up once the revive is done.
        Assert.False(run.Game.canRevive);
        Assert.True(run.Runner.isJumping);
        // Upward speed shows that the wait ended while the hop was still rising.
        Assert.True(run.Runner.verticalSpeed > 0f);
        Assert.Equal(7, run.Stats.coins);
        // The run goes on during the revive, so the score may grow but must not fall back.
        Assert.True(run.Stats.score >= score);
        Assert.False(run.Stats.pausePowerups);
        run.RunFor(1f);
        Assert.False(run.Game.isDead); // flat ground: the hop lands and the run goes on
    }

    [Fact]
    public void A_video_reported_after_the_offer_has_gone_revives_nobody()
    {
        using var run = new GameScene();
        Offer(run);
        Die(run, "HitTrain");
        SaveMeManager.Decline(); // the offer ran out before the video came back
        run.RunUntil(() => run.Game.IsInTopMenu.Value, 2f);

        // The call reports false and starts nothing, since the run is already in the menu.
        Assert.False(SaveMeManager.SaveAfterVideo());
        // Gives a revive that was wrongly started time to show itself.
        run.RunFor(0.5f);
        Assert.True(run.Game.IsInTopMenu.Value);
        Assert.False(run.Game.IsInGame.Value);
        Assert.True(run.Log.Contains("after the save-me offer had gone"));
    }

    [Fact]
    public void A_second_revive_request_while_one_is_under_way_changes_nothing()
    {
        using var run = new GameScene();
        Offer(run);
        Die(run, "HitTrain");
        var revived = 0;
        Revive.Instance!.OnRevive += () => revived++;
        Assert.True(SaveMeManager.SaveAfterVideo());
        // No frame runs between the two calls, so the first revive is still under way and the
        // second must be refused.
        Assert.False(SaveMeManager.SaveAfterVideo());
        RunUntilRevived(run);
        // The extra time would let a second, delayed revive raise the event again.
        run.RunFor(0.3f);
        Assert.Equal(1, revived);
    }

    /// <summary>
    /// The price is one key: 5 leaves 4 and 1 leaves 0, while 0 cannot pay and leaves the count
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(5, 4, true)]
    [InlineData(1, 0, true)]
    [InlineData(0, 0, false)]
    public void Paying_with_keys_revives_only_with_the_keys_to_pay(int keys, int keysAfter, bool revives)
    {
        using var run = new GameScene(profile: p => p.amountOfKeys = keys);
        var offer = Offer(run);
        Die(run, "HitTrain");

        Assert.Equal(revives, SaveMeManager.PayWithKeys());
        Assert.Equal(keysAfter, PlayerInfo.Instance.amountOfKeys);
        // Only keys really spent count towards the task.
        Assert.Equal(revives ? 1 : 0, TasksManager.Instance.Total(TaskTarget.SpendKeys));
        Assert.Equal(!revives, SaveMeManager.IS_PURCHASE_RUNNING_INGAME);
        // With no keys the manager asks the screens for a purchase of 1 key. A paid revive asks
        // for nothing.
        Assert.Equal(revives ? Array.Empty<int>() : new[] { 1 }, offer.Purchases);
        if (revives) RunUntilRevived(run);
        else
        {
            // The purchase holds the run clock; the death waits for it.
            run.RunFor(4f);
            // A declined offer reaches the menu within 2 seconds in the other tests, so being dead
            // after 4 shows that the open purchase holds the run back.
            Assert.True(run.Game.isDead);
            Assert.True(run.Game.IsClockFrozen);
        }
    }

    [Fact]
    public void Cancel_on_the_shortage_popup_of_a_key_purchase_for_a_revive_ends_the_run()
    {
        using var run = new GameScene(profile: p => p.amountOfKeys = 0);
        var offer = Offer(run);
        Die(run, "HitTrain");
        Assert.False(SaveMeManager.PayWithKeys());
        // Single also checks that the offer asked for exactly one purchase. Its amount is passed
        // on to the real purchase handler, which brings up the shortage popup.
        PurchaseHandler.Instance.PurchaseKeysIfNeeded(offer.Purchases.Single());
        // One tick runs before the popup is looked up by name.
        run.Tick();
        var screens = Tovrin.UI.UIScreenController.Instance!;
        var popup = Assert.IsType<Tovrin.UI.NotEnoughCurencyPopup>(screens.GetScreenFromCache(screens.GetCurrentPopupName()!));

        // The click alone must end the purchase and the run, as the test makes no call to
        // SaveMeManager after it.
        popup.CancelButton.PerformClick();

        Assert.False(SaveMeManager.IS_PURCHASE_RUNNING_INGAME);
        run.RunUntil(() => run.Game.IsInTopMenu.Value, 2f);
        Assert.True(run.Game.IsInTopMenu.Value);
    }

    [Fact]
    public void A_declined_key_purchase_ends_the_run_and_a_late_purchase_pays_nothing()
    {
        using var run = new GameScene(profile: p => p.amountOfKeys = 0);
        Offer(run);
        Die(run, "HitTrain");
        Assert.False(SaveMeManager.PayWithKeys());

        SaveMeManager.SkipReviveIfPurchaseFailed();
        Assert.False(SaveMeManager.IS_PURCHASE_RUNNING_INGAME);
        run.RunUntil(() => run.Game.IsInTopMenu.Value, 2f);

        // The keys arrive after the run has ended. All 3 must remain, because there is no revive
        // left for them to pay for.
        PlayerInfo.Instance.amountOfKeys = 3;
        SaveMeManager.KeyPurchaseCompleted();
        Assert.Equal(3, PlayerInfo.Instance.amountOfKeys);
        Assert.True(run.Game.IsInTopMenu.Value);
    }

    [Fact]
    public void Keys_bought_from_the_offer_pay_for_the_revive()
    {
        using var run = new GameScene(profile: p => p.amountOfKeys = 0);
        Offer(run);
        Die(run, "HitTrain");
        Assert.False(SaveMeManager.PayWithKeys());
        PlayerInfo.Instance.amountOfKeys = 300;
        // Completing the purchase pays at once, with no second call to PayWithKeys: 300 less the
        // price of 1 leaves 299.
        SaveMeManager.KeyPurchaseCompleted();
        Assert.Equal(299, PlayerInfo.Instance.amountOfKeys);
        Assert.False(SaveMeManager.IS_PURCHASE_MADE_FROM_INGAME);
        RunUntilRevived(run);
    }

    /// <summary>
    /// A skip needs both a purchase begun from the offer and the in-game screen on top. Each of the
    /// last two rows takes one of these away.
    /// </summary>
    [Theory]
    [InlineData(true, "IngameUI", true)]
    [InlineData(true, "GameoverUI", false)]
    [InlineData(false, "IngameUI", false)]
    public void A_failed_purchase_skips_the_revive_only_from_the_run_after_a_purchase_from_the_offer(
        bool purchaseFromOffer, string topScreen, bool skips)
    {
        using var run = new GameScene();
        var offer = Offer(run);
        offer.TopScreenName = topScreen;
        Die(run, "HitTrain");
        SaveMeManager.IS_PURCHASE_MADE_FROM_INGAME = purchaseFromOffer;
        SaveMeManager.IS_PURCHASE_RUNNING_INGAME = purchaseFromOffer;
        SaveMeManager.SkipReviveIfPurchaseFailed();
        // The running flag is cleared only by a skip. In the second row nothing is skipped, so it
        // stays true; in the third it was false from the start.
        Assert.Equal(!skips && purchaseFromOffer, SaveMeManager.IS_PURCHASE_RUNNING_INGAME);
        run.RunFor(0.5f);
        Assert.Equal(skips, run.Game.IsInTopMenu.Value);
        // The flags are static and would carry over into later tests, most plainly in the row that
        // leaves them set.
        SaveMeManager.IS_PURCHASE_MADE_FROM_INGAME = SaveMeManager.IS_PURCHASE_RUNNING_INGAME = false;
    }

    [Fact]
    public void Without_the_screens_a_failed_purchase_only_warns()
    {
        using var run = new GameScene();
        // With the service gone, the manager has no way to tell which screen is on top.
        run.Scene.Services.Remove<ISaveMeScreens>();
        SaveMeManager.IS_PURCHASE_MADE_FROM_INGAME = true;
        SaveMeManager.SkipReviveIfPurchaseFailed();
        Assert.True(run.Log.Contains("SaveMeManager: UIScreenController instance null"));
        // The call stops at the warning and leaves the purchase flag as it was, so the test has to
        // clear it.
        Assert.True(SaveMeManager.IS_PURCHASE_MADE_FROM_INGAME);
        SaveMeManager.IS_PURCHASE_MADE_FROM_INGAME = false;
    }

    [Fact]
    public void The_price_is_one_key_for_every_revive_and_every_run()
    {
        using var run = new GameScene(profile: p => p.amountOfKeys = 10);
        Offer(run);
        Die(run, "HitTrain");
        Assert.Equal(1, SaveMeManager.GetNumberOfKeysToSaveMe());
        Assert.True(SaveMeManager.PayWithKeys());
        RunUntilRevived(run);
        Die(run, "HitTrain");
        // The second death of the same run costs no more than the first, so 10 keys become 9 and
        // then 8.
        Assert.Equal(1, SaveMeManager.GetNumberOfKeysToSaveMe());
        Assert.True(SaveMeManager.PayWithKeys());
        Assert.Equal(8, PlayerInfo.Instance.amountOfKeys);
        Assert.Equal(2, TasksManager.Instance.Total(TaskTarget.SpendKeys));
    }

    [Fact]
    public void A_crash_clears_the_obstacles_ahead_and_the_runner_starts_where_it_stood()
    {
        using var run = new GameScene();
        Offer(run);
        var cleared = new List<(float From, float Distance)>();
        // Swapped in before the crash, so that the clearing done by the revive goes through the
        // recorder.
        run.Game.track = new RecordingTrack(run.Game.track, cleared);
        run.RunFor(0.5f);
        Die(run, "HitTrain");
        var lane = run.Runner.trackIndex;
        var z = run.Runner.z;
        // Taken while the runner is dead, because the expected clearing distance depends on the
        // speed at that time.
        var speed = run.Game.NormalizedGameSpeed;

        SaveMeManager.SaveAfterVideo();
        RunUntilRevived(run);

        // Single fails if the revive clears the track twice or not at all.
        var (from, distance) = Assert.Single(cleared);
        Assert.Equal(z, from, 3);
        // The cleared stretch grows with the speed: a normalized speed of 0.4 would give 100.
        Assert.Equal(250f * speed, distance, 3);
        Assert.Equal(lane, run.Runner.trackIndex);
        // Half a second of running at the current speed is the most the runner may have gained,
        // which rules out a jump ahead. The lower bound rules out being set back.
        Assert.InRange(run.Runner.z - z, 0f, run.Game.currentSpeed * 0.5f); // goes on from where it stood
    }

    [Theory]
    [InlineData("FallSide")]
    [InlineData("FallCliff")]
    [InlineData("HitReal")]
    public void With_no_piece_under_the_runner_a_revive_puts_it_back_in_its_lane(string tag)
    {
        using var run = new GameScene(); // flat ground: no piece, no checkpoints
        Offer(run);
        // Leaves the starting lane first, so that going back to its own lane differs from going
        // back to the start.
        run.Frame(Key.Left);
        run.RunFor(0.5f);
        var lane = run.Runner.trackIndex;
        var x = run.Runner.Transform.Position.X;
        Die(run, tag);
        var z = run.Runner.z;
        // Confirms the case under test: there is no piece to take a position from.
        Assert.Null(run.Runner.OnTrackPiece);

        SaveMeManager.SaveAfterVideo();
        RunUntilRevived(run);

        Assert.Equal(lane, run.Runner.trackIndex);
        // The lane number alone would not show a runner left beside its lane by the fall, so the
        // real position is compared to three decimals.
        Assert.Equal(x, run.Runner.Transform.Position.X, 3);
        Assert.InRange(run.Runner.z - z, 0f, run.Game.currentSpeed * 0.5f);
        run.RunFor(1f);
        Assert.False(run.Game.isDead);
    }

    /// <summary>The real track, with its obstacle clearing written down.</summary>
    private sealed class RecordingTrack(IRunTrack inner, List<(float, float)> cleared) : IRunTrack
    {
        /// <summary>
        /// All members but LayEmptyPieces only forward, so the game plays as on the wrapped track.
        /// </summary>
        public int LaneCount => inner.LaneCount;
        public bool IsRunningOnTutorialTrack => inner.IsRunningOnTutorialTrack;
        public float GetTrackX(int lane) => inner.GetTrackX(lane);
        public Vector3 GetPosition(float x, float z) => inner.GetPosition(x, z);
        public float GetLastCheckPoint(float characterZ) => inner.GetLastCheckPoint(characterZ);
        public float LayTrackPieces(float characterZ) => inner.LayTrackPieces(characterZ);
        public void Restart() => inner.Restart();
        public void DeactivateTrackPieces() => inner.DeactivateTrackPieces();
        public IReadOnlyList<TrackPiece> ActiveTrackPieces => inner.ActiveTrackPieces;
        public void LayEmptyPieces(float characterZ, float removeDistance)
        {
            // The arguments are noted before the call is passed on. The forwarding must stay, or
            // the obstacles would remain in front of the revived runner.
            cleared.Add((characterZ, removeDistance));
            inner.LayEmptyPieces(characterZ, removeDistance);
        }
    }
}
