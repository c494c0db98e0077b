using System.Globalization;
using Tovrin.Engine;
using Tovrin.Text;

namespace Tovrin.Run;

/// <summary>
/// A minimal in-run display and menu prompt until the game's screens exist: score, coins, meters and the
/// multiplier during a run; "Press Space to run" (and the last result) in the menu, laid out on the
/// overlay's canvas. It recomputes the score every frame of a run, starts the next run from the menu,
/// and pauses with P or Escape.
/// </summary>
public sealed class RunHud : Behaviour
{
    public const string StartPrompt = "Press Space to run";

    private static readonly Color Ink = new(1f, 1f, 1f);
    private static readonly Color Shade = new(0f, 0f, 0f, 0.45f);
    private static readonly Color Gold = new(1f, 0.85f, 0.2f);

    private int _lastScore = -1;
    private int _lastCoins;
    private float _lastMeters;

    /// <summary>Draw nothing (tests that only need the score step).</summary>
    public bool Hidden;

    protected override void Update()
    {
        var game = Game.Instance;
        if (game == null) return;
        var stats = GameStats.Instance;

        if (game.IsInTopMenu.Value)
        {
            if (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter) || Input.GetMouseButtonUp(0))
            {
                SaveMeManager.ResetSaveMeForNewRun();
                game.StartNewRun();
                return;
            }
            if (!Hidden) DrawMenu();
            return;
        }

        if (!game.IsInGame.Value) return;
        if (Input.GetKeyDown(Key.P) || Input.GetKeyDown(Key.Escape)) game.TriggerPause(!game.isPaused, false);
        stats.CalculateScore();
        _lastScore = stats.score;
        _lastCoins = stats.coins;
        _lastMeters = stats.meters;
        if (!Hidden) DrawRun(game, stats);
    }

    /// <summary>The menu's line about the run before: "Last run: 1 point, 3 m, 1 coin".</summary>
    public static string LastRunLine(int score, float meters, int coins) =>
        $"Last run: {Counts.Of(score, "point")}, {Counts.Number((long)MathF.Round(meters))} m, {Counts.Of(coins, "coin")}";

    // The HUD's numbers change every few frames at most: their lines are kept until they do.
    private readonly CachedText _scoreText = new(n => n.ToString(CultureInfo.InvariantCulture));
    private readonly CachedText _metersText = new(n => Counts.Number(n) + " m");
    private readonly CachedText _coinsText = new(n => Counts.Of(n, "coin"));
    private readonly CachedText _multiplierText = new(n => "x" + n.ToString(CultureInfo.InvariantCulture));

    private void DrawRun(Game game, GameStats stats)
    {
        const float w = Overlay.CanvasWidth, m = Overlay.SafeMargin;
        Overlay.Rect(0, 0, w, 96, Shade);
        Overlay.Text(_scoreText.For(stats.score), w - m, 12, 48, Ink, TextAlign.Right);
        Overlay.Text(_metersText.For((long)MathF.Round(stats.meters)), w - m, 62, 26, Ink, TextAlign.Right);
        Overlay.Text(_coinsText.For(stats.coins), m, 14, 32, Gold);
        Overlay.Text(_multiplierText.For(stats.ScoreMultiplier), m, 56, 28, Ink);
        if (game.isPaused)
        {
            Overlay.Rect(0, 0, w, Overlay.CanvasHeight, Shade);
            Overlay.Text("Paused - press P to go on", w / 2f, Overlay.CanvasHeight / 2f - 20, 40, Ink, TextAlign.Center);
        }
    }

    private (int, float, int) _menuLineFor;
    private string? _menuLine;

    private void DrawMenu()
    {
        if (_lastScore < 0) { AddMenu(lastRunLine: null); return; }
        // The last run does not change while the title shows: its line is made once.
        var run = (_lastScore, _lastMeters, _lastCoins);
        if (_menuLine == null || run != _menuLineFor) { _menuLine = LastRunLine(_lastScore, _lastMeters, _lastCoins); _menuLineFor = run; }
        AddMenu(_menuLine);
    }

    /// <summary>The title's overlay: the name, and at the bottom the last run, the prompt and how to steer.</summary>
    public static void AddMenu((int Score, float Meters, int Coins)? lastRun) =>
        AddMenu(lastRun is { } last ? LastRunLine(last.Score, last.Meters, last.Coins) : null);

    private static void AddMenu(string? lastRunLine)
    {
        const float w = Overlay.CanvasWidth, band = 1024f;
        Overlay.Text("TOVRIN", w / 2f, 90, 96, Gold, TextAlign.Center);
        Overlay.Text("run the rails", w / 2f, 196, 30, Ink, TextAlign.Center);
        Overlay.Rect(0, band, w, 200, Shade);
        if (lastRunLine != null)
            Overlay.Text(lastRunLine, w / 2f, band + 20, 28, Ink, TextAlign.Center);
        Overlay.Text(StartPrompt, w / 2f, band + 72, 46, Gold, TextAlign.Center);
        Overlay.Text("arrows or WASD to steer, swipe with the mouse", w / 2f, band + 140, 24, Ink, TextAlign.Center);
    }
}
