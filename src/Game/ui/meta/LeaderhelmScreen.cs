using System.Globalization;
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Online;
using Tovrin.Profile;
using Tovrin.Text;

namespace Tovrin.UI.Meta;

/// <summary>
/// "LeaderhelmUI", the second leaderboard page: the player as the board knows them. Their name with a
/// button to change it (the settings popup, where the name row is), the time left in this week, the week's
/// best and the best ever, the medals won in past weeks, and a button to the week's list. When the week
/// clock has no service time yet the page asks for one, and shows the time left once it comes.
/// </summary>
[UITemplate("Prefabs/screens/" + ScreenNames.LeaderhelmUI)]
public sealed class LeaderhelmScreen : UIBaseScreen
{
    private const float CardX = UIStyle.Margin, CardW = 720f - 2f * UIStyle.Margin;

    private readonly UILabel _name, _weekLeft, _weeklyBest, _bestEver, _medalHint;
    private readonly UILabel[] _medalCounts = new UILabel[3];
    private int _shownSecond = int.MinValue;

    public LeaderhelmScreen() : base(ScreenNames.LeaderhelmUI)
    {
        var back = UIStyle.BackToMenu(this);
        UIStyle.Title(this, StandInPages.TitleOf(ScreenNames.LeaderhelmUI), 108f, UIStyle.HeadingSize + 4f, 560f);

        var player = UIStyle.Card(this, new UIRect(CardX, 200f, CardW, 230f), "PlayerCard");
        player.Add(new UISprite("Avatar", UIShape.Circle) { Color = UIStyle.Yellow, Frame = new UIRect(28f, 45f, 140f, 140f) });
        player.Add(new UISprite("AvatarIcon", UIShape.Icon) { Icon = UIIcon.Person, Color = UIStyle.DarkBlue, Frame = new UIRect(53f, 70f, 90f, 90f) });
        _name = UIStyle.Label(player, "", new UIRect(196f, 30f, CardW - 220f, 64f), UIStyle.HeadingSize, UIStyle.Ink, UIAlign.Left, "PlayerName");
        var rename = player.Add(UIStyle.SecondaryButton(new UIButtonChangeScreen("ChangeNameButton", Strings.Get(LanguageKey.LEADERHELM_CHANGE_NAME),
            UIButtonChangeScreen.ScreenChangeType.QueuePopup, ScreenNames.SettingsPopup), new UIRect(196f, 112f, 340f, UIStyle.ButtonHeight)));
        rename.IsDefaultFocus = true;

        var week = UIStyle.Card(this, new UIRect(CardX, 460f, CardW, 290f), "WeekCard");
        UIStyle.Label(week, Strings.Get(LanguageKey.LEADERHELM_WEEK_ENDS), new UIRect(0f, 22f, CardW, 36f), UIStyle.BodySize, UIStyle.SoftInk);
        _weekLeft = UIStyle.Label(week, "", new UIRect(20f, 58f, CardW - 40f, 80f), UIStyle.TitleSize - 4f, UIStyle.Yellow, name: "WeekLeft");
        _weekLeft.Outline = 3f;
        week.Add(new UISprite("Divider") { Color = UIStyle.PanelEdge, Frame = new UIRect(30f, 154f, CardW - 60f, 3f) });
        _weeklyBest = Score(week, LanguageKey.LEADERHELM_WEEKLY_BEST, 0f, "WeeklyBest");
        _bestEver = Score(week, LanguageKey.LEADERHELM_ALL_TIME_BEST, CardW * 0.5f, "BestEver");

        var medals = UIStyle.Card(this, new UIRect(CardX, 780f, CardW, 290f), "MedalCard");
        UIStyle.Label(medals, Strings.Get(LanguageKey.LEADERHELM_MEDALS), new UIRect(0f, 18f, CardW, 40f), UIStyle.BodySize + 2f, UIStyle.SoftInk);
        (MedalTier Tier, LanguageKey Name)[] tiers = [(MedalTier.Gold, LanguageKey.LEADERHELM_GOLD), (MedalTier.Silver, LanguageKey.LEADERHELM_SILVER), (MedalTier.Bronze, LanguageKey.LEADERHELM_BRONZE)];
        for (var i = 0; i < tiers.Length; i++)
        {
            var x = CardW / 3f * i;
            Medals.Icon(medals, tiers[i].Tier, new UIRect(x + CardW / 6f - 48f, 64f, 96f, 96f), tiers[i].Tier + "Medal");
            _medalCounts[i] = UIStyle.Label(medals, "0", new UIRect(x, 160f, CardW / 3f, 56f), UIStyle.HeadingSize, UIStyle.Ink, name: tiers[i].Tier + "Count");
            UIStyle.Label(medals, Strings.Get(tiers[i].Name), new UIRect(x, 212f, CardW / 3f, 30f), UIStyle.SmallSize, Medals.ColorOf(tiers[i].Tier));
        }
        _medalHint = UIStyle.Label(medals, Strings.Get(LanguageKey.LEADERHELM_MEDALS_HINT), new UIRect(20f, 246f, CardW - 40f, 32f), UIStyle.SmallSize, UIStyle.SoftInk, name: "MedalHint");

        Add(UIStyle.Primary(new UIButtonChangeScreen("WeekListButton", Strings.Get(LanguageKey.LEADERHELM_WEEK_LIST), UIButtonChangeScreen.ScreenChangeType.PushScreen, ScreenNames.TopRunUI),
            new UIRect(140f, 1104f, 440f, UIStyle.ButtonHeight)));
    }

    public string PlayerName => _name.Text ?? "";
    public string WeekLeftText => _weekLeft.Text ?? "";
    public string WeeklyBestText => _weeklyBest.Text ?? "";
    public string BestEverText => _bestEver.Text ?? "";
    /// <summary>The gold, silver and bronze counts as shown.</summary>
    public IReadOnlyList<string> MedalCounts => _medalCounts.Select(l => l.Text ?? "").ToArray();
    public bool MedalHintShown => _medalHint.ActiveSelf;

    public override void Show()
    {
        base.Show();
        if (DateManager.serverTime < 1 && OnlineSettings.LeaderBoardUrl.Length > 0 && LeaderboardEnvironment.IsNetworkReachable)
        {
            Log.Info("The leaderboard page asks the week clock for the service's time.");
            DateManager.SetRankWeekString(0, true);
        }
        Refresh();
    }

    /// <summary>Back from the settings popup: the name may have changed.</summary>
    public override void GainFocus() => Refresh();

    /// <summary>Shows what the profile and the week clock hold now.</summary>
    public void Refresh()
    {
        var profile = LeaderboardProfile.Current;
        var data = profile.TopRunData;
        _name.Text = data.playerName ?? "";
        UIStyle.SetNumber(_weeklyBest, profile.WeeklyHighestScore);
        UIStyle.SetNumber(_bestEver, PlayerInfo.Instance.highestScore);
        int[] counts = [data.hasGoldMedal, data.hasSliverMedal, data.hasBronzeMedal];
        for (var i = 0; i < counts.Length; i++) _medalCounts[i].Text = counts[i].ToString(CultureInfo.InvariantCulture);
        _medalHint.SetActive(counts.All(c => c <= 0));
        _weekLeft.Text = WeekLeft();
    }

    /// <summary>The time left until Monday 00:00 on the service's clock ("2d 03:04:05"); unknown before the first service time.</summary>
    public static string WeekLeft()
    {
        if (DateManager.serverTime < 1 || DateManager.TopRunRemainTimeToString().Length == 0) return Strings.Get(LanguageKey.LEADERHELM_WEEK_UNKNOWN);
        return FormatLeft(DateManager.span);
    }

    public static string FormatLeft(TimeSpan left)
    {
        var clock = string.Create(CultureInfo.InvariantCulture, $"{left.Hours:00}:{left.Minutes:00}:{left.Seconds:00}");
        return left.Days > 0 ? left.Days.ToString(CultureInfo.InvariantCulture) + "d " + clock : clock;
    }

    /// <summary>Once a second the page shows the clock and anything the service's answers changed.</summary>
    protected override void OnUpdate(float deltaSeconds)
    {
        var second = (int)MathF.Floor(LeaderboardEnvironment.RealTime);
        if (second == _shownSecond) return;
        _shownSecond = second;
        Refresh();
    }

    private static UILabel Score(UINode card, LanguageKey caption, float x, string name)
    {
        UIStyle.Label(card, Strings.Get(caption), new UIRect(x, 176f, CardW * 0.5f, 34f), UIStyle.SmallSize + 2f, UIStyle.SoftInk);
        return UIStyle.Label(card, "0", new UIRect(x, 212f, CardW * 0.5f, 60f), UIStyle.HeadingSize, UIStyle.Ink, name: name);
    }
}
