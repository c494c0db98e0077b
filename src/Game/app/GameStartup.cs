using Tovrin.Engine;
using Tovrin.Online;
using Tovrin.Pickups;
using Tovrin.Powerups;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Run;
using Tovrin.UI.Popups;

namespace Tovrin.App;

/// <summary>
/// What the game does once at start-up, before its scene is built: apply the stored options, load the
/// language and the data tables in their fixed order, register the host's services (the catalogue the
/// profile names characters by, and what the profile tells the rest of the game), load the profile, and
/// connect the leaderboard client. Each step reports progress for the loading screen.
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
        Settings.Reload(); // the sound option sets the master volume

        StartupPhases.MarkCurrent("host and settings");
        var loader = GameDataLoader.CreateStartup(loadDailyWords: DailyWordRewards.LoadFile);
        while (loader.LoadNext())
        {
            StartupPhases.MarkCurrent(loader.LastStep!);
            yield return loader.Progress * TableShare;
        }
        // Silent until the sound option is known; then the option decides.
        AudioOutput.MasterVolume = 0f;
        yield return TableShare;
        Settings.ApplySoundOption();

        var services = HostContext.Current.Services;
        RegisterProfileServices(services);
        DataFolderLock.Claim(); // before loading: a second copy of the game on this folder plays on without saving
        _ = PlayerInfo.Instance; // loads the save file
        StartupPhases.MarkCurrent("profile");
        yield return TableShare + 0.05f;

        // The daily word: its service address and the debug letters-left option.
        DailyWordStartup.Install(options);

        LeaderboardStartup.Install(options.OnlineArguments());
        // Every run's score goes from the profile to the leaderboard's week clock.
        services.Register<IWeeklyScoreBoard>(new LeaderboardWeekClock());
        if (!string.IsNullOrEmpty(OnlineSettings.LeaderBoardUrl))
        {
            Log.Info("Leaderboard: " + OnlineSettings.LeaderBoardUrl);
            DateManager.SetRankWeekString(0, false);
        }
        StartupPhases.MarkCurrent("daily word and leaderboard");
        yield return TableShare + 0.1f;
    }

    /// <summary>
    /// What the profile and the tables plug in for the whole host: the loaded catalogues, and stand-ins,
    /// each saying once that it is off, for the features not in the game yet. The weekly board stays off
    /// until the leaderboard client is connected.
    /// </summary>
    public static void RegisterProfileServices(ServiceRegistry services)
    {
        services.Register<IProfileCatalogue>(new GameProfileCatalogue());
        DailyWordStartup.Register(services);
        services.Register<IScoreBooster>(new RunScoreBooster());
        services.Register<IWeeklyScoreBoard>(new WeeklyScoreBoardOff());
        // The screens the missions and rewards hand over to: the celebration and the free-reward popup of the
        // scene's screen controller (a reward waits in the profile while there is none), the store's shortage popup.
        services.Register<ICelebrationQueue>(new CelebrationOnScreens());
        services.Register<ICurrencyShortage>(new StoreCurrencyShortage());
        services.Register<IFreeRewardPopup>(new FreeRewardOnScreens());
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
        // A game-over payout still waiting behind the celebration is made before the last save.
        try { (Tovrin.UI.UIScreenController.Instance?.GetScreenFromCache(Tovrin.UI.ScreenNames.GameoverUI) as Tovrin.UI.Screens.GameOverScreen)?.PayIfPending(); }
        catch (Exception e) { Log.Error("Paying the run's coins at exit failed: " + e.Message); }
        try { PlayerInfo.Instance.OnApplicationQuit(); }
        catch (Exception e) { Log.Error("Saving the profile at exit failed: " + e.Message); }
    }
}
