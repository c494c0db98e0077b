using System.Numerics;
using Tovrin.App;
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Run;
using Tovrin.Runner;

namespace Tovrin.GameTests;

/// <summary>
/// The real game scene (runner rig, camera, states, run controller, pickups, track or flat ground),
/// loaded by the host the way the game loads it (tables, a fresh profile in a data folder of its own),
/// stepped frame by frame with hand-fed input: what a player sees, minus the window. Each test gets
/// fresh clocks, statistics, missions and profile. On Dispose the test fails if an error was logged,
/// unless it said it expects errors.
/// </summary>
internal sealed class GameScene : IDisposable
{
    private readonly GameHostScope _scope;
    private Action<ManualInput>? _nextInput;

    /// <param name="fps">Frames per game second; every frame is one fixed step of 1/fps.</param>
    /// <param name="startRun">Start a run and step until the runner is running; otherwise the menu is showing.</param>
    /// <param name="flatTrack">Endless flat ground (nothing to hit) instead of the generated track.</param>
    /// <param name="options">Further command-line options (an input script, invincible, a seed).</param>
    /// <param name="profile">Sets values of the freshly loaded profile before the first run reads them.</param>
    /// <param name="expectErrors">The test feeds damaged content on purpose: logged errors do not fail it.</param>
    public GameScene(float fps = 60f, bool startRun = true, bool flatTrack = true, GameOptions? options = null,
        Action<PlayerInfo>? profile = null, bool expectErrors = false)
    {
        _scope = new GameHostScope(expectErrors);
        try
        {
            Step = 1f / fps;
            options ??= new GameOptions();
            options.FlatTrack = flatTrack;
            options.DataDir = _scope.DataFolderPath;
            options.Seed ??= 20261223; // every draw (the track, the trail's lanes) repeats from run to run
            Host = new GameHost(options, new GameSceneBuilder());
            Host.InputFeed = input =>
            {
                _nextInput?.Invoke(input);
                _nextInput = null;
            };
            Host.LoadAll();
            Assert.False(Host.LoadFailed, "the game scene did not load");
            Time.fixedStep = Step;
            // The run takes its snapshot of the profile when it starts, so these values count from the first run.
            profile?.Invoke(PlayerInfo.Instance);
            Scene = Host.Scene!;
            Frame(); // the menu is staged before the first frame
            if (startRun) StartRun();
        }
        catch
        {
            _scope.Dispose();
            throw;
        }
    }

    public GameHost Host { get; }
    public Scene Scene { get; }
    public ManualInput Input => Host.Input;
    public float Step { get; }
    public Game Game => Scene.Instance<Game>()!;
    public Character Runner => Scene.Instance<Character>()!;
    public GameStats Stats
    {
        get
        {
            HostContext.Enter(Host.Context);
            return GameStats.Instance;
        }
    }
    public string DataFolderPath => _scope.DataFolderPath;
    public float LaneChangeTime => Game.running.characterChangeTrackLength / Game.currentSpeed;

    /// <summary>Everything logged since the scene was made.</summary>
    public LogCapture Log => _scope.Log;

    /// <summary>Error lines (all, or those containing one of the fragments) are part of what this test checks; they do not fail it.</summary>
    public void ExpectErrors(params string[] fragments) => _scope.ExpectErrors(fragments);

    /// <summary>Starts a run and steps until the runner is in the running state, then one more frame.</summary>
    public void StartRun()
    {
        Game.StartNewRun();
        RunUntil(() => Game.CharacterState == Game.running, 5f);
        Frame(); // the running routine's first step
    }

    /// <summary>One frame with these keys pressed in it.</summary>
    public void Frame(params Key[] keys)
    {
        if (keys.Length > 0) _nextInput = input => input.Pressed.AddRange(keys);
        Host.Frame(Step);
    }

    /// <summary>Frames without input.</summary>
    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Frame(Step);
    }

    /// <summary>One frame in which finger 0 is at the position, in the phase.</summary>
    public void Touch(TouchPhase phase, Vector2 position)
    {
        _nextInput = input =>
        {
            input.TouchList.Clear();
            input.TouchList.Add(new Touch(0, position, phase));
        };
        Host.Frame(Step);
    }

    public void RunFor(float seconds) => Tick((int)MathF.Round(seconds / Step));

    /// <summary>Steps frames until the condition holds; fails the test when it does not within the time.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)(maxSeconds / Step) + 1;
        for (var i = 0; i < frames && !condition(); i++) Frame();
        Assert.True(condition(), "The condition did not come true in time.");
    }

    /// <summary>Puts the runner somewhere without a move: this frame's start and end are both there.</summary>
    public void SetRunnerPosition(Vector3 p)
    {
        Runner.Transform.Position = p;
        Runner.z = p.Z;
        Runner.zBeforeMove = p.Z;
    }

    /// <summary>A game scene in a host of its own, for a test that runs two games side by side.</summary>
    public static GameScene InOwnHost(bool startRun = true)
    {
        HostContext.BeginNew();
        return new GameScene(startRun: startRun);
    }

    public void Dispose()
    {
        HostContext.Enter(Host.Context);
        try { Scene.Clear(); }
        finally { _scope.Dispose(); }
    }
}
