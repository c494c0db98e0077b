/*
 * Tests how randomizers, lane shifts, mirrors and tunnel activators change a tree of objects, and
 * how the track's recursive routine visits that tree. Each test builds its nodes by hand, usually
 * wraps them in a piece, then either calls the component directly or steps the coroutine. Tests of
 * random choices either repeat until every outcome should have appeared, or seed the shared Rng
 * twice and compare the result with a predicted draw.
 */
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Tracks;

public sealed class RandomizerTests : TrackTestBase
{
    /// <summary>
    /// A stretch is 3000 long, so 2999 is still in stretch 0 and 3001 is in stretch 1. 63000 is the
    /// start of stretch 21, where the value is that of stretch 0 again.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(2999f, 0)]
    [InlineData(3001f, 1)]
    [InlineData(63000f, 0)]
    [InlineData(-1f, 3)] // just before the track start wraps to the last table entry, not out of the table
    public void Hold_randomizers_share_one_table_entry_per_3000_stretch(float z, int expected) =>
        Assert.Equal(expected, RandomizerHold.IndexAt(z));

    [Fact]
    public void A_hold_table_value_past_the_children_appends_nothing()
    {
        // The holder has a single child, so only index 0 exists. Table value 3 therefore points
        // past the end and must be skipped without throwing.
        var holder = Node("hold");
        Node("a", holder.Transform);
        var hold = holder.AddComponent<RandomizerHold>();
        holder.Transform.Position = new Vector3(0, 0, 9000); // stretch 3: table value 3
        var appended = new List<GameObject>();
        hold.PerformRandomizer(appended);
        Assert.Empty(appended);
    }

    [Fact]
    public void Randomizer_one_keeps_exactly_one_child_and_all_start_off()
    {
        var content = Node("content");
        var group = Node("group", content.Transform);
        for (var i = 0; i < 3; i++) Node("alt" + i, group.Transform);
        group.AddComponent<RandomizerOne>();
        var piece = MakePiece("one", content: content);
        // This holds before any randomizer pass, so an alternative seen active later was switched
        // on by the pass itself.
        Assert.All(group.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));

        var track = NewTrack();
        var seen = new HashSet<string>();
        for (var i = 0; i < 40; i++)
        {
            // The pass is repeated on the same piece, so each round must also switch off the child
            // chosen in the round before, or Single would fail.
            RunToEnd(track.PerformRecursiveRandomizer(piece.GameObject, true));
            var active = group.Transform.Children.Where(c => c.GameObject.ActiveSelf).ToList();
            Assert.Single(active);
            seen.Add(active[0].GameObject.Name);
        }
        // With three equally likely children, the chance that 40 rounds miss one of them is about
        // 3 * (2/3)^40, far below one in a million, so no fixed seed is needed.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void A_right_only_lane_shift_moves_to_plus_20_and_imposes_lane_2_on_its_checkpoints()
    {
        // With left and mid ruled out only one offset remains, so the result is certain without a
        // seed. The two checkpoints start in lanes 0 and 1, so finding 2 in both proves that they
        // were overwritten. The parameter keeps the imposed lane until Reset puts it back to
        // NoLane.
        var shifted = Node("shifted", z: 100);
        var offset = shifted.AddComponent<SelectorOffset>();
        offset.randomOffsets.left = offset.randomOffsets.mid = false;
        var cpObject = Node("cp", shifted.Transform);
        var cp = cpObject.AddComponent<CheckPoint>();
        cp.points = new[] { new TrackPiece.TrackCheckPoint(0, 0, 10), new TrackPiece.TrackCheckPoint(1, 0, 20) };
        offset.ChooseRandomOffset();
        Assert.Equal(new Vector3(20, 0, 100), shifted.Transform.LocalPosition);
        Assert.All(cp.points, p => Assert.Equal(2, p.TrackNumber));
        Assert.Equal(2, cp.parameter);
        cp.Reset();
        Assert.Equal(CheckPoint.NoLane, cp.parameter);
    }

    /// <summary>
    /// The seven rows are every combination of the three flags except the one with none allowed,
    /// which has its own test below.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void A_lane_shift_takes_the_allowed_offset_one_draw_picks_from_the_list(bool left, bool mid, bool right)
    {
        var shifted = Node("shifted", z: 100);
        var offset = shifted.AddComponent<SelectorOffset>();
        offset.randomOffsets = new SelectorOffset.RandomOffsets { left = left, mid = mid, right = right };
        var allowed = offset.AllowedOffsets();
        for (var seed = 1; seed <= 24; seed++)
        {
            // The first seeding predicts the outcome: one draw picks the offset, and next records
            // the draw after it. Seeding again replays the same sequence for ChooseRandomOffset.
            // If it drew twice, or not at all, the final comparison would meet a different
            // position in the sequence.
            Rng.Seed(seed);
            var expected = allowed[Rng.Shared.Range(0, allowed.Count)];
            var next = Rng.Shared.Range(0, 1000);
            Rng.Seed(seed);
            offset.ChooseRandomOffset();
            Assert.Equal(expected, shifted.Transform.LocalPosition.X);
            Assert.Equal(next, Rng.Shared.Range(0, 1000)); // one draw, as before
        }
    }

    [Fact]
    public void A_lane_shift_with_no_lane_allowed_stays_put_and_draws_nothing()
    {
        var shifted = Node("shifted", z: 100);
        // An x of 7 is no lane's offset, so a move to any lane would show.
        shifted.Transform.LocalPosition = new Vector3(7, 0, 100);
        var offset = shifted.AddComponent<SelectorOffset>();
        offset.randomOffsets = new SelectorOffset.RandomOffsets { left = false, mid = false, right = false };
        Rng.Seed(5);
        // Here next is the very first draw after seeding, so it comes up again only if
        // ChooseRandomOffset left the generator untouched.
        var next = Rng.Shared.Range(0, 1000);
        Rng.Seed(5);
        offset.ChooseRandomOffset();
        Assert.Equal(new Vector3(7, 0, 100), shifted.Transform.LocalPosition);
        Assert.Equal(next, Rng.Shared.Range(0, 1000));
    }

    [Fact]
    public void A_mirror_keeps_or_swaps_the_sides_of_its_children()
    {
        var mirrorObject = Node("mirror");
        var child = Node("train", mirrorObject.Transform, x: -20, z: 50);
        var mirror = mirrorObject.AddComponent<Mirror>();
        var sides = new HashSet<float>();
        // Activating the same mirror again and again must leave the child at x -20 or 20 and never
        // move its z. The set comparison needs both sides to appear and no third value, so it also
        // catches offsets that add up between activations.
        for (var i = 0; i < 40; i++)
        {
            mirror.OnActivate();
            sides.Add(child.Transform.LocalPosition.X);
            Assert.Equal(50f, child.Transform.LocalPosition.Z);
        }
        Assert.Equal(new HashSet<float> { -20f, 20f }, sides);
    }

    [Fact]
    public void Nine_visited_objects_are_switched_on_four_per_frame()
    {
        var content = Node("content");
        var children = Enumerable.Range(0, 8).Select(i => Node("c" + i, content.Transform, z: i)).ToList();
        var piece = MakePiece("nine", content: content);
        // The children are switched off only after MakePiece, so that the routine has something to
        // switch on and its progress can be counted.
        foreach (var c in children) c.SetActive(false);
        // visited: the piece root, "content" and its eight children = ten objects; keep it at nine by walking "content"
        var routine = Routine.Manual(NewTrack().PerformRecursiveRandomizer(content, true));
        routine.Step();
        // The budget of four per step includes "content" itself, so the nine objects go as 4, 4
        // and 1, and the active children count 3, 7 and 8.
        Assert.Equal(3, children.Count(c => c.ActiveSelf)); // content + 3 children
        routine.Step();
        Assert.Equal(7, children.Count(c => c.ActiveSelf));
        routine.Step();
        Assert.Equal(8, children.Count(c => c.ActiveSelf));
        // The routine may end within the third step or need one more step to find nothing left;
        // both are accepted.
        Assert.True(routine.IsDone || !routine.Step());
        GC.KeepAlive(piece);
    }

    [Fact]
    public void While_the_game_is_paused_no_further_objects_are_switched_on()
    {
        var content = Node("content");
        var children = Enumerable.Range(0, 8).Select(i => Node("c" + i, content.Transform, z: i)).ToList();
        var piece = MakePiece("paused", content: content);
        foreach (var c in children) c.SetActive(false);
        var routine = Routine.Manual(NewTrack().PerformRecursiveRandomizer(content, true));
        routine.Step();
        Assert.Equal(3, children.Count(c => c.ActiveSelf));
        // The time scale is global, so it is restored in a finally block; otherwise a failed
        // assertion would leave later code paused.
        Time.timeScale = 0f;
        try
        {
            // Steps taken while paused must neither switch on objects nor use up the work waiting:
            // the first step after the pause goes from 3 to 7, as in the test above.
            for (var i = 0; i < 5; i++) routine.Step();
            Assert.Equal(3, children.Count(c => c.ActiveSelf));
        }
        finally
        {
            Time.timeScale = 1f;
        }
        routine.Step(); // the same step as without the pause
        Assert.Equal(7, children.Count(c => c.ActiveSelf));
        GC.KeepAlive(piece);
    }

    [Fact]
    public void Randomizers_below_a_spawn_point_never_run()
    {
        var content = Node("content");
        var spawn = Node("spawnPoint", content.Transform);
        spawn.AddComponent<SpawnUpgrade>();
        var inner = Node("inner", spawn.Transform);
        Node("a", inner.Transform);
        // The counter sits on a child of the spawn point, not on the spawn point itself, so this
        // checks that the walk from the piece root stops for the whole subtree.
        var randomizer = inner.AddComponent<CountingRandomizer>();
        var piece = MakePiece("spawn", content: content);
        RunToEnd(NewTrack().PerformRecursiveRandomizer(piece.GameObject, true));
        Assert.Equal(0, randomizer.Calls);
    }

    [Fact]
    public void A_tunnel_activator_rewrites_the_first_checkpoint_lane()
    {
        var content = Node("content");
        var activatorObject = Node("tunnelMouth", content.Transform);
        activatorObject.AddComponent<TunnelActivator>().id = 1;
        var piece = MakePiece("tunnel", content: content);
        // The checkpoint starts in lane 1, so the lane 2 found afterwards can only come from
        // Activate. It has to be added before the call, since the activator rewrites an existing
        // entry.
        piece.CheckPoints.Add(new TrackPiece.TrackCheckPoint(1, 0, 0));
        activatorObject.GetComponent<TrackObject>()!.Activate();
        Assert.Equal(2, piece.CheckPoints[0].TrackNumber);
    }

    /// <summary>
    /// Steps a coroutine by hand until Step returns false. The limit of 1000 steps keeps a routine
    /// that never ends from hanging the test run; reaching it raises no failure here, so the
    /// caller's assertions judge the state.
    /// </summary>
    private static void RunToEnd(System.Collections.IEnumerator body)
    {
        var routine = Routine.Manual(body);
        for (var i = 0; i < 1000 && routine.Step(); i++) { }
    }

    /// <summary>
    /// Counts its calls and leaves the object list alone, so a test can tell whether the walk
    /// reached it.
    /// </summary>
    private sealed class CountingRandomizer : Randomizer
    {
        public int Calls;
        public override void PerformRandomizer(List<GameObject> objects) => Calls++;
    }
}
