/*
 * Checks the enter and exit callbacks around triggers: when they come, who hears them and in what
 * order. A typical test sets up shapes, steps once to settle the starting contacts, clears Calls,
 * changes something and steps again, so that Calls shows what changed since the step before. An
 * entry such as Coin.enter:Mover names the listener first and the other collider after the colon,
 * and only objects with a recorder write one. A step also covers the path between two positions,
 * unless the object comes up from the parking depth.
 */
using System.Numerics;

namespace Tovrin.EngineTests.Physics;

public sealed class TriggerTests : PhysicsFixture
{
    private void Step() => World.Step();

    [Fact]
    public void Moving_into_a_trigger_reports_enter_once_and_leaving_it_reports_exit_to_both_sides()
    {
        Box("Coin", new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 2f), trigger: true, record: true);
        var mover = Capsule("Mover", Vector3.Zero, 1f, 2f, record: true);
        Step();
        // The coin begins at z = 9 and the capsule ends at z = 1, so the settling step has nothing
        // to report.
        Assert.Empty(Calls);

        mover.Transform.Position = new Vector3(0f, 0f, 9.5f);
        Step();
        // The mover is solid and still hears of it: one trigger in the pair is enough for both
        // sides.
        Assert.Equal(new[] { "Coin.enter:Mover", "Mover.enter:Coin" }, Calls);

        Calls.Clear();
        mover.Transform.Position = new Vector3(0f, 0f, 10.5f);
        Step();
        Step();
        Assert.Empty(Calls); // still inside: no repeats

        // The capsule now begins at z = 13, clear of the coin's far face at 11.
        mover.Transform.Position = new Vector3(0f, 0f, 14f);
        Step();
        Assert.Equal(new[] { "Coin.exit:Mover", "Mover.exit:Coin" }, Calls);
    }

    [Theory]
    [InlineData(0f, 0f, 11.5f, true)]
    [InlineData(0f, 0f, 30f, true)]
    [InlineData(0f, 0f, 90f, true)]
    [InlineData(-20f, 40f, 40f, true)]  // diagonally through the middle
    [InlineData(-36f, 40f, 40f, false)] // diagonally past its end: the frame's bounds cover the marker, the path does not
    public void A_fast_pass_through_a_thin_marker_in_one_frame_reports_enter_then_exit(float startX, float sideways,
        float distancePerFrame, bool through)
    {
        Box("Marker", new Vector3(0f, 5f, 0f), new Vector3(20f, 10f, 3f), trigger: true, record: true);
        // Starts half a frame's travel before the marker and 0.1 more, so both ends lie clear of
        // its z range of -1.5 to 1.5. For 11.5 the runner goes from -5.85 to 5.65, and only a
        // check of the path between can find the marker.
        var runner = MakeRunner(new Vector3(startX, 0f, -distancePerFrame / 2f - 0.1f), recordHits: true);
        Step();
        Calls.Clear();

        // At z = 0 the diagonal from x = -20 is at about 0.1, well within the marker's half width
        // of 10. The one from -36 is at about -15.9 there and goes past the end.
        runner.Root.Transform.Position += new Vector3(sideways, 0f, distancePerFrame);
        Step();

        // The marker hears both the controller (on "Runner") and the hit capsule (on "CharacterModel").
        Assert.Equal(through ? new[]
        {
            "Marker.enter:Runner", "Marker.enter:CharacterModel", "CharacterModel.enter:Marker",
            "Marker.exit:Runner", "Marker.exit:CharacterModel", "CharacterModel.exit:Marker",
        } : [], Calls);
    }

    [Fact]
    public void A_runner_at_game_speed_crossing_a_row_of_coins_collects_every_one()
    {
        // The coins stand 9 apart from z = 10 to z = 181. The runner covers 11.5 a frame and 230
        // in all, so some frames take in two coins at once.
        for (var i = 0; i < 20; i++) Box($"Coin{i}", new Vector3(0f, 3f, 10f + i * 9f), new Vector3(1f, 1f, 1f), trigger: true);
        var runner = MakeRunner(Vector3.Zero, recordHits: true);
        Step();
        for (var frame = 0; frame < 20; frame++)
        {
            runner.Root.Transform.Position += new Vector3(0f, 0f, 11.5f);
            Step();
        }
        // Distinct counts names, so a coin entered twice still counts once.
        var collected = Calls.Where(c => c.StartsWith("CharacterModel.enter:")).Distinct().Count();
        Assert.Equal(20, collected);
    }

    [Fact]
    public void Two_triggers_report_each_other()
    {
        Box("Magnet", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true, record: true);
        var coin = Capsule("Coin", new Vector3(0f, 0f, 10f), 0.5f, 1f, trigger: true, record: true);
        Step();
        // The coin's near side comes to 2 - 0.5 = 1.5, inside the magnet's face at z = 2.
        coin.Transform.Position = new Vector3(0f, 0f, 2f);
        Step();
        Assert.Equal(new[] { "Magnet.enter:Coin", "Coin.enter:Magnet" }, Calls);
    }

    [Fact]
    public void Two_solids_report_nothing()
    {
        Box("Wall", Vector3.Zero, new Vector3(4f, 4f, 4f), record: true);
        var block = Box("Block", new Vector3(0f, 0f, 10f), Vector3.One, record: true);
        Step();
        block.Transform.Position = Vector3.Zero;
        Step();
        Assert.Empty(Calls);
    }

    [Fact]
    public void Enabling_or_activating_a_collider_that_already_overlaps_reports_enter()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(10f, 10f, 10f), trigger: true, record: true);
        // The two boxes overlap from the start, but each is switched off in its own way, one by
        // its collider and one by its object. No contact may begin until both are back.
        zone.Enabled = false;
        var other = Box("Other", new Vector3(1f, 0f, 0f), Vector3.One, record: true);
        other.GameObject.SetActive(false);
        Step();
        Assert.Empty(Calls);

        zone.Enabled = true;
        Step();
        Assert.Empty(Calls); // the other object is still inactive

        other.GameObject.SetActive(true);
        Step();
        Assert.Equal(new[] { "Zone.enter:Other", "Other.enter:Zone" }, Calls);
    }

    public enum Removal { DisableCollider, DeactivateObject, DeactivateParent, Destroy, DestroyCollider }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DeactivateParent)]
    [InlineData(Removal.Destroy)]
    [InlineData(Removal.DestroyCollider)]
    public void Removing_a_collider_from_a_contact_reports_exit_to_the_other_side(Removal how)
    {
        // A parent of its own lets one case switch the coin off from above, without a call on the
        // coin itself.
        var piece = new GameObject("Piece");
        var coin = Box("Coin", Vector3.Zero, Vector3.One, trigger: true);
        coin.Transform.SetParent(piece.Transform);
        Record(coin.GameObject);
        Capsule("Runner", new Vector3(0.5f, 0f, 0f), 1f, 3f, record: true);
        Step();
        // The contact has to be open first, or there would be no exit to look for.
        Assert.Equal(new[] { "Coin.enter:Runner", "Runner.enter:Coin" }, Calls);
        Calls.Clear();

        switch (how)
        {
            case Removal.DisableCollider: coin.Enabled = false; break;
            case Removal.DeactivateObject: coin.GameObject.SetActive(false); break;
            case Removal.DeactivateParent: piece.SetActive(false); break;
            case Removal.Destroy: GameObject.Destroy(coin.GameObject); break;
            case Removal.DestroyCollider: GameObject.Destroy(coin); break;
        }
        Step();

        // A coin whose object is gone cannot hear it; a coin that only lost its collider still does.
        var expected = how == Removal.DisableCollider || how == Removal.DestroyCollider
            ? new[] { "Coin.exit:Runner", "Runner.exit:Coin" }
            : new[] { "Runner.exit:Coin" };
        Assert.Equal(expected, Calls);
        Calls.Clear();
        // A second step shows that the exit is given once and the contact is then forgotten.
        Step();
        Assert.Empty(Calls);
    }

    [Fact]
    public void Disabling_and_enabling_again_within_a_frame_reports_nothing()
    {
        var coin = Box("Coin", Vector3.Zero, Vector3.One, trigger: true, record: true);
        Capsule("Runner", new Vector3(0.5f, 0f, 0f), 1f, 3f, record: true);
        Step();
        Calls.Clear();
        // Both changes fall between two steps. The contact is the same before and after, so
        // neither an exit nor an enter is due.
        coin.Enabled = false;
        coin.Enabled = true;
        Step();
        Assert.Empty(Calls);
    }

    [Fact]
    public void Callbacks_come_in_registration_order_with_enters_before_exits()
    {
        var mover = Box("Mover", new Vector3(0f, 0f, 0f), Vector3.One, trigger: true, record: true);
        // Registered C, A, B; A is nearest in space but C came first.
        Box("C", new Vector3(0f, 0f, 20f), Vector3.One, trigger: true);
        // Touches the mover from the start, 0 to 1 against -0.5 to 0.5, so the first step opens
        // the contact whose exit is expected later.
        Box("A", new Vector3(0f, 0f, 0.5f), Vector3.One, trigger: true);
        Box("B", new Vector3(0f, 0f, 20.5f), Vector3.One, trigger: true);
        Step();
        Calls.Clear();

        mover.Transform.Position = new Vector3(0f, 0f, 20.2f);
        Step();
        // At 20.2 the mover spans 19.7 to 20.7 and meets both C and B. A was registered before B,
        // yet its exit comes last, because the enters go first.
        Assert.Equal(new[] { "Mover.enter:C", "Mover.enter:B", "Mover.exit:A" }, Calls);
    }

    [Fact]
    public void Every_enabled_behaviour_on_both_objects_is_told()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true, record: true);
        // The zone now has three recorders, one from Box and two added here. With silent disabled,
        // the zone gives two entries and the mover one.
        var second = Record(zone.GameObject);
        var silent = Record(zone.GameObject);
        silent.Enabled = false;
        var mover = Capsule("Mover", new Vector3(0f, 0f, 10f), 0.5f, 1f, record: true);
        Step();
        mover.Transform.Position = Vector3.Zero;
        Step();
        Assert.Equal(new[] { "Zone.enter:Mover", "Zone.enter:Mover", "Mover.enter:Zone" }, Calls);
        Assert.True(second.IsActiveAndEnabled);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        ExpectErrors("OnTriggerEnter on 'Zone' failed");
        var zone = Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        // The recorder on the same object must still get its call after this one throws. The mover
        // has no recorder, so a single entry in Calls is expected.
        zone.GameObject.AddComponent<Thrower>();
        Record(zone.GameObject);
        var logged = new List<LogEntry>();
        using var sink = Log.AddSink(logged.Add);
        var mover = Capsule("Mover", new Vector3(0f, 0f, 10f), 0.5f, 1f);
        Step();
        mover.Transform.Position = Vector3.Zero;
        Step();
        Assert.Equal(new[] { "Zone.enter:Mover" }, Calls);
        Assert.Contains(logged, e => e.Level == LogLevel.Error && e.Message.Contains("OnTriggerEnter"));
    }

    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Lets the exception out of the callback, so dealing with it is left to the code that
        /// calls OnTriggerEnter.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void The_runner_rig_does_not_report_its_own_parts()
    {
        var runner = MakeRunner(Vector3.Zero, recordHits: true);
        Record(runner.Root);
        var magnet = new GameObject("Magnet");
        // Under the runner's root the magnet belongs to the same body as the controller and the
        // hit capsule. Its box overlaps both, so without that rule the recorders would write
        // entries.
        magnet.Transform.SetParent(runner.Root.Transform, false);
        var m = magnet.AddComponent<BoxCollider>();
        m.Size = new Vector3(40f, 20f, 40f);
        m.IsTrigger = true;
        Step();
        runner.Root.Transform.Position += new Vector3(0f, 0f, 3f);
        Step();
        Assert.Empty(Calls);
    }

    [Fact]
    public void Placing_a_parked_object_checks_only_where_it_lands()
    {
        var marker = Box("Marker", new Vector3(0f, -500f, 0f), Vector3.One, trigger: true, record: true);
        var coin = Box("Coin", new Vector3(0f, -1000f, 0f), Vector3.One, trigger: true, record: true);
        Step();
        coin.Transform.Position = new Vector3(0f, 0f, 0f); // straight up through the marker's height
        Step();
        Assert.Empty(Calls);

        // This time the coin lands on the marker, with z from 0 to 1 against -0.5 to 0.5, so the
        // same pair does report once it really overlaps.
        coin.Transform.Position = new Vector3(0f, -500f, 0.5f);
        Step();
        Assert.Equal(new[] { "Marker.enter:Coin", "Coin.enter:Marker" }, Calls);
        Assert.True(marker.IsActiveAndEnabled);
    }

    [Fact]
    public void Parked_objects_touch_nothing_and_parking_ends_contacts()
    {
        // Pool spares stacked at the parking spot do not report one another.
        for (var i = 0; i < 50; i++) Box($"Spare{i}", new Vector3(0f, -1000f, 0f), Vector3.One, trigger: true, record: true);
        var coin = Box("Coin", new Vector3(0f, 3f, 0f), Vector3.One, trigger: true, record: true);
        var runner = MakeRunner(Vector3.Zero, recordHits: true);
        Step();
        // The object Runner carries no recorder, so the coin hears of it but there is no
        // Runner.enter entry. None of the 50 spares appears, although they share one spot.
        Assert.Equal(new[] { "Coin.enter:Runner", "Coin.enter:CharacterModel", "CharacterModel.enter:Coin" }, Calls);
        Calls.Clear();

        coin.Transform.Position = new Vector3(0f, -1000f, 0f); // put back into the pool
        Step();
        Assert.Equal(new[] { "Coin.exit:Runner", "Coin.exit:CharacterModel", "CharacterModel.exit:Coin" }, Calls);
        // 50 spares, the coin, the controller and the hit capsule: parked colliders still count.
        Assert.Equal(53, World.ColliderCount);

        Calls.Clear();
        // No height lies below negative infinity, so nothing is parked any more and the runner can
        // meet the coin down there. The spares lie at the same spot, which is why the check looks
        // for one entry and not for an exact list.
        World.ParkingDepth = float.NegativeInfinity;
        runner.Root.Transform.Position = new Vector3(0f, -1005f, 0f);
        Step();
        Assert.Contains("CharacterModel.enter:Coin", Calls);
    }

    [Fact]
    public void A_moved_piece_reports_contacts_to_its_children_when_the_runner_is_inside()
    {
        var piece = new GameObject("Piece");
        piece.Transform.Position = new Vector3(0f, -1000f, 0f);
        var tunnel = Box("Tunnel", new Vector3(0f, -1000f, 0f), new Vector3(20f, 20f, 100f), trigger: true, record: true);
        // SetParent keeps the world position here, so the tunnel sits at the piece's own spot and
        // comes to the origin with it.
        tunnel.Transform.SetParent(piece.Transform);
        MakeRunner(new Vector3(0f, 0f, 10f));
        Step();
        Assert.Empty(Calls);

        // Only the parent is moved. The tunnel, now covering z from -50 to 50, must still be
        // noticed and report the runner standing at z = 10.
        piece.Transform.Position = Vector3.Zero;
        Step();
        Assert.Equal(new[] { "Tunnel.enter:Runner", "Tunnel.enter:CharacterModel" }, Calls);
    }

    [Fact]
    public void A_squeezed_hit_capsule_leaves_what_only_its_head_touched()
    {
        var runner = MakeRunner(Vector3.Zero, recordHits: true);
        BoxMinMax("Barrier", new Vector3(-10f, 9f, -2f), new Vector3(10f, 20f, 2f));
        Step();
        Assert.Equal(new[] { "CharacterModel.enter:Barrier" }, Calls);
        Calls.Clear();

        runner.HitCapsule.Height = 4f;
        // Height 4 around y = 4 puts the capsule's top at 6, under the barrier's lower edge at 9.
        // Nothing has moved, so the changed shape alone must end the contact.
        runner.HitCapsule.Center = new Vector3(0f, 4f, 0f);
        Step();
        Assert.Equal(new[] { "CharacterModel.exit:Barrier" }, Calls);
    }

    [Fact]
    public void Scene_tick_delivers_trigger_callbacks_before_updates()
    {
        var order = new List<string>();
        var zone = Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        var probe = zone.GameObject.AddComponent<OrderProbe>();
        probe.Order = order;
        var mover = Capsule("Mover", new Vector3(0f, 0f, 10f), 0.5f, 1f);
        // The first tick runs with the mover far off. What it adds to the list is cleared, so the
        // list then holds the second tick alone.
        Scene.Tick(1f / 60f);
        order.Clear();
        mover.Transform.Position = Vector3.Zero;
        Scene.Tick(1f / 60f);
        Assert.Equal(new[] { "enter", "update" }, order);
    }

    private sealed class OrderProbe : Behaviour
    {
        /// <summary>
        /// The test puts its own list here before the first tick, so that it can read the entries;
        /// both callbacks write to it, which keeps their relative order.
        /// </summary>
        public List<string> Order = new();
        protected internal override void OnTriggerEnter(Collider other) => Order.Add("enter");
        protected internal override void Update() => Order.Add("update");
    }

    [Fact]
    public void A_cloned_trigger_is_a_collider_of_its_own()
    {
        var template = Box("Coin", new Vector3(0f, 0f, 0f), Vector3.One, trigger: true);
        var runner = Capsule("Runner", new Vector3(0f, 0f, 30f), 1f, 3f, record: true);
        Step();
        // The template stays at the origin, away from the runner at z = 30, so an enter can come
        // only from the copy. It is reported as Coin too.
        var copy = GameObject.Instantiate(template.GameObject, new Vector3(0f, 0f, 30f), Quaternion.Identity);
        Step();
        Assert.Equal(new[] { "Runner.enter:Coin" }, Calls);
        // Template, runner and copy. Switching the copy off brings this down to 2, so a collider
        // on an inactive object is not counted, unlike a parked one.
        Assert.Equal(3, World.ColliderCount);
        Calls.Clear();
        copy.SetActive(false);
        Step();
        Assert.Equal(new[] { "Runner.exit:Coin" }, Calls);
        Assert.Equal(2, World.ColliderCount);
        Assert.True(template.World != null);
        Assert.NotNull(runner.World);
    }
}
