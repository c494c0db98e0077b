using System.Text.Json.Nodes;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Progression;

namespace Tovrin.Pickups;

public enum DailyWordRewardType { Coins = 0, Chest = 1, Keys = 2 }

/// <summary>The reward of one day in a row: coins, keys or a mystery box.</summary>
public readonly record struct DailyWordReward(DailyWordRewardType type, int Amount, Chest.Type mysteryBoxType)
{
    /// <summary>What a day pays when there is no table: nothing.</summary>
    public static readonly DailyWordReward Nothing = new(DailyWordRewardType.Coins, 0, Chest.Type.Normal);

    /// <summary>One table entry from its JSON object text; a bad name is logged and gives the default.</summary>
    public static DailyWordReward Parse(string text)
    {
        if (TableJson.ParseQuiet(text) is not JsonObject o) throw new FormatException("a reward entry is not a JSON object: " + text);
        var type = ReadName(o, "type", text, DailyWordRewardType.Coins);
        var box = ReadName(o, "mysteryBoxType", text, Chest.Type.Normal);
        var amount = 0;
        if (o["Amount"] is JsonValue a)
        {
            if (a.TryGetValue<long>(out var n)) amount = unchecked((int)n);
            else if (a.TryGetValue<int>(out var i)) amount = i;
        }
        return new DailyWordReward(type, amount, box);
    }

    private static T ReadName<T>(JsonObject o, string member, string text, T fallback) where T : struct, Enum
    {
        if (o[member] is not JsonValue v) return fallback;
        if (v.TryGetValue<string>(out var name) && Enum.TryParse<T>(name, false, out var value) &&
            Enum.IsDefined(value) && !char.IsDigit(name[0]) && name[0] != '-')
            return value;
        Log.Warning(text + "Parse Error.");
        return fallback;
    }

    public static string ToJson(DailyWordReward reward) =>
        new JsonObject
        {
            ["type"] = reward.type.ToString(),
            ["Amount"] = reward.Amount,
            ["mysteryBoxType"] = reward.mysteryBoxType.ToString(),
        }.ToJsonString();
}
