using System.Text.Json;

namespace Tovrin.LeaderboardServer.Protocol;

/// <summary>A player's public record: the "info" object the game sends and gets back.</summary>
public sealed record UserInfo(string Nick, string Country, string Week, int Gold, int Silver, int Bronze)
{
    /// <summary>The values a game sends when it registers for the first time.</summary>
    public const string InitialWeek = "201753";
    public const string UnsetCountry = "NOTSET";

    /// <summary>
    /// A record carrying nothing but a name: the first-registration values. The game sends one
    /// whenever a name lookup failed, so it must never overwrite what the server already knows.
    /// </summary>
    public bool IsRegistrationShaped =>
        Week == InitialWeek && Gold == 0 && Silver == 0 && Bronze == 0 && IsUnsetCountry(Country);

    public static bool IsUnsetCountry(string country) => country is UnsetCountry or "NOSET";

    /// <summary>Writes {"c","w","g","s","b","nick"} in the order the game writes them.</summary>
    public string ToJson()
    {
        return JsonText.Write(w =>
        {
            w.WriteStartObject();
            w.WriteString("c", Country);
            w.WriteString("w", Week);
            w.WriteNumber("g", Gold);
            w.WriteNumber("s", Silver);
            w.WriteNumber("b", Bronze);
            w.WriteString("nick", Nick);
            w.WriteEndObject();
        });
    }

    /// <summary>The part other players may see: name and country only.</summary>
    public string ToPublicJson()
    {
        return JsonText.Write(w =>
        {
            w.WriteStartObject();
            w.WriteString("nick", Nick);
            w.WriteString("c", Country);
            w.WriteEndObject();
        });
    }

    /// <summary>
    /// Parses and checks an "info" text. Members other than the six are ignored; "nick" is
    /// required, the others fall back to the first-registration values.
    /// </summary>
    public static UserInfo? TryParse(string? text, out string error)
    {
        error = "";
        if (string.IsNullOrEmpty(text)) { error = "info is missing"; return null; }
        if (text.Length > InputRules.MaxInfoLength) { error = "info is too long"; return null; }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "info is not a JSON object"; return null; }

            if (!root.TryGetProperty("nick", out var nickElement) || nickElement.ValueKind != JsonValueKind.String)
            { error = "info has no nick"; return null; }
            var nickError = InputRules.CheckNick(nickElement.GetString(), out var nick);
            if (nickError != null) { error = nickError; return null; }

            var country = UnsetCountry;
            if (root.TryGetProperty("c", out var c))
            {
                if (c.ValueKind != JsonValueKind.String || !InputRules.IsValidCountry(c.GetString()))
                { error = "info has a bad country code"; return null; }
                country = c.GetString()!;
            }

            var week = InitialWeek;
            if (root.TryGetProperty("w", out var wk))
            {
                if (wk.ValueKind != JsonValueKind.String || !InputRules.IsValidWeek(wk.GetString()))
                { error = "info has a bad week"; return null; }
                week = wk.GetString()!;
            }

            if (!TryMedal(root, "g", out var gold) || !TryMedal(root, "s", out var silver) || !TryMedal(root, "b", out var bronze))
            { error = "info has a bad medal count"; return null; }

            return new UserInfo(nick, country, week, gold, silver, bronze);
        }
        catch (JsonException)
        {
            error = "info is not valid JSON";
            return null;
        }
        catch (InvalidOperationException)
        {
            // Well-formed JSON may still escape half of a surrogate pair ("\ud800"); reading such a
            // text, or looking up a member beside such a name, throws instead of answering.
            error = "info holds a broken character";
            return null;
        }
    }

    private static bool TryMedal(JsonElement root, string name, out int value)
    {
        value = 0;
        if (!root.TryGetProperty(name, out var e)) return true;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value) && value is >= 0 and <= InputRules.MaxMedalCount;
    }
}
