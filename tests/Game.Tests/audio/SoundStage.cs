using Tovrin.Audio;
using Tovrin.Engine;

namespace Tovrin.GameTests.Audio;

/// <summary>
/// A sound manager alone in a scene of its own host, on the silent backend, stepped at a fixed 1/60 s:
/// what the pool, the loops and the fader do, frame by frame, without a device or the rest of the game.
/// Fails on a logged error.
/// </summary>
internal sealed class SoundStage : IDisposable
{
    public const float Step = 1f / 60f;
    private readonly LogErrorCheck _log;

    private readonly HostContext _context;
    private readonly SoundManager _manager;

    public SoundStage()
    {
        _context = HostContext.BeginNew();
        _log = new LogErrorCheck();
        Time.Reset();
        Time.fixedStep = Step;
        Rng.Seed(7);
        Backend = new SilentAudioBackend("a test");
        HostContext.Current.Services.Register<IAudioBackend>(Backend);
        Scene = Scene.CreateCurrent("Sound");
        _manager = SoundManager.ForScene(Scene);
    }

    /// <summary>Makes the stage's host current: xUnit may run a test on another flow than its constructor.</summary>
    public void Enter() => HostContext.Enter(_context);

    public SilentAudioBackend Backend { get; }
    public Scene Scene { get; }
    public SoundManager Manager
    {
        get
        {
            Enter();
            return _manager;
        }
    }
    public LogCapture Log => _log.Log;

    public SilentChannel ChannelOf(SoundInfo voice) => (SilentChannel)voice.Channel;
    public SilentChannel Channel(string name) => Backend.Channels.Single(c => c.Name == name);

    public void Tick(int frames = 1)
    {
        Enter();
        for (var i = 0; i < frames; i++) Scene.Tick(Step);
    }

    /// <summary>Steps whole frames until at least this much game time has passed.</summary>
    public void RunFor(float seconds) => Tick((int)MathF.Ceiling(seconds / Step - 1e-3f));

    public static SoundClip Clip(string name, float length = 0.5f) => new(name, length);

    public void Dispose()
    {
        Enter();
        try { Scene.Clear(); }
        finally { _log.Dispose(); }
    }
}
