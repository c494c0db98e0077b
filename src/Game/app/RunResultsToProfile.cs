using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Run;

namespace Tovrin.App;

/// <summary>
/// Folds a finished run into the player's profile: the run's coins are added, a new best score is
/// kept (and offered to the weekly board), and the profile is saved. It stands in for the game-over
/// screen's bookkeeping until that screen exists.
/// </summary>
public static class RunResultsToProfile
{
    private static bool _listening;

    public static void Listen()
    {
        if (_listening) return;
        Game.OnGameOver += FoldIn;
        _listening = true;
    }

    public static void StopListening()
    {
        Game.OnGameOver -= FoldIn;
        _listening = false;
    }

    /// <summary>Adds the current run's results to the profile and saves it.</summary>
    public static void FoldIn()
    {
        var stats = GameStats.Instance;
        var profile = PlayerInfo.Instance;
        profile.amountOfCoins += Math.Max(stats.coins, 0);
        profile.highestScore = stats.score;
        profile.highestMeters = Math.Max(profile.highestMeters, (int)stats.meters);
        profile.OnRunCompleted();
        if (profile.LastSaveFailure is { } failure) Log.Warning($"Run not saved to the profile ({failure}): score {stats.score}, coins {stats.coins}.");
        else Log.Info($"Run saved to the profile: score {stats.score}, coins {stats.coins} (now {profile.amountOfCoins}).");
    }
}
