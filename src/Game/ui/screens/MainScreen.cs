using System.Numerics;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Run;
using Tovrin.Text;
using Tovrin.UI.Hints;
using Tovrin.UI.Popups;

namespace Tovrin.UI.Screens;

/// <summary>
/// The main menu: coins, keys and boards along the top, the title, the big play button, the free gift
/// with its cool-down and the entries to missions, the daily challenge, the leaderboard and settings, and
/// the shops in the footer. Each time it shows it decides the one-off popups and hints; play starts a run
/// (sometimes with a free headstart or score booster offered first). The first time it comes into view
/// its buttons pop in after half a second, and the popups set aside meanwhile come back once they have;
/// every later time they come back at once.
/// </summary>
[UITemplate("Prefabs/screens/FrontUI")]
public sealed class MainScreen : UIBaseScreen
{
    public const float FreeItemChance = 0.3f;
    public const string StartPrompt = "Press Enter to play";
    /// <summary>How long the first menu waits before its buttons pop in.</summary>
    public const float EntryDelay = 0.5f;

    private readonly UILabel _coins, _keys, _boards, _best, _lastRun, _freeDelay;
    private readonly UIButton _play, _gift;
    private readonly Rng _rng = Rng.CreateIndependent(9301);
    private readonly List<UINode> _objectsToTween = new();
    private int _showTimes;
    private float _breath;
    private bool _hasTriggeredTweens;
    private float _entryIn = -1f;

    public MainScreen() : base(ScreenNames.FrontUI)
    {
        AnimateOnShow = false;
        _coins = UIStyle.Pill(this, UIIcon.Coin, "0", new UIRect(UIStyle.Margin, UIStyle.Margin, 200f, 64f), UIStyle.CoinGold, "Coins");
        _keys = UIStyle.Pill(this, UIIcon.Key, "0", new UIRect(UIStyle.Margin + 214f, UIStyle.Margin, 150f, 64f), UIStyle.KeyCyan, "Keys");
        _boards = UIStyle.Pill(this, UIIcon.Board, "0", new UIRect(UIStyle.Margin + 378f, UIStyle.Margin, 150f, 64f), UIStyle.BoardMagenta, "Boards");
        var settings = Add(UIStyle.Round(new UIButtonChangeScreen("Settings", null, UIButtonChangeScreen.ScreenChangeType.QueuePopup, ScreenNames.SettingsPopup),
            new Vector2(720f - UIStyle.Margin - 40f, UIStyle.Margin + 32f), 80f, UIIcon.Gear));
        settings.LayoutContent();
        _objectsToTween.Add(settings);

        var title = UIStyle.Title(this, "TOVRIN", 150f, 112f, 600f);
        title.Outline = 5f;
        UIStyle.Label(this, "run the rails", new UIRect(60f, 290f, 600f, 44f), UIStyle.BodySize + 2f, UIStyle.Ink).Shadow = true;
        _best = UIStyle.Label(this, "", new UIRect(60f, 336f, 600f, 40f), UIStyle.SmallSize + 4f, UIStyle.Ink);
        _best.Shadow = true;
        _lastRun = UIStyle.Label(this, "", new UIRect(140f, 600f, 440f, 40f), UIStyle.SmallSize + 2f, UIStyle.Ink);
        _lastRun.Outline = 2f;

        // Above the idle runner, who stands at the foot of the page.
        _play = Add(UIStyle.Primary(new UIButton("Play", "PLAY"), new UIRect(170f, 650f, 380f, 120f)));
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
            var entry = Add(UIStyle.Round(new UIButtonChangeScreen(row[i].Name + "Button", null, row[i].Type, row[i].Name), center, 84f, row[i].Icon));
            entry.LayoutContent();
            _objectsToTween.Add(entry);
            UIStyle.Label(this, row[i].Caption, new UIRect(center.X - 60f, center.Y + 44f, 120f, 28f), UIStyle.SmallSize, UIStyle.Ink).Outline = 2f;
        }
        // The side column: the pages a player visits now and then (awards, friends, free coins).
        var side = new (string Name, UIIcon Icon, string Caption)[]
        {
            (ScreenNames.AwardsScreen, UIIcon.Medal, Strings.Get(LanguageKey.AWARDS_TITLE)),
            (ScreenNames.FriendsUI, UIIcon.Friends, Strings.Get(LanguageKey.FRONT_UI_FRIENDS)),
            (ScreenNames.EarnCoinsScreen, UIIcon.Coin, Strings.Get(LanguageKey.FRONT_UI_FREE_COINS)),
        };
        for (var i = 0; i < side.Length; i++)
        {
            var center = new Vector2(720f - UIStyle.Margin - 44f, 430f + i * 110f);
            var entry = Add(UIStyle.Round(new UIButtonChangeScreen(side[i].Name + "Button", null, UIButtonChangeScreen.ScreenChangeType.PushScreen, side[i].Name), center, 72f, side[i].Icon,
                iconColor: side[i].Icon == UIIcon.Coin ? UIStyle.CoinGold : null));
            entry.LayoutContent();
            _objectsToTween.Add(entry);
            UIStyle.Label(this, side[i].Caption, new UIRect(center.X - 64f, center.Y + 38f, 128f, 28f), UIStyle.SmallSize, UIStyle.Ink).Outline = 2f;
        }
        var giftCenter = new Vector2(120f + 3.5f * 120f, 990f);
        _gift = Add(UIStyle.Round(new UIButton("FreeRewardBtn"), giftCenter, 96f, UIIcon.Gift, UIStyle.Good));
        _gift.Click += _ => FreeRewardOnClick();
        _objectsToTween.Add(_gift);
        UIStyle.Label(this, Strings.Get(LanguageKey.FRONT_UI_FREE_GIFT), new UIRect(giftCenter.X - 80f, giftCenter.Y + 50f, 160f, 28f), UIStyle.SmallSize, UIStyle.Ink).Outline = 2f;
        _freeDelay = UIStyle.Label(this, "", new UIRect(giftCenter.X - 70f, giftCenter.Y - 84f, 140f, 32f), UIStyle.SmallSize + 2f, UIStyle.Yellow);
        _freeDelay.Outline = 2f;

        FooterPrefab = () => new UIFooterHandler();
    }

    public string FreeDelayTime => _freeDelay.Text ?? "";
    public string LastRunText => _lastRun.Text ?? "";

    /// <summary>How often the menu has been shown since the program started.</summary>
    public int ShowTimes => _showTimes;

    /// <summary>True once the first entry animation has finished.</summary>
    public bool ButtonsHaveTweened { get; private set; }

    /// <summary>Raised when the first entry animation has finished.</summary>
    public event Action? TweensHaveFinished;

    public override void Show()
    {
        base.Show();
        var controller = UIScreenController.Instance;
        var profile = PlayerInfo.Instance;
        var decision = MenuPopups.Decide(profile, GameDate.Current.UtcNow, _showTimes);
        foreach (var name in decision.Queued) controller?.QueuePopup(name);
        if (!decision.EndsShow && decision.Pushed is { } pushed) controller?.PushScreen(pushed);
        if (controller != null) MenuHints.Offer(controller, profile, decision, _showTimes);
        TweenAndHandleUI();
        if (decision.EndsShow) return;
        Refresh();
        _showTimes++;
    }

    /// <summary>
    /// The menu came into view. The first time, its buttons pop in after <see cref="EntryDelay"/> and the
    /// popups are handled when they have; later, the popups are handled at once. Each time, the rewards
    /// waiting that are not mystery boxes are paid out (a celebration on its way keeps its rewards).
    /// </summary>
    public void TweenAndHandleUI()
    {
        if (!_hasTriggeredTweens)
        {
            _hasTriggeredTweens = true;
            _entryIn = EntryDelay;
        }
        else HandlePopups();
        if (UIScreenController.Instance is { } controller && controller.IsPopupAlreadyQueued(ScreenNames.CelebrationPopup)) return;
        RewardManager.PayoutNonChestRewards();
    }

    /// <summary>The popups set aside come back to the queue.</summary>
    public void HandlePopups() => UIScreenController.Instance?.RequeueDelayedPopups();

    /// <summary>The entry animation has finished: the popups are handled.</summary>
    public void TweensHaveFinishedAnimating()
    {
        ButtonsHaveTweened = true;
        TweensHaveFinished?.Invoke();
        HandlePopups();
    }

    private void TriggerTween()
    {
        if (Root is not { } root || _objectsToTween.Count == 0)
        {
            TweensHaveFinishedAnimating();
            return;
        }
        for (var i = 0; i < _objectsToTween.Count; i++)
            root.Tweens.PopScale(_objectsToTween[i], 0.6f, 1f, 0.35f, i == 0 ? TweensHaveFinishedAnimating : null);
    }

    protected override void OnUpdate(float deltaSeconds)
    {
        if (_entryIn >= 0f)
        {
            _entryIn -= deltaSeconds;
            if (_entryIn < 0f) TriggerTween();
        }
        // The one thing that moves on a still menu: PLAY breathes.
        _breath += deltaSeconds;
        _play.Scale = 1f + 0.015f + 0.015f * MathF.Sin(_breath * MathF.Tau / 1.8f);
        Refresh();
    }

    private void Refresh()
    {
        var profile = PlayerInfo.Instance;
        UIStyle.SetNumber(_coins, profile.amountOfCoins);
        UIStyle.SetNumber(_keys, profile.amountOfKeys);
        UIStyle.SetNumber(_boards, profile.GetUpgradeAmount(nameof(PropType.helmet)));
        if (profile.highestScore > 0) UIStyle.SetNumber(_best, profile.highestScore, "Best ");
        else _best.Text = "";
        // The lines below change once a run or once a second: their text is made only then.
        var stats = GameStats.Instance;
        var lastRun = (stats.score, MathF.Round(stats.meters), stats.coins);
        if (lastRun != _lastRunShown || _lastRun.Text == null)
        {
            _lastRunShown = lastRun;
            _lastRun.Text = stats.score > 0 || stats.meters > 0 ? LastRunLine(stats.score, stats.meters, stats.coins) : StartPrompt;
        }
        var clock = FreeGiftClock.Current;
        var now = GameDate.Current.Now;
        var secondsLeft = clock.IsCoolingDownOver(now) ? -1 : (int)Math.Ceiling((clock.NextFreeDTime - now).TotalSeconds - 1e-9);
        if (secondsLeft != _giftSecondsShown || _freeDelay.Text == null)
        {
            _giftSecondsShown = secondsLeft;
            _freeDelay.Text = secondsLeft < 0 ? "" : clock.GetCoolingDownTime(now);
        }
    }

    private (int Score, float Meters, int Coins) _lastRunShown = (-1, -1f, -1);
    private int _giftSecondsShown = int.MinValue;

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
            FreeGiftOffer.Next = new FreeGiftOffer(_rng.Range(0, 2) == 0 ? PropType.headstart2000 : PropType.scorebooster, StartGame);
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
        if (controller == null || !clock.IsCoolingDownOver(GameDate.Current.Now)) return;
        if (!controller.CheckNetwork())
        {
            controller.QueuePopup(ScreenNames.NoNetworkPopup);
            return;
        }
        FreeGiftOffer.Next = new FreeGiftOffer(_rng.Range(0, 2) == 0 ? PropType.coinmagnet : PropType.gem, () => clock.SetFreeTime(GameDate.Current.Now));
        controller.QueuePopup(ScreenNames.GetFreeRewardPopup);
    }
}
