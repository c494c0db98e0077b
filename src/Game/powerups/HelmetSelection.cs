using System.Globalization;
using System.Text.Json.Nodes;
using Tovrin.Common;
using Tovrin.Engine;
using static Tovrin.Powerups.Helmets;
using static Tovrin.Powerups.HelmetThemes;

namespace Tovrin.Powerups;

public partial class Helmet
{
    /// <summary>The outline of a board's deck; each board has its own shape and colours.</summary>
    public enum BoardShape { Classic, Wide, Pointed, Twin, Disc, Long }

    /// <summary>
    /// One board of the selector: its model (shape, deck and trim colours) and its ability sets. Set 0 is
    /// the board's own; sets 1 and 2 belong to its first and second theme.
    /// </summary>
    public sealed class HelmetSelection
    {
        public HelmType helmType;
        public BoardShape shape;
        public Color deck = Color.White;
        public Color trim = Color.White;
        public CustomSet[] customSets = Array.Empty<CustomSet>();

        /// <summary>An ability set: the ability, the model part and effect it adds, and whether the board's own set stays with it.</summary>
        public sealed class CustomSet
        {
            public HelmAbility ability;
            /// <summary>A part added to the board model ("" for none); see <see cref="BoardModel"/> for the names.</summary>
            public string part = "";
            /// <summary>An effect shown on the board ("" for none).</summary>
            public string effect = "";
            public bool useDefaultmodel = true;
        }
    }
}

/// <summary>
/// The board selector, read from "Text/HelmetSelector" at start-up and checked against the board and
/// theme tables: every board has an entry, set 0 carries the board's own ability and a theme's ability
/// is the one its set carries.
/// </summary>
public static class HelmetSelector
{
    public const string path = "Text/HelmetSelector";

    public static IReadOnlyDictionary<HelmType, Helmet.HelmetSelection> Table => HelmetSelectorHostState.Current.table;

    public static Helmet.HelmetSelection? Find(HelmType type) => Table.GetValueOrDefault(type);

    /// <summary>Reads the file into the table; false when anything was wrong (what could be read stays).</summary>
    public static bool Load()
    {
        var state = HelmetSelectorHostState.Current;
        var (table, clean) = Parse(TextResources.Load(path));
        state.table = table;
        return clean;
    }

    /// <summary>Reads the selector text; rows that cannot be read are logged and skipped.</summary>
    public static (Dictionary<HelmType, Helmet.HelmetSelection> Table, bool Clean) Parse(string? text)
    {
        var table = new Dictionary<HelmType, Helmet.HelmetSelection>();
        if (TableJson.Parse(text, path) is not JsonObject root || root.Count == 0)
        {
            Log.Error(path + " has no boards.");
            return (table, false);
        }
        var clean = true;
        foreach (var (name, node) in root)
        {
            if (!EnumNames<HelmType>.TryParse(name, out var type) || type == HelmType.notset)
            {
                Log.Error(path + ": " + name + " is not a board; row skipped.");
                clean = false;
                continue;
            }
            if (table.ContainsKey(type))
            {
                Log.Error("There are more helmets assigned to the helmet selection: " + name + " is skipped.");
                clean = false;
                continue;
            }
            if (node is not JsonObject row)
            {
                Log.Error(path + ": the row of " + name + " is not an object; row skipped.");
                clean = false;
                continue;
            }
            var selection = new Helmet.HelmetSelection { helmType = type };
            clean &= ReadRow(name, row, selection);
            table.Add(type, selection);
        }
        return (table, clean);
    }

    private static bool ReadRow(string name, JsonObject row, Helmet.HelmetSelection selection)
    {
        var clean = true;
        if (TableJson.TryGetString(row["shape"], out var shape))
        {
            if (EnumNames<Helmet.BoardShape>.TryParse(shape, out var s)) selection.shape = s;
            else { Log.Error(path + ": " + name + " has the unknown shape " + shape + "."); clean = false; }
        }
        clean &= ReadColor(name, row["deck"], ref selection.deck) & ReadColor(name, row["trim"], ref selection.trim);
        var sets = new List<Helmet.HelmetSelection.CustomSet>();
        if (row["sets"] is JsonArray items)
        {
            foreach (var item in items)
            {
                if (item is not JsonObject o) { Log.Error(path + ": a set of " + name + " is not an object."); clean = false; continue; }
                var set = new Helmet.HelmetSelection.CustomSet();
                if (TableJson.TryGetString(o["ability"], out var ability))
                {
                    if (EnumNames<Helmet.HelmAbility>.TryParse(ability, out var a)) set.ability = a;
                    else { Log.Error(path + ": " + ability + " is not a board ability (" + name + ")."); clean = false; }
                }
                if (TableJson.TryGetString(o["part"], out var part))
                {
                    if (part.Length == 0 || BoardModel.IsPart(part)) set.part = part;
                    else { Log.Error(path + ": " + name + " has the unknown model part " + part + "."); clean = false; }
                }
                if (TableJson.TryGetString(o["effect"], out var effect))
                {
                    if (effect.Length == 0 || BoardModel.IsEffect(effect)) set.effect = effect;
                    else { Log.Error(path + ": " + name + " has the unknown effect " + effect + "."); clean = false; }
                }
                if (TableJson.TryGetBool(o["useDefaultmodel"], out var useDefault)) set.useDefaultmodel = useDefault;
                sets.Add(set);
            }
        }
        if (sets.Count == 0 || sets.Count > 3)
        {
            Log.Error(path + ": " + name + " should have one to three sets, it has " + sets.Count.ToString(CultureInfo.InvariantCulture) + ".");
            clean = false;
        }
        selection.customSets = sets.Take(3).ToArray();
        return clean;
    }

    private static bool ReadColor(string name, JsonNode? node, ref Color color)
    {
        if (node == null) return true;
        if (TableJson.TryGetString(node, out var text) && text.Length == 7 && text[0] == '#'
            && int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
        {
            color = new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);
            return true;
        }
        Log.Error(path + ": " + name + " has a colour that is not #rrggbb: " + node.ToJsonString() + ".");
        return false;
    }

    /// <summary>
    /// The selector agrees with the tables: every board of the catalogue has an entry, set 0 carries the
    /// board's own ability, and each theme's ability is the one of the set of its slot. Each disagreement
    /// is logged; the result is false when there is any.
    /// </summary>
    public static bool Verify() => Verify(Table, helmData.Keys, HelmetThemes.helmetThemes);

    public static bool Verify(IReadOnlyDictionary<HelmType, Helmet.HelmetSelection> table, IEnumerable<HelmType> boards,
        IReadOnlyDictionary<HelmType, List<HelmetTheme>> themes)
    {
        var ok = true;
        foreach (var board in boards)
        {
            if (board == HelmType.notset) continue;
            if (!table.TryGetValue(board, out var selection))
            {
                Log.Error(path + " has no entry for the board " + board + ".");
                ok = false;
                continue;
            }
            if (selection.customSets.Length > 0 && selection.customSets[0].ability != BaseAbility(board))
            {
                Log.Error(path + ": the own set of " + board + " carries " + selection.customSets[0].ability + ", the board's ability is " + BaseAbility(board) + ".");
                ok = false;
            }
        }
        foreach (var (board, list) in themes)
        {
            foreach (var theme in list)
            {
                var index = (int)theme.uiOrder + 1;
                var sets = table.TryGetValue(board, out var selection) ? selection.customSets : Array.Empty<Helmet.HelmetSelection.CustomSet>();
                if (index >= sets.Length)
                {
                    Log.Error(path + ": " + board + " has no set for its theme " + theme.identifier + ".");
                    ok = false;
                }
                else if (sets[index].ability != theme.power)
                {
                    Log.Error(path + ": the theme " + theme.identifier + " of " + board + " adds " + theme.power + ", its set carries " + sets[index].ability + ".");
                    ok = false;
                }
            }
        }
        return ok;
    }
}

internal sealed class HelmetSelectorHostState
{
    public static HelmetSelectorHostState Current => HostContext.Current.Services.GetOrAdd<HelmetSelectorHostState>();

    public Dictionary<HelmType, Helmet.HelmetSelection> table = new();
}
