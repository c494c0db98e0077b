using System.Text.Json.Nodes;
using Tovrin.Common;
using Tovrin.Engine;

namespace Tovrin.Pickups;

/// <summary>
/// The reward per day in a row, from the text resource "Text/dailyword": a JSON array of strings, each
/// holding one <see cref="DailyWordReward"/> object. Entry i pays day i + 1; days beyond the table repeat
/// the last entry. One table per host, loaded once at start-up.
/// </summary>
public sealed class DailyWordRewards
{
    public const string ResourcePath = "Text/dailyword";

    private DailyWordReward[] _rewards = [];

    public static DailyWordRewards Current => HostContext.Current.Services.GetOrAdd(static () => new DailyWordRewards());

    public IReadOnlyList<DailyWordReward> REWARDS => _rewards;

    /// <summary>Start-up step: reads the host's table resource.</summary>
    public static void LoadFile()
    {
        var text = TextResources.Exists(ResourcePath) ? TextResources.Load(ResourcePath) : null;
        if (!Current.Load(text)) Log.Warning(ResourcePath + " is missing or not a JSON array: a completed daily word pays nothing.");
    }

    /// <summary>False, keeping the table as it was, when the text is missing, empty or not a JSON array.</summary>
    public bool Load(string? text)
    {
        if (TableJson.ParseQuiet(text) is not JsonArray array) return false;
        var rewards = new List<DailyWordReward>(array.Count);
        foreach (var node in array)
        {
            if (!TableJson.TryGetString(node, out var entry))
            {
                Log.Warning(ResourcePath + ": an entry is not a string; it pays nothing.");
                rewards.Add(DailyWordReward.Nothing);
                continue;
            }
            try { rewards.Add(DailyWordReward.Parse(entry)); }
            catch (FormatException e)
            {
                Log.Warning(ResourcePath + ": " + e.Message);
                rewards.Add(DailyWordReward.Nothing);
            }
        }
        _rewards = rewards.ToArray();
        return true;
    }

    /// <summary>The reward of day <paramref name="dayIndex"/> + 1; the last entry past the end; nothing on an empty table.</summary>
    public DailyWordReward GetRewardForDay(int dayIndex)
    {
        if (_rewards.Length == 0) return DailyWordReward.Nothing;
        if (dayIndex < 0) dayIndex = 0;
        return dayIndex >= _rewards.Length ? _rewards[^1] : _rewards[dayIndex];
    }
}
