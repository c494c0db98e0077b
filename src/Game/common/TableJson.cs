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
            var node = JsonNode.Parse(text, documentOptions: Options);
            if (node is JsonObject obj) _ = obj.Count;
            return node;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            Log.Error(what + " is not valid JSON: " + e.Message);
            return null;
        }
    }

    /// <summary>Parses JSON text without logging; null when it is not JSON or an object in it repeats a key.</summary>
    public static JsonNode? ParseQuiet(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            var node = JsonNode.Parse(text, documentOptions: Options);
            // A repeated key only fails when the object is first read; make that happen here.
            if (node is JsonObject obj) _ = obj.Count;
            return node;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// The members of a top-level table object in file order, repeated names included (the
    /// loaders report those). Null, with an error line, when the text is not a JSON object.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, JsonElement>>? ParseMembers(string? text, string what)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Error(what + " is empty.");
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(text, Options);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error(what + " is not a JSON object.");
                return null;
            }
            return document.RootElement.EnumerateObject()
                .Select(p => new KeyValuePair<string, JsonElement>(p.Name, p.Value.Clone()))
                .ToList();
        }
        catch (JsonException e)
        {
            Log.Error(what + " is not valid JSON: " + e.Message);
            return null;
        }
    }

    public static bool TryGetString(JsonElement element, out string value)
    {
        value = element.ValueKind == JsonValueKind.String ? element.GetString() ?? "" : "";
        return element.ValueKind == JsonValueKind.String;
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
