using System.Text.Json.Nodes;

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
    }
}
