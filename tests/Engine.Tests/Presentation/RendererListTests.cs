/*
 * Checks a scene's renderer list from two sides: MovedCount, which tells how many renderers wait
 * for a new box, and CurrentBounds, which works those boxes out and brings the count back to zero.
 * Shape puts a named object with a MeshRenderer into the current scene, and BoxOf reads the boxes
 * and picks one out. The constructor therefore has to make the scene current before Shape is used.
 * Since BoxOf settles the list as it reads, a test that wants the count must take it first.
 */
using System.Numerics;

namespace Tovrin.EngineTests.Presentation;

/// <summary>
/// The renderer list hands out every listed renderer's world box, worked out again only for those whose
/// transform (or one above it) moved or whose shape changed; what stays put is not looked at.
/// </summary>
public sealed class RendererListTests : IDisposable
{
    private readonly LogErrorCheck _log = new();
    private readonly Tovrin.Engine.Scene _scene;

    public RendererListTests()
    {
        HostContext.BeginNew();
        Time.Reset();
        _scene = Tovrin.Engine.Scene.CreateCurrent();
    }

    public void Dispose()
    {
        // Scene.Current is static and would outlive this instance, so it is cleared before the
        // next test builds its own scene.
        Tovrin.Engine.Scene.Current = null;
        _log.Dispose();
    }

    private RendererList List => _scene.Renderers;

    private static MeshRenderer Shape(string name, Transform? parent = null, float x = 0f)
    {
        var o = new GameObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        // Set after parenting, so x counts from the parent: a wheel at 2 under a carriage at 0
        // sits at world x 2.
        o.Transform.LocalPosition = new Vector3(x, 0, 0);
        return o.AddComponent<MeshRenderer>();
    }

    /// <summary>The box the list holds for the renderer, or null when it is not listed.</summary>
    private Bounds? BoxOf(MeshRenderer r)
    {
        // This read brings the boxes up to date, and boxes[i] belongs to List[i], so the index
        // found by reference below picks the right box.
        var boxes = List.CurrentBounds();
        for (var i = 0; i < List.Count; i++)
            if (ReferenceEquals(List[i], r)) return boxes[i];
        return null;
    }

    [Fact]
    public void Only_what_moved_waits_for_a_new_box()
    {
        var parked = new GameObject("parked");
        for (var i = 0; i < 100; i++) Shape("still" + i, parked.Transform, i);
        var train = new GameObject("train");
        var carriage = Shape("carriage", train.Transform);
        var wheel = Shape("wheel", carriage.Transform, 2f);
        // Settles the 102 new renderers, so that the later count comes from the train's move
        // alone.
        List.CurrentBounds();
        Assert.Equal(0, List.MovedCount);

        // The train has no renderer of its own; the move has to reach the two renderers below it
        // through the hierarchy.
        train.Transform.Position = new Vector3(0, 0, 50);
        Assert.Equal(2, List.MovedCount); // the carriage and its wheel, none of the parked ones
        Assert.Equal(new Vector3(0, 0, 50), BoxOf(carriage)!.Value.Center);
        Assert.Equal(new Vector3(2, 0, 50), BoxOf(wheel)!.Value.Center);
        // The first BoxOf above already settled the whole list, not just the renderer it asked
        // for.
        Assert.Equal(0, List.MovedCount);
        Assert.Equal(new Vector3(99, 0, 0), BoxOf(parked.Transform.GetChild(99).GameObject.GetComponent<MeshRenderer>()!)!.Value.Center);
    }

    public static TheoryData<string, Func<MeshRenderer, MeshRenderer>, Vector3?, Vector3?> Changes => new()
    {
        // what happens to a listed unit box at the origin, the renderer then looked at, its box's centre and size
        { "moved itself", r => { r.Transform.Position = new Vector3(3, 0, 0); return r; }, new Vector3(3, 0, 0), Vector3.One },
        { "its parent moved", r =>
            {
                var p = new GameObject("parent"); r.Transform.SetParent(p.Transform); p.Transform.Position = new Vector3(0, 4, 0); return r;
            }, new Vector3(0, 4, 0), Vector3.One },
        { "its parent turned", r =>
            {
                var p = new GameObject("parent"); r.Size = new Vector3(2, 1, 1); r.Transform.SetParent(p.Transform);
                // A quarter turn about Y swaps the x and z extents, so the 2 by 1 by 1 box becomes
                // 1 by 1 by 2.
                p.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); return r;
            }, Vector3.Zero, new Vector3(1, 1, 2) },
        { "its size changed", r => { r.Size = new Vector3(4, 2, 2); return r; }, Vector3.Zero, new Vector3(4, 2, 2) },
        { "its offset changed", r => { r.Offset = new Vector3(0, 0, 5); return r; }, new Vector3(0, 0, 5), Vector3.One },
        { "moved while switched off, then back on", r =>
            {
                // The move happens while the renderer is off the list, so coming back must pick up
                // the pose it has now, not the one it left with.
                r.GameObject.SetActive(false); r.Transform.Position = new Vector3(7, 0, 0); r.GameObject.SetActive(true); return r;
            }, new Vector3(7, 0, 0), Vector3.One },
        { "switched off and on, then moved", r =>
            {
                r.Enabled = false; r.Enabled = true; r.Transform.Position = new Vector3(0, 0, -2); return r;
            }, new Vector3(0, 0, -2), Vector3.One },
        { "copied, and the copy placed", r =>
            GameObject.Instantiate(r.GameObject, new Vector3(0, 9, 0), Quaternion.Identity).GetComponent<MeshRenderer>()!,
            new Vector3(0, 9, 0), Vector3.One },
        { "copied, and the copy moved later", r =>
            {
                var copy = GameObject.Instantiate(r.GameObject).GetComponent<MeshRenderer>()!;
                // Bounds is read before the move so that a box remembered from that read would
                // show up as a wrong centre at the origin.
                _ = copy.Bounds; copy.Transform.Position = new Vector3(1, 1, 1); return copy;
            }, new Vector3(1, 1, 1), Vector3.One },
        { "destroyed", r => { GameObject.Destroy(r.GameObject); return r; }, null, null },
        { "switched off", r => { r.GameObject.SetActive(false); r.Transform.Position = Vector3.One; return r; }, null, null },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_box_follows_every_change_of_pose_or_shape(string what, Func<MeshRenderer, MeshRenderer> change,
        Vector3? center, Vector3? size)
    {
        var r = Shape("box");
        var other = Shape("other", x: -10f);
        // Reading here settles both boxes first, so a right answer after the change cannot come
        // from a box that was still waiting since creation.
        Assert.Equal(Vector3.Zero, BoxOf(r)!.Value.Center);

        var looked = change(r);
        var box = BoxOf(looked);
        // A null centre means the renderer must no longer be listed; otherwise a box must be
        // found.
        Assert.True(center == null ? box == null : box != null, what);
        if (box is { } b)
        {
            // Compared with a tolerance because the turned case goes through float sines and
            // cosines and need not land on whole numbers.
            Assert.True(Vector3.Distance(center!.Value, b.Center) < 1e-4f, $"{what}: centre {b.Center}");
            Assert.True(Vector3.Distance(size!.Value, b.Size) < 1e-4f, $"{what}: size {b.Size}");
        }
        Assert.Equal(new Vector3(-10, 0, 0), BoxOf(other)!.Value.Center); // a neighbour's box is kept
    }

    [Fact]
    public void Renderers_that_left_are_not_held_without_a_reader()
    {
        var keep = Shape("kept");
        for (var i = 0; i < 3000; i++) GameObject.Destroy(Shape("gone" + i).GameObject);
        keep.Transform.Position = new Vector3(0, 0, 1); // nothing read the boxes all this while
        // With just the kept renderer listed the limit is 1 + 1024 = 1025, so holding on to the
        // 3000 destroyed ones would fail.
        Assert.True(List.MovedCount <= List.Count + 1024, $"{List.MovedCount} waiting for {List.Count} listed");
        // Dropping those that left must not lose the pending move of the one that stayed.
        Assert.Equal(new Vector3(0, 0, 1), BoxOf(keep)!.Value.Center);
    }
}
