using System.Numerics;
using Tovrin.App;
using Tovrin.Engine;
using Tovrin.Progression;
using Tovrin.Run;
using Tovrin.Runner;

namespace Tovrin.GameTests;

/// <summary>
/// The real game scene, stepped frame by frame with hand-fed input: what a player sees, minus the window.
/// Each test gets a fresh scene, fresh clocks, fresh statistics and a fresh mission recorder.
/// </summary>
internal sealed class RunScene : IDisposable
{
    public readonly Scene Scene;
    public readonly ManualInput Input = new();
    public readonly Game Game;
    public readonly Character Runner;
    public float Step;
    /// <summary>What every run of this scene reads as the player's profile.</summary>
    public readonly FixedRunProfile Profile;

    public RunScene(float fps = 60f, bool startRun = true, GameOptions? options = null)
    {
        Time.Reset();
        Step = 1f / fps;
        Time.fixedStep = Step;
        Engine.Input.Source = Input;
        Overlay.Clear();
        TasksManager.Instance.Clear();
        SaveMeManager.IS_PURCHASE_RUNNING_INGAME = false;
        Scene = Scene.CreateCurrent("RunTest");
        var builder = new GameSceneBuilder();
        options ??= new GameOptions();
        options.FlatTrack = true; // nothing to hit, and no profile needed
        var host = new GameHost(options, builder);
        foreach (var _ in builder.Build(host, Scene)) { }
        // These runs keep to themselves: they read a fresh profile and fold nothing into the player's.
        Profile = new FixedRunProfile(RunProfile.Default);
        Scene.Services.Register<IRunProfileSource>(Profile);
        RunResultsToProfile.Detach(Scene);
        Game = Game.Instance!;
        Runner = Character.Instance!;
        Frame(); // the menu is staged before the first frame
        if (startRun)
        {
            Game.StartNewRun();
            RunUntil(() => Game.CharacterState == Game.running, 5f);
            Frame(); // the running routine's first step
        }
    }

    public GameStats Stats => GameStats.Instance;
    public float LaneChangeTime => Game.running.characterChangeTrackLength / Game.currentSpeed;

    public void Frame(params Key[] keys)
    {
        Input.BeginFrame();
        Input.Pressed.AddRange(keys);
        Scene.Tick(Step);
    }

    public void Touch(TouchPhase phase, Vector2 position)
    {
        Input.BeginFrame();
        Input.TouchList.Clear();
        Input.TouchList.Add(new Touch(0, position, phase));
        Scene.Tick(Step);
    }

    public void RunFor(float seconds)
    {
        var frames = (int)MathF.Round(seconds / Step);
        for (var i = 0; i < frames; i++) Frame();
    }

    /// <summary>Steps frames until the condition holds; fails the test when it does not within the time.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)(maxSeconds / Step) + 1;
        for (var i = 0; i < frames && !condition(); i++) Frame();
        Assert.True(condition(), "The condition did not come true in time.");
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        Scene.Clear();
        Scene.Current = null;
        Engine.Input.Source = new ManualInput();
    }
}
