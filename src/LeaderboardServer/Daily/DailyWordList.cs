namespace Tovrin.LeaderboardServer.Daily;

/// <summary>
/// Our own list of daily words: short, upper-case A to Z, about running and the city. Everybody gets the
/// same word on a UTC day; the list repeats once it runs out.
/// </summary>
public static class DailyWordList
{
    public static readonly IReadOnlyList<string> Words =
    [
        "RUN", "JUMP", "ROLL", "DASH", "LANE", "RAIL", "TRAIN", "COIN", "MAGNET", "SHIELD",
        "BOARD", "SPRAY", "TUNNEL", "BRIDGE", "STATION", "SIGNAL", "TRACK", "SPEED", "SPRINT", "DODGE",
        "LEAP", "SLIDE", "CITY", "STREET", "ROOF", "GATE", "LAMP", "WHEEL", "CARGO", "RAMP",
        "CHASE", "ESCAPE", "TOKEN", "MEDAL", "KEY", "CHEST", "JETPACK", "SKATE", "GRIND", "HOP",
        "BOLT", "FLASH", "TURBO", "ROCKET", "SPARK", "PIXEL", "NEON", "ALLEY", "PLAZA", "METRO",
        "TICKET", "WHISTLE", "SNEAKER", "HELMET", "DOUBLE", "COMBO", "STREAK", "RECORD", "FINISH", "DAILY",
    ];

    /// <summary>Days since 1 January 1970 (UTC) of <paramref name="now"/>.</summary>
    public static long DayNumber(DateTimeOffset now) => now.ToUniversalTime().ToUnixTimeSeconds() / 86_400;

    public static string ForDay(long dayNumber)
    {
        var index = (int)(((dayNumber % Words.Count) + Words.Count) % Words.Count);
        return Words[index];
    }
}
