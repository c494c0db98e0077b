namespace Tovrin.Engine;

/// <summary>
/// Everything one game host owns: its clocks, its input, the main-thread queue, the current scene, the
/// data folder with its preferences, the shared random source, the log listeners and a registry of the
/// host's long-lived services (the profile, the data tables, the leaderboard client, ...).
/// <para>
/// The engine's static entry points (<see cref="Time"/>, <see cref="Input"/>, <see cref="Scene.Current"/>,
/// <see cref="Preferences"/>, <see cref="Log"/>, ...) read the context of the code that is running. The
/// context flows with the logical call (threads started and tasks awaited from it see the same one), so
/// two hosts — two tests running side by side — never see each other's state. Code that runs outside any
/// host gets a context of its own on first use.
/// </para>
/// </summary>
public sealed class HostContext
{
    private static readonly AsyncLocal<HostContext?> Ambient = new();

    /// <summary>The context of the code that is running; made on first use when there is none yet.</summary>
    public static HostContext Current
    {
        get
        {
            var context = Ambient.Value;
            if (context != null) return context;
            context = new HostContext();
            Ambient.Value = context;
            return context;
        }
    }

    /// <summary>Makes a fresh context current for the rest of this logical call (a new host, a test).</summary>
    public static HostContext BeginNew()
    {
        var context = new HostContext();
        Ambient.Value = context;
        return context;
    }

    /// <summary>Makes <paramref name="context"/> current for the rest of this logical call.</summary>
    public static void Enter(HostContext context) => Ambient.Value = context;

    /// <summary>The scaled and unscaled clocks.</summary>
    public GameClock Clock { get; } = new();

    /// <summary>Where this host's input comes from.</summary>
    public IInputSource InputSource { get; set; } = new ManualInput();

    /// <summary>Work handed back from background tasks, run at the start of the next frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>The scene new objects join.</summary>
    public Scene? Scene { get; set; }

    /// <summary>The host's long-lived services, by type.</summary>
    public ServiceRegistry Services { get; } = new();

    internal LogListeners LogListeners { get; } = new();
}
