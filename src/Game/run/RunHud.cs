using System.Globalization;
using Tovrin.Engine;
using Tovrin.Text;

namespace Tovrin.Run;

/// <summary>
/// A minimal in-run display and menu prompt until the game's screens exist: score, coins, meters and the
/// multiplier during a run; "Press Space to run" (and the last result) in the menu. It recomputes the
/// score every frame of a run, starts the next run from the menu, and pauses with P or Escape.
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

    private static string N(float v) => v.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>The menu's line about the run before: "Last run: 1 point, 3 m, 1 coin".</summary>
    public static string LastRunLine(int score, float meters, int coins) =>
        $"Last run: {Counts.Of(score, "point")}, {Counts.Number((long)MathF.Round(meters))} m, {Counts.Of(coins, "coin")}";

    private void DrawRun(Game game, GameStats stats)
    {
        var w = Camera.ScreenWidth;
        Overlay.Rect(0, 0, w, 64, Shade);
        Overlay.Text(stats.score.ToString(CultureInfo.InvariantCulture), w - 16, 10, 30, Ink, TextAlign.Right);
        Overlay.Text(N(stats.meters) + " m", w - 16, 42, 18, Ink, TextAlign.Right);
        Overlay.Text(Counts.Of(stats.coins, "coin"), 16, 10, 22, Gold);
        Overlay.Text("x" + stats.ScoreMultiplier.ToString(CultureInfo.InvariantCulture), 16, 38, 20, Ink);
        if (game.isPaused)
        {
            Overlay.Rect(0, 0, w, Camera.ScreenHeight, Shade);
            Overlay.Text("Paused - press P to go on", w / 2f, Camera.ScreenHeight / 2f, 28, Ink, TextAlign.Center);
        }
    }

    private void DrawMenu()
    {
        var w = Camera.ScreenWidth;
        var h = Camera.ScreenHeight;
        Overlay.Text("TOVRIN", w / 2f, h * 0.07f, 64, Gold, TextAlign.Center);
        Overlay.Text("run the rails", w / 2f, h * 0.07f + 74, 22, Ink, TextAlign.Center);
        Overlay.Rect(0, h * 0.8f, w, 150, Shade);
        if (_lastScore >= 0)
        {
            Overlay.Text(LastRunLine(_lastScore, _lastMeters, _lastCoins),
                w / 2f, h * 0.8f + 16, 20, Ink, TextAlign.Center);
        }
        Overlay.Text(StartPrompt, w / 2f, h * 0.8f + 56, 34, Gold, TextAlign.Center);
        Overlay.Text("arrows or WASD to steer, swipe with the mouse", w / 2f, h * 0.8f + 104, 18, Ink, TextAlign.Center);
    }
}
