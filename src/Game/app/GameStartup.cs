using Tovrin.Engine;
using Tovrin.Online;
using Tovrin.Profile;
using Tovrin.Progression;

namespace Tovrin.App;

/// <summary>
/// What the game does once at start-up, before its scene is built: load the language and the data
/// tables in their fixed order, tell the profile about the catalogues, load the profile, and connect
/// the leaderboard client. Each step reports progress for the loading screen.
/// </summary>
public static class GameStartup
{
    /// <summary>Share of the loading bar taken by the data tables; the scene builder fills the rest.</summary>
    public const float TableShare = 0.5f;

    public static IEnumerable<float> Run(GameOptions options)
    {
        // A new session (a test, or a second host in one process) starts from the files of its data folder.
        PlayerInfo.ResetInstance();
        TopRunManager.Shutdown();

        var loader = GameDataLoader.CreateStartup();
        while (loader.LoadNext()) yield return loader.Progress * TableShare;
        yield return TableShare;

        ProfileCatalogueWiring.Apply();
        _ = PlayerInfo.Instance; // loads the save file
        yield return TableShare + 0.05f;

        LeaderboardStartup.Install(options.OnlineArguments());
        if (!string.IsNullOrEmpty(OnlineSettings.LeaderBoardUrl))
        {
            Log.Info("Leaderboard: " + OnlineSettings.LeaderBoardUrl);
            DateManager.SetRankWeekString(0, false);
        }
        yield return TableShare + 0.1f;
    }

    /// <summary>The game lost focus: the profile is saved if anything changed.</summary>
    public static void Paused()
    {
        try { PlayerInfo.Instance.OnApplicationPause(true); }
        catch (Exception e) { Log.Error("Saving the profile failed: " + e.Message); }
    }

    /// <summary>The exit path: the profile is saved whatever else happens.</summary>
    public static void Quit()
    {
        try { PlayerInfo.Instance.OnApplicationQuit(); }
        catch (Exception e) { Log.Error("Saving the profile at exit failed: " + e.Message); }
    }
}
