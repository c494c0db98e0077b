/*
 * Checks what a ray finds first, with its distance, point and normal, and what it must pass by,
 * such as triggers, parked or disabled boxes and a shape it starts in. Tests place shapes with the
 * fixture's Box and Capsule and cast at once, without a World.Step, so a query has to see
 * colliders as they stand at the call. Expected distances are worked out by hand, for an upright
 * box from its centre, half its size along the ray and the ray's origin.
 */
using System.Numerics;

namespace Tovrin.EngineTests.Physics;

public sealed class RaycastTests : PhysicsFixture
{
    /// <summary>
    /// A layer number, as Box takes it; rays take a mask of bits from GetMask instead.
    /// </summary>
    private static readonly int Hit = LayerTable.NameToLayer("Hit");

    [Fact]
    public void Finds_the_nearest_solid_on_the_masked_layers()
    {
        Box("Train", new Vector3(0f, 12f, 0f), new Vector3(16f, 24f, 52f), layer: Hit);
        Box("Ground", new Vector3(0f, -1f, 0f), new Vector3(60f, 2f, 200f));
        var origin = new Vector3(0f, 40f, 0f);

        // Physics alone would mean the test's own namespace here, hence the full name. The
        // direction has length 3, yet the distance is expected in world units: 40 - 24 = 16.
        Assert.True(Tovrin.Engine.Physics.Raycast(origin, Vector3.UnitY * -3f, out var hit, 40f, LayerTable.GetMask("Hit")));
        Assert.Equal("Train", hit.Collider.Name);
        Assert.Equal(16f, hit.Distance, 0.001f);
        Assert.Equal(new Vector3(0f, 24f, 0f), hit.Point);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.Same(hit.Collider.Transform, hit.Transform);

        // The train still stands in between, but the mask leaves it out and the ray goes on to the
        // ground's top at y = 0.
        Assert.True(World.Raycast(origin, -Vector3.UnitY, out hit, 100f, LayerTable.GetMask("Default")));
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.Equal(40f, hit.Distance, 0.001f);
    }

    [Theory]
    [InlineData(15f, "Hit")]     // too short
    [InlineData(39f, "Default")] // the ground is just beyond reach, the train on another layer
    [InlineData(40f, "KeepOnHelmet")]
    public void Misses_what_is_out_of_reach_or_off_the_mask(float length, string layer)
    {
        Box("Train", new Vector3(0f, 12f, 0f), new Vector3(16f, 24f, 52f), layer: Hit);
        Box("Ground", new Vector3(0f, -1f, 0f), new Vector3(60f, 2f, 200f));
        // The train's top is 16 away and the ground's 40. The third case is long enough for both,
        // but neither is on its layer.
        Assert.False(World.Raycast(new Vector3(0f, 40f, 0f), -Vector3.UnitY, out var hit, length, LayerTable.GetMask(layer)));
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void Triggers_are_hit_only_when_asked()
    {
        Box("Marker", new Vector3(0f, 0f, 10f), new Vector3(20f, 10f, 3f), trigger: true);
        Box("Wall", new Vector3(0f, 0f, 30f), new Vector3(20f, 10f, 3f));
        World.Raycast(Vector3.Zero, Vector3.UnitZ, out var solid, 100f);
        Assert.Equal("Wall", solid.Collider.Name);
        // With triggers allowed the nearer shape wins: the marker's face is at 10 - 1.5 = 8.5, the
        // wall's at 28.5.
        World.Raycast(Vector3.Zero, Vector3.UnitZ, out var any, 100f, hitTriggers: true);
        Assert.Equal("Marker", any.Collider.Name);
        Assert.Equal(8.5f, any.Distance, 0.001f);
    }

    [Fact]
    public void Hits_turned_boxes_and_capsules_and_ignores_shapes_it_starts_in()
    {
        Box("Ramp", new Vector3(0f, 0f, 50f), new Vector3(10f, 2f, 40f), rotation: Mathf.Euler(-45f, 0f, 0f));
        Capsule("Pole", new Vector3(0f, 0f, 20f), 1f, 10f);
        // The ray along Z starts in the middle of this box, which must be skipped for the pole to
        // be found at 20 - 1 = 19.
        Box("Around", Vector3.Zero, new Vector3(4f, 4f, 4f));

        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 200f));
        Assert.Equal("Pole", hit.Collider.Name);
        Assert.Equal(19f, hit.Distance, 0.001f);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        Assert.True(World.Raycast(new Vector3(0f, 30f, 50f), -Vector3.UnitY, out hit, 100f));
        Assert.Equal("Ramp", hit.Collider.Name);
        // Measured vertically, the half thickness of 1 becomes 1 / cos 45° = 1.414, so the ray
        // travels about 28.586.
        Assert.Equal(30f - MathF.Sqrt(2f), hit.Distance, 0.01f); // the top face of a 2-thick slab at 45°
        Assert.Equal(MathF.Sqrt(0.5f), hit.Normal.Y, 0.001f);

        Assert.True(World.Raycast(new Vector3(0f, 30f, 20f), -Vector3.UnitY, out hit, 100f));
        Assert.Equal("Pole", hit.Collider.Name);
        Assert.Equal(25f, hit.Distance, 0.001f); // the capsule's top cap at y = 5
    }

    [Theory]
    [InlineData(0f, false)]    // in the middle of the slab
    [InlineData(2f, false)]    // on its top face: still the shape it starts in
    [InlineData(2.01f, true)]  // just above it
    [InlineData(4f, true)]
    public void A_ray_down_hits_a_box_only_from_outside_it(float originY, bool hits)
    {
        // A ground slab 4 thick with its top at y = 2, and a floor far below it.
        Box("Slab", Vector3.Zero, new Vector3(20f, 4f, 20f));
        Box("Floor", new Vector3(0f, -50f, 0f), new Vector3(20f, 2f, 20f));
        // No length is given, so a ray that ignores the slab goes on to the floor, whose top is at
        // y = -49.
        Assert.True(World.Raycast(new Vector3(0f, originY, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(hits ? "Slab" : "Floor", hit.Collider.Name);
        if (hits) Assert.Equal(originY - 2f, hit.Distance, 0.001f);
    }

    [Fact]
    public void Long_and_unbounded_rays_cross_many_cells()
    {
        Box("Far", new Vector3(0f, 0f, 5000f), new Vector3(4f, 4f, 4f));
        Box("Deep", new Vector3(0f, -400f, 0f), new Vector3(4f, 4f, 4f));
        Box("Parked", new Vector3(0f, -1000f, 0f), new Vector3(4f, 4f, 4f));
        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Far", hit.Collider.Name);
        Assert.True(World.Raycast(Vector3.Zero, -Vector3.UnitY, out hit, 2000f));
        Assert.Equal("Deep", hit.Collider.Name);
        // The length would carry the ray from -500 past the box at -1000, so a miss here is due to
        // parking and not to reach.
        Assert.False(World.Raycast(new Vector3(0f, -500f, 0f), -Vector3.UnitY, out _, 2000f)); // parked ones sleep
        Assert.True(World.Raycast(new Vector3(0f, 300f, 5000f), -Vector3.UnitY, out hit)); // unlimited, straight down
        Assert.Equal("Far", hit.Collider.Name);
        // Nothing lies below this point, so an unlimited ray must still come to an end and report
        // a miss.
        Assert.False(World.Raycast(new Vector3(0f, 300f, 2500f), -Vector3.UnitY, out _));
        Assert.False(World.Raycast(new Vector3(0f, 300f, 5000f), Vector3.UnitY, out _));
        Assert.True(World.Raycast(new Vector3(-3000f, 0f, 5000f), Vector3.UnitX, out hit, 4000f));
        Assert.Equal("Far", hit.Collider.Name);
    }

    [Fact]
    public void Disabled_colliders_and_moved_colliders_are_seen_where_they_are_now()
    {
        var box = Box("Box", new Vector3(0f, 0f, 10f), Vector3.One);
        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 50f));
        // No step follows the move, so the next ray must already miss the old place. The near face
        // is now at 99.5, beyond 50 and within 150.
        box.Transform.Position = new Vector3(0f, 0f, 100f);
        Assert.False(World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 50f));
        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 150f));
        box.Enabled = false;
        Assert.False(World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 150f));
    }

    [Fact]
    public void Bad_rays_hit_nothing()
    {
        Box("Box", new Vector3(0f, 0f, 10f), Vector3.One);
        // A direction of length zero, an origin with NaN and a negative length each have to give
        // false, not an exception.
        Assert.False(World.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(World.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitZ, out _));
        Assert.False(World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, -1f));
    }

    [Fact]
    public void Layer_names_resolve_to_numbers_and_masks()
    {
        Assert.Equal(0, LayerTable.NameToLayer("Default"));
        Assert.Equal(-1, LayerTable.NameToLayer("NoSuchLayer"));
        // The unknown name must add no bit. Its number is -1, and shifting 1 by that in C# would
        // set bit 31; the expected mask is 16384 + 1 = 16385.
        Assert.Equal((1 << 14) | 1, LayerTable.GetMask("Hit", "Default", "NoSuchLayer"));
        Assert.Equal("Hit", LayerTable.LayerToName(14));
    }
}
