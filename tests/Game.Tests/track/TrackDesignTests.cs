/*
 * Judges the shipped pieces as a set: how many designs there are, whether two look alike, which
 * features occur and how the difficulty grows. The fixture loads the pieces once for the class,
 * and the constructor keeps the list that the tests only read. To compare pieces, DesignName and
 * Layout turn each into text, while Has answers whether a piece contains a named feature. The
 * difficulty test leaves the counting to TrackSurvey, and the second class checks that counting on
 * small hand-made pieces, where the right numbers can be worked out on paper.
 */
using System.Numerics;
using System.Text.Json;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Tracks;
using Tovrin.Tracks.Content;

namespace Tovrin.GameTests.Tracks;

/// <summary>The shipped designs: many of them, each its own layout, every track feature used, choices in every one, and a difficulty curve that rises.</summary>
public sealed class TrackDesignTests : IClassFixture<ShippedTrack>
{
    private readonly IReadOnlyList<TrackPiece> _pieces;

    public TrackDesignTests(ShippedTrack shipped)
    {
        // The test class is built anew for each test, so a loading fault fails them all here with
        // its own text, before a short piece list can give a misleading count.
        Assert.True(shipped.Faults.Count == 0, string.Join("\n", shipped.Faults));
        _pieces = shipped.Pieces;
    }

    // The obstacle designs: ordinary pieces and transitions. A tramcar stretch is a ride, not a design.
    private IEnumerable<TrackPiece> Laid => _pieces.Where(p => (p.pieceType == PieceType.ZStaight || TrackDatas.FindDefineByType(p.pieceType) is { isEnd: true })
        && p.GetComponentsInChildren<TramcarPickup>(true).Count == 0);

    /// <summary>
    /// Takes what stands between the first underscore and the '#': "Forest_gaps#2" gives "gaps", so
    /// one design under two prefixes compares equal. A name without an underscore throws.
    /// </summary>
    private static string DesignName(TrackPiece p) => p.GameObject.Name.Split('#')[0].Split('_', 2)[1];

    /// <summary>
    /// The obstacles of a piece, all alternatives included, as text that two pieces share only when they
    /// are laid out alike: a lane-shifted object stands anywhere across, and a mirrored group or the
    /// whole piece may be turned left for right.
    /// </summary>
    private static string Layout(TrackPiece piece)
    {
        // Writes the layout with every signed x multiplied by sign, so -1 gives the piece turned
        // left for right.
        string Of(float sign)
        {
            // Positions are taken from the piece's own origin, so where a piece is parked has no
            // influence on its text.
            var origin = piece.Transform.Position;
            var parts = new List<string>();
            foreach (var o in piece.GameObject.SelfAndDescendants())
            {
                // Objects that neither hit nor drop the runner are passed over: two pieces that
                // differ in coins or scenery alone still count as alike.
                if (!PieceValidator.HitTags.Contains(o.Tag) && !PieceValidator.FallTags.Contains(o.Tag)) continue;
                foreach (var c in o.GetComponents<Collider>())
                {
                    var b = c.Bounds;
                    // The shift is asked first, so an object under both a SelectorOffset and a
                    // Mirror is "any". Under a Mirror alone, x = -20 and x = 20 both become "20";
                    // elsewhere the side is kept.
                    var x = o.GetComponentInParent<SelectorOffset>() != null ? "any"
                        : o.GetComponentInParent<Mirror>() != null ? $"{MathF.Abs(b.Center.X - origin.X):0}"
                        : $"{sign * (b.Center.X - origin.X):0}";
                    // Tag, x, near edge, length and bottom height make the entry, rounded to whole
                    // units. Width and top height are left out, so they cannot tell two pieces
                    // apart.
                    parts.Add($"{o.Tag}:{x}:{b.Min.Z - origin.Z:0}:{b.Size.Z:0}:{b.Min.Y - origin.Y:0}");
                }
            }
            // Sorting takes the order of the objects in the hierarchy out of the comparison;
            // ordinal order does not depend on the machine's culture.
            parts.Sort(StringComparer.Ordinal);
            return string.Join(" ", parts);
        }
        var left = Of(1f);
        var right = Of(-1f);
        // A lone obstacle at x = 20 gives one text with 20 and one with -20; a lone obstacle at
        // -20 gives the same two the other way round. Returning the one that sorts first makes
        // both pieces equal.
        return string.CompareOrdinal(left, right) <= 0 ? left : right;
    }

    [Fact]
    public void At_least_forty_designs_and_no_two_pieces_of_an_environment_share_a_layout()
    {
        // Names are counted once across the environments, so a design shipped in all three adds
        // one to the forty.
        var designs = _pieces.Where(p => p.pieceType == PieceType.ZStaight).Select(DesignName).Distinct().ToList();
        Assert.True(designs.Count >= 40, $"{designs.Count} designs");
        foreach (var env in new[] { EnvType.Forest, EnvType.Mine, EnvType.Rock })
        {
            // Grouping is done within one environment, so the same layout may appear again in
            // another. Transitions take part too, since Laid includes them.
            var twins = Laid.Where(p => p.envType == env).GroupBy(Layout).Where(g => g.Count() > 1)
                .Select(g => string.Join(" = ", g.Select(p => p.GameObject.Name))).ToList();
            Assert.True(twins.Count == 0, $"{env}: " + string.Join("; ", twins));
            // Each environment has designs of its own besides the shared ones.
            var own = _pieces.Where(p => p.pieceType == PieceType.ZStaight && p.envType == env).Select(DesignName)
                .Except(_pieces.Where(p => p.pieceType == PieceType.ZStaight && p.envType != env).Select(DesignName));
            Assert.True(own.Count() >= 6, $"{env} has {own.Count()} designs of its own");
        }
    }

    [Fact]
    public void Every_design_lays_out_in_more_than_one_way_and_carries_coins()
    {
        foreach (var piece in Laid)
        {
            // Either kind of coin component will do, and below either Mirror or SelectorOffset,
            // but a Randomizer is demanded of every piece.
            Assert.True(piece.GetComponentsInChildren<CoinLine>(true).Count + piece.GetComponentsInChildren<CoinJumpCurve>(true).Count > 0,
                piece.GameObject.Name + " has no coins");
            Assert.True(piece.GetComponentsInChildren<Randomizer>(true).Count > 0, piece.GameObject.Name + " has no choice of alternatives");
            Assert.True(piece.GetComponentsInChildren<Mirror>(true).Count + piece.GetComponentsInChildren<SelectorOffset>(true).Count > 0,
                piece.GameObject.Name + " is neither mirrored nor shifted");
        }
    }

    /// <summary>
    /// Each text must match a case in Has. A new case is tested only once its name is added here,
    /// and a name without a case throws.
    /// </summary>
    public static TheoryData<string> Features => new()
    {
        "checkpoints", "tunnel with its activator", "stairs up", "stairs down", "moving train", "stopping train",
        "crossing train", "ramp onto a roof", "roof run", "fall zone", "bridge", "station",
    };

    [Theory]
    [MemberData(nameof(Features))]
    public void Every_track_feature_is_in_a_shipped_piece(string feature)
    {
        Assert.Contains(_pieces.Where(p => p.pieceType == PieceType.ZStaight), p => Has(p, feature));
    }

    private static bool Has(TrackPiece piece, string feature)
    {
        var tunnels = piece.GetComponentsInChildren<Tunnel>(true);
        var trains = piece.GetComponentsInChildren<MovingTrain>(true);
        var all = piece.GameObject.SelfAndDescendants().ToList();
        switch (feature)
        {
            case "checkpoints": return piece.CheckPoints.Count > 0 && piece.GetComponentsInChildren<CheckPoint>(true).Count > 0;
            // The activator and the tunnel are looked for separately, anywhere in the piece;
            // nothing here checks that they belong together.
            case "tunnel with its activator": return piece.GetComponentsInChildren<TunnelActivator>(true).Count > 0 && tunnels.Any(t => t.type == Tunnel.TunnelType.Tunnel);
            case "stairs up": return tunnels.Any(t => t.type == Tunnel.TunnelType.Upstair);
            // The type alone is not enough: the start must also lie higher than the end.
            case "stairs down": return tunnels.Any(t => t.type == Tunnel.TunnelType.Downstair && t.start!.Position.Y > t.end!.Position.Y);
            case "moving train": return trains.Any(t => t.direction == MovingTrain.Direction.vertical && !t.willStop);
            case "stopping train": return trains.Any(t => t.willStop && t.direction == MovingTrain.Direction.vertical);
            case "crossing train": return trains.Any(t => t.direction == MovingTrain.Direction.across);
            case "ramp onto a roof":
                // A train fits the ramp when its centre and near face lie within 3 units of the
                // ramp's end, and its roof is at most 1 unit above it. With a ramp ending at
                // height 24, a roof at 25 passes and one at 26 does not.
                return tunnels.Any(t => t.type == Tunnel.TunnelType.Upstair && all.Any(o => o.Tag == "HitTrain" && o.GetComponent<Collider>() is { } c
                    && MathF.Abs(c.Bounds.Center.X - t.end!.Position.X) < 3f && MathF.Abs(c.Bounds.Min.Z - t.end.Position.Z) < 3f && c.Bounds.Max.Y <= t.end.Position.Y + 1f));
            case "roof run":
                // Trains one after another in a lane with gaps small enough to run on over the roofs.
                var roofs = all.Where(o => o.Tag == "HitTrain").Select(o => o.GetComponent<Collider>()!.Bounds).ToList();
                // A train ending at z = 156 and another in its lane starting at 166 leave a gap of
                // 10, which counts. Trains that touch do not, as the gap must be above 0, nor do
                // gaps over 14.
                return roofs.Any(a => roofs.Any(b => MathF.Abs(a.Center.X - b.Center.X) < 1f && b.Min.Z > a.Max.Z && b.Min.Z - a.Max.Z <= 14f));
            case "fall zone": return all.Any(o => PieceValidator.FallTags.Contains(o.Tag));
            case "bridge": return all.Any(o => o.Name == "bridge" && o.GetComponentInChildren<Tunnel>(true) is { type: Tunnel.TunnelType.Tunnel });
            case "station": return all.Any(o => o.Name == "stationPlatform");
            default: throw new ArgumentException(feature);
        }
    }

    [Fact]
    public void Decisions_per_hundred_metres_rise_to_twenty_kilometres_and_every_kind_of_move_keeps_its_share()
    {
        // The rows are 1000 m apart, so the index of a row is its distance in kilometres; rows[20]
        // below relies on that.
        var rows = TrackSurvey.Curve(_pieces, 20000, 1000);
        var table = TrackSurvey.Table(rows);
        for (var i = 1; i < rows.Count; i++)
            Assert.True(rows[i].DecisionsPer100m >= rows[i - 1].DecisionsPer100m - 1e-9, "the curve falls back:\n" + table);
        // The loop above lets neighbouring rows be equal. This one demands a real rise over every
        // 4 km, so the curve may level off briefly but not for a whole step.
        for (var km = 4; km <= 20; km += 4)
            Assert.True(rows[km].DecisionsPer100m > rows[km - 4].DecisionsPer100m, $"no rise to {km} km:\n" + table);
        // A curve starting at 2 decisions per 100 m has to reach at least 3.6 at 20 km.
        Assert.True(rows[20].DecisionsPer100m >= 1.8 * rows[0].DecisionsPer100m, table);
        // Shares are checked from 2 km on, leaving the opening stretch free to favour one kind of
        // move.
        foreach (var row in rows.Where(r => r.Metres >= 2000))
        {
            Assert.True(row.JumpShare >= 0.2 && row.RollShare >= 0.2 && row.LaneChangeShare >= 0.2, table);
        }
    }
}

/// <summary>What the survey counts on small pieces whose easiest way is known.</summary>
public sealed class TrackSurveyTests : TrackTestBase
{
    [Fact]
    public void The_survey_counts_the_moves_of_the_easiest_way()
    {
        // A wall of jump barriers: one jump whichever lane. Trains in two lanes: one lane change from
        // either side lane, none from the middle lane if that is the open one.
        var wall = PieceFixtures.LoadValid(PieceFixtures.Piece("wall",
            $"{PieceFixtures.Barrier("jump", 0, 200)}, {PieceFixtures.Barrier("jump", 1, 200)}, {PieceFixtures.Barrier("jump", 2, 200)}"));
        var d = TrackSurvey.Of(wall, RunnerReach.Fastest);
        Assert.Equal((1.0, 0.0, 0.0), (d.Jumps, d.Rolls, d.LaneChanges));
        var trains = PieceFixtures.LoadValid(PieceFixtures.Piece("trains", $"{PieceFixtures.Train(0, 200)}, {PieceFixtures.Train(2, 200)}"));
        d = TrackSurvey.Of(trains, RunnerReach.Fastest);
        Assert.Equal((0.0, 0.0), (d.Jumps, d.Rolls));
        // The three starting lanes weigh the same: one change from lane 0, none from lane 1, one
        // from lane 2, so (1 + 0 + 1) / 3.
        Assert.Equal(2.0 / 3.0, d.LaneChanges, 6);
    }
}
