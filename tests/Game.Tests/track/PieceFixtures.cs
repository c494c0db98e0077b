/*
 * Builds track pieces for tests from short JSON strings. The small helpers give child entries,
 * Piece wraps them in a whole piece document, and Load sends that text through TrackContent, so a
 * test meets the same parsing and fault reporting as real content.
 */
using System.Text.Json.Nodes;
using Tovrin.Tracks;
using Tovrin.Tracks.Content;

namespace Tovrin.GameTests.Tracks;

/// <summary>Small pieces written in the content format, built through the real loader.</summary>
internal static class PieceFixtures
{
    /// <summary>
    /// Lanes 0, 1 and 2 become x -20, 0 and 20 through lane * 20 - 20.
    /// </summary>
    public static string Train(int lane, float z, int cars = 2) =>
        $$"""{ "ref": "train", "pos": [{{lane * 20 - 20}}, 0, {{z}}], "params": { "cars": {{cars}} } }""";

    public static string Barrier(string kind, int lane, float z) =>
        $$"""{ "ref": "barrier_{{kind}}", "pos": [{{lane * 20 - 20}}, 0, {{z}}] }""";

    public static string Ramp(int lane, float z) => $$"""{ "ref": "ramp", "pos": [{{lane * 20 - 20}}, 0, {{z}}] }""";

    /// <summary>
    /// The ground child comes first, so a comma is added only when children has text. The extra
    /// text follows probability directly and must bring its own leading comma.
    /// </summary>
    public static string Piece(string name, string children, string type = "ZStaight", string env = "Forest",
        int probability = 1, float zSize = 500, string extra = "") =>
        $$"""
        { "name": "{{name}}",
          "trackPiece": { "zSize": {{zSize}}, "pieceType": "{{type}}", "envType": "{{env}}", "probability": {{probability}} {{extra}} },
          "children": [ { "ref": "ground", "params": { "len": {{zSize}} } } {{(children.Length > 0 ? "," : "")}} {{children}} ] }
        """;

    /// <summary>Builds the piece from the shipped prefabs and materials; returns it (null when faulty) and the faults.</summary>
    public static (TrackPiece? piece, List<string> faults) Load(string json)
    {
        var result = new TrackContent.Result { Materials = TrackMaterialLibrary.Load(new List<string>()) };
        TrackContent.LoadPieceFile("test", json, result);
        return (result.Pieces.FirstOrDefault(), result.Faults);
    }

    public static TrackPiece LoadValid(string json)
    {
        // Faults are checked first, so a bad fixture fails with its messages, not a null piece.
        var (piece, faults) = Load(json);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        return piece!;
    }

    public static JsonObject Parse(string json) => (JsonObject)JsonNode.Parse(json)!;
}
