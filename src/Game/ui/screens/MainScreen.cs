using System.Globalization;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Run;
using Tovrin.Text;
using Tovrin.UI.Popups;

namespace Tovrin.UI.Screens;

/// <summary>
/// The main menu: coins, keys and boards along the top, the title, the big play button, the free gift
/// with its cool-down and the entries to missions, the daily challenge, the leaderboard, settings and the
/// shops. Each time it shows it decides the one-off popups; play starts a run (sometimes with a free
/// headstart or score booster offered first).
/// </summary>
public sealed class MainScreen : LoopScreen
{
    public const float FreeItemChance = 0.3f;
    public override string Name => LoopScreens.FrontUI;

    private int _showTimes;
    private readonly Rng _rng = Rng.CreateIndependent(9301);
    private ScreenButton _gift = null!;
    public string FreeDelayTime { get; private set; } = "";

    public override void Init()
    {
        Button("PLAY", 160, 560, 400, 130, TapStartOnClick);
        const float w = 124f, gap = 10f, row = 724f;
        Button(Strings.Get(LanguageKey.FRONT_UI_TASKS), 30, row, w, 96, () => Controller.QueuePopup("Task_Popup"), ScreenButton.Look.Round);
        Button("Daily", 30 + (w + gap), row, w, 96, () => Controller.QueuePopup("DailyChallengePopup"), ScreenButton.Look.Round);
        Button("Top runs", 30 + 2 * (w + gap), row, w, 96, () => Controller.PushScreen("TopRunUI"), ScreenButton.Look.Round);
        Button("Settings", 30 + 3 * (w + gap), row, w, 96, () => Controller.QueuePopup("SettingsPopup"), ScreenButton.Look.Round);
        _gift = Button("Gift", 30 + 4 * (w + gap), row, w, 96, FreeRewardOnClick, ScreenButton.Look.Round);
        Button("Runners", 40, 1110, 150, 100, () => Controller.PushScreen("CharacterScreen"), ScreenButton.Look.Secondary);
        Button("Boards", 200, 1110, 150, 100, () => Controller.PushScreen("HelmScreen"), ScreenButton.Look.Secondary);
        Button("Upgrades", 360, 1110, 150, 100, () => Controller.PushScreen("UpgradesUI_shop"), ScreenButton.Look.Secondary);
        Button("Shop", 520, 1110, 160, 100, () => Controller.PushScreen("CoinsUI_shop"), ScreenButton.Look.Secondary);
    }

    public override void Show()
    {
        base.Show();
        var decision = MenuPopups.Decide(PlayerInfo.Instance, DateTime.UtcNow, _showTimes);
        foreach (var name in decision.Queued) Controller.QueuePopup(name);
        if (decision.EndsShow) return;
        if (decision.Pushed is { } pushed) Controller.PushScreen(pushed);
        _showTimes++;
    }

    public override void Tick()
    {
        var clock = FreeGiftClock.Current;
        var now = DateTime.Now;
        FreeDelayTime = clock.IsCoolingDownOver(now) ? "" : clock.GetCoolingDownTime(now);
        _gift.Caption = FreeDelayTime.Length > 0 ? FreeDelayTime : "Ready!";
    }

    /// <summary>Play: sometimes a free headstart or score booster is offered first, when the network is up.</summary>
    public void TapStartOnClick()
    {
        if (PlayerInfo.Instance.tutorialCompleted && Network.IsReachable && _rng.Range(0f, 1f) < FreeItemChance)
        {
            var popup = Controller.Get<GetFreeRewardPopup>(GetFreeRewardPopup.PopupName)!;
            popup.Offer(_rng.Range(0, 2) == 0 ? PropType.headstart2000 : PropType.scorebooster, StartGame);
            Controller.QueuePopup(GetFreeRewardPopup.PopupName);
            return;
        }
        StartGame();
    }

    /// <summary>Starts a run: the HUD shows and the revive price starts at one key.</summary>
    public void StartGame()
    {
        var game = Game.Instance;
        if (game == null)
        {
            Controller.PushScreen(LoopScreens.GameoverUI);
            return;
        }
        SaveMeManager.ResetSaveMeForNewRun();
        game.StartNewRun();
        if (Controller.GetTopScreenName() != LoopScreens.IngameUI) Controller.PushScreen(LoopScreens.IngameUI);
    }

    public void FreeRewardOnClick()
    {
        var clock = FreeGiftClock.Current;
        if (!clock.IsCoolingDownOver(DateTime.Now)) return;
        if (!Network.IsReachable)
        {
            Controller.QueuePopup(NoNetworkPopup.PopupName);
            return;
        }
        var popup = Controller.Get<GetFreeRewardPopup>(GetFreeRewardPopup.PopupName)!;
        popup.Offer(_rng.Range(0, 2) == 0 ? PropType.coinmagnet : PropType.gem, () => clock.SetFreeTime(DateTime.Now));
        Controller.QueuePopup(GetFreeRewardPopup.PopupName);
    }

    public override bool Confirm()
    {
        TapStartOnClick();
        return true;
    }

    public override bool Back()
    {
        Controller.QueuePopup("ExitPopup");
        return true;
    }

    public const string StartPrompt = "Press Enter to play";

    /// <summary>The menu's line about the run before: "Last run: 1 point, 3 m, 1 coin".</summary>
    public static string LastRunLine(int score, float meters, int coins) =>
        $"Last run: {Counts.Of(score, "point")}, {Counts.Number((long)MathF.Round(meters))} m, {Counts.Of(coins, "coin")}";

    /// <summary>The title's texts: the name, the last run (when there was one), the prompt and how to steer.</summary>
    public static void AddTitle((int Score, float Meters, int Coins)? lastRun)
    {
        Draw2D.Outlined("TOVRIN", 360, 120, 110, Palette.Yellow, TextAlign.Center);
        Draw2D.Outlined("run the rails", 360, 250, 36, Palette.White, TextAlign.Center);
        if (lastRun is { } last)
            Draw2D.Outlined(LastRunLine(last.Score, last.Meters, last.Coins), 360, 500, 26, Palette.White, TextAlign.Center);
        Draw2D.Outlined(StartPrompt + "  -  arrows to steer", 360, 1234, 22, Palette.White90, TextAlign.Center);
    }

    public override void Draw()
    {
        var p = PlayerInfo.Instance;
        Draw2D.Badge(32, 32, 200, Palette.Coin, p.amountOfCoins.ToString("N0", CultureInfo.InvariantCulture));
        Draw2D.Badge(252, 32, 200, Palette.Key, p.amountOfKeys.ToString(CultureInfo.InvariantCulture));
        Draw2D.Badge(472, 32, 216, Palette.Board, p.GetUpgradeAmount(nameof(PropType.helmet)).ToString(CultureInfo.InvariantCulture));
        var stats = GameStats.Instance;
        AddTitle(p.numberOfRuns > 0 ? (stats.score, stats.meters, stats.coins) : null);
        if (p.highestScore > 0)
            Draw2D.Outlined("Best " + p.highestScore.ToString("N0", CultureInfo.InvariantCulture), 360, 340, 30, Palette.White, TextAlign.Center);
        base.Draw();
    }
}

/// <summary>Whether the game can reach the network; the desktop counts as connected unless told otherwise.</summary>
public static class Network
{
    public static bool IsReachable
    {
        get => HostContext.Current.Services.GetOrAdd<NetworkState>().Reachable;
        set => HostContext.Current.Services.GetOrAdd<NetworkState>().Reachable = value;
    }

    private sealed class NetworkState { public bool Reachable = true; }
}
