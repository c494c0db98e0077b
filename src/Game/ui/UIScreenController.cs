using Tovrin.Audio;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Progression;
using Tovrin.Profile;
using Tovrin.Run;

namespace Tovrin.UI;

/// <summary>
/// The one place where pages change: the cache of built screens and popups, the screen stack (the
/// last is on top), the popup queue (the first is in front), the popups set aside for later, and the
/// background panel that hides the world behind every page but the main menu and the HUD. Buttons
/// reach it through the <see cref="MessageCenter"/>; other parts call its operations directly. It
/// also routes the UI's input once a frame (the front popup takes the pointer, else the top screen)
/// and hands the back key to one receiver.
/// </summary>
public sealed partial class UIScreenController : Behaviour
{
    public static UIScreenController? Instance => Scene.Current?.Instance<UIScreenController>();
    public static bool isInstanced => Instance != null;

    /// <summary>Set by the free-reward popup's accept button (a video takes the focus away); while set, focus changes are ignored.</summary>
    public static bool isGetBtnPressed
    {
        get => HostContext.Current.Services.GetOrAdd<ControllerHostState>().isGetBtnPressed;
        set => HostContext.Current.Services.GetOrAdd<ControllerHostState>().isGetBtnPressed = value;
    }

    private readonly Dictionary<string, UIBaseScreen> _cachedScreens = new(StringComparer.Ordinal);
    private readonly List<string> _screenStack = new();
    private readonly List<string> _popupQueue = new();
    private readonly List<string> _delayedPopups = new();
    private readonly List<string> _screenNamesWithoutBackground = new(ScreenNames.WithoutBackground);
    private readonly List<string> _shown = new();
    private readonly List<UIBaseScreen> _built = new();
    private bool _popupActive;
    private bool _gameIsFocused = true;
    private bool _isApplicationResuming;

    /// <summary>When set, closing a popup sets all the popups still queued aside.</summary>
    public bool doSaveAndDelayRemainingPopups;
    /// <summary>Suppresses the next <see cref="OnLastPopupClosed"/>.</summary>
    public bool ignoreLastPopupClosed;
    /// <summary>Show the main menu as soon as the scene starts.</summary>
    public bool LoadMenuOnStart = true;

    public override int ExecutionOrder => -500; // before the run controller, so a press on a button is not a swipe

    /// <summary>A screen is shown (also a popup becoming active, and the top screen when the last popup closes).</summary>
    public event Action<string>? OnChangedScreen;
    /// <summary>A screen is shown.</summary>
    public event Action<string>? OnNavigateToScreen;
    public event Action? OnPopupShown;
    public event Action<string>? OnPopupClosed;
    public event Action? OnLastPopupClosed;
    /// <summary>Once after the application came back to the front.</summary>
    public event Action? OnApplicationResumed;

    /// <summary>The UI tree the pages live in.</summary>
    public UIRoot Root { get; private set; } = null!;
    public UITemplates Templates { get; private set; } = null!;
    public MessageCenter Messages { get; private set; } = null!;

    public bool GameIsFocused => _gameIsFocused;
    public bool isShowingPopup => _popupQueue.Count > 0;
    public IReadOnlyList<string> ScreenStack => _screenStack;
    public IReadOnlyList<string> PopupQueue => _popupQueue;
    public IReadOnlyList<string> DelayedPopups => _delayedPopups;

    /// <summary>Every screen and popup shown so far, in order (a page shown again straight after itself counts once).</summary>
    public IReadOnlyList<string> ScreensShown => _shown;

    /// <summary>Makes the controller with its UI root, template registry and message root in the scene.</summary>
    public static UIScreenController Build(Scene scene)
    {
        var holder = new GameObject("UIScreenController", scene);
        return holder.AddComponent<UIScreenController>();
    }

    protected override void Awake()
    {
        var scene = GameObject.Scene ?? throw new InvalidOperationException("The screen controller is not in a scene.");
        Root = UIRoot.For(scene);
        Root.ButtonPressed += _ => SoundManager.Instance?.PlaySound(SoundNames.Click);
        Templates = UITemplates.For(scene);
        Messages = MessageCenter.For(scene);
        RegisterCommands();
        var events = RunEvents.Of(scene);
        events.GameStarted += OnRunStarted;
        events.GameOver += GameOverTriggered;
        GameObject.AddComponent<AfterRunStepper>().Controller = this;
    }

    /// <summary>Steps the pages that show after the run controller's step of the frame.</summary>
    internal void AfterRunStep()
    {
        // Pages are only ever added to the cache, so an index walk sees each once, even if one is built meanwhile.
        for (var i = 0; i < _built.Count; i++)
            if (_built[i].isActive) _built[i].AfterRunStep();
    }

    protected override void OnDestroy()
    {
        if (GameObject.Scene is not { } scene) return;
        var events = RunEvents.Of(scene);
        events.GameStarted -= OnRunStarted;
        events.GameOver -= GameOverTriggered;
    }

    protected override void Start()
    {
        if (LoadMenuOnStart && _screenStack.Count == 0) ShowMainMenu();
    }

    /// <summary>The menu keys of this frame's input, one list kept from frame to frame.</summary>
    private readonly List<UIKey> _uiKeys = new();

    protected override void Update()
    {
        BuildAheadStep();
        Root.InputScope = InputReceiver();
        Root.Frame(UIInput.From(Input.Source, Camera.ScreenWidth, Camera.ScreenHeight, _uiKeys), Time.unscaledDeltaTime);
        if (Root.BackPressed) HandleBackKey();
    }

    protected override void LateUpdate()
    {
        if (_isApplicationResuming)
        {
            _isApplicationResuming = false;
            var game = Game.Instance;
            if (_screenStack.Count > 0 && GetTopScreenName() == ScreenNames.IngameUI && (game == null || !game.isDead))
                PushScreen(ScreenNames.PauseUI);
            PauseResumeHelper()?.ApplicationResumed();
            OnApplicationResumed?.Invoke();
        }
        PauseResumeHelper()?.Tick();
    }

    /// <summary>The page whose nodes take the pointer and the keys: the front popup, else the top screen.</summary>
    private UINode? InputReceiver()
    {
        if (_popupQueue.Count > 0 && GetScreenFromCache(_popupQueue[0]) is { isActive: true } popup) return popup;
        return GetTopScreenName() is { } top ? GetScreenFromCache(top) : null;
    }

    // ---- queries -------------------------------------------------------------------------

    public string? GetTopScreenName() => _screenStack.Count > 0 ? _screenStack[^1] : null;

    public string GetCurrentPopupName() => _popupQueue.Count > 0 ? _popupQueue[0] : "";

    public bool IsPopupQueueEmpty() => _popupQueue.Count < 1;

    public bool IsPopupAlreadyQueued(string name) => _popupQueue.Contains(name);

    public UIBaseScreen? GetScreenFromCache(string name) => _cachedScreens.TryGetValue(name, out var s) ? s : null;

    /// <summary>The desktop always has its network: the online parts find out for themselves when a call fails.</summary>
    public bool CheckNetwork() => true;

    // ---- the cache -----------------------------------------------------------------------

    /// <summary>Builds a page from its template into the cache; null (logged) when it cannot be built, and nothing is cached.</summary>
    private UIBaseScreen? _LoadScreenToCache(string name, bool isPopup)
    {
        if (_cachedScreens.TryGetValue(name, out var cached)) return cached;
        var path = isPopup ? UITemplates.PopupPath(name) : UITemplates.ScreenPath(name);
        var screen = Templates.Build(path);
        if (screen == null)
        {
            Log.Warning($"The {(isPopup ? "popup" : "screen")} '{name}' could not be built; it is skipped.");
            return null;
        }
        screen.ScreenName = name;
        if (string.IsNullOrEmpty(screen.Name)) screen.Name = name;
        if (screen.Back == null && ScreenNames.DefaultBack(name) is { } back) screen.AddComponent(back);
        (isPopup ? Root.PopupAnchor : Root.ScreenAnchor).Add(screen);
        _cachedScreens[name] = screen;
        _built.Add(screen);
        try
        {
            screen.Init();
        }
        catch (Exception e)
        {
            Log.Error($"The {(isPopup ? "popup" : "screen")} '{name}' failed to set itself up: {e.Message}");
        }
        return screen;
    }

    // ---- screens -------------------------------------------------------------------------

    public void PushScreen(string name) => PushScreen(null, name);

    public void PushScreen(object? sender) => PushScreen(sender, "");

    public void PushScreen(object? sender, string? overrideName)
    {
        var target = !string.IsNullOrEmpty(overrideName) ? overrideName : (sender as UIButtonChangeScreen)?.ScreenNameToOpen ?? "";
        if (BackOf(sender) is { } back) target = back.ScreenNameToOpen;
        if (string.IsNullOrEmpty(target)) return;
        if (target == ScreenNames.FrontUI && GetTopScreenName() == ScreenNames.GameoverUI) GoToMainMenuFromGame(sender);
        if (target == ScreenNames.PauseUI && (Game.Instance is not { } game || game.isDead)) return;
        if (target == ScreenNames.IngameUI && GetTopScreenName() == ScreenNames.PauseUI && IsPauseWaiting()) return;
        _ActivateScreen(target);
    }

    public void SwitchScreen(object? sender)
    {
        var name = (sender as UIButtonChangeScreen)?.ScreenNameToOpen ?? BackOf(sender)?.ScreenNameToOpen ?? "";
        if (name.Length > 0) _SwitchScreen(name);
    }

    public void BackToPrevious() => _BackToPreviousScreen();

    public void BackToPrevious(object? sender) => _BackToPreviousScreen();

    private static BackBtn? BackOf(object? sender) => sender as BackBtn ?? (sender as UINode)?.GetComponent<BackBtn>();

    private UIBaseScreen? _ActivateScreen(string name)
    {
        var at = _screenStack.LastIndexOf(name);
        UIBaseScreen? screen;
        if (at >= 0 && _cachedScreens.TryGetValue(name, out screen))
        {
            for (var i = at + 1; i < _screenStack.Count; i++) GetScreenFromCache(_screenStack[i])?.Hide();
            _screenStack.RemoveRange(at + 1, _screenStack.Count - at - 1);
        }
        else
        {
            screen = _LoadScreenToCache(name, isPopup: false);
            if (screen == null) return null;
            if (GetTopScreenName() is { } top) GetScreenFromCache(top)?.Hide();
            _screenStack.Add(name);
        }
        _ShowScreen(name, screen);
        return screen;
    }

    private void _ShowScreen(string name, UIBaseScreen screen)
    {
        _SetBackground(!_screenNamesWithoutBackground.Contains(name));
        screen.Show();
        if (name == ScreenNames.GameoverUI && screen is IGameOverPage page)
        {
            page.SetupBeforeChest();
            if (PendingCelebrations()?.rewardsToUnlockCount >= 1) QueuePopup(ScreenNames.CelebrationPopup);
            else page.SetupAfterChest();
        }
        RecordShown(name);
        OnChangedScreen?.Invoke(name);
        OnNavigateToScreen?.Invoke(name);
        ScreenDidChange(name);
    }

    private void _SwitchScreen(string name)
    {
        if (_screenStack.Count > 0)
        {
            var top = _screenStack[^1];
            _screenStack.RemoveAt(_screenStack.Count - 1);
            GetScreenFromCache(top)?.Hide();
        }
        _ActivateScreen(name);
    }

    private void _BackToPreviousScreen()
    {
        if (_screenStack.Count < 2)
        {
            Log.Error("Tried to remove the only screen in the stack. You dun goofed.");
            return;
        }
        var top = _screenStack[^1];
        _screenStack.RemoveAt(_screenStack.Count - 1);
        GetScreenFromCache(top)?.Hide();
        var name = _screenStack[^1];
        if (GetScreenFromCache(name) is { } screen)
        {
            screen.Show();
            _SetBackground(!_screenNamesWithoutBackground.Contains(name));
        }
        RecordShown(name);
        ScreenDidChange(name);
    }

    /// <summary>Hides the in-run message line on every page but the HUD.</summary>
    private void ScreenDidChange(string name)
    {
        if (name != ScreenNames.IngameUI) InRunMessage?.DisableShowLabel();
    }

    /// <summary>The HUD's message line, when the HUD has one.</summary>
    public IInRunMessage? InRunMessage { get; set; }

    private void RecordShown(string name)
    {
        if (_shown.Count > 0 && _shown[^1] == name) return;
        _shown.Add(name);
    }

    // ---- the background panel --------------------------------------------------------------

    private void _SetBackground(bool state)
    {
        if (state)
        {
            var panel = GetScreenFromCache(ScreenNames.NotebookPanel) ?? LoadBackground();
            panel?.Show();
            Root.HidesWorld = panel != null;
        }
        else
        {
            GetScreenFromCache(ScreenNames.NotebookPanel)?.Hide();
            Root.HidesWorld = false;
        }
    }

    // ---- pages built ahead --------------------------------------------------------------------

    /// <summary>
    /// The pages a run's loop shows (the pause page, the game-over page, the save-me offer, the celebrations,
    /// the free reward, the network note, and the panel behind them), built hidden over the first frames
    /// instead of in the frame that first shows them: one a frame from <see cref="BuildAheadFrom"/> on,
    /// counted in this controller's frames so seeded runs stay the same.
    /// </summary>
    internal static readonly (string Name, bool IsPopup)[] BuiltAhead =
    [
        (ScreenNames.NotebookPanel, false),
        (ScreenNames.PauseUI, false),
        (ScreenNames.GameoverUI, false),
        (ScreenNames.SaveMePopup, true),
        (ScreenNames.CelebrationPopup, true),
        (ScreenNames.GetFreeRewardPopup, true),
        (ScreenNames.NoNetworkPopup, true),
    ];

    /// <summary>The controller's frame in which the first page is built ahead (after the start-up's own work).</summary>
    internal const int BuildAheadFrom = 45;

    private int _frames;
    private int _builtAhead;

    private void BuildAheadStep()
    {
        _frames++;
        if (_builtAhead >= BuiltAhead.Length || _frames < BuildAheadFrom) return;
        var (name, isPopup) = BuiltAhead[_builtAhead++];
        if (_cachedScreens.ContainsKey(name)) return;
        var page = name == ScreenNames.NotebookPanel ? LoadBackground() : _LoadScreenToCache(name, isPopup);
        page?.SetActive(false); // built, not shown: the first show finds it in the cache
    }

    private UIBaseScreen? LoadBackground()
    {
        var panel = Templates.Build(UITemplates.BackgroundPath);
        if (panel == null) return null;
        panel.ScreenName = ScreenNames.NotebookPanel;
        panel.Name = ScreenNames.NotebookPanel;
        Root.BackgroundAnchor.Add(panel);
        _cachedScreens[ScreenNames.NotebookPanel] = panel;
        _built.Add(panel);
        panel.Init();
        return panel;
    }

    /// <summary>What waits to be celebrated in this scene: the scene's own count when one is registered, else its celebration queue (the profile's rewards included).</summary>
    private IPendingCelebrations? PendingCelebrations() =>
        GameObject.Scene is { } scene ? scene.Services.Find<IPendingCelebrations>() ?? Popups.CelebrationQueue.For(scene) : null;
}

/// <summary>Runs right after the run controller each frame, for the pages' <see cref="UIBaseScreen.AfterRunStep"/>.</summary>
internal sealed class AfterRunStepper : Behaviour
{
    public UIScreenController? Controller;

    public override int ExecutionOrder => 0;

    protected override void Update() => Controller?.AfterRunStep();
}

/// <summary>The HUD's in-run message line, hidden whenever another page shows.</summary>
public interface IInRunMessage
{
    void DisableShowLabel();
}

/// <summary>What the screen controller keeps for one host.</summary>
internal sealed class ControllerHostState
{
    public bool isGetBtnPressed;
}
