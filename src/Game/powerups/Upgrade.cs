using System.Globalization;
using System.Text.Json.Nodes;
using Tovrin.Engine;
using Tovrin.Text;
using Tovrin.Common;
using Tovrin.Progression;

namespace Tovrin.Powerups;

/// <summary>
/// Tuning of one power-up kind: texts, duration per upgrade tier, speeds, spawn odds and prices.
/// Rows are built once from "Text/Upgrades" and not changed afterwards.
/// </summary>
public sealed class Upgrade
{
    public LanguageKey name;
    public LanguageKey nameTwoLines;
    public LanguageKey description;
    public LanguageKey mysteryBoxDescription;
    /// <summary>Number of upgrade tiers; 0 for single-use items bought by count.</summary>
    public int numberOfTiers;
    /// <summary>Seconds of effect, indexed by tier.</summary>
    public float[]? durations;
    public float speed;
    public float landSpeed;
    public int spawnProbability;
    public int minimumMeters;
    /// <summary>Kept and written back; the magnet's reach is the size of its trigger.</summary>
    public int coinmagnetRange;
    /// <summary>Coins to reach tier k at index k (single-use kinds use index 1).</summary>
    public int[]? pricesRaw;
    /// <summary>Coins added to every price per completed mission set.</summary>
    public int levelPriceMultiplyer;
    public string iconName = "";
    /// <summary>Kept and written back; nothing reads it.</summary>
    public int weight;

    private bool warnedAboutDuration;

    /// <summary>Builds a row from its JSON text; fields that cannot be read keep their defaults (and are logged).</summary>
    public static Upgrade Parse(string json) => Parse(json, "row");

    internal static Upgrade Parse(string json, string rowName)
    {
        var row = new Upgrade();
        if (TableJson.ParseQuiet(json) is not JsonObject obj)
        {
            Log.Error("Upgrades: " + rowName + " is not a JSON object; it gets default values.");
            return row;
        }
        var reader = new RowReader(obj, "Upgrades: " + rowName);
        reader.Enum("name", ref row.name);
        reader.Enum("nameTwoLines", ref row.nameTwoLines);
        reader.Enum("description", ref row.description);
        reader.Enum("mysteryBoxDescription", ref row.mysteryBoxDescription);
        reader.Int("numberOfTiers", ref row.numberOfTiers);
        reader.Int("spawnProbability", ref row.spawnProbability);
        reader.Int("minimumMeters", ref row.minimumMeters);
        reader.Int("coinmagnetRange", ref row.coinmagnetRange);
        reader.Int("levelPriceMultiplyer", ref row.levelPriceMultiplyer);
        reader.Int("weight", ref row.weight);
        reader.FloatList("durations", ref row.durations);
        reader.IntList("pricesRaw", ref row.pricesRaw);
        reader.Float("speed", ref row.speed);
        reader.Float("landSpeed", ref row.landSpeed);
        reader.Text("iconName", ref row.iconName);
        return row;
    }

    public static string ToJson(Upgrade row)
    {
        var obj = new JsonObject
        {
            ["name"] = row.name.ToString(),
            ["nameTwoLines"] = row.nameTwoLines.ToString(),
            ["description"] = row.description.ToString(),
            ["mysteryBoxDescription"] = row.mysteryBoxDescription.ToString(),
            ["numberOfTiers"] = row.numberOfTiers,
            ["durations"] = row.durations == null ? "" : string.Join("-", row.durations.Select(Invariant)),
            ["speed"] = Invariant(row.speed),
            ["landSpeed"] = Invariant(row.landSpeed),
            ["spawnProbability"] = row.spawnProbability,
            ["minimumMeters"] = row.minimumMeters,
            ["coinmagnetRange"] = row.coinmagnetRange,
            ["pricesRaw"] = row.pricesRaw == null ? "" : string.Join("-", row.pricesRaw.Select(p => p.ToString(CultureInfo.InvariantCulture))),
            ["levelPriceMultiplyer"] = row.levelPriceMultiplyer,
            ["iconName"] = row.iconName,
            ["weight"] = row.weight,
        };
        return TableJson.ToJsonString(obj);
    }

    /// <summary>Price in coins of buying <paramref name="tier"/>, with the surcharge for the player's mission sets.</summary>
    public int getPrice(int tier)
    {
        var missions = TasksManager.Instance;
        var currentSet = missions.taskSetCount == 0 ? 0 : missions.currentTaskSet;
        return getPrice(tier, currentSet, missions.taskSetStoryCount);
    }

    /// <summary>
    /// Price of <paramref name="tier"/> when the player is at mission set <paramref name="missionSet"/>
    /// (clamped to 0..<paramref name="storySetCount"/>). −1 when there is no price for that tier.
    /// </summary>
    public int getPrice(int tier, int missionSet, int storySetCount)
    {
        if (pricesRaw == null)
        {
            Log.Warning("Prices is not initialized");
            return -1;
        }
        if (tier < 0 || tier >= pricesRaw.Length)
        {
            // A fully upgraded row asks for the tier after its last one.
            Log.Warning("Prices has no entry for tier " + tier.ToString(CultureInfo.InvariantCulture));
            return -1;
        }
        var sets = Math.Clamp(missionSet, 0, Math.Max(storySetCount, 0));
        return pricesRaw[tier] + levelPriceMultiplyer * sets;
    }

    /// <summary>The key to show as the row's name: the two-line name unless its text is empty.</summary>
    public LanguageKey GetName() => string.IsNullOrEmpty(Strings.Get(nameTwoLines)) ? name : nameTwoLines;

    /// <summary>
    /// Seconds of effect at <paramref name="tier"/>. A tier beyond the table (an older save, a
    /// shorter table) uses the last tier; a row without durations lasts 0 seconds. Both are warned once.
    /// </summary>
    public float GetDuration(int tier, string rowName = "row")
    {
        if (durations == null || durations.Length == 0)
        {
            WarnOnce("Upgrades: " + rowName + " has no durations; it lasts 0 seconds.");
            return 0f;
        }
        if (tier < 0 || tier >= durations.Length)
        {
            WarnOnce("Upgrades: " + rowName + " has no duration for tier " + tier.ToString(CultureInfo.InvariantCulture) + "; using the nearest tier.");
            tier = Math.Clamp(tier, 0, durations.Length - 1);
        }
        return durations[tier];
    }

    private void WarnOnce(string message)
    {
        if (warnedAboutDuration) return;
        warnedAboutDuration = true;
        Log.Warning(message);
    }

    private static string Invariant(float value) => value.ToString(CultureInfo.InvariantCulture);
}
