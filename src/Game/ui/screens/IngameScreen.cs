/*
 * Draws the HUD during a run and leads a paused run back into play. Show decides between beginning
 * the resume countdown and marking the run as under way. AfterRunStep then does the repeated work:
 * it refreshes the multiplier, score and coins, steps the countdown, releases the slide-in offers
 * and updates the board button and timer badges. StepCountdown is what unpauses the game when the
 * count ends. Numbers are mostly formatted into stack buffers and labels and badge rows are
 * reused, which spares new strings and nodes on each step.
 */
using System.Globalization;
using System.Numerics;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Powerups;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Run;
using Tovrin.Text;

namespace Tovrin.UI.Screens;

/// <summary>
/// The in-run HUD: it recomputes the score every frame and shows it (six digits), the run's coins and the
/// multiplier badge, the pause button, the power-ups running with their time left, the hoverboard button,
/// the headstart and score-booster offers that slide in at the start of a run, and the 3, 2, 1 on real
/// time before a paused run goes on. Its arrows steer the runner, so it takes no keyboard focus.
/// </summary>
[UITemplate("Prefabs/screens/IngameUI")]
public sealed class IngameScreen : UIBaseScreen
{
    public readonly ResumeCountdown Countdown = new();
    public readonly SlideinPowerups Slideins;
    public string scoreLabel => _score.Text ?? "";
    public string coinLabel => _coins.Text ?? "";
    public string multiplierLabel => _multiplier.Text ?? "";

    private readonly UILabel _score, _coins, _multiplier, _countdownStarting, _countdownLabel;
    private readonly UIButton _pause, _board;
    private readonly UILabel _boardCount;
    private readonly UINode _timers;
    private readonly List<ActiveProp> _shownTimers = new(); // the badges shown this step, kept from step to step
    /// <summary>
    /// The score now on the label. It starts at -1 so that even a score of 0 is written on the
    /// first step.
    /// </summary>
    private int _lastScore = -1;
    /// <summary>
    /// The unscaled clock at the last countdown step. Show sets it when the countdown begins, so
    /// the first step measures from there and not from an older reading.
    /// </summary>
    private float _lastRealTime;

    public IngameScreen() : base(ScreenNames.IngameUI)
    {
        AnimateOnShow = false;
        NavigationEnabled = false;
        _score = Add(new UILabel("Score", HudText.Score(0), 54f)
        {
            Frame = new UIRect(300f, UIStyle.Margin, 720f - 300f - UIStyle.Margin, 66f),
            Align = UIAlign.Right,
            Outline = 2.5f,
        });
        Add(new UISprite("CoinIcon", UIShape.Icon) { Icon = UIIcon.Coin, Color = UIStyle.CoinGold, Frame = new UIRect(720f - UIStyle.Margin - 46f, 106f, 46f, 46f) });
        // The right edge lies 56 inside the margin, which leaves the 46-wide coin icon its place
        // with a gap of 10.
        _coins = Add(new UILabel("Coins", "0", 40f)
        {
            Frame = new UIRect(260f, 102f, 720f - 260f - UIStyle.Margin - 56f, 52f),
            Align = UIAlign.Right,
            Outline = 2f,
        });
        var badge = Add(new UISprite("MultiplierBadge") { Frame = new UIRect(UIStyle.Margin, UIStyle.Margin, 120f, 64f), Color = UIStyle.Yellow, Radius = 32f, ShadowStrength = 0.25f, ShadowOffset = 4f });
        _multiplier = badge.Add(new UILabel("Multiplier", "x1", 38f) { Frame = new UIRect(0f, 0f, 120f, 64f), Color = UIStyle.DarkBlue });
        _pause = Add(UIStyle.Round(new UIButton("PauseButton"), new Vector2(UIStyle.Margin + 46f, 166f), 88f, UIIcon.Pause));
        _pause.Click += _ => UIScreenController.Instance?.PushScreen(ScreenNames.PauseUI);
        _board = Add(UIStyle.Round(new UIButton("BoardButton"), new Vector2(720f - UIStyle.Margin - 54f, 1280f - UIStyle.Margin - 70f), 108f, UIIcon.Board, null, UIStyle.BoardMagenta));
        _board.Click += _ => ThemeBtnClick();
        _boardCount = _board.Add(new UILabel("BoardCount", "0", 26f) { Frame = new UIRect(62f, 70f, 46f, 36f), Outline = 2f });
        _timers = Add(new UINode("PowerupTimers") { Frame = new UIRect(UIStyle.Margin, 240f, 240f, 600f) });
        _countdownStarting = Add(new UILabel("CountdownStarting", "", 44f) { Frame = new UIRect(60f, 420f, 600f, 60f), Outline = 2.5f });
        _countdownLabel = Add(new UILabel("Countdown", "", 160f) { Frame = new UIRect(160f, 480f, 400f, 220f), Color = UIStyle.Yellow, Outline = 5f });
        Slideins = new SlideinPowerups(this);
    }

    /// <summary>
    /// A paused game in focus gets the countdown, and inRun is then left for StepCountdown to set
    /// at its end; otherwise inRun is set here. With no controller the game counts as focused. With
    /// no Game the method stops after the log line, so neither the multiplier nor the pause button
    /// is touched.
    /// </summary>
    public override void Show()
    {
        base.Show();
        var game = Game.Instance;
        if (game == null)
        {
            Log.Error("You must be running the wrong scene");
            return;
        }
        if (game.isPaused && (UIScreenController.Instance?.GameIsFocused ?? true))
        {
            Countdown.Begin();
            _lastRealTime = Time.unscaledTime;
            Log.Info("Resume countdown: 3, 2, 1.");
        }
        else TasksManager.Instance.inRun = true;
        RefreshMultiplier();
        SetPauseButtonVisibility(true);
    }

    /// <summary>
    /// Cancels a countdown cut off by another page and empties both labels, so no old digit stands
    /// there when the HUD returns.
    /// </summary>
    public override void Hide()
    {
        base.Hide();
        RefreshMultiplier();
        Countdown.Cancel();
        _countdownStarting.Text = _countdownLabel.Text = "";
    }

    /// <summary>
    /// A hidden button stays hidden until this is called again; Show does so whenever a Game
    /// exists.
    /// </summary>
    public void SetPauseButtonVisibility(bool visible) => _pause.SetActive(visible);
    public bool IsPauseButtonVisible => _pause.ActiveSelf;

    /// <summary>
    /// Order matters here: the score is calculated before it is compared with the one shown, and
    /// the countdown is stepped before the offers and the board button read the game's state.
    /// Without a Game nothing is updated.
    /// </summary>
    public override void AfterRunStep()
    {
        var game = Game.Instance;
        if (game == null) return;
        var stats = GameStats.Instance;
        RefreshMultiplier();
        if (game.IsInGame.Value) stats.CalculateScore();
        // One buffer serves the score, the coins and the board count in turn, so each text must
        // reach its label before the next one is written over it.
        Span<char> text = stackalloc char[HudText.BufferLength];
        // The label is rewritten only when the score has changed.
        if (stats.score != _lastScore)
        {
            _lastScore = stats.score;
            _score.SetText(text[..HudText.WriteScore(_lastScore, text)]);
        }
        // A negative length means the text did not go into the buffer; the label then takes the
        // string from Counts.Of.
        var coins = Counts.Write(stats.coins, "coin", null, text);
        if (coins >= 0) _coins.SetText(text[..coins]);
        else _coins.Text = Counts.Of(stats.coins, "coin");
        StepCountdown(game);
        // The flag is lowered before the offers show, so raising it once brings them once. On the
        // tutorial track it stays raised, and the offers come when the runner has left it.
        if (game.isReadyForSlideinPowerups && !game.track.IsRunningOnTutorialTrack)
        {
            game.isReadyForSlideinPowerups = false;
            Slideins.ShowPowerups();
        }
        var controller = UIScreenController.Instance;
        // The flag passed is true while the save-me popup is in front or the runner is dead.
        Slideins.Tick(controller?.GetCurrentPopupName() == ScreenNames.SaveMePopup || game.isDead);
        var boards = PlayerInfo.Instance.GetUpgradeAmount(nameof(PropType.helmet));
        // The button needs a board in stock, a living runner and a game in progress. The count
        // below is written even while the button is hidden, so it is right when it appears.
        _board.SetActive(boards >= 1 && !game.isDead && game.IsInGame.Value);
        if (boards.TryFormat(text, out var boardDigits, default, CultureInfo.InvariantCulture)) _boardCount.SetText(text[..boardDigits]);
        RefreshTimers(stats);
    }

    /// <summary>
    /// Moves the countdown on by the real time since the last step: readings of 10.00 and 10.02
    /// give 0.02 s. A clock reading earlier than the last one counts as zero, so the countdown
    /// cannot run backwards.
    /// </summary>
    private void StepCountdown(Game game)
    {
        if (!Countdown.IsCounting) return;
        if (!(UIScreenController.Instance?.GameIsFocused ?? true)) return;
        var now = Time.unscaledTime;
        var ended = Countdown.Step(Math.Max(now - _lastRealTime, 0f));
        _lastRealTime = now;
        if (ended)
        {
            // The labels are emptied and the method returns after resuming; going on would write a
            // digit back over the running game.
            _countdownStarting.Text = _countdownLabel.Text = "";
            game.TriggerPause(false, false);
            game.character.sameLaneTimeStamp = Time.time;
            TasksManager.Instance.inRun = true;
            Log.Info("Run resumed after the countdown.");
            return;
        }
        _countdownStarting.Text = Strings.Get(LanguageKey.INGAME_UI_COUNTDOWN_STARTING);
        _countdownLabel.Text = Countdown.Shown.ToString(CultureInfo.InvariantCulture);
        _countdownLabel.Scale = Countdown.PulseScale;
    }

    /// <summary>
    /// Reads the multiplier afresh from GameStats, so 3 shows as "x3". Show and Hide call it too,
    /// which keeps the badge right outside the run steps.
    /// </summary>
    private void RefreshMultiplier()
    {
        Span<char> text = stackalloc char[HudText.BufferLength];
        _multiplier.SetText(text[..HudText.WriteMultiplier(GameStats.Instance.ScoreMultiplier, text)]);
    }

    /// <summary>The hoverboard button: a board goes up when one can (owned, running, none up or cooling down).</summary>
    public void ThemeBtnClick() => Helmet.Instance?.TryFire();

    /// <summary>Each running power-up as a badge along the left edge: its icon, its name and a bar of its time left.</summary>
    private void RefreshTimers(GameStats stats)
    {
        // The list is emptied and refilled on each step. Power-ups with no time left and the
        // headstart2000 type get no badge.
        var active = _shownTimers;
        active.Clear();
        foreach (var p in stats.GetActivePowerups())
            if (p.timeLeft > 0f && p.type != PropType.headstart2000) active.Add(p);
        while (_timers.Children.Count < active.Count) AddTimer(_timers.Children.Count);
        // Rows are added when there are too few and hidden when there are too many, but not
        // removed here. With three rows and one power-up, row 0 shows and rows 1 and 2 are hidden.
        for (var i = 0; i < _timers.Children.Count; i++)
        {
            var row = _timers.Children[i];
            row.SetActive(i < active.Count);
            if (i >= active.Count) continue;
            var p = active[i];
            // The bar is the time left over the profile's full duration: 5 s of 10 s gives 0.5.
            // The floor of 0.01 prevents a division by zero, and the clamp keeps 12 s of 10 s at a
            // full bar.
            var full = MathF.Max(stats.Profile.PowerupDuration(p.type), 0.01f);
            row.Find<UISprite>("Icon")!.Icon = IconOf(p.type);
            row.Find<UILabel>("Name")!.Text = PowerupName(p.type);
            row.Find<UIProgressBar>("Time")!.Value = Math.Clamp(p.timeLeft / full, 0f, 1f);
        }
    }

    /// <summary>
    /// Rows stand 84 apart and are 72 high, so row 2 starts at 168 and a gap of 12 remains. Seven
    /// rows fit the 600-high node (6 x 84 + 72 = 576). RefreshTimers finds the children by the
    /// names given here, so a renamed child would make it fail on null.
    /// </summary>
    private void AddTimer(int index)
    {
        var row = _timers.Add(new UISprite("Timer" + index) { Frame = new UIRect(0f, index * 84f, 230f, 72f), Color = UIStyle.Panel, Radius = 36f, ShadowStrength = 0.25f, ShadowOffset = 4f });
        row.Add(new UISprite("Icon", UIShape.Icon) { Frame = new UIRect(12f, 12f, 48f, 48f), Color = UIStyle.Yellow });
        row.Add(new UILabel("Name", "", UIStyle.SmallSize) { Frame = new UIRect(68f, 6f, 150f, 30f), Align = UIAlign.Left });
        row.Add(new UIProgressBar("Time") { Frame = new UIRect(68f, 42f, 146f, 14f) });
    }

    /// <summary>
    /// A type without an entry shows its enum name, so a new power-up still gets a readable badge
    /// before it is added here.
    /// </summary>
    public static string PowerupName(PropType type) => type switch
    {
        PropType.flypack => "Jetpack",
        PropType.coinmagnet => "Magnet",
        PropType.doubleMultiplier => "2x Score",
        PropType.shield => "Shield",
        PropType.helmet => "Board",
        _ => type.ToString(),
    };

    /// <summary>
    /// Types without an entry get the star, the same icon as doubleMultiplier, so a new power-up
    /// needs its own line to be told apart.
    /// </summary>
    private static UIIcon IconOf(PropType type) => type switch
    {
        PropType.flypack => UIIcon.Bolt,
        PropType.coinmagnet => UIIcon.Magnet,
        PropType.doubleMultiplier => UIIcon.Star,
        PropType.shield => UIIcon.Shield,
        PropType.helmet => UIIcon.Board,
        _ => UIIcon.Star,
    };
}
