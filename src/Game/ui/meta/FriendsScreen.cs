/*
 * Builds a fixed-layout page once and fills in its changing values each time it is shown. The
 * constructor creates the cards, tiles and buttons, and keeps only the labels whose text changes
 * later. Show then calls Refresh, which copies the name and medal counts from the leaderboard data
 * and the two scores from the player profile into those labels. Nothing is written back to either
 * source. The two buttons carry their own destinations, so the class handles no clicks itself.
 */
using System.Numerics;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Online;
using Tovrin.Profile;
using Tovrin.Text;

namespace Tovrin.UI.Meta;

/// <summary>
/// "FriendsUI". The game has no account service, so there are no friends to list: the page shows the
/// player's own card (the leaderboard name, the best and the weekly best score, the weekly medals), says
/// kindly that friends are not in this version, and leads to the weekly ranks and to the settings, where
/// the name is changed.
/// </summary>
[UITemplate(UITemplates.ScreensFolder + ScreenNames.FriendsUI)]
public sealed class FriendsScreen : UIBaseScreen
{
    /// <summary>
    /// These are this page's own shades, separate from the ones in Medals, so a change to one set
    /// does not reach the other.
    /// </summary>
    public static readonly Color Gold = UIStyle.Rgb(255, 196, 0), Silver = UIStyle.Rgb(200, 210, 224), Bronze = UIStyle.Rgb(214, 132, 64);

    private readonly UILabel _name, _best, _weekly;
    /// <summary>
    /// Index 0 is gold, 1 silver and 2 bronze. The constructor's colour and name arrays and the
    /// assignments in Refresh all rely on this order.
    /// </summary>
    private readonly UILabel[] _medals = new UILabel[3];

    public FriendsScreen() : base(ScreenNames.FriendsUI)
    {
        var back = UIStyle.BackToMenu(this);
        UIStyle.PageHeading(this, StandInPages.TitleOf(ScreenNames.FriendsUI));
        const float w = 720f - 2f * UIStyle.Margin;

        // The player's own card.
        var own = UIStyle.Card(this, new UIRect(UIStyle.Margin, 196f, w, 480f), "OwnCard");
        own.Add(new UISprite("Avatar", UIShape.Circle) { Frame = new UIRect(30f, 34f, 128f, 128f), Color = UIStyle.Yellow, ShadowStrength = 0.25f });
        own.Add(new UISprite("AvatarIcon", UIShape.Icon) { Icon = UIIcon.Person, Color = UIStyle.DarkBlue, Frame = new UIRect(54f, 56f, 80f, 80f) });
        _name = UIStyle.Label(own, "", new UIRect(184f, 50f, w - 208f, 60f), UIStyle.HeadingSize, UIStyle.Yellow, UIAlign.Left, "Name");
        UIStyle.Label(own, Strings.Get(LanguageKey.RANK_YOU), new UIRect(184f, 110f, w - 208f, 36f), UIStyle.SmallSize, UIStyle.SoftInk, UIAlign.Left, "You");
        // Two tiles and three gaps of 24 fill the card: the second tile starts at 48 + half and
        // ends at 48 + 2 × half, which is w − 24.
        var half = (w - 72f) * 0.5f;
        _best = Tile(own, "BestTile", Strings.Get(LanguageKey.FRIENDS_BEST), new UIRect(24f, 190f, half, 130f));
        _weekly = Tile(own, "WeeklyTile", Strings.Get(LanguageKey.FRIENDS_WEEKLY), new UIRect(48f + half, 190f, half, 130f));
        UIStyle.Label(own, Strings.Get(LanguageKey.FRIENDS_MEDALS), new UIRect(24f, 344f, w - 48f, 36f), UIStyle.SmallSize + 2f, UIStyle.SoftInk, UIAlign.Left, "MedalsTitle");
        var colors = new[] { Gold, Silver, Bronze };
        var names = new[] { "Gold", "Silver", "Bronze" };
        // Three equal columns between side insets of 24. If w were 648, step would be 200, the
        // columns would start at 24, 224 and 424, and the last would end at 624.
        var step = (w - 48f) / 3f;
        for (var i = 0; i < 3; i++)
        {
            var x = 24f + i * step;
            own.Add(new UISprite(names[i] + "Medal", UIShape.Circle) { Frame = new UIRect(x, 390f, 64f, 64f), Color = colors[i] });
            own.Add(new UISprite(names[i] + "MedalIcon", UIShape.Icon) { Icon = UIIcon.Medal, Color = UIStyle.DarkBlue, Frame = new UIRect(x + 12f, 402f, 40f, 40f) });
            // The count starts 12 past the 64-wide disc and ends 14 short of the next column, so a
            // wider disc needs both offsets changed.
            _medals[i] = UIStyle.Label(own, "", new UIRect(x + 76f, 390f, step - 90f, 64f), UIStyle.BodySize + 4f, UIStyle.Ink, UIAlign.Left, names[i] + "Count");
        }

        // Friends are not in this version.
        var note = UIStyle.Card(this, new UIRect(UIStyle.Margin, 708f, w, 236f), "FriendsNote");
        note.Add(new UISprite("Icon", UIShape.Icon) { Icon = UIIcon.Friends, Color = UIStyle.KeyCyan, Frame = new UIRect(30f, 58f, 120f, 120f) });
        var line = UIStyle.Label(note, Strings.Get(LanguageKey.FRIENDS_NOT_AVAILABLE), new UIRect(176f, 30f, w - 200f, 80f), UIStyle.BodySize, UIStyle.Ink, UIAlign.Left, "NotAvailable");
        line.Wrap = true;
        var hint = UIStyle.Label(note, Strings.Get(LanguageKey.FRIENDS_NOT_AVAILABLE_HINT), new UIRect(176f, 116f, w - 200f, 96f), UIStyle.SmallSize + 2f, UIStyle.SoftInk, UIAlign.Left, "Hint");
        hint.Wrap = true;

        // The two buttons share the row with a gap of 24: this one ends at Margin + (w − 24) / 2
        // and the other starts at Margin + (w + 24) / 2.
        RankButton = Add(UIStyle.Primary(new UIButtonChangeScreen("RankButton", Strings.Get(LanguageKey.FRIENDS_RANK_BUTTON), UIButtonChangeScreen.ScreenChangeType.PushScreen, ScreenNames.RankScreen),
            new UIRect(UIStyle.Margin, 992f, (w - 24f) * 0.5f, UIStyle.ButtonHeight)));
        RankButton.Icon = UIIcon.Trophy;
        RankButton.IsDefaultFocus = true;
        RankButton.Label.FontSize = UIStyle.BodySize + 2f;
        // Called after the icon and font size are set, so the content is laid out with their final
        // values.
        RankButton.LayoutContent();
        NameButton = Add(UIStyle.SecondaryButton(new UIButtonChangeScreen("NameButton", Strings.Get(LanguageKey.FRIENDS_NAME_BUTTON), UIButtonChangeScreen.ScreenChangeType.QueuePopup, ScreenNames.SettingsPopup),
            new UIRect(UIStyle.Margin + (w + 24f) * 0.5f, 992f, (w - 24f) * 0.5f, UIStyle.ButtonHeight)));
        NameButton.Icon = UIIcon.Gear;
        NameButton.Label.FontSize = UIStyle.BodySize + 2f;
        NameButton.LayoutContent();
    }

    public UIButton RankButton { get; }
    public UIButton NameButton { get; }
    public string NameText => _name.Text ?? "";
    public string BestText => _best.Text ?? "";
    public string WeeklyText => _weekly.Text ?? "";
    /// <summary>
    /// Accepts 0 to 2 in the order gold, silver, bronze; any other index throws.
    /// </summary>
    public string MedalText(int i) => _medals[i].Text ?? "";

    public override void Init()
    {
        base.Init();
        // Without a current scene the whole chain is skipped and nothing is logged.
        Scene.Current?.Services.GetOrAdd<LogOnce>().Info("Friends are not in the game (it has no account service): the friends page shows the player's own card and leads to the weekly ranks.");
    }

    public override void Show()
    {
        base.Show();
        Refresh();
    }

    /// <summary>The card read again from the leaderboard identity and the profile (the name may have changed in the settings).</summary>
    public void Refresh()
    {
        var data = LeaderboardProfile.Current.TopRunData;
        var profile = PlayerInfo.Instance;
        // A null, empty or blank name shows as "?", so the heading is never left blank, and
        // NameText then returns "?" too.
        _name.Text = string.IsNullOrWhiteSpace(data.playerName) ? "?" : data.playerName;
        UIStyle.SetNumber(_best, profile.highestScore);
        UIStyle.SetNumber(_weekly, profile.weeklyHighestScore);
        _medals[0].Text = "× " + UIStyle.Number(data.hasGoldMedal);
        _medals[1].Text = "× " + UIStyle.Number(data.hasSliverMedal);
        _medals[2].Text = "× " + UIStyle.Number(data.hasBronzeMedal);
    }

    /// <summary>A tile with a caption and a large number; returns the number's label.</summary>
    private static UILabel Tile(UINode parent, string name, string caption, UIRect frame)
    {
        var tile = parent.Add(new UISprite(name) { Frame = frame, Color = UIStyle.PanelEdge, Radius = 20f });
        UIStyle.Label(tile, caption, new UIRect(16f, 12f, frame.W - 32f, 34f), UIStyle.SmallSize, UIStyle.SoftInk, name: "Caption");
        // The "0" stands only until Refresh writes the real score into the returned label.
        return UIStyle.Label(tile, "0", new UIRect(16f, 50f, frame.W - 32f, 64f), UIStyle.HeadingSize, UIStyle.Ink, name: "Value");
    }
}
