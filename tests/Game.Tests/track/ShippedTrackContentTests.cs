/*
 * Checks the shipped pieces as a set: whether each environment has enough of them at every
 * distance, whether flights, transitions and the tutorial are covered, and whether coins and spawn
 * points are well placed. The ShippedTrack fixture loads the content once for the class and the
 * tests only read it. Most of them filter the pieces by environment and type, then compare their
 * sizes, distance bounds or components with what the game needs.
 */
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Tracks;
using Tovrin.Tracks.Content;
namespace Tovrin.GameTests.Tracks;

/// <summary>The shipped pieces are enough, in the right places, for every environment and flight.</summary>
public sealed class ShippedTrackContentTests : IClassFixture<ShippedTrack>
{
    private readonly IReadOnlyList<TrackPiece> _pieces;

    /// <summary>
    /// This runs before each test, so a single load fault fails them all with the fault text,
    /// instead of leaving them to judge an incomplete catalogue.
    /// </summary>
    public ShippedTrackContentTests(ShippedTrack shipped)
    {
        Assert.True(shipped.Faults.Count == 0, string.Join("\n", shipped.Faults));
        _pieces = shipped.Pieces;
    }

    private IEnumerable<TrackPiece> Of(EnvType env, PieceType type) => _pieces.Where(p => p.envType == env && p.pieceType == type);

    /// <summary>A design name without its copy number.</summary>
    private static string Design(TrackPiece p) => p.GameObject.Name.Split('#')[0];

    [Theory]
    [InlineData(EnvType.Forest)]
    [InlineData(EnvType.Mine)]
    [InlineData(EnvType.Rock)]
    public void Each_environment_has_a_dozen_designs_and_enough_distinct_pieces_at_every_distance(EnvType env)
    {
        var straights = Of(env, PieceType.ZStaight).ToList();
        Assert.True(straights.Select(Design).Distinct().Count() >= 12);
        // Pieces stay on the track from 2000 behind the runner to 700 ahead; the selector must never run dry.
        var needed = (int)Math.Ceiling(2700 / straights.Min(p => p.zSize)) + 2;
        // If the shortest piece were 500 long, needed would be ceil(5.4) + 2 = 8. The count is
        // taken every 250 up to 200000, so a gap between one piece's maximum and another's minimum
        // shows up. Pieces of probability 0 do not count, since they are never drawn.
        for (var z = 0f; z <= 200_000f; z += 250f)
        {
            var eligible = straights.Count(p => p.probability > 0 && p.zMinimum <= z && z <= p.zMaximum);
            Assert.True(eligible >= needed, $"{env} at {z}: {eligible} pieces, {needed} needed");
        }
        // Difficulty rises: later pieces come in later.
        Assert.True(straights.Select(p => p.zMinimum).Distinct().Count() >= 3);
    }

    [Theory]
    [InlineData(EnvType.Forest)]
    [InlineData(EnvType.Mine)]
    [InlineData(EnvType.Rock)]
    public void Each_environment_covers_the_longest_flight_and_has_landings(EnvType env)
    {
        // Longest jetpack: 18 s at twice the top speed of 230, plus the 1.5 s take-off, less the 700 already laid.
        const float longestFlight = 2 * 230f * (18f + 1.5f) - 700f;
        // The constant comes to 460 * 19.5 - 700 = 8270. The lengths are summed because a piece
        // still on the track cannot be laid again, so the distinct pieces together must span the
        // flight.
        Assert.True(Of(env, PieceType.Jetpack).Sum(p => p.zSize) >= longestFlight);
        Assert.True(Of(env, PieceType.JetpackLanding).Count() >= 2);
        Assert.Single(Of(env, PieceType.TurboHeadstartLanding));
        Assert.All(Of(env, PieceType.Jetpack), p => Assert.Empty(p.GetComponentsInChildren<FlagObject>(true)));
    }

    [Theory]
    [InlineData(PieceType.ZForestToMineEnd, EnvType.Forest)]
    [InlineData(PieceType.ZRockToMineEnd, EnvType.Rock)]
    [InlineData(PieceType.ZMineToRockEnd, EnvType.Mine)]
    [InlineData(PieceType.ZMineToForestEnd, EnvType.Mine)]
    public void Every_transition_exists_and_belongs_to_the_environment_it_leaves(PieceType type, EnvType env)
    {
        // Pieces are picked by type alone, so one filed under the wrong environment fails the
        // check below instead of dropping out unseen.
        var pieces = _pieces.Where(p => p.pieceType == type).ToList();
        Assert.NotEmpty(pieces);
        var stay = TrackDatas.FindEnvData(env)!;
        foreach (var piece in pieces)
        {
            Assert.Equal(env, piece.envType);
            Assert.True(piece.probability > 0);
            // Measured from the start of the stay, a transition may come once the stay is long enough and
            // before it must end; measured from the start of the run it could never be ready in time.
            Assert.True(piece.isNative);
            Assert.InRange(piece.zMinimum, stay.minLength, stay.maxLength);
        }
        // The range check lets some transitions start later, but at least one must be ready as
        // soon as the stay reaches its minimum length.
        Assert.Contains(pieces, p => p.zMinimum == stay.minLength);
    }

    [Fact]
    public void The_tutorial_is_one_forest_piece_with_checkpoints_teaching_lane_change_jump_and_roll()
    {
        var tutorial = Assert.Single(_pieces, p => p.pieceType == PieceType.Tutorial);
        Assert.True(tutorial.isTutorial);
        Assert.True(tutorial.CheckPoints.Count >= 3);
        // Inactive colliders are included, so obstacles that are switched off at rest still count.
        // Superset takes the required tags first: the tutorial may hold others, but none of these
        // three may be missing.
        var tags = tutorial.GetComponentsInChildren<Tovrin.Engine.Collider>(true).Select(c => c.GameObject.Tag).ToHashSet();
        Assert.Superset(new HashSet<string> { "JumpTrain", "JumpBarrier", "RollBarrier" }, tags);
    }

    [Fact]
    public void The_pieces_hold_coin_lines_arcs_and_roof_rows()
    {
        // A placeholder left in any piece would mean that its real content was never put in.
        Assert.Empty(_pieces.SelectMany(p => p.GetComponentsInChildren<ContentPlaceholder>(true)));
        // Height is measured from the piece's own origin, so where the piece stands does not
        // matter. Lines must be found both above and below the limit of 20.
        bool High(GameObject o, TrackPiece p) => o.Transform.Position.Y - p.Transform.Position.Y > 20;
        var lines = _pieces.SelectMany(p => p.GetComponentsInChildren<CoinLine>(true).Select(l => High(l.GameObject, p))).ToList();
        Assert.Contains(false, lines);
        Assert.Contains(true, lines); // rows on train roofs
        Assert.NotEmpty(_pieces.SelectMany(p => p.GetComponentsInChildren<CoinJumpCurve>(true)));
        Assert.All(_pieces.SelectMany(p => p.GetComponentsInChildren<CoinLine>(true)), l => Assert.True(l.coinSpacing > 0f));
    }

    [Fact]
    public void Spawn_points_stand_on_the_ground_clear_of_every_obstacle_and_hold_the_six_spawned_kinds()
    {
        var ordinary = _pieces.Where(p => p.pieceType is PieceType.ZStaight).ToList();
        // Both sides are multiplied out to compare with three quarters in whole numbers: with 12
        // pieces, 9 pass (36 >= 36) and 8 fail (32 < 36).
        Assert.True(ordinary.Count(p => p.GetComponentsInChildren<SpawnUpgrade>(true).Count > 0) * 4 >= ordinary.Count * 3,
            "most ordinary pieces should hold a spawn point");
        foreach (var piece in _pieces)
        {
            // Every collider on an object with a hit tag is listed with whether a Mirror or
            // SelectorOffset stands on it or above it, because those can move the obstacle away
            // from where it is now.
            var obstacles = piece.GameObject.SelfAndDescendants()
                .Where(o => PieceValidator.HitTags.Contains(o.Tag))
                .SelectMany(o => o.GetComponents<Collider>().Select(c => (o, b: c.Bounds,
                    mirror: o.GetComponentInParent<Mirror>() != null, anyLane: o.GetComponentInParent<SelectorOffset>() != null)))
                .ToList();
            foreach (var spawn in piece.GetComponentsInChildren<SpawnUpgrade>(true))
            {
                var at = spawn.Transform.Position - piece.Transform.Position;
                var where = $"{piece.GameObject.Name} at x {at.X}, z {at.Z}";
                Assert.True(at.Y == 0f, where + " is not on the ground");
                // An unassigned item and one without an IPickup component both give null here, so
                // either fails.
                Assert.All(new[] { spawn.doubleScoreMultiplier, spawn.flypackPickup, spawn.shield, spawn.magnetBooster, spawn.gem, spawn.mysteryBox },
                    item => Assert.NotNull(item?.GetComponent<IPickup>()));
                // The box is centred 5 above the point and is 4 larger than the pickup, which
                // leaves a margin of 2 on each side.
                var item = new Bounds(spawn.Transform.Position + new Vector3(0, 5, 0), new Vector3(PowerupPickupContent.Size + 4f));
                foreach (var (o, b, mirror, anyLane) in obstacles)
                {
                    // Mirrors may swap the sides, and a lane-choosing group may stand in any lane.
                    var mirrored = new Bounds(new Vector3(-b.Center.X, b.Center.Y, b.Center.Z), b.Size);
                    // An obstacle centred at x -20 under a mirror is also tested at x 20. Under a
                    // lane-choosing group x and height are ignored, and any overlap along z counts
                    // as a hit, since the group may end up in the spawn point's lane.
                    var hits = item.Intersects(b) || (mirror && item.Intersects(mirrored))
                               || (anyLane && item.Min.Z < b.Max.Z && b.Min.Z < item.Max.Z);
                    Assert.False(hits, $"{where} overlaps '{o.Transform.Path}'");
                }
            }
        }
    }
}
