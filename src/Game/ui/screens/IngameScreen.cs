using System.Globalization;
using Tovrin.Common;
using Tovrin.Engine;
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
/// time before a paused run goes on.
/// </summary>
public sealed class IngameScreen : LoopScreen
{
    public override string Name => LoopScreens.IngameUI;

    public readonly ResumeCountdown Countdown = new();
    public string scoreLabel { get; private set; } = HudText.Score(0);
    public string coinLabel { get; private set; } = "0";
    public string multiplierLabel { get; private set; } = "x1";
    private int _score = -1;
    private float _lastRealTime;
    private ScreenButton _pause = null!, _board = null!;
    private readonly SlideinPowerups _slideins = new();

    public override void Init()
    {
        _pause = Button("", 32, 132, 96, 96, () => Controller.PushScreen(LoopScreens.PauseUI), ScreenButton.Look.Round);
        _board = Button("BOARD", 568, 1130, 120, 96, ThemeBtnClick, ScreenButton.Look.Round);
        _slideins.Init(this);
    }

    public override void Show()
    {
        base.Show();
        var game = Game.Instance;
        if (game == null)
        {
            Log.Error("You must be running the wrong scene");
            return;
        }
        if (game.isPaused) StartCountdown();
        else TasksManager.Instance.inRun = true;
        RefreshMultiplier();
        SetPauseButtonVisibility(true);
    }

    public override void Hide()
    {
        base.Hide();
        Countdown.Cancel();
    }

    public void SetPauseButtonVisibility(bool visible) => _pause.Visible = visible;
    public bool IsPauseButtonVisible => _pause.Visible;

    private void StartCountdown()
    {
        Countdown.Begin();
        _lastRealTime = Time.unscaledTime;
    }

    public override void Tick()
    {
        var game = Game.Instance;
        if (game == null) return;
        var stats = GameStats.Instance;
        RefreshMultiplier();
        stats.CalculateScore();
        if (stats.score != _score)
        {
            _score = stats.score;
            scoreLabel = HudText.Score(_score);
        }
        coinLabel = Counts.Of(stats.coins, "coin");

        if (Countdown.IsCounting)
        {
            var now = Time.unscaledTime;
            var ended = Countdown.Step(Math.Max(now - _lastRealTime, 0f));
            _lastRealTime = now;
            if (ended)
            {
                game.TriggerPause(false, false);
                game.character.sameLaneTimeStamp = Time.time;
                Log.Info("Run resumed after the countdown.");
            }
        }

        if (game.isReadyForSlideinPowerups && !game.track.IsRunningOnTutorialTrack)
        {
            game.isReadyForSlideinPowerups = false;
            _slideins.ShowPowerups();
        }
        _slideins.Tick(Controller.GetCurrentPopupName() == LoopScreens.SaveMePopupName || game.isDead);
        _board.Visible = PlayerInfo.Instance.GetUpgradeAmount(nameof(PropType.helmet)) >= 1 && !game.isDead;
        _board.Caption = PlayerInfo.Instance.GetUpgradeAmount(nameof(PropType.helmet)).ToString(CultureInfo.InvariantCulture);
    }

    private void RefreshMultiplier() => multiplierLabel = HudText.Multiplier(GameStats.Instance.ScoreMultiplier);

    /// <summary>The hoverboard button: only while running, with a board owned and none up already.</summary>
    public void ThemeBtnClick()
    {
        var game = Game.Instance;
        if (game == null || game.CharacterState != game.running) return;
        if (PlayerInfo.Instance.GetUpgradeAmount(nameof(PropType.helmet)) < 1) return;
        if (Helmet.Instance is not { } helmet || helmet.isActive) return;
        game.attachment.Add(helmet);
    }

    public override bool Back()
    {
        Controller.PushScreen(LoopScreens.PauseUI);
        return true;
    }

    public override void Draw()
    {
        const float m = 32f;
        var stats = GameStats.Instance;
        Draw2D.Outlined(scoreLabel, Draw2D.W - m, m, 56, Palette.White, TextAlign.Right);
        Overlay.Rect(Draw2D.W - m - 250f, m + 76f, 36f, 36f, Palette.Coin);
        Draw2D.Outlined(coinLabel, Draw2D.W - m, m + 70f, 44, Palette.Coin, TextAlign.Right);
        Draw2D.Card(m, m, 120f, 76f, Palette.Yellow);
        Draw2D.Centred(multiplierLabel, m + 60f, m + 14f, 44, Palette.DarkBlue);
        DrawPowerupTimers(stats);
        _slideins.Draw();
        base.Draw();
        if (_pause.Visible)
        {
            Overlay.Rect(_pause.X + 30f, _pause.Y + 26f, 12f, 44f, Palette.White);
            Overlay.Rect(_pause.X + 54f, _pause.Y + 26f, 12f, 44f, Palette.White);
        }
        if (Countdown.IsCounting)
        {
            Draw2D.Outlined(Strings.Get(LanguageKey.INGAME_UI_COUNTDOWN_STARTING), Draw2D.W / 2f, 470f, 40, Palette.White, TextAlign.Center);
            var size = 140f * Countdown.PulseScale;
            Draw2D.Outlined(Countdown.Shown.ToString(CultureInfo.InvariantCulture), Draw2D.W / 2f, 560f - size / 2f + 70f, size, Palette.Yellow, TextAlign.Center);
        }
    }

    /// <summary>Each running power-up as a badge along the left edge with its seconds left and a bar.</summary>
    private static void DrawPowerupTimers(GameStats stats)
    {
        var y = 260f;
        foreach (var p in stats.GetActivePowerups())
        {
            if (p.timeLeft <= 0f && p.type != PropType.helmet) continue;
            var full = MathF.Max(stats.Profile.PowerupDuration(p.type), 0.01f);
            var share = Math.Clamp(p.timeLeft / full, 0f, 1f);
            Draw2D.Card(32f, y, 190f, 64f, Palette.Panel);
            Overlay.Rect(44f, y + 12f, 40f, 40f, ColourOf(p.type));
            Overlay.Text(PowerupName(p.type), 94f, y + 6f, 22, Palette.White);
            Overlay.Rect(94f, y + 40f, 116f, 10f, new Color(1f, 1f, 1f, 0.2f));
            Overlay.Rect(94f, y + 40f, 116f * share, 10f, ColourOf(p.type));
            y += 76f;
        }
    }

    public static string PowerupName(PropType type) => type switch
    {
        PropType.flypack => "Jetpack",
        PropType.coinmagnet => "Magnet",
        PropType.doubleMultiplier => "2x Score",
        PropType.shield => "Shield",
        PropType.helmet => "Board",
        PropType.headstart2000 => "Headstart",
        _ => type.ToString(),
    };

    private static Color ColourOf(PropType type) => type switch
    {
        PropType.flypack => Palette.Warn,
        PropType.coinmagnet => Palette.Key,
        PropType.doubleMultiplier => Palette.Yellow,
        PropType.shield => Palette.Good,
        PropType.helmet => Palette.Board,
        _ => Palette.White,
    };
}
