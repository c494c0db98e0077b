/*
 * Builds a tree of root, child and grandchild, moves the root twice with one named action in
 * between, and checks what depends on the second move. The grandchild carries both a collider and
 * a renderer, so one pose is checked through the transform, the renderer bounds and a physics
 * overlap query. The constructor makes a fresh current scene, which new objects join, and Dispose
 * clears it again.
 */
using System.Numerics;

namespace Tovrin.EngineTests.Scene;

/// <summary>
/// A transform marked moved does not mark its tree again until something reads it: whatever happens between two
/// moves (nothing read, a child read, the physics stepped, boxes handed out, a child added or switched on), the
/// poses, the renderers' boxes and the colliders' places afterwards are those of the last move.
/// </summary>
public sealed class RepeatedMoveTests : IDisposable
{
    private readonly LogErrorCheck _log = new();
    private readonly Tovrin.Engine.Scene _scene;

    public RepeatedMoveTests()
    {
        HostContext.BeginNew();
        Time.Reset();
        _scene = Tovrin.Engine.Scene.CreateCurrent();
    }

    public void Dispose()
    {
        Tovrin.Engine.Scene.Current = null;
        _log.Dispose();
    }

    public static TheoryData<string> Between => new()
    {
        "nothing", "the root read", "the grandchild read", "physics stepped", "boxes handed out",
        "a child added", "the collider switched off and on", "the child reparented and back",
    };

    [Theory]
    [MemberData(nameof(Between))]
    public void The_last_of_two_moves_reaches_every_pose_box_and_collider_below(string between)
    {
        var root = new GameObject("piece");
        var child = new GameObject("obstacle");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(5, 0, 10);
        var grandchild = new GameObject("part");
        grandchild.Transform.SetParent(child.Transform, false);
        grandchild.Transform.LocalPosition = new Vector3(0, 2, 0);
        var box = grandchild.AddComponent<BoxCollider>();
        var shape = grandchild.AddComponent<MeshRenderer>();
        // Settles the collider and the box at their starting pose, so that both moves have to
        // replace places already worked out rather than fill in first ones.
        _scene.Physics.Step();
        _scene.Renderers.CurrentBounds();

        // Puts the grandchild at (5, -998, 10): its own height of 2 on top of -1000.
        root.Transform.Position = new Vector3(0, -1000, 0); // parked
        GameObject? added = null;
        switch (between)
        {
            case "the root read": _ = root.Transform.Position; break;
            case "the grandchild read": _ = grandchild.Transform.Position; break;
            case "physics stepped": _scene.Physics.Step(); break;
            case "boxes handed out": _scene.Renderers.CurrentBounds(); break;
            case "a child added":
                added = new GameObject("coin");
                added.Transform.SetParent(child.Transform, false);
                added.Transform.LocalPosition = new Vector3(0, 0, 3);
                break;
            case "the collider switched off and on": box.Enabled = false; box.Enabled = true; break;
            case "the child reparented and back":
                // Passing false keeps the local pose, so the child's offset of (5, 0, 10) survives
                // both changes of parent.
                child.Transform.SetParent(null, false);
                child.Transform.SetParent(root.Transform, false);
                break;
        }
        root.Transform.Position = new Vector3(0, 0, 400); // laid
        _scene.Physics.Step();

        // Sum of the second root position and both offsets: (0, 0, 400) + (5, 0, 10) + (0, 2, 0).
        var expected = new Vector3(5, 2, 410);
        Assert.Equal(expected, grandchild.Transform.Position);
        Assert.Equal(new Vector3(5, 0, 410), child.Transform.Position);
        if (added != null) Assert.Equal(new Vector3(5, 0, 413), added.Transform.Position);
        var boxes = _scene.Renderers.CurrentBounds();
        Assert.Contains(boxes.ToArray(), b => b.Center == expected);
        var found = new List<Collider>();
        _scene.Physics.OverlapBox(expected - Vector3.One * 0.1f, expected + Vector3.One * 0.1f, found);
        Assert.Contains(box, found);
        found.Clear();
        // Surrounds (5, -998, 10), the grandchild's place between the two moves, to show that the
        // collider has left it.
        _scene.Physics.OverlapBox(new Vector3(4, -999, 9), new Vector3(6, -997, 11), found);
        Assert.DoesNotContain(box, found);
    }
}
