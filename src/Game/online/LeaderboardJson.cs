using System.Text.Json;

namespace Tovrin.Online;

/// <summary>
/// Decodes answers of the leaderboard service into plain values: objects become
/// Dictionary&lt;string, object?&gt;, arrays List&lt;object?&gt;, and the leaves string, long,
/// double, bool or null. Anything that is not JSON decodes to null; nothing throws.
/// </summary>
public static class LeaderboardJson
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 16 };

    public static object? Decode(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            return Convert(doc.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The decoded object when the text is a JSON object with at least one member.</summary>
    public static Dictionary<string, object?>? DecodeNonEmptyObject(string? text) =>
        Decode(text) is Dictionary<string, object?> { Count: > 0 } obj ? obj : null;

    /// <summary>True when the text is a non-empty JSON object whose "status" is the whole number 1.</summary>
    public static bool IsSuccess(string? text) =>
        DecodeNonEmptyObject(text) is { } obj && obj.TryGetValue("status", out var status) && status is long and 1;

    public static bool TryGetInt(IReadOnlyDictionary<string, object?> obj, string key, out int value)
    {
        value = 0;
        if (!obj.TryGetValue(key, out var raw)) return false;
        switch (raw)
        {
            case long l when l is >= int.MinValue and <= int.MaxValue: value = (int)l; return true;
            case double d when d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue: value = (int)d; return true;
            default: return false;
        }
    }

    public static string? GetString(IReadOnlyDictionary<string, object?> obj, string key) =>
        obj.TryGetValue(key, out var raw) ? raw as string : null;

    private static object? Convert(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject()
            .GroupBy(p => p.Name, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => Convert(g.Last().Value), StringComparer.Ordinal),
        JsonValueKind.Array => e.EnumerateArray().Select(Convert).ToList(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number when e.TryGetInt64(out var l) => l,
        JsonValueKind.Number => e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };
}
