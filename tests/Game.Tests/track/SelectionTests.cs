/*
 * Checks which pieces TrackPieceController offers and draws as the run moves on. The constructor
 * registers a small catalogue in the controller's static lists and then initializes a selector
 * over it. A test sets the environment state, the runner's height or the set of laid pieces, calls
 * MoveForward to refresh the candidates, and compares their names. Further tests cover weighted
 * drawing, environment changes, the special getters and the order of registration.
 */
using Tovrin.Engine;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Tracks;

/// <summary>Which pieces the selector offers, as a table over one fixed catalogue.</summary>
public sealed class SelectionTests : TrackTestBase
{
    /// <summary>
    /// The selector reads this set and the height below through the lambdas given to its
    /// constructor, so a test can change them after construction and the next query sees the new
    /// values.
    /// </summary>
    private readonly HashSet<TrackPiece> _laid = new();
    private float _height;
    private readonly TrackPieceController _selector;

    /// <summary>
    /// xUnit makes a new instance for each test, so every test starts with this catalogue and an
    /// empty laid set. The order of these calls matters, because the registration test at the end
    /// depends on it.
    /// </summary>
    public SelectionTests()
    {
        MakePiece("forestEasy", zMin: 0);
        MakePiece("forestLater", zMin: 1000, zMax: 2000);
        MakePiece("forestNative", native: true, zMin: 500);
        MakePiece("forestWeightless", weight: 0);
        MakePiece("mineEasy", env: EnvType.Mine);
        MakePiece("rockEasy", env: EnvType.Rock);
        MakePiece("forestToMine", PieceType.ZForestToMineEnd, EnvType.Forest);
        MakePiece("rockToMine", PieceType.ZRockToMineEnd, EnvType.Rock);
        // Joins the stay late: a runner flying high out of the mine still leaves through it.
        MakePiece("mineToRock", PieceType.ZMineToRockEnd, EnvType.Mine, native: true, zMin: 6000);
        MakePiece("mineToForest", PieceType.ZMineToForestEnd, EnvType.Mine);
        MakePiece("jetpack", PieceType.Jetpack);
        _selector = new TrackPieceController(p => _laid.Contains(p), () => _height);
        _selector.Initialize(0);
    }

    /// <summary>
    /// Names are sorted ordinally, so the expected strings do not depend on catalogue order or
    /// culture.
    /// </summary>
    private string Candidates() => string.Join(",", _selector.activeTrackPieces.Select(p => p.GameObject.Name).OrderBy(n => n, StringComparer.Ordinal));

    /// <summary>
    /// Ordinary pieces are bounded by z, native ones by the distance spent in the environment. So
    /// forestNative, with minimum 500, is missing at environment distance 499 even though z is
    /// 5000, and appears at 500. In the mine the open environment says where the runner came from:
    /// at distance 7000 mineToRock has passed its minimum of 6000, but is left out because the mine
    /// was entered from the rocks.
    /// </summary>
    public static TheoryData<string, EnvType, EnvType?, float, float, float, string> Cases => new()
    {
        // description, open env, tunnel env, env distance, z, runner height, expected candidates
        { "start of a run: no native piece, no other environment", EnvType.Forest, null, 0, 0, 0, "forestEasy,forestWeightless" },
        { "before a piece's minimum", EnvType.Forest, null, 0, 999, 0, "forestEasy,forestWeightless" },
        { "from its minimum", EnvType.Forest, null, 0, 1000, 0, "forestEasy,forestLater,forestWeightless" },
        { "past its maximum", EnvType.Forest, null, 0, 2001, 0, "forestEasy,forestWeightless" },
        { "native piece below its environment distance", EnvType.Forest, null, 499, 5000, 0, "forestEasy,forestWeightless" },
        { "native piece from its environment distance", EnvType.Forest, null, 500, 5000, 0, "forestEasy,forestNative,forestWeightless" },
        { "forest, open change", EnvType.Forest, null, 9000, 20000, 0, "forestEasy,forestNative,forestToMine,forestWeightless" },
        { "forest, forced change", EnvType.Forest, null, 12001, 20000, 0, "forestToMine" },
        { "mine from the rocks, open: never back to the rocks", EnvType.Rock, EnvType.Mine, 7000, 30000, 0, "mineEasy,mineToForest" },
        { "mine from the rocks, forced", EnvType.Rock, EnvType.Mine, 8001, 30000, 0, "mineToForest" },
        { "mine from the forest, forced", EnvType.Forest, EnvType.Mine, 8001, 30000, 0, "mineToRock" },
        { "mine, runner flying high: forced at once, before the way out's own window", EnvType.Forest, EnvType.Mine, 10, 30000, 80, "mineToRock" },
        { "mine, stay", EnvType.Forest, EnvType.Mine, 5999, 30000, 0, "mineEasy" },
        { "rocks, open change", EnvType.Rock, null, 8000, 40000, 0, "rockEasy,rockToMine" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Candidates_follow_environment_distance_and_bounds(string description, EnvType open, EnvType? tunnel,
        float envDistance, float z, float height, string expected)
    {
        // The environment state is written directly instead of being reached by laying pieces. A
        // tunnel id of -1 means that the runner is in the open environment. It must all be set
        // before MoveForward, which works out the candidates from it.
        _selector.lastAddedEvnId = (int)open;
        _selector.lastTunnelEnvId = tunnel is { } t ? (int)t : -1;
        _selector.lastEvnIdSetDistance = envDistance;
        _height = height;
        _selector.MoveForward(z);
        Assert.True(expected == Candidates(), $"{description}: got {Candidates()}");
    }

    [Fact]
    public void Candidates_all_past_their_distance_range_are_still_drawn_rather_than_none()
    {
        // With a maximum of 100 and z at 20000 the only way out is far past its range. It must
        // still be offered and drawn, or the forced change would leave the track with no next
        // piece.
        TrackPieceController.AllPieces.Single(p => p.GameObject.Name == "forestToMine").zMaximum = 100;
        _selector.lastAddedEvnId = (int)EnvType.Forest;
        _selector.lastTunnelEnvId = -1;
        _selector.lastEvnIdSetDistance = 12001; // a forced change, whose only piece is past its range
        _selector.MoveForward(20000);
        Assert.Equal("forestToMine", Candidates());
        Assert.Equal("forestToMine", _selector.GetRandomActive()?.GameObject.Name);
    }

    [Fact]
    public void A_piece_on_the_track_is_never_a_candidate()
    {
        // forestEasy would otherwise be offered at z 0, so its absence comes only from being in
        // the laid set.
        _laid.Add(TrackPieceController.trackPieces[PieceType.ZStaight].Single(p => p.GameObject.Name == "forestEasy"));
        _selector.MoveForward(0);
        Assert.Equal("forestWeightless", Candidates());
    }

    [Fact]
    public void A_weightless_candidate_is_never_drawn_and_equal_weights_draw_one_half_each()
    {
        var other = TrackPieceController.trackPieces[PieceType.ZStaight].Single(p => p.GameObject.Name == "forestLater");
        // z 1500 lies inside forestLater's range of 1000 to 2000, so two pieces of equal weight
        // compete with one of weight 0.
        other.probability = 1;
        _selector.MoveForward(1500); // forestEasy, forestLater (both weight 1), forestWeightless
        var counts = new Dictionary<string, int>();
        const int draws = 20000;
        for (var i = 0; i < draws; i++)
        {
            var name = _selector.GetRandomActive()!.GameObject.Name;
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        // The weightless piece is a candidate but must never be drawn, so its name never becomes a
        // key. Over 20000 fair draws the share has a standard deviation of about 0.0035, so the
        // margin of 0.03 is more than eight deviations wide and chance failures are negligible.
        Assert.False(counts.ContainsKey("forestWeightless"));
        Assert.InRange(counts["forestEasy"] / (double)draws, 0.47, 0.53);
    }

    [Fact]
    public void Laying_a_transition_moves_the_environment_round_the_cycle()
    {
        var piece = (string name) => TrackPieceController.AllPieces.Single(p => p.GameObject.Name == name);
        // An ordinary piece adds to the distance of the stay. Entering the mine sets that distance
        // to 0 and makes the mine the current environment, while lastAddedEvnId stays on the
        // forest as the place it was entered from. Leaving by mineToRock clears the tunnel id to
        // -1 and makes the rocks current.
        _selector.FinallyHandleTrakPiece(piece("forestEasy"));
        Assert.Equal(100, _selector.lastEvnIdSetDistance);
        _selector.FinallyHandleTrakPiece(piece("forestToMine"));
        Assert.Equal((EnvType.Mine, EnvType.Forest, 0f), ((EnvType)_selector.GetLastEnvId(), (EnvType)_selector.lastAddedEvnId, _selector.lastEvnIdSetDistance));
        _selector.FinallyHandleTrakPiece(piece("mineToRock"));
        Assert.Equal((EnvType.Rock, -1), ((EnvType)_selector.GetLastEnvId(), _selector.lastTunnelEnvId));
    }

    [Fact]
    public void Nothing_to_offer_keeps_the_previous_candidates_and_logs()
    {
        ExpectErrors("There has not valid piece To Attach");
        using var log = new LogCapture();
        // The first call fills the candidates, so there is a previous set to keep when every piece
        // is laid and the second call finds none.
        _selector.MoveForward(0);
        var before = Candidates();
        foreach (var p in TrackPieceController.AllPieces) _laid.Add(p);
        _selector.MoveForward(100);
        Assert.Equal(before, Candidates());
        Assert.Contains("There has not valid piece To Attach...", log.Errors);
    }

    [Fact]
    public void Special_getters_skip_pieces_still_on_the_track()
    {
        var jetpack = TrackPieceController.trackPieces[PieceType.Jetpack].Single();
        var index = 0;
        Assert.Same(jetpack, _selector.GetJetPakPiece(ref index));
        _laid.Add(jetpack);
        // The index is passed by reference and the getter may have moved it. Starting from 0 again
        // means that the null comes from the laid piece and not from a search that began past it.
        index = 0;
        Assert.Null(_selector.GetJetPakPiece(ref index));
    }

    [Fact]
    public void Registration_puts_later_pieces_first_among_equal_minimums()
    {
        var list = TrackPieceController.trackPieces[PieceType.ZStaight].Select(p => p.GameObject.Name).ToList();
        // The list is sorted by rising minimum, and a new piece goes before those with the same
        // one. The four with minimum 0 therefore stand in reverse order of creation, followed by
        // forestNative at 500 and forestLater at 1000.
        Assert.Equal(new[] { "rockEasy", "mineEasy", "forestWeightless", "forestEasy", "forestNative", "forestLater" }, list);
    }
}
