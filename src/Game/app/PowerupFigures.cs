using Tovrin.Run;

namespace Tovrin.App;

/// <summary>The power-up figures of a run in the report: flights, landings, headstarts, tramcar rides and the seconds under each power-up.</summary>
public static class PowerupFigures
{
    public static IReadOnlyDictionary<string, object?> Seconds(GameStats stats) =>
        GameStats.PowerupTimeKinds.ToDictionary(k => k, k => (object?)Math.Round(stats.PowerupSeconds.GetValueOrDefault(k), 2));

    public static void AddTo(Common.RunReport report, GameStats stats)
    {
        report.Set("jetpackFlights", stats.jetpackFlights);
        report.Set("jetpackLandings", stats.jetpackLandings);
        report.Set("headstarts", stats.headstarts);
        report.Set("tramcarRides", stats.tramcarRides);
        report.Set("boardsUsed", stats.boardsUsed);
        report.Set("boardCrashes", stats.boardCrashes);
        report.Set("powerupSeconds", Seconds(stats));
    }
}
