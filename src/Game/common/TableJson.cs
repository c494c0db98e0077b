using System.Text.Json;
using System.Text.Json.Nodes;
using Tovrin.Engine;

namespace Tovrin.Common;

/// <summary>
/// Small readers for the game's JSON tables. A table is an object whose member values are
/// JSON strings that hold a row's own JSON text, so most values are parsed twice.
/// Nothing here throws on bad data: failures come back as false or null.
/// </summary>
public static class TableJson
{
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Parses JSON text; null (and an error line naming <paramref name="what"/>) when it is not JSON.</summary>
    public static JsonNode? Parse(string? text, string what)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            return JsonNode.Parse(text, documentOptions: Options);
        }
        catch (JsonException e)
        {
            Log.Error(what + " is not valid JSON: " + e.Message);
            return null;
        }
    }

    /// <summary>Parses JSON text without logging; null when it is not JSON.</summary>
    public static JsonNode? ParseQuiet(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JsonNode.Parse(text, documentOptions: Options); }
        catch (JsonException) { return null; }
    }

    public static bool TryGetString(JsonNode? node, out string value)
    {
        value = "";
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            value = v.GetValue<string>();
            return true;
        }
        return false;
    }

    /// <summary>An integer read as 64 bits and truncated to 32, as the tables expect.</summary>
    public static bool TryGetInt(JsonNode? node, out int value)
    {
        value = 0;
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out long wide))
        {
            value = unchecked((int)wide);
            return true;
        }
        return false;
    }

    public static bool TryGetBool(JsonNode? node, out bool value)
    {
        value = false;
        if (node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
        {
            value = v.GetValue<bool>();
            return true;
        }
        return false;
    }

    /// <summary>Describes a node's JSON kind for log lines.</summary>
    public static string KindOf(JsonNode? node) => node?.GetValueKind().ToString() ?? "null";

    public static string ToJsonString(JsonNode node) => node.ToJsonString(new JsonSerializerOptions { WriteIndented = false });
}
