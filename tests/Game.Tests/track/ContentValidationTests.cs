/*
 * Feeds piece JSON to the content loader and checks both outcomes: a faulty piece gives no piece
 * and a fault text, a good one gives an object tree with its parameters filled in. The faulty
 * cases sit in one table that a single theory runs row by row, so a new rule is covered by adding
 * a row. The content root is static state shared with other tests, so the test that points it at
 * an empty folder has to put it back.
 */
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Tracks;
using Tovrin.Tracks.Content;
using static Tovrin.GameTests.Tracks.PieceFixtures;

namespace Tovrin.GameTests.Tracks;

public sealed class ContentValidationTests : TrackTestBase
{
    /// <summary>
    /// Each row holds a description, the JSON and a fragment of the expected fault. The pieces are
    /// named "p" because the theory looks for that name in the faults. In the gap row the piece is
    /// 500 long but its ground only 300, which leaves 200 uncovered.
    /// </summary>
    public static TheoryData<string, string, string> FaultyPieces => new()
    {
        { "unknown tag", Piece("p", """{ "name": "x", "tag": "Lava" }"""), "unknown tag 'Lava'" },
        { "unknown layer", Piece("p", """{ "name": "x", "layer": "Nowhere" }"""), "unknown layer 'Nowhere'" },
        { "lane marker on the hit layer", Piece("p", """{ "name": "m", "tag": "JumpTrain", "layer": "Hit", "collider": { "type": "box", "trigger": true } }"""), "lane marker" },
        { "solid obstacle without a flag",
          Piece("p", """{ "name": "b", "tag": "HitBarrier", "layer": "Hit", "pos": [0, 0, 100], "collider": { "type": "box", "size": [16, 10, 2] } }"""), "without a FlagObject" },
        { "fall zone without a floor",
          Piece("p", """{ "name": "fall", "tag": "FallCliff", "layer": "Hit", "pos": [0, -20, 100], "collider": { "type": "box", "size": [60, 3, 20], "trigger": true } }""",
                extra: """, "CheckPoints": [ { "TrackNumber": 1, "Y": 0, "Z": 0 } ]"""), "no floor" },
        { "scenery obstacle without a checkpoint", Piece("p", """{ "ref": "lane_pillars", "pos": [0, 0, 100] }"""), "no checkpoint" },
        { "transition in the wrong environment", Piece("p", "", type: "ZMineToRockEnd", env: "Rock"), "must belong to the environment it leaves" },
        { "unknown component", Piece("p", """{ "name": "x", "components": { "Teleporter": {} } }"""), "unknown component 'Teleporter'" },
        { "missing prefab", Piece("p", """{ "ref": "does_not_exist" }"""), "prefab 'does_not_exist' is missing" },
        { "unknown material", Piece("p", """{ "name": "x", "renderer": { "mesh": "box", "material": "plaid" } }"""), "unknown material 'plaid'" },
        { "a gap in the ground", """{ "name": "p", "trackPiece": { "zSize": 500, "pieceType": "ZStaight", "envType": "Forest" }, "children": [ { "ref": "ground", "params": { "len": 300 } } ] }""", "ground under lane" },
        { "not JSON", "{ this is not json", "not valid JSON" },
        { "a pickup that cannot be touched", Piece("p", """{ "name": "s", "pos": [0, 5, 100], "collider": { "type": "box" }, "components": { "ShieldPickup": {} } }"""), "collider must be a trigger" },
        { "a pickup off the default layer", Piece("p", """{ "name": "g", "layer": "Hit", "pos": [0, 5, 100], "components": { "GemPickup": {} } }"""), "is a pickup place and must be on the layer" },
    };

    [Theory]
    [MemberData(nameof(FaultyPieces))]
    public void A_faulty_piece_is_left_out_with_a_fault_naming_it(string description, string json, string fault)
    {
        var (piece, faults) = Load(json);
        // The description is passed as the failure message, so a failing row can be told from the
        // others.
        Assert.True(piece == null, description);
        Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal));
        // Every fault has to name the piece, except for the row that is not JSON: no name can be
        // read from it, so it is recognised by its opening text and skipped.
        if (!json.StartsWith("{ this", StringComparison.Ordinal)) Assert.All(faults, f => Assert.Contains("'p'", f));
        // A rejected piece must not stay behind in the shared list of pieces either, even though
        // the loader returned null.
        Assert.Empty(TrackPieceController.AllPieces);
    }

    [Fact]
    public void Without_a_weighted_forest_straight_piece_the_load_says_no_track_can_be_laid()
    {
        ExpectErrors("Track content: "); // an empty content folder: no materials and no pieces
        using var empty = new TempFolder("empty-content");
        TextResources.Root = empty.Path;
        try
        {
            using var log = new LogCapture();
            var result = TrackContent.LoadAll(NewTrack());
            Assert.Contains(result.Faults, f => f.Contains("no Forest ZStaight piece", StringComparison.Ordinal));
            Assert.Contains(log.Errors, e => e.StartsWith("Track content: ", StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when an assertion fails; otherwise later tests would read from the deleted
            // temporary folder.
            TextResources.Root = Path.Combine(AppContext.BaseDirectory, "content");
        }
    }

    [Fact]
    public void Prefab_parameters_fill_sizes_and_repeats()
    {
        var piece = LoadValid(Piece("p", Train(1, 100, cars: 3)));
        var train = piece.GameObject.Transform.Find("train")!;
        var cars = train.Find("cars")!;
        Assert.Equal(3, cars.ChildCount);
        // Each repeat is one step further along: the cars stand one behind the other, not in one place.
        Assert.Equal(new[] { 0f, 52f, 104f }, Enumerable.Range(0, 3).Select(i => cars.GetChild(i).LocalPosition.Z));
        var box = train.GameObject.GetComponent<BoxCollider>()!;
        // The car count has to reach the collider as well as the repeats: three steps of 52 less 2
        // make a box 154 long.
        Assert.Equal(3 * 52 - 2, box.Size.Z);
        Assert.NotNull(train.GameObject.GetComponent<FlagObject>());
        Assert.NotNull(train.GameObject.GetComponent<TrackObject>()); // added for the renderer hook
    }

    [Fact]
    public void Coin_emitters_are_built_with_their_parameters()
    {
        var piece = LoadValid(Piece("p", """{ "ref": "coin_line", "pos": [0, 5, 100], "params": { "length": 90 } }"""));
        // Passing true includes inactive objects, so a placeholder left on a hidden child would be
        // found too.
        Assert.Empty(piece.GetComponentsInChildren<ContentPlaceholder>(true));
        var line = piece.GetComponentsInChildren<CoinLine>(true).Single();
        Assert.Equal(90f, line.length);
        // The JSON sets only the length, so 15 is the spacing an emitter gets when the piece does
        // not give one.
        Assert.Equal(15f, line.coinSpacing);
        Assert.NotNull(line.GetComponent<TrackObject>());
    }
}
