/*
 * Lays out the daily-challenge card once in the constructor, then switches parts of it on and off
 * as the profile changes. Init hands each DayHelper tile its index and has to run before a
 * refresh, because a tile compares that index with the player's streak. Show runs
 * RefreshDailyChallengeScreen, which asks PlayerInfo for the days in a row and whether today's
 * word is done, and from these picks the reward and the lower panel. Between refreshes the word
 * and the timer keep themselves current through their own updates.
 */
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Pickups;
using Tovrin.Profile;
using Tovrin.Text;

namespace Tovrin.UI.Daily;

/// <summary>
/// The daily-challenge popup: five day tiles with their rewards and check marks, today's word with the
/// letters found so far coloured, and the time left until the next word. While today's word is open it
/// asks to collect the letters; once complete it says to come back for more.
/// </summary>
[UITemplate("Prefabs/popups/DailyChallengePopup")]
public sealed class DailyChallengePopup : UIPopupScreen
{
    /// <summary>
    /// The refresh code here and in DayHelper.RefreshDay uses the literals 5, 4 and 3 for the same
    /// week length, so a change here has to be carried over to them.
    /// </summary>
    public const int Days = 5;

    private bool _hasInited;

    /// <summary>
    /// UITemplates creates the popup by reflection when no builder is registered for its path, so
    /// this constructor must stay public and without parameters.
    /// </summary>
    public DailyChallengePopup() : base(ScreenNames.DailyChallengePopup, 660f, 900f)
    {
        var w = Card.Size.X;
        topTitleLabel = UIStyle.Title(Card, Strings.Get(LanguageKey.DAILY_CHALLENGE_TOP_TITLE), 28f, UIStyle.HeadingSize, w - 60f);

        const float tileW = 112f, gap = 10f;
        // Centres the row of tiles: on a card 660 wide, 5 * 112 + 4 * 10 = 600, so left is 30 and
        // the tiles start at x = 30, 152, 274, 396 and 518.
        var left = (w - (Days * tileW + (Days - 1) * gap)) * 0.5f;
        dayHelpers = new DayHelper[Days];
        for (var i = 0; i < Days; i++)
        {
            var type = i == Days - 1 ? DayHelper.DayType.lastDay : DayHelper.DayType.regular;
            dayHelpers[i] = Card.Add(new DayHelper("Day" + (i + 1), type, new UIRect(left + i * (tileW + gap), 130f, tileW, 150f)));
        }

        // The reward of the next completed word, large: coins for the first days, then the box.
        rewardIcons = new UISprite[Days];
        // The icons share one frame and would cover each other, so the refresh leaves a single one
        // active; the two reward labels below also start at the same point and take turns.
        for (var i = 0; i < Days; i++)
            rewardIcons[i] = Card.Add(new UISprite("RewardIcon" + (i + 1), UIShape.Icon)
            {
                Icon = i == Days - 1 ? UIIcon.Box : UIIcon.Coin,
                Color = i == Days - 1 ? UIStyle.BoardMagenta : UIStyle.CoinGold,
                Frame = new UIRect(w * 0.5f - 150f, 306f, 96f, 96f),
            });
        coinRewardLabel = UIStyle.Label(Card, "", new UIRect(w * 0.5f - 40f, 318f, 220f, 72f), UIStyle.HeadingSize, UIStyle.CoinGold, UIAlign.Left, "CoinReward");
        mysteryBoxRewardLabel = UIStyle.Label(Card, Strings.Get(LanguageKey.DAILY_CHALLENGE_SUPER_MYSTERY_BOX),
            new UIRect(w * 0.5f - 40f, 318f, 280f, 72f), UIStyle.BodySize, UIStyle.Ink, UIAlign.Left, "BoxReward");

        collectLettersLabel = UIStyle.Label(Card, Strings.Get(LanguageKey.DAILY_CHALLENGE_COLLECT), new UIRect(40f, 420f, w - 80f, 70f), UIStyle.BodySize, UIStyle.SoftInk);
        collectLettersLabel.Wrap = true;
        wordLabel = new DailyChallengeColorChanger(new UIRect(30f, 500f, w - 60f, 90f), 64f);
        // The shadow goes in before the word so that it lies beneath it; the word's own Refresh
        // writes the text of both.
        Card.Add(wordLabel.shadowLabel);
        Card.Add(wordLabel);

        challengeActive = Card.Add(new UINode("ChallengeActive") { Frame = new UIRect(0f, 600f, w, 160f) });
        nextChallengeLabel = challengeActive.Add(new UIDailyTimerLabel(Strings.Get(LanguageKey.DAILY_CHALLENGE_NEXT_CHALLENGE), new UIRect(40f, 10f, w - 80f, 44f), UIStyle.BodySize));
        timer = challengeActive.Add(new UIDailyTimer(new UIRect(40f, 58f, w - 80f, 70f), UIStyle.HeadingSize) { Color = UIStyle.Yellow, Outline = 3f });

        // Occupies the same area as challengeActive, so the two panels must be switched in
        // opposite directions.
        var completed = Card.Add(new UINode("ChallengeCompleted") { Frame = new UIRect(0f, 600f, w, 160f) });
        comeBackLabel = UIStyle.Label(completed, Strings.Get(LanguageKey.DAILY_CHALLENGE_COME_BACK), new UIRect(40f, 10f, w - 80f, 50f), UIStyle.BodySize, UIStyle.Good);
        comeBackForMoreLabel = UIStyle.Label(completed, Strings.Get(LanguageKey.DAILY_CHALLENGE_COME_BACK_FOR_MORE), new UIRect(40f, 64f, w - 80f, 80f), UIStyle.BodySize, UIStyle.SoftInk);
        comeBackForMoreLabel.Wrap = true;
        challengeCompletedWidgets = [completed];

        var close = Card.Add(UIStyle.Primary(new UIButtonChangeScreen("CloseButton", "CLOSE", UIButtonChangeScreen.ScreenChangeType.ClosePopup),
            new UIRect(w * 0.5f - 140f, Card.Size.Y - 130f, 280f, UIStyle.ButtonHeight)));
        close.IsDefaultFocus = true;
    }

    public DayHelper[] dayHelpers { get; }
    public UISprite[] rewardIcons { get; }
    public UILabel coinRewardLabel { get; }
    public UINode challengeActive { get; }
    public UINode[] challengeCompletedWidgets { get; }
    public UILabel topTitleLabel { get; }
    public UILabel collectLettersLabel { get; }
    public UILabel nextChallengeLabel { get; }
    public UILabel comeBackLabel { get; }
    public UILabel mysteryBoxRewardLabel { get; }
    public UILabel comeBackForMoreLabel { get; }
    public DailyChallengeColorChanger wordLabel { get; }
    public UIDailyTimer timer { get; }
    public bool hasInited => _hasInited;

    public override void Init()
    {
        base.Init();
        _hasInited = true;
        for (var i = 0; i < dayHelpers.Length; i++) dayHelpers[i].Init(i);
    }

    public override void Show()
    {
        base.Show();
        RefreshDailyChallengeScreen();
    }

    public void RefreshDailyChallengeScreen()
    {
        foreach (var day in dayHelpers) day.RefreshDay();
        var today = false;
        // The call returns the streak and reports through the ref argument whether today's word is
        // already complete.
        var n = PlayerInfo.Instance.GetDailyWordDaysInARow(ref today);
        var c = Math.Clamp(n, 0, 5);
        // k is the zero-based day of the next reward: a streak of 2 gives k = 2, the third day's
        // coins, while streaks of 4 and 5 both give k = 4, the box.
        var k = Math.Min(c, 4);
        for (var i = 0; i < rewardIcons.Length; i++) rewardIcons[i].SetActive(i == k);
        var coins = c < 4;
        coinRewardLabel.SetActive(coins);
        mysteryBoxRewardLabel.SetActive(!coins);
        // Reached only while c is below 4, where k equals c, so the amount belongs to the same day
        // as the icon just shown.
        if (coins) UIStyle.SetNumber(coinRewardLabel, DailyWordRewards.Current.GetRewardForDay(k).Amount);
        challengeActive.SetActive(!today);
        foreach (var widget in challengeCompletedWidgets) widget.SetActive(today);
        // Both calls return early when their cached values still match, so repeating a refresh
        // rebuilds no text.
        wordLabel.Refresh();
        timer.Refresh();
    }
}
