/*
 * Settles a finished run on the game-over page and lets the player carry on from there. Show
 * judges the best score and saves the run, SetupBeforeChest records the score and coins, and
 * SetupAfterChest pays the coins and starts the count-up; the steps must come in that order.
 * OnUpdate then advances the count-up one step per frame, and FinishCount writes the end values
 * whether it ran out or was stopped. The Payout object holds the amounts and the once-only flag,
 * while _doubled, countingUpCoins and giftEnable decide which buttons answer.
 */
using System.Collections;
using System.Globalization;
using Tovrin.Audio;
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
/// The game-over page: it settles the run (a new best score is celebrated first; the run's coins are paid
/// once, after the celebration), counts score and coins up, and offers play again, home, doubling the
/// coins for a video and the free gift. On the profile's second run a rating panel covers the score
/// card once the count-up is done, until the player rates, refuses or chooses "Later".
/// </summary>
[UITemplate("Prefabs/screens/GameoverUI")]
public sealed class GameOverScreen : UIBaseScreen, IGameOverPage
{
    public static readonly Color darkBlue = UIStyle.DarkBlue;
    public static readonly Color yellow = UIStyle.Yellow;

    /// <summary>
    /// Holds the amounts that the count-up, the doubling and the gift choice read, so they stay as
    /// settled even when GameStats moves on.
    /// </summary>
    public readonly GameOverPayout Payout = new();
    private readonly UISprite _card;
    private readonly UILabel _score, _coins, _best, _newBest, _freeDelay;
    private readonly UISprite _ribbon;
    private readonly UIButton _double, _gift;
    private readonly UISprite _ratePanel;
    /// <summary>
    /// The running count-up, or null when there is none. It outlives countingUpCoins, because the
    /// routine still has two short waits to go after the numbers are final.
    /// </summary>
    private IEnumerator? _countUp;
    /// <summary>
    /// True once the video has paid for this showing of the page; Show clears it.
    /// </summary>
    private bool _doubled;

    public GameOverScreen() : base(ScreenNames.GameoverUI)
    {
        UIStyle.Title(this, StandInPages.TitleOf(ScreenNames.GameoverUI), 70f, UIStyle.TitleSize);
        _card = UIStyle.Card(this, new UIRect(60f, 180f, 600f, 470f));
        UIStyle.Label(_card, Strings.Get(LanguageKey.GAMEOVER_UI_SCORE).ToUpperInvariant(), new UIRect(0f, 30f, 600f, 36f), UIStyle.SmallSize + 4f, UIStyle.SoftInk);
        _score = UIStyle.Label(_card, "0", new UIRect(20f, 66f, 560f, 110f), 96f, UIStyle.Yellow);
        _score.Outline = 2f;
        // The ribbon and the label after it share one frame, so the text lies on the ribbon. Both
        // are centred in the 600-wide card: 170 + 260 + 170.
        _ribbon = _card.Add(new UISprite("NewBestRibbon") { Frame = new UIRect(170f, 184f, 260f, 52f), Color = UIStyle.Good, Radius = 26f, ShadowStrength = 0.25f, ShadowOffset = 4f });
        _newBest = UIStyle.Label(_card, "", new UIRect(170f, 184f, 260f, 52f), UIStyle.BodySize + 4f, UIStyle.Ink);
        _best = UIStyle.Label(_card, "", new UIRect(20f, 240f, 560f, 40f), UIStyle.BodySize, UIStyle.Ink);
        _card.Add(new UISprite("CoinIcon", UIShape.Icon) { Icon = UIIcon.Coin, Color = UIStyle.CoinGold, Frame = new UIRect(190f, 316f, 64f, 64f) });
        _coins = UIStyle.Label(_card, "0", new UIRect(270f, 306f, 260f, 84f), 72f, UIStyle.Ink, UIAlign.Left);
        UIStyle.Label(_card, Strings.Get(LanguageKey.GAMEOVER_UI_COINS), new UIRect(0f, 396f, 600f, 36f), UIStyle.SmallSize + 4f, UIStyle.SoftInk);

        _double = Add(UIStyle.SecondaryButton(new UIButton("DoubleButton", "2x COINS"), new UIRect(60f, 680f, 290f, UIStyle.ButtonHeight)));
        _double.Icon = UIIcon.Video;
        _double.IconColor = UIStyle.DarkBlue;
        _double.LayoutContent();
        _double.Click += _ => DoubleOnClick();
        _gift = Add(UIStyle.SecondaryButton(new UIButton("FreeRewardBtn", "GIFT"), new UIRect(370f, 680f, 290f, UIStyle.ButtonHeight)));
        _gift.Icon = UIIcon.Gift;
        _gift.IconColor = UIStyle.DarkBlue;
        _gift.LayoutContent();
        _gift.Click += _ => FreeRewardOnClick();
        _freeDelay = UIStyle.Label(this, "", new UIRect(370f, 782f, 290f, 30f), UIStyle.SmallSize, UIStyle.SoftInk);

        var again = Add(UIStyle.Primary(new UIButton("PlayAgainButton", Strings.Get(LanguageKey.GAMEOVER_UI_PLAY).ToUpperInvariant()), new UIRect(110f, 860f, 500f, UIStyle.ButtonHeight + 24f)));
        again.Icon = UIIcon.Play;
        again.IsDefaultFocus = true;
        again.LayoutContent();
        again.Click += _ => PlayAgain();
        var home = Add(UIStyle.SecondaryButton(new UIButtonChangeScreen("HomeButton", "HOME", UIButtonChangeScreen.ScreenChangeType.PushScreen, ScreenNames.FrontUI),
            new UIRect(160f, 1020f, 400f, UIStyle.ButtonHeight)));
        home.Icon = UIIcon.Home;
        home.IconColor = UIStyle.DarkBlue;
        home.LayoutContent();

        // The panel starts at the same corner as the score card, which is how it covers it. It is
        // hidden at the end of the constructor and shown only by ShowRatingPanelIfDue.
        _ratePanel = UIStyle.Card(this, new UIRect(60f, 180f, RatingCard.Width, RatingCard.Height), "RatePanel");
        Rating = _ratePanel.Add(new RatingCard());
        // The outcome passed by the event is ignored: rating, refusing and "Later" close the panel
        // alike.
        Rating.Finished += _ => _ratePanel.SetActive(false);
        _ratePanel.SetActive(false);
    }

    /// <summary>The rating panel's content.</summary>
    public RatingCard Rating { get; }

    /// <summary>True while the rating panel covers the score card.</summary>
    public bool IsRatingPanelShown => _ratePanel.ActiveSelf;

    public string scoreLabel => _score.Text ?? "";
    public string collectedCoinLabel => _coins.Text ?? "";
    public bool IsNewBest { get; private set; }
    /// <summary>
    /// True from the routine's first step until FinishCount. DoubleOnClick refuses while it is set,
    /// and StopCoinsCountUp does nothing once it is clear.
    /// </summary>
    public bool countingUpCoins { get; private set; }
    /// <summary>
    /// The page's own half of the gift condition; the cooldown clock is the other half. It turns
    /// true half a second after the rating check, or at once when the count-up is stopped early.
    /// </summary>
    public bool giftEnable { get; private set; }

    /// <summary>
    /// The page object is reused, so the state of the previous run is cleared first. The best score
    /// is judged here, before the coins are paid, and the run is saved without them;
    /// SetupAfterChest saves again once they are in.
    /// </summary>
    public override void Show()
    {
        base.Show();
        _double.IsEnabled = false;
        _doubled = false;
        giftEnable = false;
        _ratePanel.SetActive(false);
        var stats = GameStats.Instance;
        var profile = PlayerInfo.Instance;
        profile.highestMeters = Math.Max(profile.highestMeters, (int)stats.meters);
        // The coins' score counts towards the best, with the same clamp as in SetupBeforeChest, so
        // this total equals the number the count-up ends on. A score of 1000 with coins worth 50
        // gives 1050, which beats a best of 1040; a total equal to the old best is not a new one.
        var total = stats.score + stats.CoinToScoreConversion(Math.Max(stats.coins, 0));
        IsNewBest = total > profile.highestScore;
        if (IsNewBest)
        {
            // The record is written before OnRunCompleted, so the save made there includes it.
            profile.highestScore = total;
            CelebrationQueue.For(Scene.Current!).Add(CelebrationItem.NewBest(total));
            TasksManager.Instance.PlayerDidThis(TaskTarget.BeatOwnHighscore, 1);
        }
        _newBest.Text = IsNewBest ? "NEW BEST" : "";
        _ribbon.SetActive(IsNewBest);
        _best.Text = IsNewBest ? "" : Strings.Get(LanguageKey.GAMEOVER_UI_BEST) + " " + UIStyle.Number(profile.highestScore);
        profile.OnRunCompleted(); // the run is folded into the profile and saved
        HintRules.AfterRun(profile); // the hints this run has earned show on the menu
        profile.SaveIfDirty();
    }

    /// <summary>
    /// Stopping first leaves the final numbers on the labels and silences the counting sound before
    /// the page goes.
    /// </summary>
    public override void Hide()
    {
        StopCoinsCountUp();
        base.Hide();
    }

    /// <summary>
    /// Hands the payout the run's figures without touching the profile, and shows the score before
    /// coins. Until this has run, SetupAfterChest finds nothing to pay.
    /// </summary>
    public void SetupBeforeChest()
    {
        var stats = GameStats.Instance;
        var coins = Math.Max(stats.coins, 0);
        Payout.SetupBeforeChest(stats.score, coins, stats.CoinToScoreConversion(coins));
        UIStyle.SetNumber(_score, stats.score);
        _coins.Text = "0";
    }

    /// <summary>
    /// Pays and starts the count-up. With a score of 500 and 30 coins worth 60 points, the score
    /// counts from 500 to 560 and the coins from 0 to 30. A repeated call returns at the first
    /// check, because the payout clears its flag once paid.
    /// </summary>
    public void SetupAfterChest()
    {
        var profile = PlayerInfo.Instance;
        if (!Payout.SetupAfterChest(profile)) return;
        profile.SaveIfDirty();
        Log.Info($"Game over: score {Payout.scoreTo}, coins {Payout.collectedCoinsTo} paid (now {profile.amountOfCoins}).");
        _countUp = CountUpRoutine();
        // Running up to the first wait sets countingUpCoins straight away, so a stop or a click on
        // the double button before the next frame already sees the count-up as running.
        _countUp.MoveNext(); // the routine's first step runs at once
    }

    /// <summary>The game closes while the celebration covers the page: the run's coins are paid all the same.</summary>
    public bool PayIfPending()
    {
        // Uses the same flag as the normal payout, so a run that is already paid returns false and
        // gets nothing more. No count-up starts here.
        var profile = PlayerInfo.Instance;
        if (!Payout.PayIfPending(profile)) return false;
        profile.SaveIfDirty();
        Log.Info($"The game closed before the celebration did: the run's {Payout.collectedCoinsTo} coins are paid.");
        return true;
    }

    /// <summary>
    /// Advances the count-up by one step, then refreshes the gift button. The remaining cooldown is
    /// written even while giftEnable is still false, but the button needs both conditions.
    /// </summary>
    protected override void OnUpdate(float deltaSeconds)
    {
        if (_countUp != null && !_countUp.MoveNext()) _countUp = null;
        var clock = FreeGiftClock.Current;
        var now = GameDate.Current.Now;
        var over = clock.IsCoolingDownOver(now);
        _freeDelay.Text = over ? "" : clock.GetCoolingDownTime(now);
        _gift.IsEnabled = giftEnable && over;
    }

    private IEnumerator CountUpRoutine()
    {
        var c = Payout.collectedCoinsTo;
        var duration = CountUp.Duration(c);
        countingUpCoins = true;
        _coins.Color = PlayerInfo.Instance.hasDoubleCoins ? UIStyle.Yellow : UIStyle.Ink;
        _coins.Text = "0";
        Log.Info($"Counting up over {duration.ToString("0.00", CultureInfo.InvariantCulture)} s.");
        for (var t = 0f; t < CountUp.LeadIn; t += Time.deltaTime) yield return null;
        // f is the share of the count done. At a duration of 2 s and frames of 0.5 s it goes 0.25,
        // 0.5, 0.75, 1. The last step can pass 1, so the sound gets a capped value and FinishCount
        // writes the exact targets afterwards.
        for (var f = 0.0; f < 1.0;)
        {
            f += Time.deltaTime / duration;
            UIStyle.SetNumber(_score, CountUp.Shown(Payout.scoreFrom, Payout.scoreTo, f));
            UIStyle.SetNumber(_coins, CountUp.Shown(0, c, f));
            SoundManager.Instance?.scoreCounter.PlayCoinSound((float)Math.Min(f, 1.0));
            yield return null;
        }
        FinishCount();
        // The numbers are final from here on, so StopCoinsCountUp no longer cuts these waits
        // short.
        for (var t = 0f; t < 0.1f; t += Time.deltaTime) yield return null;
        ShowRatingPanelIfDue();
        for (var t = 0f; t < 0.5f; t += Time.deltaTime) yield return null;
        giftEnable = true;
    }

    /// <summary>
    /// Reached from the routine's end and from StopCoinsCountUp, so both leave the same result. The
    /// double button comes on only if there are coins to double and they have not been doubled yet.
    /// </summary>
    private void FinishCount()
    {
        UIStyle.SetNumber(_score, Payout.scoreTo);
        UIStyle.SetNumber(_coins, Payout.collectedCoinsTo * (_doubled ? 2 : 1));
        countingUpCoins = false;
        SoundManager.Instance?.scoreCounter.StopScoreSound();
        _double.IsEnabled = !_doubled && Payout.collectedCoinsTo > 0;
        Log.Info("Count-up done.");
    }

    /// <summary>On the profile's second run, unless the player has rated or refused, the rating panel shows.</summary>
    private void ShowRatingPanelIfDue()
    {
        if (!RatingRequest.ShowsOnGameOver(PlayerInfo.Instance)) return;
        // The one card is reused between runs, so it is reset before it shows.
        Rating.Reset();
        _ratePanel.SetActive(true);
        Log.Info("The rating panel shows on the game-over page.");
    }

    public bool IsCountingUpCoins() => countingUpCoins;

    /// <summary>
    /// Dropping the routine also drops its remaining steps: the rating panel is not offered, and
    /// the gift is enabled here instead. The coins were paid before the count-up began, so cutting
    /// it short costs none.
    /// </summary>
    public void StopCoinsCountUp()
    {
        if (!countingUpCoins) return;
        _countUp = null;
        FinishCount();
        giftEnable = true;
    }

    /// <summary>A watched video pays the run's coins once more.</summary>
    public void DoubleOnClick()
    {
        if (_doubled || countingUpCoins) return;
        // The amount is taken before the video starts, so the reward matches the run the player
        // clicked on.
        var coins = Payout.collectedCoinsTo;
        _double.IsEnabled = false;
        RewardedVideo.Show("double coins", () =>
        {
            // Checked again inside the callback, so a second reward call for the same showing pays
            // nothing.
            if (_doubled) return;
            _doubled = true;
            PlayerInfo.Instance.amountOfCoins += coins;
            PlayerInfo.Instance.SaveIfDirty();
            UIStyle.SetNumber(_coins, coins * 2);
            _coins.Color = UIStyle.Yellow;
        });
    }

    public void FreeRewardOnClick()
    {
        var controller = UIScreenController.Instance;
        var clock = FreeGiftClock.Current;
        if (controller == null || !giftEnable || !clock.IsCoolingDownOver(GameDate.Current.Now)) return;
        if (!controller.CheckNetwork())
        {
            controller.QueuePopup(ScreenNames.NoNetworkPopup);
            return;
        }
        // An even coin count offers the magnet and an odd one the gem: 30 gives coinmagnet, 31
        // gives gem. The offer is set before the popup is queued, since an empty queue can show it
        // at once. The cooldown starts from the offer's callback, not from this click.
        FreeGiftOffer.Next = new FreeGiftOffer(Payout.collectedCoinsTo % 2 == 0 ? PropType.coinmagnet : PropType.gem, () => clock.SetFreeTime(GameDate.Current.Now));
        controller.QueuePopup(ScreenNames.GetFreeRewardPopup);
    }

    /// <summary>Play again (a count-up still running is finished first).</summary>
    public void PlayAgain()
    {
        // Without a Game the count-up is still finished and the save-me state reset, but no run
        // starts.
        StopCoinsCountUp();
        SaveMeManager.ResetSaveMeForNewRun();
        if (Game.Instance is not { } game) return;
        game.StartNewRun();
        var controller = UIScreenController.Instance;
        // Starting the run can already have brought the HUD to the top, so it is pushed only when
        // another screen is there.
        if (controller?.GetTopScreenName() != ScreenNames.IngameUI) controller?.PushScreen(ScreenNames.IngameUI);
    }
}
