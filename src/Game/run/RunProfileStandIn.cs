using Tovrin.Common;
namespace Tovrin.Run;

/// <summary>
/// The few profile values the run reads, kept here until the run is wired to the player profile.
/// Every value is settable so tests and the headless host can choose them.
/// </summary>
public static class RunProfileStandIn
{
    /// <summary>Completed mission sets; the raw score multiplier is this + 1, between 1 and 30.</summary>
    public static int completedTaskSets;
    /// <summary>The double-score power-up is running.</summary>
    public static bool doubleScore;
    public static bool hasDoubleCoins;
    public static bool tutorialCompleted = true;
    public static float helmCoolDown = 5f;
    public static int hoverboardsOwned;
    public static int keys;
    public static string currentCharacterName = "runner";
    public static int currentCharacterTheme;
    public static bool currentCharacterIsGirl;
    /// <summary>Lifetime count of power-ups picked up.</summary>
    public static int pickupPowerupStatistic;

    public static readonly Dictionary<PropType, float> PowerupDurations = DefaultDurations();

    private static Dictionary<PropType, float> DefaultDurations() => new()
    {
        [PropType.coinmagnet] = 10f,
        [PropType.doubleMultiplier] = 10f,
        [PropType.shield] = 10f,
        [PropType.flypack] = 10f,
        [PropType.helmet] = 30f,
        [PropType.supershoes] = 10f,
    };

    public static int rawMultiplier => Math.Clamp(completedTaskSets + 1, 1, 30);

    public static float GetPowerupDuration(PropType type) => PowerupDurations.TryGetValue(type, out var d) ? d : 10f;

    public static float GetHelmCoolDown() => helmCoolDown;

    /// <summary>Back to a fresh profile (tests).</summary>
    public static void Reset()
    {
        completedTaskSets = 0;
        doubleScore = false;
        hasDoubleCoins = false;
        tutorialCompleted = true;
        helmCoolDown = 5f;
        hoverboardsOwned = 0;
        keys = 0;
        pickupPowerupStatistic = 0;
        currentCharacterName = "runner";
        PowerupDurations.Clear();
        foreach (var (kind, seconds) in DefaultDurations()) PowerupDurations[kind] = seconds;
    }
}
