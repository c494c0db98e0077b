using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tovrin.Online;

/// <summary>
/// The player's leaderboard identity and the last pulled list, owned by the profile and saved with it
/// (keys PlayerName, Country, TopRunWeekString, PendingTopRunGoldMedal/SliverMedal/BronzeMedal, PendingTopRunList).
/// </summary>
public sealed class TopRunData
{
    public const string NewCountry = "NOSET";
    public const string NewWeekString = "201753";

    private TopRunListAdapter _pendingTopRun = new();

    public string playerName;
    public string country = NewCountry;
    /// <summary>The week whose medals were last settled.</summary>
    public string weekstring = NewWeekString;
    public int hasGoldMedal;
    public int hasSliverMedal;
    public int hasBronzeMedal;

    /// <summary>
    /// Raised after <see cref="PopulateFromJson(IReadOnlyDictionary{string, object?})"/> changed the data.
    /// The profile listens and saves itself (<c>PlayerInfo.TopRunDataHasChanged</c>).
    /// </summary>
    public event Action? Changed;

    public TopRunData()
    {
        playerName = MakeDefaultName();
    }

    public string WeekString
    {
        get => weekstring;
        set => weekstring = value;
    }

    /// <summary>
    /// The settled week as the service takes it. A profile saved without one loads an empty week, which
    /// means no week was settled yet: the service knows that as the new-profile week and refuses an empty one.
    /// </summary>
    public string SettledWeek => string.IsNullOrEmpty(weekstring) ? NewWeekString : weekstring;

    /// <summary>
    /// A user record with an empty week (one written before empty weeks were replaced, still waiting for
    /// its confirmation) given <paramref name="settledWeek"/> instead; any other text is returned as it is.
    /// </summary>
    public static string WithSettledWeek(string info, string settledWeek)
    {
        // Only a record that holds an empty week is read at all; the records written now never do.
        return info.Contains("\"w\":\"\"", StringComparison.Ordinal) ? ReplaceEmptyWeek(info, settledWeek) : info;
    }

    private static string ReplaceEmptyWeek(string info, string settledWeek)
    {
        try
        {
            if (JsonNode.Parse(info) is not JsonObject record || record["w"] is not JsonValue week
                || !week.TryGetValue<string>(out var text) || text.Length > 0)
                return info;
            record["w"] = settledWeek;
            return record.ToJsonString();
        }
        catch (JsonException)
        {
            return info;
        }
    }

    /// <summary>The last pulled list; replaced as a whole after a pull.</summary>
    public TopRunListAdapter PendingTopRun
    {
        get => _pendingTopRun;
        set => _pendingTopRun = value ?? new TopRunListAdapter();
    }

    /// <summary>"Player" followed by a number in [1000, 9999) and one in [10, 99).</summary>
    public static string MakeDefaultName()
    {
        var random = new Random(DateTime.UtcNow.Millisecond);
        var first = random.Next(1000, 9999);
        var second = random.Next(10, 99);
        return "Player" + first.ToString(CultureInfo.InvariantCulture) + second.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The identity as the leaderboard service stores it: {"c","w","g","s","b","nick"} in that order.</summary>
    public string ToUserInfo()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("c", country);
            writer.WriteString("w", SettledWeek);
            writer.WriteNumber("g", hasGoldMedal);
            writer.WriteNumber("s", hasSliverMedal);
            writer.WriteNumber("b", hasBronzeMedal);
            writer.WriteString("nick", playerName);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Takes the six identity members from a decoded JSON object, each only when present with the
    /// right kind ("c", "w", "nick" strings; "g", "s", "b" whole numbers), then announces the change.
    /// </summary>
    public void PopulateFromJson(IReadOnlyDictionary<string, object?> dict)
    {
        ArgumentNullException.ThrowIfNull(dict);
        // An answer that knows no country (sent before our lookup reached the service) keeps the one we know.
        if (TryGetString(dict, "c", out var c) && !(IsUnsetCountry(c) && !IsUnsetCountry(country))) country = c;
        // Answers to separate requests can arrive in any order: the week only moves on and medals only
        // rise, as on the service, so an older answer never takes back what a newer one settled.
        if (TryGetString(dict, "w", out var w) && !IsEarlierWeek(w, weekstring)) weekstring = w;
        if (TryGetInt(dict, "g", out var g)) hasGoldMedal = Math.Max(hasGoldMedal, g);
        if (TryGetInt(dict, "s", out var s)) hasSliverMedal = Math.Max(hasSliverMedal, s);
        if (TryGetInt(dict, "b", out var b)) hasBronzeMedal = Math.Max(hasBronzeMedal, b);
        if (TryGetString(dict, "nick", out var nick)) playerName = nick;
        Changed?.Invoke();
    }

    /// <summary>
    /// True when both are week ids ("20185": the year, then the unpadded week) and <paramref name="week"/>
    /// comes before <paramref name="than"/>. Anything that is not a week id is never earlier, and nothing is
    /// earlier than a new profile's <see cref="NewWeekString"/>.
    /// </summary>
    public static bool IsEarlierWeek(string week, string than) =>
        than != NewWeekString && WeekNumber(week) is { } a && WeekNumber(than) is { } b && a < b;

    private static int? WeekNumber(string week) =>
        week.Length is 5 or 6 && int.TryParse(week.AsSpan(0, 4), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var year)
                              && int.TryParse(week.AsSpan(4), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number)
            ? year * 100 + number
            : null;

    /// <summary>A country code that says the country is not known: empty, "NOTSET" or the new-profile "NOSET".</summary>
    public static bool IsUnsetCountry(string code) => code.Length == 0 || code == "NOTSET" || code == NewCountry;

    /// <summary>The same as the dictionary form, for an object straight from System.Text.Json.</summary>
    public void PopulateFromJson(JsonElement obj)
    {
        if (obj.ValueKind != JsonValueKind.Object) return;
        var dict = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var member in obj.EnumerateObject())
        {
            dict[member.Name] = member.Value.ValueKind switch
            {
                JsonValueKind.String => member.Value.GetString(),
                JsonValueKind.Number when member.Value.TryGetInt64(out var l) => l,
                JsonValueKind.Number => member.Value.GetDouble(),
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => null,
            };
        }
        PopulateFromJson(dict);
    }

    private static bool TryGetString(IReadOnlyDictionary<string, object?> dict, string key, out string value)
    {
        if (dict.TryGetValue(key, out var raw) && raw is string text)
        {
            value = text;
            return true;
        }
        value = "";
        return false;
    }

    private static bool TryGetInt(IReadOnlyDictionary<string, object?> dict, string key, out int value)
    {
        value = 0;
        if (!dict.TryGetValue(key, out var raw) || raw == null) return false;
        switch (raw)
        {
            case int i: value = i; return true;
            case long l when l is >= int.MinValue and <= int.MaxValue: value = (int)l; return true;
            case double d when d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue: value = (int)d; return true;
            case string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed): value = parsed; return true;
            case JsonElement e when e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var fromJson): value = fromJson; return true;
            default: return false;
        }
    }
}
