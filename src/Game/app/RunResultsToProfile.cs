using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Run;

namespace Tovrin.App;

/// <summary>
/// Folds a finished run into the player's profile: the run's coins are added, a new best score is
/// kept (and offered to the weekly board), and the profile is saved. It stands in for the game-over
/// screen's bookkeeping until that screen exists. It listens to the runs of one scene, from the
/// scene's build on; the listener goes with the scene.
/// </summary>
public static class RunResultsToProfile
{
    /// <summary>Every run of <paramref name="scene"/> that is over for good is folded into the profile.</summary>
    public static void Attach(Scene scene) => RunEvents.Of(scene).GameOver += FoldIn;

    /// <summary>The runs of <paramref name="scene"/> keep to themselves from now on (test scenes).</summary>
    public static void Detach(Scene scene) => RunEvents.Of(scene).GameOver -= FoldIn;

    /// <summary>Adds the current run's results to the profile and saves it.</summary>
    public static void FoldIn()
    {
        var stats = GameStats.Instance;
        var profile = PlayerInfo.Instance;
        var beatBest = stats.score > profile.highestScore;
        profile.amountOfCoins += Math.Max(stats.coins, 0);
        profile.highestScore = stats.score;
        RunEndToMissions(beatBest, stats.coins);
        profile.highestMeters = Math.Max(profile.highestMeters, (int)stats.meters);
        profile.OnRunCompleted();
        // The save is written in the background; its outcome is logged when it is in.
        var (score, runCoins, total) = (stats.score, stats.coins, profile.amountOfCoins);
        profile.AfterSave(failure =>
        {
            if (failure != null) Log.Warning($"Run not saved to the profile ({failure}): score {score}, coins {runCoins}.");
            else Log.Info($"Run saved to the profile: score {score}, coins {runCoins} (now {total}).");
        });
    }

    /// <summary>
    /// What the game-over page tells the missions: a beaten best score and the run's coin count. The
    /// rewards queued in the run wait in the profile for the celebration, which pays them.
    /// </summary>
    private static void RunEndToMissions(bool beatBest, int coins)
    {
        var tasks = TasksManager.Instance;
        if (beatBest) tasks.PlayerDidThis(TaskTarget.BeatOwnHighscore, 1);
        tasks.PlayerDidThis(TaskTarget.GetExactlyAmountOfCoins, coins);
    }
}
