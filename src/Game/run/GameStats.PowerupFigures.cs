namespace Tovrin.Run;

/// <summary>What the power-ups did in the run: flights, headstarts, tramcar rides and the seconds under each one.</summary>
public sealed partial class GameStats
{
    /// <summary>Report names of the power-ups whose time is counted, in the order they are listed.</summary>
    public static readonly IReadOnlyList<string> PowerupTimeKinds =
        new[] { "jetpack", "headstart", "coinMagnet", "doubleScore", "shield", "tramcar", "board" };

    private readonly Dictionary<string, float> _powerupSeconds = new(StringComparer.Ordinal);

    /// <summary>Jetpack flights that took off in this run (headstarts not included).</summary>
    public int jetpackFlights;
    /// <summary>Jetpack flights that came down again (headstarts not included).</summary>
    public int jetpackLandings;
    /// <summary>Headstarts fired in this run.</summary>
    public int headstarts;
    /// <summary>Tramcar rides boarded in this run.</summary>
    public int tramcarRides;
    /// <summary>Hoverboards fired in this run, and the crashes they took in place of the run.</summary>
    public int boardsUsed, boardCrashes;

    /// <summary>Seconds of game time spent under each power-up in this run, by report name.</summary>
    public IReadOnlyDictionary<string, float> PowerupSeconds => _powerupSeconds;

    /// <summary>One frame of <paramref name="seconds"/> under the power-up of that report name.</summary>
    public void AddPowerupSeconds(string kind, float seconds)
    {
        if (!(seconds > 0f)) return;
        _powerupSeconds[kind] = _powerupSeconds.GetValueOrDefault(kind) + seconds;
    }

    private void ResetPowerupFigures()
    {
        _powerupSeconds.Clear();
        jetpackFlights = jetpackLandings = headstarts = tramcarRides = boardsUsed = boardCrashes = 0;
    }
}
