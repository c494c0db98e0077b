using System.Text.Json.Nodes;
using Tovrin.Engine;
using Tovrin.Common;
using Tovrin.Text;

namespace Tovrin.Powerups;

/// <summary>
/// The upgrade table: one <see cref="Upgrade"/> row per power-up kind, read once at start-up from
/// "Text/Upgrades" (an object of kind name → JSON string holding the row).
/// </summary>
public static class Upgrades
{
    public const string Path = "Text/Upgrades";

    /// <summary>The kinds the game spawns, sells or starts; each needs a row.</summary>
    public static readonly IReadOnlyList<PropType> RequiredKinds = new[]
    {
        PropType.doubleMultiplier, PropType.coinmagnet, PropType.flypack, PropType.shield, PropType.headstart2000,
        PropType.helmet, PropType.scorebooster, PropType.chest, PropType.gem, PropType.letters,
    };

    public static Dictionary<PropType, Upgrade> upgrades
    {
        get => UpgradesHostState.Current.upgrades;
        set => UpgradesHostState.Current.upgrades = value;
    }

    public static void LoadFile() => Load();

    /// <summary>
    /// Reads the table. The new table is stored at once, so a failure part-way keeps the rows read
    /// so far; a row that cannot be read is logged and skipped and the others still load.
    /// </summary>
    public static Dictionary<PropType, Upgrade> Load()
    {
        var table = new Dictionary<PropType, Upgrade>();
        upgrades = table;
        var members = TableJson.ParseMembers(TextResources.Load(Path), Path);
        if (members == null)
        {
            Log.Error(Path + " could not be read; the upgrade table is empty.");
            return table;
        }
        foreach (var (kindName, value) in members)
        {
            if (!EnumNames<PropType>.TryParse(kindName, out var kind))
            {
                Log.Error(Path + ": '" + kindName + "' is not a PropType; row skipped.");
                continue;
            }
            if (table.ContainsKey(kind))
            {
                Log.Error(Path + ": " + kindName + " appears twice; the second row is skipped.");
                continue;
            }
            if (!TableJson.TryGetString(value, out var rowText))
            {
                Log.Error(Path + ": the row of " + kindName + " should be a string holding JSON; row skipped.");
                continue;
            }
            var row = Upgrade.Parse(rowText, kindName);
            CheckRow(kindName, row);
            table.Add(kind, row);
        }
        foreach (var kind in RequiredKinds)
            if (!table.ContainsKey(kind))
                Log.Warning(Path + ": no row for " + kind + "; it has no duration, price or spawn chance.");
        return table;
    }

    /// <summary>The row of a kind, or null (callers treat a missing row as all zero).</summary>
    public static Upgrade? Get(PropType type) => upgrades.TryGetValue(type, out var row) ? row : null;

    /// <summary>Seconds of effect of a kind at a tier; 0 when the kind has no row.</summary>
    public static float GetDuration(PropType type, int tier) =>
        upgrades.TryGetValue(type, out var row) ? row.GetDuration(tier, type.ToString()) : 0f;

    public static float GetSpeed(PropType type) => upgrades.TryGetValue(type, out var row) ? row.speed : 0f;

    public static float GetLandSpeed(PropType type) => upgrades.TryGetValue(type, out var row) ? row.landSpeed : 0f;

    /// <summary>Authoring export: writes the table as one line to Resources/Text/Upgrades.txt in the data folder.</summary>
    public static void Save()
    {
        try
        {
            var obj = new JsonObject();
            foreach (var (kind, row) in upgrades) obj[kind.ToString()] = Upgrade.ToJson(row);
            var file = System.IO.Path.Combine(DataFolder.Path, "Resources", "Text", "Upgrades.txt");
            AtomicFile.WriteAllText(file, TableJson.ToJsonString(obj));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Upgrades.Save failed: " + e.Message);
        }
    }

    /// <summary>Warns about rows whose tiers outrun their durations or prices.</summary>
    private static void CheckRow(string kindName, Upgrade row)
    {
        var tiers = Math.Max(row.numberOfTiers, 1);
        if (row.durations != null && row.durations.Length < tiers)
            Log.Warning(Path + ": " + kindName + " has " + Counts.Of(tiers, "tier") + " but " + Counts.Of(row.durations.Length, "duration") + ".");
        if (row.numberOfTiers > 0 && row.pricesRaw != null && row.pricesRaw.Length < row.numberOfTiers)
            Log.Warning(Path + ": " + kindName + " has " + Counts.Of(row.numberOfTiers, "tier") + " but " + Counts.Of(row.pricesRaw.Length, "price") + ".");
    }
}

/// <summary>What <see cref="Upgrades"/> keeps for one host.</summary>
internal sealed class UpgradesHostState
{
    public static UpgradesHostState Current => HostContext.Current.Services.GetOrAdd<UpgradesHostState>();

    public Dictionary<PropType, Upgrade> upgrades = new();
}
