using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Run;
using Tovrin.UI.Popups;

namespace Tovrin.UI.Screens;

/// <summary>
/// The pages of the game loop and their order: the screen stack (menu, HUD, pause, game over), the popup
/// queue (save-me, celebration, free reward, no network, and a plain page for every other name), the back
/// key and clicks for the front page, and the run's notifications (a death asks for the save-me offer, the
/// run is over). It keeps the push rules of the screen controller: no pause page for a dead runner, no
/// resume while the pause page holds its resume button back, the menu from the game-over page leaves the run.
/// </summary>
public sealed class LoopScreens : Behaviour, ISaveMeScreens
{
    public const string FrontUI = "FrontUI", IngameUI = "IngameUI", PauseUI = "PauseUI", GameoverUI = "GameoverUI";
    public const string SaveMePopupName = "SaveMePopup", CelebrationPopupName = "CelebrationPopup";

    public static LoopScreens? Instance => Scene.Current?.Instance<LoopScreens>();

    private readonly Dictionary<string, LoopScreen> _cache = new(StringComparer.Ordinal);
    private readonly List<string> _stack = new();
    private readonly List<string> _popups = new();
    private readonly List<string> _shown = new();

    /// <summary>Every screen and popup name in the order they were shown (for the run report).</summary>
    public IReadOnlyList<string> ScreensShown => _shown;

    public event Action<string>? OnChangedScreen;

    /// <summary>After the run controller (its death and game-over steps come first), before the late steps.</summary>
    public override int ExecutionOrder => 20;

    protected override void Awake()
    {
        GameObject.Scene!.Services.Register<ISaveMeScreens>(this);
        var events = RunEvents.Of(GameObject.Scene!);
        events.SaveMeOfferRequested += OnSaveMeOfferRequested;
        events.GameOver += GameOverTriggered;
        events.GameStarted += OnGameStarted;
    }

    /// <summary>A run started from anywhere (a play button, a script, a test) runs under the HUD.</summary>
    private void OnGameStarted()
    {
        while (_popups.Count > 0) RemovePopup(_popups[0]);
        if (GetTopScreenName() != IngameUI) ActivateScreen(IngameUI);
    }

    protected override void Start() => ActivateScreen(FrontUI);

    protected override void OnDestroy()
    {
        if (GameObject.Scene is not { } scene) return;
        var events = RunEvents.Of(scene);
        events.SaveMeOfferRequested -= OnSaveMeOfferRequested;
        events.GameOver -= GameOverTriggered;
        events.GameStarted -= OnGameStarted;
    }

    // ---- queries ----------------------------------------------------------------------------------

    public string? GetTopScreenName() => _stack.Count > 0 ? _stack[^1] : null;
    public string GetCurrentPopupName() => _popups.Count > 0 ? _popups[0] : "";
    public bool isShowingPopup => _popups.Count > 0;
    public string? TopScreenName => GetTopScreenName();
    public bool IsOfferInFront => GetCurrentPopupName() == SaveMePopupName;
    public T? Get<T>(string name) where T : LoopScreen => Load(name) as T;
    public LoopScreen? Front => _popups.Count > 0 ? Load(_popups[0]) : GetTopScreenName() is { } top ? Load(top) : null;

    // ---- screens ----------------------------------------------------------------------------------

    /// <summary>Shows a screen by the push rules.</summary>
    public void PushScreen(string name)
    {
        var top = GetTopScreenName();
        if (name == FrontUI && top == GameoverUI) GoToMainMenuFromGame();
        if (name == PauseUI && Game.Instance is not { isDead: false }) return;
        if (name == IngameUI && top == PauseUI && Get<PauseScreen>(PauseUI) is { } pause && pause.IsWaiting()) return;
        ActivateScreen(name);
    }

    private void ActivateScreen(string name)
    {
        var screen = Load(name);
        if (screen == null) return;
        var at = _stack.LastIndexOf(name);
        if (at >= 0)
        {
            for (var i = _stack.Count - 1; i > at; i--)
            {
                Load(_stack[i])?.Hide();
                _stack.RemoveAt(i);
            }
        }
        else
        {
            if (_stack.Count > 0) Load(_stack[^1])?.Hide();
            _stack.Add(name);
        }
        screen.Show();
        if (name == GameoverUI && screen is GameOverScreen over)
        {
            over.SetupBeforeChest();
            if (over.HasRewardsWaiting) QueuePopup(CelebrationPopupName);
            else over.SetupAfterChest();
        }
        Changed(name);
    }

    /// <summary>Leaves a run for the main menu.</summary>
    public void GoToMainMenuFromGame()
    {
        if (Game.Instance is { } game)
        {
            TasksManager.Instance.inRun = false;
            game.StartTopMenu();
            game.TriggerPause(false, false);
        }
        ActivateScreen(FrontUI);
    }

    /// <summary>The run is over for good: the profile hears of it and the game-over page shows.</summary>
    public void GameOverTriggered()
    {
        if (GetTopScreenName() == GameoverUI) return;
        TasksManager.Instance.inRun = false;
        ActivateScreen(GameoverUI);
    }

    // ---- popups -----------------------------------------------------------------------------------

    public void QueuePopup(string name)
    {
        _popups.Add(name);
        if (_popups.Count == 1) ActivateNextPopup();
    }

    /// <summary>Closes the front popup; the next one waiting shows.</summary>
    public void ClosePopup() => RemovePopup(GetCurrentPopupName());

    public void RemovePopup(string name)
    {
        var at = _popups.IndexOf(name);
        if (at < 0) return;
        var popup = Load(name);
        _popups.RemoveAt(at);
        popup?.Hide();
        if (_popups.Count == 0 && GetTopScreenName() is { } top) Changed(top);
        if (at == 0) ActivateNextPopup();
        if (name == CelebrationPopupName && GetTopScreenName() == GameoverUI)
            Get<GameOverScreen>(GameoverUI)?.SetupAfterChest();
    }

    private void ActivateNextPopup()
    {
        while (_popups.Count > 0)
        {
            var next = _popups[0];
            var popup = Load(next, isPopup: true);
            if (popup == null)
            {
                _popups.RemoveAt(0); // a page that cannot be built must not hold up the ones behind it
                continue;
            }
            if (!popup.isActive) popup.Show();
            Changed(next);
            return;
        }
    }

    // ---- the save-me offer ------------------------------------------------------------------------

    private void OnSaveMeOfferRequested()
    {
        if (!PlayerInfo.Instance.isSaveMePopupEnabled) return; // the offer comes once the first runs are done
        SaveMeManager.IsOfferHandled = true;
        QueuePopup(SaveMePopupName);
    }

    public void CloseOffer(bool showPauseButton)
    {
        if (showPauseButton) Get<IngameScreen>(IngameUI)?.SetPauseButtonVisibility(true);
        RemovePopup(SaveMePopupName);
    }

    public void OfferKeyPurchase(int keysNeeded) => KeyShop.OfferKeys(this, keysNeeded);

    // ---- frame ------------------------------------------------------------------------------------

    protected override void Update()
    {
        foreach (var name in _stack)
            if (Load(name) is { isActive: true } s) s.Tick();
        foreach (var name in _popups.ToArray())
            if (Load(name) is { isActive: true } p) p.Tick();
        HandleInput();
        Draw();
    }

    private void HandleInput()
    {
        var front = Front;
        if (front == null) return;
        if (Input.GetKeyDown(Key.Escape))
        {
            if (front.Name != CelebrationPopupName) front.Back();
            return;
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            front.Confirm();
            return;
        }
        if (Input.GetMouseButtonUp(0) && Camera.ScreenWidth > 0 && Camera.ScreenHeight > 0)
        {
            var m = Input.mousePosition;
            var x = m.X * Overlay.CanvasWidth / Camera.ScreenWidth;
            var y = (Camera.ScreenHeight - m.Y) * Overlay.CanvasHeight / Camera.ScreenHeight;
            front.Click(x, y);
        }
    }

    private void Draw()
    {
        var top = GetTopScreenName();
        if (top != null && Load(top) is { isActive: true } screen)
        {
            if (screen.HasBackground) Overlay.Rect(0, 0, Overlay.CanvasWidth, Overlay.CanvasHeight, Palette.Notebook);
            screen.Draw();
        }
        foreach (var name in Enumerable.Reverse(_popups))
            if (Load(name) is { isActive: true } p) p.Draw();
    }

    private void Changed(string name)
    {
        _shown.Add(name);
        Log.Info("Screen: " + name);
        OnChangedScreen?.Invoke(name);
    }

    // ---- building ---------------------------------------------------------------------------------

    private LoopScreen? Load(string name, bool isPopup = false)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_cache.TryGetValue(name, out var s)) return s;
        s = Build(name, isPopup);
        s.Controller = this;
        _cache[name] = s;
        s.Init();
        return s;
    }

    private static LoopScreen Build(string name, bool isPopup) => name switch
    {
        FrontUI => new MainScreen(),
        IngameUI => new IngameScreen(),
        PauseUI => new PauseScreen(),
        GameoverUI => new GameOverScreen(),
        SaveMePopupName => new SaveMePopup(),
        CelebrationPopupName => new CelebrationPopup(),
        GetFreeRewardPopup.PopupName => new GetFreeRewardPopup(),
        NoNetworkPopup.PopupName => new NoNetworkPopup(),
        _ => new PlainPage(name, isPopup),
    };

    /// <summary>The game closes: a game-over payout still waiting behind a celebration is made first.</summary>
    public void OnApplicationQuit()
    {
        if (_cache.TryGetValue(GameoverUI, out var s) && s is GameOverScreen over) over.PayIfPending();
    }
}
