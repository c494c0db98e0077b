using System.Numerics;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Profile;
using Tovrin.Run;
using Tovrin.Text;
using Tovrin.UI.Popups;

namespace Tovrin.UI.Screens;

/// <summary>
/// The main menu: coins, keys and boards along the top, the title, the big play button, the free gift
/// with its cool-down and the entries to missions, the daily challenge, the leaderboard and settings, and
/// the shops in the footer. Each time it shows it decides the one-off popups; play starts a run
/// (sometimes with a free headstart or score booster offered first).
/// </summary>
[UITemplate("Prefabs/screens/FrontUI")]
public sealed class MainScreen : UIBaseScreen
{
    public const float FreeItemChance = 0.3f;
    public const string StartPrompt = "Press Enter to play";

    private readonly UILabel _coins, _keys, _boards, _best, _lastRun, _freeDelay;
    private readonly UIButton _play, _gift;
    private readonly Rng _rng = Rng.CreateIndependent(9301);
    private int _showTimes;
    private float _breath;

    public MainScreen() : base(ScreenNames.FrontUI)
    {
        AnimateOnShow = false;
        _coins = UIStyle.Pill(this, UIIcon.Coin, "0", new UIRect(UIStyle.Margin, UIStyle.Margin, 200f, 64f), UIStyle.CoinGold, "Coins");
        _keys = UIStyle.Pill(this, UIIcon.Key, "0", new UIRect(UIStyle.Margin + 214f, UIStyle.Margin, 150f, 64f), UIStyle.KeyCyan, "Keys");
        _boards = UIStyle.Pill(this, UIIcon.Board, "0", new UIRect(UIStyle.Margin + 378f, UIStyle.Margin, 150f, 64f), UIStyle.BoardMagenta, "Boards");
        var settings = Add(UIStyle.Round(new UIButtonChangeScreen("Settings", null, UIButtonChangeScreen.ScreenChangeType.QueuePopup, ScreenNames.SettingsPopup),
            new Vector2(720f - UIStyle.Margin - 40f, UIStyle.Margin + 32f), 80f, UIIcon.Gear));
        settings.LayoutContent();

        var title = UIStyle.Title(this, "TOVRIN", 150f, 112f, 600f);
        title.Outline = 5f;
        UIStyle.Label(this, "run the rails", new UIRect(60f, 290f, 600f, 44f), UIStyle.BodySize + 2f, UIStyle.Ink).Shadow = true;
        _best = UIStyle.Label(this, "", new UIRect(60f, 336f, 600f, 40f), UIStyle.SmallSize + 4f, UIStyle.Ink);
        _best.Shadow = true;
        _lastRun = UIStyle.Label(this, "", new UIRect(40f, 740f, 640f, 40f), UIStyle.SmallSize + 2f, UIStyle.Ink);
        _lastRun.Outline = 2f;

        _play = Add(UIStyle.Primary(new UIButton("Play", "PLAY"), new UIRect(170f, 796f, 380f, 120f)));
        _play.Label.FontSize = 60f;
        _play.Radius = 30f;
        _play.Icon = UIIcon.Play;
        _play.IsDefaultFocus = true;
        _play.LayoutContent();
        _play.Click += _ => TapStartOnClick();

        var row = new (string Name, UIIcon Icon, UIButtonChangeScreen.ScreenChangeType Type, string Caption)[]
        {
            (ScreenNames.TaskPopup, UIIcon.Missions, UIButtonChangeScreen.ScreenChangeType.QueuePopup, Strings.Get(LanguageKey.FRONT_UI_TASKS)),
            (ScreenNames.DailyChallengePopup, UIIcon.Calendar, UIButtonChangeScreen.ScreenChangeType.QueuePopup, "Daily"),
            (ScreenNames.TopRunUI, UIIcon.Trophy, UIButtonChangeScreen.ScreenChangeType.PushScreen, Strings.Get(LanguageKey.FRONT_UI_LEADERBOARD)),
        };
        for (var i = 0; i < row.Length; i++)
        {
            var center = new Vector2(120f + i * 120f, 990f);
            Add(UIStyle.Round(new UIButtonChangeScreen(row[i].Name + "Button", null, row[i].Type, row[i].Name), center, 84f, row[i].Icon)).LayoutContent();
            UIStyle.Label(this, row[i].Caption, new UIRect(center.X - 60f, center.Y + 44f, 120f, 28f), UIStyle.SmallSize, UIStyle.Ink).Outline = 2f;
        }
        var giftCenter = new Vector2(120f + 3.5f * 120f, 990f);
        _gift = Add(UIStyle.Round(new UIButton("FreeRewardBtn"), giftCenter, 96f, UIIcon.Gift, UIStyle.Good));
        _gift.Click += _ => FreeRewardOnClick();
        UIStyle.Label(this, Strings.Get(LanguageKey.FRONT_UI_FREE_GIFT), new UIRect(giftCenter.X - 80f, giftCenter.Y + 50f, 160f, 28f), UIStyle.SmallSize, UIStyle.Ink).Outline = 2f;
        _freeDelay = UIStyle.Label(this, "", new UIRect(giftCenter.X - 70f, giftCenter.Y - 84f, 140f, 32f), UIStyle.SmallSize + 2f, UIStyle.Yellow);
        _freeDelay.Outline = 2f;

        FooterPrefab = () => new UIFooterHandler();
    }

    public string FreeDelayTime => _freeDelay.Text ?? "";
    public string LastRunText => _lastRun.Text ?? "";

    public override void Show()
    {
        base.Show();
        var controller = UIScreenController.Instance;
        var decision = MenuPopups.Decide(PlayerInfo.Instance, DateTime.UtcNow, _showTimes);
        foreach (var name in decision.Queued) controller?.QueuePopup(name);
        if (decision.EndsShow) return;
        if (decision.Pushed is { } pushed) controller?.PushScreen(pushed);
        Refresh();
        _showTimes++;
    }

    protected override void OnUpdate(float deltaSeconds)
    {
        // The one thing that moves on a still menu: PLAY breathes.
        _breath += deltaSeconds;
        _play.Scale = 1f + 0.015f + 0.015f * MathF.Sin(_breath * MathF.Tau / 1.8f);
        Refresh();
    }

    private void Refresh()
    {
        var profile = PlayerInfo.Instance;
        _coins.Text = UIStyle.Number(profile.amountOfCoins);
        _keys.Text = UIStyle.Number(profile.amountOfKeys);
        _boards.Text = UIStyle.Number(profile.GetUpgradeAmount(nameof(PropType.helmet)));
        _best.Text = profile.highestScore > 0 ? "Best " + UIStyle.Number(profile.highestScore) : "";
        var stats = GameStats.Instance;
        _lastRun.Text = stats.score > 0 || stats.meters > 0 ? LastRunLine(stats.score, stats.meters, stats.coins) : StartPrompt;
        var clock = FreeGiftClock.Current;
        var now = DateTime.Now;
        _freeDelay.Text = clock.IsCoolingDownOver(now) ? "" : clock.GetCoolingDownTime(now);
    }

    /// <summary>The menu's line about the run before: "Last run: 1 point, 3 m, 1 coin".</summary>
    public static string LastRunLine(int score, float meters, int coins) =>
        $"Last run: {Counts.Of(score, "point")}, {Counts.Number((long)MathF.Round(meters))} m, {Counts.Of(coins, "coin")}";

    /// <summary>Play: sometimes a free headstart or score booster is offered first, when the network is up.</summary>
    public void TapStartOnClick()
    {
        Log.Info("Play pressed on the menu.");
        var controller = UIScreenController.Instance;
        if (controller != null && PlayerInfo.Instance.tutorialCompleted && controller.CheckNetwork() && _rng.Range(0f, 1f) < FreeItemChance)
        {
            FreeRewardOffer.Next = new FreeRewardOffer(_rng.Range(0, 2) == 0 ? PropType.headstart2000 : PropType.scorebooster, StartGame);
            controller.QueuePopup(ScreenNames.GetFreeRewardPopup);
            return;
        }
        StartGame();
    }

    /// <summary>Starts a run: the HUD shows and the revive price starts at one key.</summary>
    public static void StartGame()
    {
        var controller = UIScreenController.Instance;
        var game = Game.Instance;
        if (game == null)
        {
            controller?.PushScreen(ScreenNames.GameoverUI);
            return;
        }
        game.StartNewRun();
        if (controller?.GetTopScreenName() != ScreenNames.IngameUI) controller?.PushScreen(ScreenNames.IngameUI);
        SaveMeManager.ResetSaveMeForNewRun();
    }

    public void FreeRewardOnClick()
    {
        var controller = UIScreenController.Instance;
        var clock = FreeGiftClock.Current;
        if (controller == null || !clock.IsCoolingDownOver(DateTime.Now)) return;
        if (!controller.CheckNetwork())
        {
            controller.QueuePopup(ScreenNames.NoNetworkPopup);
            return;
        }
        FreeRewardOffer.Next = new FreeRewardOffer(_rng.Range(0, 2) == 0 ? PropType.coinmagnet : PropType.gem, () => clock.SetFreeTime(DateTime.Now));
        controller.QueuePopup(ScreenNames.GetFreeRewardPopup);
    }
}
