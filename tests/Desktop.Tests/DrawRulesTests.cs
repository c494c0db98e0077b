/*
 * Checks DrawRules with plain numbers, so no window or running game is needed. Tables give each
 * input with the least and most result allowed, or with the exact answer, and a test method runs
 * once per row. Rows built from a DrawRules constant move with that constant, while rows of
 * literal numbers hold the tuning in place and must be revisited when a curve changes.
 */
using System.Numerics;
using Tovrin.Engine;

namespace Tovrin.DesktopTests;

/// <summary>The renderer's rules on their own: the haze by distance, the fading of small shapes near the eye, the sky.</summary>
public sealed class DrawRulesTests
{
    private const float Far = 1200f;

    /// <summary>
    /// Both limits are inclusive, so a row with equal limits demands that exact value: no haze up
    /// to FogStart, full haze from FogEnd on, even beyond the far distance. The middle rows hold
    /// only for a far distance of 1200.
    /// </summary>
    public static TheoryData<float, float, float> FogByDistance => new()
    {
        // distance, least and most haze expected
        { 0f, 0f, 0f },
        { DrawRules.FogStart(Far), 0f, 0f },
        { 300f, 0.01f, 0.08f },
        { 600f, 0.3f, 0.5f },
        { 900f, 0.85f, 0.97f },
        { DrawRules.FogEnd(Far), 1f, 1f },
        { Far, 1f, 1f },
        { 5000f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(FogByDistance))]
    public void The_haze_grows_with_the_distance_from_the_eye(float distance, float least, float most)
    {
        var fog = DrawRules.Fog(distance, Far);
        Assert.InRange(fog, least, most);
    }

    [Fact]
    public void The_haze_never_falls_as_the_distance_grows()
    {
        // Starting from zero makes the first pass check the eye itself, where the haze must be
        // under 0.02. Steps of 7 give 172 samples, the last at 1197.
        var previous = 0f;
        for (var d = 0f; d <= Far; d += 7f)
        {
            var fog = DrawRules.Fog(d, Far);
            Assert.True(fog >= previous, $"the haze falls at {d}");
            // Smooth: no step larger than a small part of the whole between two nearby distances.
            Assert.True(fog - previous < 0.02f, $"the haze jumps at {d}");
            previous = fog;
        }
    }

    /// <summary>
    /// Distance counts from the shape's nearest face, not its centre: a coin 1 deep centred at
    /// NearHideDistance + 0.5 has its face exactly at the hiding distance. The longest side decides
    /// what is small, so SmallShapeSize itself still fades and 0.1 more does not.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, float> NearShapes => new()
    {
        // what, centre, size, least and most opacity, with the eye at the origin
        { "a coin far off", new Vector3(0, 0, 40), new Vector3(6, 6, 1), 1f, 1f },
        { "a coin just outside the fade", new Vector3(0, 0, DrawRules.NearFadeDistance + 0.6f), new Vector3(6, 6, 1), 1f, 1f },
        { "a coin in the fade", new Vector3(0, 0, 18), new Vector3(6, 6, 1), 0.2f, 0.8f },
        { "a coin at the hiding distance", new Vector3(0, 0, DrawRules.NearHideDistance + 0.5f), new Vector3(6, 6, 1), 0f, 0f },
        { "a coin around the eye", new Vector3(0, 1, 0), new Vector3(6, 6, 1), 0f, 0f },
        { "a coin beside the eye", new Vector3(4, 0, 0), new Vector3(6, 6, 1), 0f, 0f },
        { "a coin's halo around the eye", new Vector3(0, 0, 1), new Vector3(6.9f, 6.9f, 6.9f), 0f, 0f },
        { "a train beside the eye", new Vector3(12, 0, 0), new Vector3(16, 20, 50), 1f, 1f },
        { "the ground under the eye", new Vector3(0, -35, 0), new Vector3(66, 4, 500), 1f, 1f },
        { "a lamp of the longest small size", new Vector3(0, 0, 3), new Vector3(DrawRules.SmallShapeSize, 1, 1), 0f, 0f },
        { "a bar just longer than small", new Vector3(0, 0, 3), new Vector3(DrawRules.SmallShapeSize + 0.1f, 1, 1), 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(NearShapes))]
    public void Small_shapes_fade_out_as_they_come_near_the_eye_and_large_ones_stay(string what, Vector3 centre, Vector3 size, float least, float most)
    {
        var opacity = DrawRules.NearOpacity(new Bounds(centre, size), Vector3.Zero);
        Assert.True(opacity >= least && opacity <= most, $"{what}: opacity {opacity}");
    }

    [Theory]
    [InlineData(0f, 0.3f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void The_near_plane_is_never_closer_than_the_least(float cameraNear, float expected)
    {
        // The larger of the two lets MinimumNearPlane be raised without editing the rows: at 0.4,
        // the rows expecting 0.3 would expect 0.4.
        Assert.Equal(MathF.Max(expected, DrawRules.MinimumNearPlane), DrawRules.NearPlane(cameraNear));
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void A_material_may_hold_its_haze_below_a_limit(float? haze, float expected)
    {
        var material = new Material("m", Color.White);
        // A null row leaves the property unset, which must mean full haze; set values are held to
        // 0 to 1.
        if (haze is { } h) material.SetFloat(DrawRules.HazeProperty, h);
        Assert.Equal(expected, DrawRules.HazeLimit(material));
    }

    /// <summary>
    /// Rows count from the top. With tan 30° ≈ 0.577 for half the view, a slope of 0.2 down moves
    /// the horizon 0.2 / 0.577 × 500 ≈ 173 rows up, to about 327. The sideways row has the same
    /// slope and range, so heading must not matter.
    /// </summary>
    public static TheoryData<string, Vector3, float, float> Horizons => new()
    {
        // how the camera looks, its forward, and where the horizon row must lie (between) in a 1000-row window
        { "level", new Vector3(0, 0, 1), 499f, 501f },
        { "down a little", Vector3.Normalize(new Vector3(0, -0.2f, 1)), 200f, 499f },
        { "up a little", Vector3.Normalize(new Vector3(0, 0.2f, 1)), 501f, 800f },
        { "far down", Vector3.Normalize(new Vector3(0, -3f, 1)), float.NegativeInfinity, 0f },
        { "sideways and down", Vector3.Normalize(new Vector3(1, -0.2f, 0)), 200f, 499f },
    };

    [Theory]
    [MemberData(nameof(Horizons))]
    public void The_horizon_lies_above_the_middle_when_the_camera_looks_down(string what, Vector3 forward, float from, float to)
    {
        var row = DrawRules.HorizonRow(forward, MathF.Tan(30f * Mathf.Deg2Rad), 1000f);
        Assert.True(row >= from && row <= to, $"{what}: row {row}");
    }

    /// <summary>
    /// The top face decides, and it must be strictly below -500: centre -501 with height 1 tops out
    /// at -500.5 and is parked, while -500.5 tops out at -500 and is not.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Parking => new()
    {
        // what, centre, size, whether it counts as parked (not drawn)
        { "a track piece parked a thousand down", new Vector3(0, -1000, 500), new Vector3(60, 10, 300), true },
        { "a spare coin in the pool", new Vector3(0, -1000, 0), new Vector3(4, 4, 1), true },
        { "just below the line, top and all", new Vector3(0, -501, 0), new Vector3(1, 1, 1), true },
        { "its top reaching the line", new Vector3(0, -500.5f, 0), new Vector3(1, 1, 1), false },
        { "a deep shape reaching up into the world", new Vector3(0, -600, 0), new Vector3(10, 400, 10), false },
        { "a moving body parked two hundred down", new Vector3(0, -200, 0), new Vector3(10, 10, 40), false },
        { "the ground", new Vector3(0, -1, 0), new Vector3(100, 2, 1000), false },
    };

    [Theory]
    [MemberData(nameof(Parking))]
    public void What_lies_wholly_below_the_world_is_parked(string what, Vector3 centre, Vector3 size, bool parked)
    {
        Assert.True(DrawRules.IsParked(new Bounds(centre, size)) == parked, what);
    }

    [Fact]
    public void The_sky_is_deeper_overhead_than_at_the_horizon_and_black_stays_black()
    {
        var horizon = new Color(0.55f, 0.78f, 0.95f);
        var top = DrawRules.SkyTop(horizon);
        // Red and green must drop, but blue may lose at most 1%, so the sky deepens towards blue.
        // Black guards against a rule that adds blue.
        Assert.True(top.R < horizon.R && top.G < horizon.G && top.B >= horizon.B * 0.99f);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), DrawRules.SkyTop(new Color(0f, 0f, 0f)));
    }
}
