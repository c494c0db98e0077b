using System.Globalization;
using System.Text.Json.Nodes;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;

namespace Tovrin.Progression;

/// <summary>
/// Mystery boxes. A box is not opened where it is found: its prize is drawn at once (<see cref="Roll"/>)
/// and waits in the profile as a <see cref="CelebrationReward"/>. The first boxes of each kind give fixed
/// prizes; after that a prize is drawn by weight from the kind's table ("Text/Chest"), and a token prize
/// goes to a character that still needs tokens, chosen by "Text/CharacterSymbolWeight".
/// </summary>
public static class Chest
{
    public enum Type { Normal = 0, Super = 1, Mini = 2 }

    /// <summary>One row of a prize table: a prize kind, its weight, and an amount in [min, max).</summary>
    public sealed class PrizeEntry
    {
        public CelebrationRewardType itemType;
        public float weight;
        public int min = 1;
        public int max = 1;
        public PropType propType;
    }

    public const string PrizePath = "Text/Chest";
    public const string SymbolWeightPath = "Text/CharacterSymbolWeight";

    /// <summary>Amounts the celebration screens treat as a great win.</summary>
    public const int chestGreatAmount = 100000;
    public const int superchestGreatAmount = 300000;

    /// <summary>Prize tables by box kind; a kind without a table gives no prize.</summary>
    public static PrizeEntry[][] PrizeTables => ChestHostState.Current.prizeTables;

    /// <summary>Token weights by character, in table order.</summary>
    public static List<KeyValuePair<Characters.CharacterType, int>> characterSymbolWeight => ChestHostState.Current.symbolWeights;

    /// <summary>Loads the prize tables, then the token weights (the character catalogue must be loaded first).</summary>
    public static void LoadFile()
    {
        ChestHostState.Current.prizeTables = LoadPrizeTables(TextResources.Exists(PrizePath) ? TextResources.Load(PrizePath) : null);
        ChestHostState.Current.symbolWeights = LoadCharacterSymbolWeight(TextResources.Exists(SymbolWeightPath) ? TextResources.Load(SymbolWeightPath) : null);
    }

    public static PrizeEntry[][] LoadPrizeTables(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Error(PrizePath + " is missing or empty: no mystery box can be drawn.");
            return [];
        }
        if (TableJson.Parse(text, PrizePath) is not JsonArray kinds) return [];
        var tables = new List<PrizeEntry[]>();
        for (var k = 0; k < kinds.Count; k++)
        {
            var where = PrizePath + " table " + k.ToString(CultureInfo.InvariantCulture);
            var rows = new List<PrizeEntry>();
            if (TableJson.TryGetString(kinds[k], out var tableText) && TableJson.Parse(tableText, where) is JsonArray entries)
            {
                foreach (var entryNode in entries)
                {
                    if (!TableJson.TryGetString(entryNode, out var entryText) || TableJson.Parse(entryText, where) is not JsonObject row)
                    {
                        Log.Error(where + ": an entry is not a string holding a JSON object; skipped.");
                        continue;
                    }
                    rows.Add(ParseEntry(row, where));
                }
            }
            else Log.Error(where + " should be a string holding a JSON array of entries; that box kind has no prizes.");
            tables.Add(rows.ToArray());
        }
        return tables.ToArray();
    }

    private static PrizeEntry ParseEntry(JsonObject row, string where)
    {
        var entry = new PrizeEntry();
        if (TableJson.TryGetString(row["itemType"], out var type) && !EnumNames<CelebrationRewardType>.TryParse(type, out entry.itemType))
            Log.Warning(where + ": itemType '" + type + "' is not a prize kind.");
        if (TableJson.TryGetString(row["weight"], out var weight))
        {
            if (!float.TryParse(weight, NumberStyles.Float, CultureInfo.InvariantCulture, out entry.weight) || !float.IsFinite(entry.weight) || entry.weight < 0f)
            {
                Log.Warning(where + ": weight '" + weight + "' is not a number of 0 or more; the entry is never drawn.");
                entry.weight = 0f;
            }
        }
        if (TableJson.TryGetInt(row["min"], out var min)) entry.min = min;
        if (TableJson.TryGetInt(row["max"], out var max)) entry.max = max;
        if (TableJson.TryGetString(row["powerupType"], out var prop) && !EnumNames<PropType>.TryParse(prop, out entry.propType))
            Log.Warning(where + ": powerupType '" + prop + "' is not a power-up.");
        return entry;
    }

    /// <summary>
    /// The token weights: the file's, reconciled with the catalogue (a token character missing from the
    /// file gets weight 1; a character not unlocked by tokens is dropped). No file: every token character weighs 1.
    /// </summary>
    public static List<KeyValuePair<Characters.CharacterType, int>> LoadCharacterSymbolWeight(string? text)
    {
        var weights = new List<KeyValuePair<Characters.CharacterType, int>>();
        var members = string.IsNullOrWhiteSpace(text) ? null : TableJson.ParseMembers(text, SymbolWeightPath);
        foreach (var (name, value) in members ?? [])
        {
            if (!EnumNames<Characters.CharacterType>.TryParse(name, out var character))
            {
                Log.Warning(SymbolWeightPath + ": '" + name + "' is not a character; skipped.");
                continue;
            }
            if (value.ValueKind != System.Text.Json.JsonValueKind.Number || !value.TryGetInt32(out var weight) || weight < 0)
            {
                Log.Warning(SymbolWeightPath + ": the weight of " + name + " is not a whole number of 0 or more; skipped.");
                continue;
            }
            if (weights.All(p => p.Key != character)) weights.Add(new(character, weight));
        }
        var tokenCharacters = Characters.characterData.Where(p => p.Value.unlockType == Characters.UnlockType.symbols).Select(p => p.Key).ToList();
        weights.RemoveAll(p => !tokenCharacters.Contains(p.Key));
        foreach (var character in tokenCharacters)
            if (weights.All(p => p.Key != character)) weights.Add(new(character, 1));
        return weights;
    }

    /// <summary>The prize of one box of <paramref name="type"/>, drawn from <paramref name="random"/>; null when it gives nothing.</summary>
    public static CelebrationReward? Roll(Type type, Rng random)
    {
        var profile = PlayerInfo.Instance;
        if (RewardOfFirstOpen(type, profile) is { } fixedPrize) return fixedPrize;

        var candidates = characterSymbolWeight.Where(p => profile.IsSymbolUseful((int)p.Key)).ToList();
        var entry = RollFromPrizeEntry(type, random, tokensWanted: candidates.Count > 0);
        if (entry == null) return null;
        var amount = random.Range(entry.min, entry.max);
        return entry.itemType switch
        {
            CelebrationRewardType.symbol => new CelebrationReward
            {
                rewardType = CelebrationRewardType.symbol, amount = amount, characterType = GetRandomCharacterSymbolType(candidates, random),
            },
            CelebrationRewardType.coins => new CelebrationReward { rewardType = CelebrationRewardType.coins, amount = amount },
            CelebrationRewardType.keys => new CelebrationReward { rewardType = CelebrationRewardType.keys, amount = amount },
            CelebrationRewardType.powerup => new CelebrationReward { rewardType = CelebrationRewardType.powerup, powerupType = entry.propType, amount = amount },
            _ => null,
        };
    }

    /// <summary>The fixed prizes of the first boxes of each kind; the box counters and first-key flags move here.</summary>
    public static CelebrationReward? RewardOfFirstOpen(Type type, PlayerInfo profile)
    {
        switch (type)
        {
            case Type.Normal:
                profile.amountOfChestesOpened += 1;
                if (profile.amountOfChestesOpened == 1) return Coins(1000);
                if (profile.amountOfChestesOpened == 3) return Powerup(PropType.scorebooster, 2);
                if (profile.hasReceivedFirstMBKey) return null;
                profile.hasReceivedFirstMBKey = true;
                return Keys(1);
            case Type.Super:
                if (!profile.hasReceivedFirstSMBKey)
                {
                    profile.hasReceivedFirstSMBKey = true;
                    return Keys(2);
                }
                profile.amountOfSuperChestesOpened += 1;
                return null;
            case Type.Mini:
                profile.amountOfMiniChestesOpened += 1;
                return profile.amountOfMiniChestesOpened switch
                {
                    1 => Powerup(PropType.scorebooster, 1),
                    2 => Keys(1),
                    _ => null,
                };
            default:
                return null;
        }
    }

    /// <summary>
    /// A prize entry of the kind's table, drawn by weight. When no character needs tokens, the token
    /// entries are left out of the draw (the others keep their shares); nothing when no entry is left.
    /// </summary>
    public static PrizeEntry? RollFromPrizeEntry(Type type, Rng random, bool tokensWanted = true)
    {
        var tables = PrizeTables;
        if ((int)type < 0 || (int)type >= tables.Length) return null;
        var entries = tokensWanted ? tables[(int)type] : tables[(int)type].Where(e => e.itemType != CelebrationRewardType.symbol).ToArray();
        if (entries.Length == 0) return null;
        var total = 0f;
        foreach (var e in entries) total += e.weight;
        if (total <= 0f) return null;
        var r = random.Range(0f, 1f) * total;
        var sum = 0f;
        foreach (var e in entries)
        {
            sum += e.weight;
            if (sum >= r) return e;
        }
        return entries.LastOrDefault(e => e.weight > 0f);
    }

    /// <summary>A character among <paramref name="candidates"/>, by weight; the character of value 1 when none can be chosen.</summary>
    public static Characters.CharacterType GetRandomCharacterSymbolType(IReadOnlyList<KeyValuePair<Characters.CharacterType, int>> candidates, Rng random)
    {
        long total = 0;
        foreach (var c in candidates) total += c.Value;
        if (total > 0)
        {
            var r = random.Range(0L, total);
            long sum = 0;
            foreach (var c in candidates)
            {
                sum += c.Value;
                if (sum > r) return c.Key;
            }
        }
        return (Characters.CharacterType)1;
    }

    private static CelebrationReward Coins(int amount) => new() { rewardType = CelebrationRewardType.coins, amount = amount };
    private static CelebrationReward Keys(int amount) => new() { rewardType = CelebrationRewardType.keys, amount = amount };
    private static CelebrationReward Powerup(PropType type, int amount) =>
        new() { rewardType = CelebrationRewardType.powerup, powerupType = type, amount = amount };
}

/// <summary>What <see cref="Chest"/> keeps for one host.</summary>
internal sealed class ChestHostState
{
    public static ChestHostState Current => HostContext.Current.Services.GetOrAdd<ChestHostState>();

    public Chest.PrizeEntry[][] prizeTables = [];
    public List<KeyValuePair<Characters.CharacterType, int>> symbolWeights = new();
}
