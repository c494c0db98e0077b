/*
 * Exercises how colliders keep up with their objects in the physics world: when they get a number,
 * which body they belong to, and whether shape, cells, bounds and contacts follow a move, a resize
 * or a flag change. A test builds objects with the fixture's helpers or BuildPiece, changes them
 * and runs World.Step, during which recorders append contacts to the shared Calls list as text.
 * Calls keeps growing until a test clears it, so Clear marks where the part under test begins.
 * Many objects wait at the Parked height first, so that a later move is what places them.
 */
using System.Numerics;

namespace Tovrin.EngineTests.Physics;

/// <summary>
/// Colliders of a track piece: their proxies are made when the piece is built and numbered when first switched
/// on; a piece moved into place works its colliders' shapes out from what they kept of their frames, and must
/// land in the same cells with the same contacts, in the same order, as colliders built where it lands.
/// </summary>
public sealed class PieceColliderTests : PhysicsFixture
{
    /// <summary>
    /// Deep enough that a collider here is parked: its proxy holds no cells and it touches nothing,
    /// so waiting at this height opens no contacts.
    /// </summary>
    private const float Parked = -1000f;

    /// <summary>
    /// A piece like the track's: a root, a lane holder turned a quarter and scaled, and under it boxes and
    /// capsules (solid and trigger) at odd offsets, some of them under a switched-off alternative.
    /// </summary>
    private sealed class Piece
    {
        public required GameObject Root;
        public required GameObject Alternative;
        /// <summary>
        /// Kept in the order the colliders were added, so index i of two pieces means the same part
        /// and the pieces can be compared pair by pair.
        /// </summary>
        public required List<Collider> Colliders;
    }

    private Piece BuildPiece(string name, Vector3 at, bool alternativeOn = true)
    {
        var colliders = new List<Collider>();
        var root = new GameObject(name);
        // The root is placed before any child exists, so each collider is made at its final spot.
        // That is what lets a piece built at a destination serve as the yardstick for one that was
        // moved there.
        root.Transform.Position = at;
        var lanes = Child(root, "Lanes", new Vector3(-20f, 0f, 37.3f));
        lanes.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // Uneven scale under a quarter turn: the Train's 16 x 24 x 52 becomes 16 x 36 x 39, with
        // the long side along world X. Mixing up the order of scale and turn therefore shows in
        // the bounds.
        lanes.Transform.LocalScale = new Vector3(1f, 1.5f, 0.75f);
        colliders.Add(AddBox(Child(lanes, "Train", new Vector3(3.1f, 12f, 0.7f)), new Vector3(16f, 24f, 52f), false));
        colliders.Add(AddBox(Child(lanes, "JumpZone", new Vector3(3.1f, 5f, -27.9f)), new Vector3(16f, 10f, 3f), true));
        var tilted = Child(root, "Ramp", new Vector3(20f, 2f, 96.25f));
        // Turned about three axes, so none of the box's own axes lines up with the world's and Min
        // and Max depend on all of them together.
        tilted.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.4f, 0.1f);
        colliders.Add(AddBox(tilted, new Vector3(12f, 1f, 40f), false));
        // With a radius of 1.2 around z = 31.9 the coin straddles the cell border at z = 32
        // whenever the root sits on a multiple of 32.
        var coin = Child(root, "Coin", new Vector3(0.5f, 3f, 31.9f));
        var capsule = coin.AddComponent<CapsuleCollider>();
        capsule.Radius = 1.2f;
        capsule.Height = 2f;
        capsule.Direction = 2;
        capsule.IsTrigger = true;
        colliders.Add(capsule);
        var alternative = Child(root, "Alternative", new Vector3(0f, 0f, 64f));
        // Switched before its children are added: with false, the two colliders below are added
        // under an inactive parent and stay unnumbered until it is first switched on.
        alternative.SetActive(alternativeOn);
        colliders.Add(AddBox(Child(alternative, "Barrier", new Vector3(-20f, 5.5f, 0.01f)), new Vector3(16f, 11f, 3f), false));
        // In z this runs from 61 to 64 when the root is at 0, so its far face lies exactly on a
        // cell border. The Barrier, centred 0.01 past 64, crosses the same border.
        colliders.Add(AddBox(Child(alternative, "Marker", new Vector3(-20f, 5f, -1.5f)), new Vector3(20f, 10f, 3f), true));
        foreach (var c in colliders) Record(c.GameObject);
        return new Piece { Root = root, Alternative = alternative, Colliders = colliders };
    }

    private static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var o = new GameObject(name);
        // Passing false and then setting LocalPosition makes the offset count in the parent's
        // frame, so it is turned and scaled with the parent instead of being read as a world
        // position.
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = local;
        return o;
    }

    private static BoxCollider AddBox(GameObject o, Vector3 size, bool trigger)
    {
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Writes the shape's 28 floats (nine vectors and the radius) as hex bit patterns, so two
    /// shapes match only when they are identical to the last bit. Unlike ==, this tells 0 from -0.
    /// The collider must have a proxy.
    /// </summary>
    private static string Bits(Collider c)
    {
        var s = c.Proxy!.Shape;
        return string.Join(",", new[] { s.Center, s.AxisX, s.AxisY, s.AxisZ, s.Half, s.P0, s.P1, s.Min, s.Max }
            .SelectMany(v => new[] { v.X, v.Y, v.Z }).Append(s.Radius).Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8")));
    }

    /// <summary>
    /// The cell numbers are read only while the proxy is placed. Otherwise the result is a fixed
    /// word, so a parked collider never compares equal to a placed one.
    /// </summary>
    private static string Cells(Collider c)
    {
        var p = c.Proxy!;
        return p.Placed ? $"{p.CellMinX},{p.CellMinY},{p.CellMinZ}..{p.CellMaxX},{p.CellMaxY},{p.CellMaxZ}" : "parked";
    }

    // ---- numbering -------------------------------------------------------------------------

    [Theory]
    [InlineData(new[] { 0, 1, 2 })]
    [InlineData(new[] { 2, 0, 1 })]
    [InlineData(new[] { 1, 2, 0 })]
    [InlineData(new[] { 2, 1, 0 })]
    public void Colliders_built_switched_off_are_numbered_in_the_order_they_are_first_switched_on(int[] order)
    {
        // Built A, B, C each under a switched-off holder (the way a piece's alternatives wait), side by side.
        var holders = new[] { "A", "B", "C" }.Select((name, i) =>
        {
            var holder = new GameObject(name + "Holder");
            holder.SetActive(false);
            var o = Child(holder, name, new Vector3(i * 0.3f, 0f, 0f));
            AddBox(o, Vector3.One, trigger: true);
            return holder;
        }).ToArray();
        // The proxies exist already but still carry 0, the value for not yet numbered.
        foreach (var h in holders) Assert.Equal(0, h.Transform.GetChild(0).GameObject.GetComponent<Collider>()!.Proxy!.Id);

        foreach (var i in order)
        {
            holders[i].SetActive(true);
            Step();
        }
        // Made last and well away, from z = 28 to 32, so the next step finds it touching nothing.
        // Moving it to the origin then covers the boxes at x = 0, 0.3 and 0.6 in one step, which
        // leaves their numbers to decide the order of the calls.
        var mover = Box("Mover", new Vector3(0f, 0f, 30f), new Vector3(4f, 4f, 4f), trigger: true, record: true);
        Step();
        Calls.Clear();
        mover.Transform.Position = Vector3.Zero;
        Step();

        // For the order 2, 0, 1 the expected calls are enter:C, enter:A, enter:B, which is neither
        // build order nor position along x.
        Assert.Equal(order.Select(i => "Mover.enter:" + "ABC"[i]), Calls);
    }

    [Fact]
    public void A_collider_switched_off_and_on_again_keeps_its_number_and_one_made_on_the_spot_is_numbered_too()
    {
        var first = Box("First", Vector3.Zero, Vector3.One, trigger: true);
        var second = Box("Second", new Vector3(0.2f, 0f, 0f), Vector3.One, trigger: true);
        var firstId = first.Proxy!.Id;
        first.GameObject.SetActive(false);
        Step();
        first.GameObject.SetActive(true);
        // Checked straight after SetActive, so the number has to be in place at once and not only
        // from the next step.
        Assert.Equal(firstId, first.Proxy!.Id);
        Assert.True(second.Proxy!.Id > firstId);

        // A collider whose proxy was let go (a copy, say) is given one, and a number, when enabled.
        second.Enabled = false;
        second.Proxy = null;
        second.Enabled = true;
        Assert.True(second.Proxy!.Id > firstId);
        Assert.Same(World, second.World);
    }

    [Fact]
    public void A_piece_built_switched_off_has_its_proxies_and_transform_lists_ready_before_it_is_laid()
    {
        var piece = BuildPiece("Piece", new Vector3(0f, Parked, 0f), alternativeOn: false);
        Assert.All(piece.Colliders, c => Assert.NotNull(c.Proxy));
        // The alternative is off, so inactive objects must be included. Without that the Barrier
        // and the Marker would be left out, and Assert.All passes on an empty list.
        var waiting = piece.Alternative.GetComponentsInChildren<Collider>(includeInactive: true);
        Assert.All(waiting, c => Assert.Equal((0, false), (c.Proxy!.Id, c.Proxy.Active)));

        piece.Alternative.SetActive(true);
        Assert.All(waiting, c => Assert.True(c.Proxy!.Id > 0 && c.Proxy.Active));
        // Six colliders need six different numbers: the late pair must not get one that the four
        // active colliders hold.
        Assert.Equal(piece.Colliders.Count, piece.Colliders.Select(c => c.Proxy!.Id).Distinct().Count());
    }

    // ---- bodies ----------------------------------------------------------------------------

    public enum BodyChange { MoveUnderRunner, MoveOutOfRunner, DestroyController }

    [Theory]
    [InlineData(BodyChange.MoveUnderRunner, false)]
    [InlineData(BodyChange.MoveOutOfRunner, true)]
    [InlineData(BodyChange.DestroyController, true)]
    public void A_collider_counts_as_part_of_the_body_it_is_under_now(BodyChange change, bool reported)
    {
        var runner = MakeRunner(Vector3.Zero, recordHits: true);
        var zone = Box("Zone", new Vector3(0f, 0f, 200f), new Vector3(20f, 20f, 20f), trigger: true);
        // The two cases that expect a report start with the zone as part of the runner, so a kept
        // body has to be dropped. The other case starts outside and joins later.
        if (change != BodyChange.MoveUnderRunner) zone.Transform.SetParent(runner.Root.Transform, true);
        Step();
        runner.Root.Transform.Position += new Vector3(0f, 0f, 1f);
        Step(); // every body looked up and kept
        Calls.Clear();

        switch (change)
        {
            case BodyChange.MoveUnderRunner: zone.Transform.SetParent(runner.Root.Transform, true); break;
            case BodyChange.MoveOutOfRunner: zone.Transform.SetParent(null, true); break;
            case BodyChange.DestroyController: GameObject.Destroy(runner.Controller); break;
        }
        runner.Root.Transform.Position = new Vector3(0f, 0f, 500f);
        // Set after the runner has moved, because a zone still under the root was carried along
        // with it. Both end at z = 500, so only the body the zone belongs to decides whether it is
        // reported.
        zone.Transform.Position = new Vector3(0f, 0f, 500f);
        Step();

        Assert.Equal(reported, Calls.Contains("CharacterModel.enter:Zone"));
    }

    [Fact]
    public void Colliders_under_a_newly_added_controller_stop_reporting_each_other()
    {
        var holder = new GameObject("Holder");
        var sensor = AddBox(Child(holder, "Sensor", Vector3.Zero), new Vector3(2f, 2f, 2f), trigger: true);
        var zone = AddBox(Child(holder, "Zone", new Vector3(0.5f, 0f, 0f)), new Vector3(2f, 2f, 2f), trigger: true);
        Record(sensor.GameObject);
        holder.Transform.Position = new Vector3(0f, Parked, 0f);
        Step();
        holder.Transform.Position = Vector3.Zero;
        Step();
        Assert.Contains("Sensor.enter:Zone", Calls);
        // Parts the pair again. A contact still open would give no new enter later, and the last
        // check on Calls would pass for the wrong reason.
        holder.Transform.Position = new Vector3(0f, Parked, 0f);
        Step();
        Calls.Clear();

        // Sitting on the common parent, the controller makes both boxes parts of one body,
        // although neither box has changed.
        holder.AddComponent<CharacterController>().Radius = 0.1f;
        holder.Transform.Position = Vector3.Zero;
        Step();

        Assert.DoesNotContain("Sensor.enter:Zone", Calls);
        Assert.NotNull(zone.World);
    }

    // ---- a piece moved into place ----------------------------------------------------------

    public static TheoryData<float, float, float> Destinations => new()
    {
        { 0f, 0f, 0f },
        { 0f, 0f, 6400f },          // on cell borders (multiples of 32)
        { 0f, 0f, 12345.678f },
        { 7.5f, -3f, -812.125f },
        { 0f, 0f, 1_000_003f },      // far down the track, where floats are coarse
        { 0.1f, 0f, 95.999f },
    };

    [Theory]
    [MemberData(nameof(Destinations))]
    public void A_piece_moved_into_place_lands_in_the_same_shapes_and_cells_as_one_built_there(float x, float y, float z)
    {
        var destination = new Vector3(x, y, z);
        var moved = BuildPiece("Moved", new Vector3(3f, Parked, -40f));
        // Lets the world take in the piece at its parked spot, so that the move below starts from
        // kept values and not from a fresh build.
        Step();
        moved.Root.Transform.Position = destination;
        Step();
        var built = BuildPiece("Built", destination);
        Step();

        for (var i = 0; i < moved.Colliders.Count; i++)
        {
            // Exact bits are asked for even at z = 1,000,003, where neighbouring floats are 0.0625
            // apart and sums taken in another order could round differently.
            Assert.Equal(Bits(built.Colliders[i]), Bits(moved.Colliders[i]));
            Assert.Equal(Cells(built.Colliders[i]), Cells(moved.Colliders[i]));
            // And what a fresh reading of the shape gives, with nothing kept from before.
            var fresh = moved.Colliders[i] is BoxCollider b
                ? WorldShape.FromLocalBox(b.Transform.LocalToWorld, b.Center, b.Size)
                : moved.Colliders[i].ComputeWorldShape();
            Assert.Equal(fresh.Min, moved.Colliders[i].Proxy!.Shape.Min);
            Assert.Equal(fresh.Max, moved.Colliders[i].Proxy!.Shape.Max);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_piece_moved_into_place_reports_the_same_contacts_in_the_same_order_as_one_built_there(bool turnedOnTheWay)
    {
        var destination = new Vector3(0f, 0f, 3200f);
        var moved = BuildPiece("Piece", new Vector3(0f, Parked, 0f));
        Step();
        Calls.Clear();
        // Turned while still parked and before the same step as the move, so that step has to take
        // in a new rotation and a new position together.
        if (turnedOnTheWay) moved.Root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        moved.Root.Transform.Position = destination;
        Step();
        var movedCalls = Calls.ToList();
        Calls.Clear();
        // Takes the first piece out of the way so that it cannot touch the second. The exits this
        // causes are cleared below.
        moved.Root.Transform.Position = new Vector3(0f, Parked, 0f);
        Step();
        Calls.Clear();

        var built = BuildPiece("Piece", destination);
        // Turned before its first step, so its contacts are found in the final pose only.
        if (turnedOnTheWay) built.Root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        Step();

        Assert.NotEmpty(movedCalls); // the trains' trigger zones and the lane markers touch the solids around them
        Assert.Equal(Calls, movedCalls);
    }

    [Fact]
    public void A_box_resized_or_turned_in_place_is_worked_out_afresh()
    {
        var box = Box("Box", new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 2f));
        Step();
        box.Size = new Vector3(2f, 2f, 8f);
        Step();
        // 10 - 8 / 2 = 6. The position has not changed, so only the new size can bring this about.
        Assert.Equal(new Vector3(-1f, -1f, 6f), box.Proxy!.Shape.Min);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Step();
        // After the quarter turn the side of length 8 lies along X and gives -4, while Z is left
        // with half of 2: 10 - 1 = 9.
        Assert.Equal(-4f, box.Proxy!.Shape.Min.X, 4);
        Assert.Equal(9f, box.Proxy!.Shape.Min.Z, 4);
        var capsule = Capsule("Capsule", Vector3.Zero, 1f, 4f);
        Step();
        capsule.Height = 10f;
        Step();
        // Height includes the caps: half of 10 lies below the centre, and the radius is not added
        // to it.
        Assert.Equal(-5f, capsule.Proxy!.Shape.Min.Y, 4);
    }

    [Theory]
    [InlineData(true, false, false)]  // a trigger made solid stops reporting and is hit by rays
    [InlineData(false, true, true)]   // a solid made a trigger starts
    public void A_collider_whose_trigger_flag_changes_after_it_was_enabled_follows_it(bool before, bool after, bool reports)
    {
        var zone = Box("Zone", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 4f), trigger: before, record: true);
        var mover = Box("Mover", new Vector3(0f, 0f, 30f), Vector3.One);
        Step();
        zone.IsTrigger = after;
        mover.Transform.Position = new Vector3(0f, 0f, 10f);
        Step();
        Assert.Equal(reports, Calls.Contains("Zone.enter:Mover"));
        // The mover ends inside the zone, its near face at 9.5 behind the zone's at 8. A solid
        // zone is hit first; once it is a trigger the ray goes on to the mover, so the collider
        // has to be compared and not just the result.
        Assert.Equal(!after, World.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitZ, out var hit) && hit.Collider == zone);
    }

    // ---- bounds ----------------------------------------------------------------------------

    public enum BoundsCase { Unmoved, MovedSinceTheStep, Disabled, Resized }

    [Theory]
    [InlineData(BoundsCase.Unmoved)]
    [InlineData(BoundsCase.MovedSinceTheStep)]
    [InlineData(BoundsCase.Disabled)]
    [InlineData(BoundsCase.Resized)]
    public void Bounds_are_where_the_collider_is_now(BoundsCase state)
    {
        var box = Box("Box", new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f));
        Step();
        var expected = new Vector3(1f, 2f, 3f);
        var size = new Vector3(2f, 4f, 6f);
        switch (state)
        {
            // One chained assignment sets both the position and the expected centre. No step
            // follows in any case, so Bounds has to reflect the change by itself.
            case BoundsCase.MovedSinceTheStep: box.Transform.Position = expected = new Vector3(0f, 0f, 100f); break;
            case BoundsCase.Disabled:
                box.Enabled = false;
                box.Transform.Position = expected = new Vector3(0f, 0f, -50f);
                break;
            case BoundsCase.Resized: box.Size = size = new Vector3(8f, 8f, 8f); break;
        }
        // For Resized this is (1, 2, 3) with 4 either way: Min (-3, -2, -1) and Max (5, 6, 7).
        Assert.Equal(expected - size / 2f, box.Bounds.Min);
        Assert.Equal(expected + size / 2f, box.Bounds.Max);
    }

    [Fact]
    public void A_broken_transform_still_gives_its_own_bounds_and_stays_out_of_reach()
    {
        ExpectErrors();
        var box = Box("Box", Vector3.Zero, Vector3.One, trigger: true, record: true);
        Capsule("Mover", Vector3.Zero, 1f, 2f);
        // NaN spreads from the scale into the bounds. The capsule at the same spot would otherwise
        // overlap the box, so the absence of an enter shows that the box is kept out.
        box.Transform.LocalScale = new Vector3(float.NaN, 1f, 1f);
        Step();
        Assert.False(float.IsFinite(box.Bounds.Min.X));
        Assert.DoesNotContain(Calls, c => c.StartsWith("Box.enter"));
    }

    // ---- busy cells and contact lists ------------------------------------------------------

    [Theory]
    [InlineData(3)]
    [InlineData(9)]    // past a cell's first room
    [InlineData(17)]
    [InlineData(40)]   // past the room of a roomy cell, and a contact list three sizes up
    [InlineData(150)]  // past the largest spare contact list
    public void A_crowded_cell_and_a_trigger_touching_all_of_it_keep_every_collider_in_order(int count)
    {
        World.ReserveCells(1024); // as the game does: spare cells and contact lists, roomy ones among them
        World.ReserveMoves(4096);
        // The coins span x from 0.75 to at most 16.15 and stay between 0.75 and 1.25 in y and z,
        // so even 150 of them share one cell of width 32.
        var coins = Enumerable.Range(0, count)
            .Select(i => Box($"Coin{i}", new Vector3(1f + i * 0.1f, 1f, 1f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true))
            .ToList();
        var zone = Box("Zone", new Vector3(0f, Parked, 0f), new Vector3(60f, 6f, 6f), trigger: true, record: true);
        Step();

        // The second round runs on cells and lists that the first has already used, which would
        // show entries left over from it.
        for (var round = 0; round < 2; round++)
        {
            Calls.Clear();
            // At 60 wide around x = 8 the zone reaches from -22 to 38 and covers the whole row at
            // once.
            zone.Transform.Position = new Vector3(8f, 1f, 1f);
            Step();
            Assert.Equal(coins.Select(c => "Zone.enter:" + c.Name), Calls);
            var found = new List<Collider>();
            // The second argument is a half size: the box reaches x = 31, past the 150th coin,
            // which starts at 15.65.
            World.OverlapBox(new Vector3(0f, 0f, 0f), new Vector3(31f, 2f, 2f), found);
            // The zone is taken out of the found list and put back once, so the comparison is
            // about the coins: a missing or doubled one makes the lists differ.
            Assert.Equal(coins.Append(zone).OrderBy(c => c.Proxy!.Id), found.Where(c => c != zone).Append(zone).OrderBy(c => c.Proxy!.Id));

            Calls.Clear();
            zone.Transform.Position = new Vector3(8f, Parked, 1f); // parked: every contact ends, its list is handed back
            Step();
            Assert.Equal(coins.Select(c => "Zone.exit:" + c.Name), Calls);
        }

        // Half the coins leave the cell and come back: the cell keeps them all.
        foreach (var c in coins.Where((_, i) => i % 2 == 0)) c.Transform.Position += new Vector3(0f, 0f, 64f);
        Step();
        // 64 is two cells, so the even coins had left theirs at the step above. They now rejoin
        // the odd ones that stayed; of nine coins, five come back to four.
        foreach (var c in coins.Where((_, i) => i % 2 == 0)) c.Transform.Position -= new Vector3(0f, 0f, 64f);
        Step();
        var all = new List<Collider>();
        World.OverlapBox(Vector3.Zero, new Vector3(31f, 2f, 2f), all);
        // The zone is parked by now and not in the result, so this counts coins alone.
        Assert.Equal(count, all.Count);
    }

    private void Step() => World.Step();
}
