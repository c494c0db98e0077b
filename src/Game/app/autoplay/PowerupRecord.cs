using Tovrin.Run;

namespace Tovrin.App.Autoplay;

/// <summary>A run's power-up figures as the report lists them, and their sum over runs.</summary>
public sealed record PowerupRecord(int JetpackFlights, int JetpackLandings, int Headstarts, int TramcarRides, IReadOnlyDictionary<string, float> Seconds)
{
    /// <summary>Hoverboards fired, and the crashes they took in place of the run.</summary>
    public int BoardsUsed { get; init; }
    public int BoardCrashes { get; init; }

    public static readonly PowerupRecord Empty = new(0, 0, 0, 0, new Dictionary<string, float>());

    public static PowerupRecord Of(GameStats stats) =>
        new(stats.jetpackFlights, stats.jetpackLandings, stats.headstarts, stats.tramcarRides,
            new Dictionary<string, float>(stats.PowerupSeconds))
        { BoardsUsed = stats.boardsUsed, BoardCrashes = stats.boardCrashes };

    public static PowerupRecord Sum(IEnumerable<PowerupRecord> runs)
    {
        var seconds = GameStats.PowerupTimeKinds.ToDictionary(k => k, _ => 0f);
        int flights = 0, landings = 0, headstarts = 0, rides = 0, boards = 0, crashes = 0;
        foreach (var r in runs)
        {
            flights += r.JetpackFlights;
            landings += r.JetpackLandings;
            headstarts += r.Headstarts;
            rides += r.TramcarRides;
            boards += r.BoardsUsed;
            crashes += r.BoardCrashes;
            foreach (var (kind, s) in r.Seconds) seconds[kind] = seconds.GetValueOrDefault(kind) + s;
        }
        return new PowerupRecord(flights, landings, headstarts, rides, seconds) { BoardsUsed = boards, BoardCrashes = crashes };
    }

    /// <summary>Seconds under each power-up, every kind listed, rounded to a hundredth.</summary>
    public IReadOnlyDictionary<string, object?> SecondsReport() =>
        GameStats.PowerupTimeKinds.ToDictionary(k => k, k => (object?)Math.Round(Seconds.GetValueOrDefault(k), 2));
}
