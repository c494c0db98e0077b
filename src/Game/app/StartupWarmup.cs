using System.Text.Json.Nodes;
using Tovrin.Common;

namespace Tovrin.App;

/// <summary>
/// Loads, on a worker thread, the library code every start needs before the game gets to it (the JSON reader
/// of the data tables and the track), so its first use on the main thread finds it ready. It touches no game
/// or host state.
/// </summary>
public static class StartupWarmup
{
    public static void Begin() => _ = Task.Run(Run);

    private static void Run()
    {
        var node = JsonNode.Parse("""{ "a": [1, 2.5, "x", true, null], "b": { "c": "d" } }""");
        if (node is JsonObject o)
            foreach (var (_, value) in o)
                if (value is JsonArray a)
                    foreach (var item in a) _ = item?.GetValueKind();
        // The tables' own readers: members in file order, each row a JSON text of its own (valid text: nothing is logged).
        if (TableJson.ParseMembers("""{ "row": "{ \"n\": 1, \"s\": \"x\", \"l\": [2.5] }" }""", "warm-up") is { } members)
            foreach (var (_, value) in members)
                if (TableJson.TryGetString(value, out var rowText) && TableJson.Parse(rowText, "warm-up") is JsonObject row)
                    foreach (var (_, field) in row) _ = field?.GetValueKind();
    }
}
