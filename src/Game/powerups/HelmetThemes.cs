using System.Text.Json.Nodes;
using Tovrin.Engine;
using Tovrin.Text;
using static Tovrin.Powerups.Helmets;
using Tovrin.Common;

namespace Tovrin.Powerups;

/// <summary>
/// The purchasable themes of each hoverboard (at most two, one per <see cref="UIOrder"/> slot),
/// each adding an ability, read from "Text/HelmetThemes".
/// </summary>
public static partial class HelmetThemes
{
    public const string path = "Text/HelmetThemes";
    public const int MaxThemesPerHelm = 2;

    public static Dictionary<HelmType, List<HelmetTheme>> helmetThemes
    {
        get => HelmetThemesHostState.Current.helmetThemes;
        set => HelmetThemesHostState.Current.helmetThemes = value;
    }

    /// <summary>
    /// Reads the file. A board or theme that cannot be read is logged and skipped; the result is
    /// false when anything was wrong.
    /// </summary>
    public static bool Load()
    {
        var table = new Dictionary<HelmType, List<HelmetTheme>>();
        helmetThemes = table;
        var members = TableJson.ParseMembers(TextResources.Load(path), path);
        if (members == null || members.Count == 0)
        {
            Log.Error(path + " has no themes.");
            return false;
        }
        var clean = true;
        foreach (var (boardName, value) in members)
        {
            if (!EnumNames<HelmType>.TryParse(boardName, out var board))
            {
                Log.Error(boardName + " is not a elemet of Helmets.HelmType!");
                clean = false;
                continue;
            }
            if (table.ContainsKey(board))
            {
                Log.Error(path + ": " + boardName + " appears twice; the second list is skipped.");
                clean = false;
                continue;
            }
            if (!TableJson.TryGetString(value, out var listText) || TableJson.ParseQuiet(listText) is not JsonArray items)
            {
                Log.Error(path + ": the themes of " + boardName + " should be a string holding a JSON array; skipped.");
                clean = false;
                continue;
            }
            var themes = new List<HelmetTheme>();
            foreach (var item in items)
            {
                if (!TableJson.TryGetString(item, out var themeText))
                {
                    Log.Error(path + ": a theme of " + boardName + " should be a string holding JSON; skipped.");
                    clean = false;
                    continue;
                }
                themes.Add(HelmetTheme.Parse(themeText));
            }
            if (themes.Count > MaxThemesPerHelm)
            {
                // The saved theme state only holds two themes per board.
                Log.Error(path + ": " + boardName + " has " + themes.Count + " themes; only the first two are used.");
                themes.RemoveRange(MaxThemesPerHelm, themes.Count - MaxThemesPerHelm);
                clean = false;
            }
            table.Add(board, themes);
        }
        return VerifyData() && clean;
    }

    public static bool DoesHelmHaveThemes(HelmType helm) => helmetThemes.ContainsKey(helm);

    /// <summary>True when <paramref name="id"/> is one of the themes of <paramref name="helm"/>.</summary>
    public static bool IsThemeOfHelm(HelmType helm, ThemeIdentifier id) =>
        id != ThemeIdentifier.none && helmetThemes.TryGetValue(helm, out var themes) && themes.Any(t => t.identifier == id);

    /// <summary>The identifier of the board's theme in slot <paramref name="tIndex"/>, or none.</summary>
    public static ThemeIdentifier GetThemeIdentifier(HelmType helm, int tIndex)
    {
        if (tIndex < 0)
        {
            Log.Warning("Theme index is smaller than 0");
            return (ThemeIdentifier)1;
        }
        if (!helmetThemes.TryGetValue(helm, out var themes)) return ThemeIdentifier.none;
        foreach (var theme in themes)
            if ((int)theme.uiOrder == tIndex) return theme.identifier;
        return ThemeIdentifier.none;
    }

    /// <summary>The display name of the first theme of the board that adds <paramref name="power"/>.</summary>
    public static string GetHelmPowerName(HelmType helm, Helmet.HelmAbility power)
    {
        if (!helmetThemes.TryGetValue(helm, out var themes))
        {
            Log.Warning("No helm themes exist for helm type: " + helm + ". Returning empty string.");
            return "";
        }
        foreach (var theme in themes)
            if (theme.power == power) return Strings.Get(theme.powerName);
        Log.Warning("No helm theme of type " + power + " not found. Returning empty string.");
        return "";
    }

    /// <summary>Checks every board's slots; false when a slot is used twice.</summary>
    public static bool VerifyData()
    {
        var ok = true;
        foreach (var entry in helmetThemes) ok &= ValidateUIOrder(entry);
        return ok;
    }

    public static bool ValidateUIOrder(KeyValuePair<HelmType, List<HelmetTheme>> entry)
    {
        var free = Enum.GetValues<UIOrder>().ToList();
        var ok = true;
        foreach (var theme in entry.Value)
        {
            if (free.Remove(theme.uiOrder)) continue;
            Log.Error("UIOrder is repeated in themes for helm: " + entry.Key
                + ". Please make sure no UIOrder enum member is repeated within the same theme set for a specific helm.");
            ok = false;
        }
        return ok;
    }

    /// <summary>Authoring export into Resources/Text/HelmetThemes.txt in the data folder.</summary>
    public static void Save()
    {
        try
        {
            var obj = new JsonObject();
            foreach (var (board, themes) in helmetThemes)
            {
                var list = new JsonArray(themes.Select(t => (JsonNode?)JsonValue.Create(HelmetTheme.ToJson(t))).ToArray());
                obj[board.ToString()] = TableJson.ToJsonString(list);
            }
            AtomicFile.WriteAllText(ExportFile(path), TableJson.ToJsonString(obj));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("HelmetThemes.Save failed: " + e.Message);
        }
    }
}

/// <summary>What <see cref="HelmetThemes"/> keeps for one host.</summary>
internal sealed class HelmetThemesHostState
{
    public static HelmetThemesHostState Current => HostContext.Current.Services.GetOrAdd<HelmetThemesHostState>();

    public Dictionary<HelmType, List<HelmetThemes.HelmetTheme>> helmetThemes = new();
}
