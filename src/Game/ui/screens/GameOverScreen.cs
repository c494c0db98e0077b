using System.Globalization;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Run;
using Tovrin.Text;
using Tovrin.UI.Popups;

namespace Tovrin.UI.Screens;

/// <summary>
/// The game-over page: it settles the run (a new best score is celebrated first; the run's coins are paid
/// once, after the celebration), counts score and coins up, and offers play again, home, doubling the
/// coins for a video and the free gift.
/// </summary>
public sealed class GameOverScreen : LoopScreen
{
    public override string Name => LoopScreens.GameoverUI;
    public override bool HasBackground => true;

    public readonly GameOverPayout Payout = new();
    public string scoreLabel { get; private set; } = "0";
    public string collectedCoinLabel { get; private set; } = "0";
    public bool IsNewBest { get; private set; }
    public bool countingUpCoins { get; private set; }
    public bool giftEnable { get; private set; }
    public bool HasRewardsWaiting => CelebrationQueue.Current.Count > 0;
    public string FreeDelayTime { get; private set; } = "";

    private ScreenButton _double = null!, _gift = null!;
    private Routine? _countUp;
    private bool _doubled;

    public override void Init()
    {
        Button(Strings.Get(LanguageKey.GAMEOVER_UI_PLAY), 140, 900, 440, 130, PlayAgain);
        Button("Home", 210, 1060, 300, 96, () => Controller.PushScreen(LoopScreens.FrontUI), ScreenButton.Look.Secondary);
        _double = Button(Strings.Get(LanguageKey.GAMEOVER_UI_DOUBLE_COINS), 60, 720, 290, 120, DoubleOnClick, ScreenButton.Look.Round);
        _gift = Button(Strings.Get(LanguageKey.FRONT_UI_FREE_GIFT), 370, 720, 290, 120, FreeRewardOnClick, ScreenButton.Look.Round);
    }

    public override void Show()
    {
        base.Show();
        _double.Enabled = false;
        _doubled = false;
        giftEnable = false;
        var stats = GameStats.Instance;
        var profile = PlayerInfo.Instance;
        profile.OnRunCompleted();
        var total = stats.score + stats.CoinToScoreConversion(stats.coins);
        IsNewBest = total > profile.highestScore;
        if (IsNewBest)
        {
            profile.highestScore = total;
            CelebrationQueue.Current.Add(new CelebrationItem("NEW BEST", "Score " + total.ToString("N0", CultureInfo.InvariantCulture), null));
            TasksManager.Instance.PlayerDidThis(TaskTarget.BeatOwnHighscore, 1);
        }
        profile.highestMeters = Math.Max(profile.highestMeters, (int)stats.meters);
        profile.SaveIfDirty();
    }

    public override void Hide()
    {
        StopCoinsCountUp();
        base.Hide();
    }

    public void SetupBeforeChest()
    {
        var stats = GameStats.Instance;
        Payout.SetupBeforeChest(stats.score, Math.Max(stats.coins, 0), stats.CoinToScoreConversion(Math.Max(stats.coins, 0)));
        scoreLabel = stats.score.ToString("N0", CultureInfo.InvariantCulture);
        collectedCoinLabel = "0";
    }

    public void SetupAfterChest()
    {
        var profile = PlayerInfo.Instance;
        if (!Payout.SetupAfterChest(profile)) return;
        profile.SaveIfDirty();
        Log.Info($"Game over: score {Payout.scoreTo}, coins {Payout.collectedCoinsTo} paid (now {profile.amountOfCoins}).");
        Controller.StopRoutine(_countUp);
        _countUp = Controller.StartRoutine(CountUpRoutine(), "CountUp");
    }

    /// <summary>The game closes while the celebration covers the page: the run's coins are paid all the same.</summary>
    public void PayIfPending()
    {
        var profile = PlayerInfo.Instance;
        if (Payout.PayIfPending(profile)) profile.SaveIfDirty();
    }

    private System.Collections.IEnumerator CountUpRoutine()
    {
        var c = Payout.collectedCoinsTo;
        var duration = CountUp.Duration(c);
        countingUpCoins = true;
        collectedCoinLabel = "0";
        Log.Info($"Counting up over {duration.ToString("0.00", CultureInfo.InvariantCulture)} s.");
        yield return Wait.Seconds(CountUp.LeadIn);
        for (var f = 0.0; f < 1.0;)
        {
            f += Time.deltaTime / duration;
            scoreLabel = CountUp.Shown(Payout.scoreFrom, Payout.scoreTo, f).ToString("N0", CultureInfo.InvariantCulture);
            collectedCoinLabel = CountUp.Shown(0, c, f).ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
        FinishCount();
        Log.Info("Count-up done.");
        yield return Wait.Seconds(0.6f);
        giftEnable = true;
    }

    private void FinishCount()
    {
        scoreLabel = Payout.scoreTo.ToString("N0", CultureInfo.InvariantCulture);
        collectedCoinLabel = (Payout.collectedCoinsTo * (_doubled ? 2 : 1)).ToString(CultureInfo.InvariantCulture);
        countingUpCoins = false;
        _double.Enabled = !_doubled && Payout.collectedCoinsTo > 0;
    }

    public bool IsCountingUpCoins() => countingUpCoins;

    public void StopCoinsCountUp()
    {
        if (!countingUpCoins) return;
        Controller.StopRoutine(_countUp);
        _countUp = null;
        FinishCount();
        giftEnable = true;
    }

    /// <summary>A watched video pays the run's coins once more.</summary>
    public void DoubleOnClick()
    {
        if (_doubled) return;
        var coins = Payout.collectedCoinsTo;
        _double.Enabled = false;
        RewardedVideo.Show("double coins", () =>
        {
            if (_doubled) return;
            _doubled = true;
            PlayerInfo.Instance.amountOfCoins += coins;
            PlayerInfo.Instance.SaveIfDirty();
            collectedCoinLabel = (coins * 2).ToString(CultureInfo.InvariantCulture);
        });
    }

    public void FreeRewardOnClick()
    {
        var clock = FreeGiftClock.Current;
        if (!giftEnable || !clock.IsCoolingDownOver(DateTime.Now)) return;
        if (!Network.IsReachable)
        {
            Controller.QueuePopup(NoNetworkPopup.PopupName);
            return;
        }
        var popup = Controller.Get<GetFreeRewardPopup>(GetFreeRewardPopup.PopupName)!;
        popup.Offer(DateTime.Now.Second % 2 == 0 ? PropType.coinmagnet : PropType.gem, () => clock.SetFreeTime(DateTime.Now));
        Controller.QueuePopup(GetFreeRewardPopup.PopupName);
    }

    private void PlayAgain()
    {
        StopCoinsCountUp();
        SaveMeManager.ResetSaveMeForNewRun();
        if (Game.Instance is not { } game) return;
        game.StartNewRun();
        if (Controller.GetTopScreenName() != LoopScreens.IngameUI) Controller.PushScreen(LoopScreens.IngameUI);
    }

    public override bool Confirm()
    {
        if (countingUpCoins) StopCoinsCountUp();
        else PlayAgain();
        return true;
    }

    public override bool Back()
    {
        Controller.PushScreen(LoopScreens.FrontUI);
        return true;
    }

    public override void Tick()
    {
        var clock = FreeGiftClock.Current;
        var now = DateTime.Now;
        FreeDelayTime = clock.IsCoolingDownOver(now) ? "" : clock.GetCoolingDownTime(now);
        _gift.Caption = FreeDelayTime.Length > 0 ? FreeDelayTime : giftEnable ? "Ready!" : "";
        _gift.Enabled = giftEnable && FreeDelayTime.Length == 0;
        _double.Caption = "video";
    }

    public override void Draw()
    {
        var p = PlayerInfo.Instance;
        Draw2D.Centred(Strings.Get(LanguageKey.GAMEOVER_UI_TITLE), 360, 120, 64, Palette.White);
        Draw2D.Card(60, 230, 600, 450, Palette.Panel);
        Draw2D.Centred(Strings.Get(LanguageKey.GAMEOVER_UI_SCORE), 360, 260, 28, Palette.White90);
        Draw2D.Centred(scoreLabel, 360, 300, 96, Palette.Yellow);
        if (IsNewBest)
        {
            Draw2D.Card(230, 420, 260, 50, Palette.Good);
            Draw2D.Centred("NEW BEST", 360, 428, 32, Palette.White);
        }
        else Draw2D.Centred(Strings.Get(LanguageKey.GAMEOVER_UI_BEST) + " " + p.highestScore.ToString("N0", CultureInfo.InvariantCulture), 360, 430, 30, Palette.White);
        Overlay.Rect(230, 540, 48, 48, Palette.Coin);
        Overlay.Rect(238, 548, 32, 32, Draw2D.Scale(Palette.Coin, 0.8f));
        Overlay.Text(collectedCoinLabel, 300, 530, 60, _doubled || p.hasDoubleCoins ? Palette.Yellow : Palette.White);
        Draw2D.Centred(Strings.Get(LanguageKey.GAMEOVER_UI_COINS), 360, 610, 26, Palette.White90);
        base.Draw();
    }
}
