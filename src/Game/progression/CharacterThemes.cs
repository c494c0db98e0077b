using System.Text.Json.Nodes;
using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Common;

namespace Tovrin.Progression;

/// <summary>
/// The extra outfits of each character, from "Text/CharacterThemes". Theme index 0 is always the
/// default outfit; 1 and up select the extra outfits in file order.
/// </summary>
public static class CharacterThemes
{
    public const string path = "Text/CharacterThemes";

    public static Dictionary<Characters.CharacterType, List<CharacterTheme>> characterCustomThemes
    {
        get => CharacterThemesHostState.Current.characterCustomThemes;
        set => CharacterThemesHostState.Current.characterCustomThemes = value;
    }

    /// <summary>
    /// Reads the file. A missing, empty or non-object resource gives false and keeps the old table.
    /// A character or outfit that cannot be read is logged and skipped.
    /// </summary>
    public static bool LoadFile()
    {
        var members = TableJson.ParseMembers(TextResources.Load(path), path);
        if (members == null)
        {
            Log.Error(path + " has no outfits.");
            return false;
        }
        var table = new Dictionary<Characters.CharacterType, List<CharacterTheme>>();
        foreach (var (typeName, value) in members)
        {
            if (!EnumNames<Characters.CharacterType>.TryParse(typeName, out var type))
            {
                Log.Error(path + ": '" + typeName + "' is not a CharacterType; skipped.");
                continue;
            }
            if (table.ContainsKey(type))
            {
                Log.Error(path + ": " + typeName + " appears twice; the second list is skipped.");
                continue;
            }
            if (!TableJson.TryGetString(value, out var listText))
            {
                Log.Error(path + ": the outfits of " + typeName + " should be a string holding a JSON array; skipped.");
                continue;
            }
            var themes = new List<CharacterTheme>();
            if (TableJson.ParseQuiet(listText) is JsonArray items)
            {
                foreach (var item in items)
                {
                    if (TableJson.TryGetString(item, out var themeText)) themes.Add(CharacterTheme.Parse(themeText));
                    else Log.Error(path + ": an outfit of " + typeName + " should be a string holding JSON; skipped.");
                }
            }
            table.Add(type, themes);
        }
        characterCustomThemes = table;
        return true;
    }

    public static List<CharacterTheme>? TryGetCustomThemesForChar(Characters.CharacterType type) =>
        characterCustomThemes.TryGetValue(type, out var themes) ? themes : null;

    /// <summary>The outfit at theme index <paramref name="index"/> (1-based), or null for the default outfit or none.</summary>
    public static CharacterTheme? GetThemeForCharacter(Characters.CharacterType type, int index)
    {
        if (index <= 0) return null;
        if (!characterCustomThemes.TryGetValue(type, out var themes)) return null;
        if (index > themes.Count) return null;
        return themes[index - 1];
    }

    /// <summary>Authoring export into Resources/Text/CharacterThemes.txt in the data folder.</summary>
    public static bool SaveFile()
    {
        try
        {
            var obj = new JsonObject();
            foreach (var (type, themes) in characterCustomThemes)
            {
                var list = new JsonArray(themes.Select(t => (JsonNode?)JsonValue.Create(CharacterTheme.ToJson(t))).ToArray());
                obj[type.ToString()] = TableJson.ToJsonString(list);
            }
            AtomicFile.WriteAllText(Helmets.ExportFile(path), TableJson.ToJsonString(obj));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("CharacterThemes.SaveFile failed: " + e.Message);
            return false;
        }
    }
}

/// <summary>What <see cref="CharacterThemes"/> keeps for one host.</summary>
internal sealed class CharacterThemesHostState
{
    public static CharacterThemesHostState Current => HostContext.Current.Services.GetOrAdd<CharacterThemesHostState>();

    public Dictionary<Characters.CharacterType, List<CharacterTheme>> characterCustomThemes = new();
}
