using System.Numerics;
using Tovrin.App.Autoplay;
using Tovrin.Audio;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Powerups;
using Tovrin.Progression;
using Tovrin.Run;
using Tovrin.Runner;
using Tovrin.Tracks;
using Tovrin.Tracks.Content;
using Tovrin.UI;
using Tovrin.UI.Hints;
using Tovrin.UI.Popups;
using Tovrin.UI.Screens;
using Tovrin.Common;

namespace Tovrin.App;

/// <summary>
/// Builds the game scene: the track, the runner, the run camera, the character states, the run controller
/// and the loop's screens. Headless runs, and runs given a scripted input, start a run at once. With
/// --flat-track the generated track is replaced by endless flat ground (measurements, tests).
/// </summary>
public sealed class GameSceneBuilder : IGameSceneBuilder
{
    private Game? _game;
    private TrackWorld.Parts? _track;
    private UIScreenController? _screens;
    private PieceFilePrefetch? _prefetch;

    /// <summary>The track's piece files, read on a worker thread from the start of loading.</summary>
    public void Prepare(GameHost host) => _prefetch = host.Options.FlatTrack ? null : PieceFilePrefetch.Start();

    public IEnumerable<float> Build(GameHost host, Scene scene)
    {
        Layers.Build();
        GameStats.ResetInstance();
        RegisterCollaborators(scene);
        // The missions follow the scene's runs (run progress, the stay-below missions at the end).
        MissionRunTracking.Attach(scene);
        // Sound first: the music plays from the menu on, and every part below finds the manager.
        SoundManager.ForScene(scene);
        StartupPhases.MarkCurrent("scene services and sound");

        var flat = host.Options.FlatTrack;
        if (!flat)
        {
            var world = TrackWorld.Build(scene, obstaclesOff: host.Options.Invincible, prefetch: _prefetch);
            _prefetch = null;
            if (world.Content.Pieces.Count == 0)
            {
                // Nothing to lay: the runner would fall into the void. Run on flat ground instead.
                Log.Warning("The track has no pieces to lay; running on flat ground.");
                GameObject.Destroy(world.Track.GameObject);
                flat = true;
            }
            else
            {
                _track = world;
                world.Warmup.MayBuildThisStep = () => host.IsFirstStepOfFrame; // once a window frame
            }
        }
        // The pieces run past stay where they were, so the broad phase ends up holding some 12,000 cells once
        // every piece has been laid: made now, the cells do not come one by one in the middle of runs.
        if (!flat) scene.Physics.ReserveCells(16384);
        // A game over parks every laid piece at once: some 1,200 of the 1,600 colliders awake move in that step.
        if (!flat) scene.Physics.ReserveMoves(4096);
        // Some 10,000 renderers are switched on once every piece has been laid: the list is sized for them now.
        if (!flat) scene.Renderers.Reserve(16384);
        if (flat) new GameObject("FlatTrack", scene).AddComponent<FlatTrack>();
        StartupPhases.MarkCurrent("track");
        yield return 0.3f;

        var runner = RunnerRig.Build(scene);
        runner.GameObject.AddComponent<RunnerSounds>();
        StartupPhases.MarkCurrent("runner");
        yield return 0.6f;

        var cameraObject = new GameObject("RunCamera", scene) { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FarClip = 1200f;
        camera.NearClip = 1f; // the renderer fades small shapes out well before this; larger ones it cuts cleanly
        cameraObject.Transform.Position = runner.Transform.Position + new Vector3(0f, 33f, -33f);
        cameraObject.AddComponent<CharacterCamera>();

        var states = new GameObject("CharacterStates", scene);
        states.AddComponent<Running>();
        states.AddComponent<Flypack>().SetPrizeRows(HeadstartPrizeRows.Build(scene));
        new GameObject("Revive", scene).AddComponent<Revive>();

        PickupSceneSetup.Build(scene);
        AutoplaySetup.Build(host, scene);
        StartupPhases.MarkCurrent("camera, states and pickups");

        _game = new GameObject("Game", scene).AddComponent<Game>();
        MenuBackdrop.Build(scene);
        // The pages: the screen controller with its UI tree (the HUD, the menus and the popups).
        _screens = UIScreenController.Build(scene);
        // The save-me offer shows on the screens; the game-over page folds each run into the profile.
        SaveMeScreens.Install(scene, _screens);
        HostBridgeScreens.Attach(scene); // the store's popups and the way out through the host
        // The daily word is fetched now and on the menu and game-over screens once it has expired.
        DailyWordStartup.Attach(_screens);
        // The one-off hint cards, and the hoverboard shop's hint the first time it shows.
        HintsSetup.Install(scene, _screens);
        StartupPhases.MarkCurrent("screens");

        var script = host.Options.InputScript;
        if (script != null)
            new GameObject("ScriptedPlayerInput", scene).AddComponent<ScriptedPlayerInput>().Script = script;
        if (host.Options.StartScreen is { } startScreen) StartScreen.Build(scene, startScreen);
        else if (host.Options.Headless || script != null || host.Options.Autoplay)
            new GameObject("AutoStartRun", scene).AddComponent<AutoStartRun>();
        if (host.Options.StartPowerup is { } powerup)
            new GameObject("StartPowerup", scene).AddComponent<StartPowerup>().Kind = powerup;
        if (host.Options.Boards is { } boards)
            new GameObject("DebugBoards", scene).AddComponent<DebugBoards>().Count = boards;
        if (host.Options.Celebrate is { } celebration) StartCelebration.Build(scene, celebration);
        StartupPhases.MarkCurrent("scene");
        yield return 1f;
    }

    /// <summary>
    /// The features the game scene plugs in, each found by the scene's objects when they need it. Those not
    /// in the game yet are stand-ins that say once in the log that they are off and keep the game as it is.
    /// Test scenes register what they need, or replace one after the build.
    /// </summary>
    public static void RegisterCollaborators(Scene scene)
    {
        var services = scene.Services;
        services.Register<IRunProfileSource>(new PlayerRunProfileSource());
        services.Register<IPowerupEffects>(new PowerupEffects(scene));
        services.Register<IRunRewards>(new RunRewards());
        services.Register<ISpawnSelection>(SpawnUpgradeManager.ForScene(scene, DailyWordStartup.LetterOffer()));
        services.Register<ITramcarRide>(new TramcarRide(scene));
        services.Register<ITrackRunnerLink>(new SceneRunnerLink(scene));
    }

    private static void AddDistanceFigures(RunReport report, GameStats stats, float perMeter)
    {
        report.Set("laneDistance", RunDistanceFigures.Metres(RunDistanceFigures.LaneUnits(stats), perMeter));
        report.Set("leftLaneDistance", RunDistanceFigures.Metres(stats.metersRunLeftTrack, perMeter));
        report.Set("centerLaneDistance", RunDistanceFigures.Metres(stats.metersRunCenterTrack, perMeter));
        report.Set("rightLaneDistance", RunDistanceFigures.Metres(stats.metersRunRightTrack, perMeter));
        report.Set("groundDistance", RunDistanceFigures.Metres(stats.metersRunGround, perMeter));
        report.Set("stationDistance", RunDistanceFigures.Metres(stats.metersRunStation, perMeter));
        report.Set("trainRoofDistance", RunDistanceFigures.Metres(stats.metersRunStone, perMeter));
        report.Set("airDistance", RunDistanceFigures.Metres(stats.metersFly, perMeter));
        report.Set("jumpsOverTrain", stats.jumpsOverTrain);
        report.Set("jumpsOverStone", stats.jumpsOverStone);
    }

    public void AddReportFigures(RunReport report)
    {
        var game = _game;
        if (game == null || game.IsDestroyed) return;
        var stats = GameStats.Instance;
        report.Set("meters", stats.meters);
        report.Set("score", stats.score);
        report.Set("coins", stats.coins);
        report.Set("jumps", stats.jumps);
        report.Set("rolls", stats.rolls);
        report.Set("laneChanges", stats.trackChanges);
        AddDistanceFigures(report, stats, game.distancePerMeter);
        report.Set("pickups", PickupTally.AsReport(PickupTally.Of(stats)));
        PowerupFigures.AddTo(report, stats);
        report.Set("runDuration", Math.Round(game.isDead || !game.IsInGame.Value ? stats.duration : game.GetDuration(), 3));
        report.Set("currentSpeed", Math.Round(game.currentSpeed, 3));
        report.Set("runnerLane", game.character.trackIndex);
        _track?.AddReportFigures(report);
        if (game.GameObject.Scene?.Services.Find<ISpawnSelection>() is SpawnUpgradeManager spawner)
            report.Set("pickupsPlaced", spawner.pickups.ToDictionary(p => p.Kind.ToString(), p => (object?)p.placed));
        report.Set("deathType", game.isDead ? game.dieType.ToString() : null);
        if (_screens is { IsDestroyed: false } screens) report.Set("screensShown", screens.ScreensShown.ToArray());
        MissionReportFigures.AddTo(report);
        if (game.GameObject.Scene is { } scene) SoundReport.AddTo(report, scene);
        DailyWordStartup.AddReportFigures(report);
        // What the shops changed, as this run saw it.
        Tovrin.UI.Shop.ShopReportFigures.AddTo(report, game);
    }
}

/// <summary>The run's distances by where they were run, in metres like "meters", and its jumps over trains and stones.</summary>
internal static class RunDistanceFigures
{
    public static double Metres(float worldUnits, float distancePerMeter) =>
        Math.Round(distancePerMeter > 0f ? worldUnits / distancePerMeter : worldUnits, 1);

    /// <summary>Run on the lanes, in any lane and on any surface (everything not in the air).</summary>
    public static float LaneUnits(GameStats stats) => stats.metersRunLeftTrack + stats.metersRunCenterTrack + stats.metersRunRightTrack;
}

/// <summary>Starts a run on the first frame, after the run controller has staged the menu.</summary>
public sealed class AutoStartRun : Behaviour
{
    public override int ExecutionOrder => 10;

    protected override void Update()
    {
        if (Game.Instance is { } game && game.IsInTopMenu.Value) MainScreen.StartGame();
        GameObject.Destroy(GameObject);
    }
}
