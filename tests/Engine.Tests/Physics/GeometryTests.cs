/*
 * Checks the distance, overlap and penetration functions of Geometry against independent answers.
 * Two tests generate random shapes and compare the results with dense or random point sampling;
 * the last uses hand-placed shapes whose normal and depth follow from simple arithmetic. The
 * random generators have fixed seeds, so a failing case number can be reproduced.
 */
using System.Numerics;

namespace Tovrin.EngineTests.Physics;

public sealed class GeometryTests
{
    private static Vector3 RandomVector(Random rng, float range) =>
        new((float)(rng.NextDouble() * 2 - 1) * range, (float)(rng.NextDouble() * 2 - 1) * range, (float)(rng.NextDouble() * 2 - 1) * range);

    private static Quaternion RandomRotation(Random rng) =>
        Quaternion.Normalize(new Quaternion(RandomVector(rng, 1f), (float)rng.NextDouble() * 2 - 1));

    [Fact]
    public void Segment_to_box_distance_is_exact_against_dense_sampling()
    {
        var rng = new Random(7);
        for (var i = 0; i < 500; i++)
        {
            // The added 0.2 keeps the box from becoming flat in any direction.
            var half = new Vector3(0.2f) + Vector3.Abs(RandomVector(rng, 5f));
            var a = RandomVector(rng, 10f);
            var b = RandomVector(rng, 10f);
            var exact = Geometry.SegmentBoxDistanceSq(a, b, half, out var t);

            var sampled = float.MaxValue;
            for (var k = 0; k <= 4000; k++)
                sampled = MathF.Min(sampled, Geometry.PointBoxDistanceSq(Vector3.Lerp(a, b, k / 4000f), half));

            // Sampling can only overestimate the true minimum, so the exact value may not lie
            // above it. The reverse gap is compared as plain distance: segments are at most about
            // 34.6 long, so samples lie under 0.009 apart.
            Assert.True(exact <= sampled + 1e-3f, $"case {i}: exact {exact} above sampled {sampled}");
            Assert.True(MathF.Sqrt(sampled) - MathF.Sqrt(exact) < 0.01f, $"case {i}: exact {exact}, sampled {sampled}");
            // Confirms that t is the fraction along the segment where the reported distance
            // occurs.
            Assert.Equal(exact, Geometry.PointBoxDistanceSq(Vector3.Lerp(a, b, t), half), 1e-3f);
        }
    }

    [Fact]
    public void Overlap_tests_agree_in_both_orders_and_with_sampled_points()
    {
        var rng = new Random(11);
        for (var i = 0; i < 400; i++)
        {
            var boxA = Box(rng);
            var boxB = Box(rng);
            var capsule = WorldShape.Capsule(RandomVector(rng, 6f), RandomVector(rng, 6f), 0.2f + (float)rng.NextDouble() * 2f);
            Assert.Equal(Geometry.Overlap(boxA, boxB), Geometry.Overlap(boxB, boxA));
            Assert.Equal(Geometry.Overlap(boxA, capsule), Geometry.Overlap(capsule, boxA));

            // A point of box B that lies inside box A proves an overlap.
            for (var k = 0; k < 50; k++)
            {
                // Scaling by the half extents gives a point within box B. Finding none inside A
                // proves nothing, so that case asserts nothing.
                var local = RandomVector(rng, 1f) * boxB.Half;
                var world = boxB.Center + boxB.DirectionToWorld(local);
                var inA = boxA.ToLocal(world);
                if (MathF.Abs(inA.X) < boxA.Half.X && MathF.Abs(inA.Y) < boxA.Half.Y && MathF.Abs(inA.Z) < boxA.Half.Z)
                {
                    Assert.True(Geometry.Overlap(boxA, boxB), $"case {i}");
                    break;
                }
            }
        }
    }

    private static WorldShape Box(Random rng)
    {
        // System.Numerics applies the left matrix first, so the box turns about its own centre and
        // is then moved.
        var m = Matrix4x4.CreateFromQuaternion(RandomRotation(rng)) * Matrix4x4.CreateTranslation(RandomVector(rng, 6f));
        return WorldShape.FromLocalBox(m, Vector3.Zero, new Vector3(0.5f) + Vector3.Abs(RandomVector(rng, 6f)));
    }

    [Fact]
    public void Penetration_points_out_of_the_solid_and_separates_it()
    {
        var floor = WorldShape.FromLocalBox(Matrix4x4.CreateTranslation(0f, -1f, 0f), Vector3.Zero, new Vector3(20f, 2f, 20f));
        // The lower end lies at 1.5 - 2 = -0.5, half a unit below the floor's top at y = 0.
        var sunk = WorldShape.Capsule(new Vector3(0f, 1.5f, 0f), new Vector3(0f, 7.5f, 0f), 2f);
        Assert.True(Geometry.CapsulePenetration(sunk, floor, 0f, out var normal, out var depth));
        Assert.Equal(Vector3.UnitY, normal);
        Assert.Equal(0.5f, depth, 1e-4f);

        var pole = WorldShape.Capsule(new Vector3(2.5f, 0f, 0f), new Vector3(2.5f, 10f, 0f), 1f);
        Assert.True(Geometry.CapsulePenetration(sunk, pole, 0f, out normal, out depth));
        Assert.Equal(-Vector3.UnitX, normal);
        Assert.Equal(0.5f, depth, 1e-4f); // radii 2 + 1, axes 2.5 apart

        // The axes are 3 apart, exactly the sum of the radii; mere contact must not count as
        // penetration.
        var touching = WorldShape.Capsule(new Vector3(3f, 0f, 0f), new Vector3(3f, 10f, 0f), 1f);
        Assert.False(Geometry.CapsulePenetration(sunk, touching, 0f, out _, out _));
    }
}
