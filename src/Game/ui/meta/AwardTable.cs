using System.Text.Json;
using System.Text.Json.Nodes;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Text;

namespace Tovrin.UI.Meta;

/// <summary>
/// The awards, read from "Text/Awards": an object of award id → the row, as a JSON string holding it (like
/// the other tables) or as the object itself. A row names the lifetime figure it watches
/// (<see cref="AwardFigures"/>), the target that earns it, its title and description keys and its icon.
/// A row that cannot be read is logged and skipped; the others still load, in file order.
/// </summary>
public static class AwardTable
{
    public const string Path = "Text/Awards";
    public const UIIcon DefaultIcon = UIIcon.Medal;

    /// <summary>The host's table, read on first use.</summary>
    public static IReadOnlyList<Award> Current => HostContext.Current.Services.GetOrAdd(() => new Loaded(Load(TextResources.Load(Path)))).Awards;

    /// <summary>Reads the table from its text; an unreadable table is empty (logged).</summary>
    public static IReadOnlyList<Award> Load(string? text)
    {
        var awards = new List<Award>();
        var members = TableJson.ParseMembers(text, Path);
        if (members == null)
        {
            Log.Error(Path + " could not be read; the awards page has no awards.");
            return awards;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (id, value) in members)
        {
            if (!seen.Add(id))
            {
                Log.Error(Path + ": the award '" + id + "' appears twice; the second row is skipped.");
                continue;
            }
            if (Read(id, value) is { } award) awards.Add(award);
        }
        return awards;
    }

    private static Award? Read(string id, JsonElement value)
    {
        JsonNode? row = value.ValueKind switch
        {
            JsonValueKind.Object => JsonNode.Parse(value.GetRawText()),
            JsonValueKind.String => TableJson.ParseQuiet(value.GetString()),
            _ => null,
        };
        if (row is not JsonObject fields) return Skip(id, "is not a JSON object");
        if (!TableJson.TryGetString(fields["figure"], out var figure) || !AwardFigures.IsKnown(figure))
            return Skip(id, "watches the figure " + Quoted(fields["figure"]) + ", which the profile does not keep");
        if (fields["target"] is not JsonValue target || target.GetValueKind() != JsonValueKind.Number
            || !target.TryGetValue(out long wide) || wide < 1 || wide > int.MaxValue)
            return Skip(id, "has the target " + Quoted(fields["target"]) + "; a target is a whole number from 1 up");
        if (!Key(fields["title"], out var title)) return Skip(id, "has the title key " + Quoted(fields["title"]) + ", which the language file does not have");
        if (!Key(fields["description"], out var description)) return Skip(id, "has the description key " + Quoted(fields["description"]) + ", which the language file does not have");
        var icon = DefaultIcon;
        if (fields["icon"] is { } iconNode && !(TableJson.TryGetString(iconNode, out var iconName) && EnumNames<UIIcon>.TryParse(iconName, out icon)))
        {
            Log.Warning(Path + ": the award '" + id + "' has the icon " + Quoted(iconNode) + ", which the game cannot draw; it shows the medal.");
            icon = DefaultIcon;
        }
        return new Award(id, figure, (int)wide, title, description, icon);
    }

    private static bool Key(JsonNode? node, out LanguageKey key)
    {
        key = LanguageKey.NULL;
        return TableJson.TryGetString(node, out var name) && EnumNames<LanguageKey>.TryParse(name, out key) && key != LanguageKey.NULL;
    }

    private static string Quoted(JsonNode? node) => node == null ? "(none)" : TableJson.ToJsonString(node);

    private static Award? Skip(string id, string why)
    {
        Log.Error(Path + ": the award '" + id + "' " + why + "; row skipped.");
        return null;
    }

    private sealed record Loaded(IReadOnlyList<Award> Awards);
}
