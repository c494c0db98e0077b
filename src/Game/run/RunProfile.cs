using Tovrin.Common;

namespace Tovrin.Run;

/// <summary>
/// What a run reads from the player's profile and the upgrade table, taken once when the run starts:
/// a purchase between runs shows in the next run, never in the middle of one. What the run changes in
/// the profile (a key spent, the tutorial completed, a lifetime statistic) is written to the profile
/// itself, not to this copy.
/// </summary>
public sealed record RunProfile
{
    public static readonly IReadOnlyDictionary<PropType, float> DefaultDurations = new Dictionary<PropType, float>(PropTypeComparer.Instance)
    {
        [PropType.coinmagnet] = 10f,
        [PropType.doubleMultiplier] = 10f,
        [PropType.shield] = 10f,
        [PropType.flypack] = 10f,
        [PropType.helmet] = 30f,
        [PropType.supershoes] = 10f,
    };

    /// <summary>A fresh profile with the run's own power-up durations (no upgrade table).</summary>
    public static RunProfile Default { get; } = new();

    /// <summary>Completed mission sets; the raw score multiplier is this + 1, between 1 and 30.</summary>
    public int CompletedTaskSets { get; init; }

    /// <summary>The double-coins upgrade is owned: a coin counts twice.</summary>
    public bool HasDoubleCoins { get; init; }

    /// <summary>Hoverboards the player owns; a double tap starts one while any are left.</summary>
    public int HoverboardsOwned { get; init; }

    public string CharacterName { get; init; } = "runner";
    public int CharacterTheme { get; init; }

    /// <summary>Whether the character's voice is the girl's; the character table does not say yet, so it is never set.</summary>
    public bool CharacterIsGirl { get; init; }

    /// <summary>Seconds a crashed hoverboard cools down before another can start.</summary>
    public float BoardCoolDown { get; init; } = 5f;

    /// <summary>The power-up durations of the bought tiers, in seconds.</summary>
    public IReadOnlyDictionary<PropType, float> PowerupDurations { get; init; } = DefaultDurations;

    /// <summary>The headstart's seconds in all (take-off included), its speed, and the share of the speed curve's ramp it jumps on landing.</summary>
    public float HeadstartDuration { get; init; } = 9f;
    public float HeadstartSpeed { get; init; } = 800f;
    public float HeadstartLandSpeed { get; init; } = 0.25f;

    public int RawMultiplier => Math.Clamp(CompletedTaskSets + 1, 1, 30);

    public float PowerupDuration(PropType type) => PowerupDurations.TryGetValue(type, out var d) ? d : 10f;
}
