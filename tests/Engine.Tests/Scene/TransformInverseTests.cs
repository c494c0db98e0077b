/*
 * Checks that a transform's world-to-local conversion is right after its own pose, its parent or
 * its grandparent has changed. The test first converts a point so that a matrix is kept, makes the
 * named change, then compares the result with a matrix inverted afresh from LocalToWorld. It does
 * so twice, through InverseTransformPoint and through the Position setter of a child.
 */
using System.Numerics;

namespace Tovrin.EngineTests.Scene;

/// <summary>A transform keeps its world-to-local matrix between moves: it must be worked out again after any move above it.</summary>
public sealed class TransformInverseTests : IDisposable
{
    public TransformInverseTests() => Tovrin.Engine.Scene.CreateCurrent();

    public void Dispose() => Tovrin.Engine.Scene.Current = null;

    /// <summary>
    /// "none" matches no case in the switch and so checks that a kept matrix is still right when
    /// nothing has moved.
    /// </summary>
    public static TheoryData<string> Moves => new() { "parent moved", "grandparent moved", "parent turned", "parent scaled", "parent changed", "none" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void World_to_local_follows_every_move_above(string move)
    {
        var grandparent = new GameObject("g");
        var parent = new GameObject("p");
        var other = new GameObject("o");
        parent.Transform.SetParent(grandparent.Transform, false);
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        other.Transform.LocalPosition = new Vector3(-7, 0, 4);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        var world = new Vector3(10, -5, 40);
        // Without this read no matrix would be kept before the move, and an outdated one could not
        // show up.
        _ = parent.Transform.InverseTransformPoint(world); // kept from here

        switch (move)
        {
            case "parent moved": parent.Transform.Position += new Vector3(0, 0, 400); break;
            case "grandparent moved": grandparent.Transform.Position = new Vector3(0, -1000, 20); break;
            case "parent turned": parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f); break;
            case "parent scaled": parent.Transform.LocalScale = new Vector3(2, 1, 0.5f); break;
            // Keeps the local (1, 2, 3), so the parent goes to (-6, 2, 7) under the other object.
            case "parent changed": parent.Transform.SetParent(other.Transform, false); break;
        }

        Matrix4x4.Invert(parent.Transform.LocalToWorld, out var fresh);
        Assert.Equal(Vector3.Transform(world, fresh), parent.Transform.InverseTransformPoint(world));
        child.Transform.Position = world; // the setter goes through the parent's kept matrix
        Assert.Equal(Vector3.Transform(world, fresh), child.Transform.LocalPosition);
    }
}
