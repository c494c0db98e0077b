using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.UI;

namespace Tovrin.GameTests.UI;

/// <summary>
/// A scene with only the screen controller in it (no run), in a host of its own, and pages that
/// write down what is done to them. Pages named in <see cref="ProbeNames"/> are probes; every other
/// name builds what the game builds.
/// </summary>
internal sealed class ControllerFixture : IDisposable
{
    public static readonly string[] ProbeNames =
    {
        "Home", "CharacterScreen", "UpgradesUI_shop", "HelmScreen", "A", "B", "C", "CelebrationPopup",
    };

    private readonly GameHostScope _scope;
    public readonly List<string> Log = new();
    public readonly ManualInput Input = new();

    public ControllerFixture(bool expectErrors = false)
    {
        HostContext.BeginNew();
        _scope = new GameHostScope(expectErrors);
        Scene = Scene.CreateCurrent("UITest");
        Engine.Input.Source = Input;
        Templates = UITemplates.For(Scene);
        foreach (var name in ProbeNames)
        {
            Templates.RegisterScreen(name, () => new ProbePage(name, Log));
            Templates.RegisterPopup(name, () => new ProbePage(name, Log) { Depth = 10 });
        }
        Controller = UIScreenController.Build(Scene);
        Controller.LoadMenuOnStart = false;
        Controller.OnChangedScreen += n => Log.Add("changed " + n);
        Controller.OnNavigateToScreen += n => Log.Add("navigate " + n);
        Controller.OnLastPopupClosed += () => Log.Add("last popup closed");
    }

    public Scene Scene { get; }
    public UITemplates Templates { get; }
    public UIScreenController Controller { get; }
    public UIRoot Root => Controller.Root;
    public LogCapture Captured => _scope.Log;

    public void ExpectErrors(params string[] fragments) => _scope.ExpectErrors(fragments);

    public ProbePage Page(string name) => (ProbePage)Controller.GetScreenFromCache(name)!;

    /// <summary>The log since the last call, and a fresh start.</summary>
    public List<string> Take()
    {
        var copy = Log.ToList();
        Log.Clear();
        return copy;
    }

    /// <summary>One frame with these keys pressed.</summary>
    public void Frame(params Key[] keys)
    {
        Input.BeginFrame();
        Input.Pressed.AddRange(keys);
        Scene.Tick(1f / 60f);
    }

    public void Dispose()
    {
        try { Scene.Clear(); }
        finally { _scope.Dispose(); }
    }
}

/// <summary>A page that logs its calls ("A.Show", "A.Loose", ...) and has a panel inside it for depth tests.</summary>
internal sealed class ProbePage : UIBaseScreen
{
    private readonly List<string> _log;

    public ProbePage(string name, List<string> log) : base(name)
    {
        _log = log;
        Inner = Add(new UIPanel(name + "Inner") { Depth = 2 });
        AnimateOnShow = false;
    }

    public UIPanel Inner { get; }

    public override void Show() { base.Show(); _log.Add(Name + ".Show"); }
    public override void Hide() { base.Hide(); _log.Add(Name + ".Hide"); }
    public override void GainFocus() => _log.Add(Name + ".Gain");
    public override void LooseFocus() => _log.Add(Name + ".Loose");
}
