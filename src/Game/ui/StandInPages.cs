using System.Numerics;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Text;

namespace Tovrin.UI;

/// <summary>
/// The pages the game shows until their real ones are built: for every name the game can ask for, a
/// titled page (or popup card) with a way back, so no button and no queue ever waits on a page that
/// does not exist. The main menu, the HUD, the pause page and the game-over page are working
/// minimal versions, so a run can be started, paused and ended.
/// </summary>
public static class StandInPages
{
    /// <summary>The title a page shows.</summary>
    public static string TitleOf(string name) => name switch
    {
        ScreenNames.CharacterScreen => "Characters",
        ScreenNames.HelmScreen => "Hoverboards",
        ScreenNames.UpgradesShop => "Upgrades",
        ScreenNames.CoinsShop => "Coin Shop",
        ScreenNames.EarnCoinsScreen => "Free Coins",
        ScreenNames.FriendsUI => "Friends",
        ScreenNames.AwardsScreen => "Awards",
        ScreenNames.LeaderhelmUI => "My Leaderboard",
        ScreenNames.TopRunUI => "Top Runs",
        ScreenNames.RankScreen => "Weekly Ranks",
        ScreenNames.CelebrationPopup => "Well done!",
        ScreenNames.SaveMePopup => "Save me!",
        ScreenNames.TaskPopup => "Missions",
        ScreenNames.DailyChallengePopup => "Daily Challenge",
        ScreenNames.SettingsPopup => "Settings",
        ScreenNames.WatchVideoPopup => Strings.Get(LanguageKey.POPUP_WATCH_VIDEO_TITLE),
        ScreenNames.GetFreeRewardPopup => "Free Gift",
        ScreenNames.NoNetworkPopup => "No Network",
        ScreenNames.NotEnoughCurencyPopup => "Not Enough",
        ScreenNames.RankLoadingPopup => "Loading...",
        ScreenNames.RatingPopup => Strings.Get(LanguageKey.POPUP_RATING_BIG_LABEL),
        ScreenNames.CoinsQuick => "Get Coins",
        ScreenNames.PauseUI => "Paused",
        ScreenNames.GameoverUI => "Game Over",
        _ => name,
    };

    public static UIIcon IconOf(string name) => name switch
    {
        ScreenNames.CharacterScreen => UIIcon.Person,
        ScreenNames.HelmScreen => UIIcon.Board,
        ScreenNames.UpgradesShop => UIIcon.Bolt,
        ScreenNames.CoinsShop or ScreenNames.CoinsQuick or ScreenNames.EarnCoinsScreen => UIIcon.Coin,
        ScreenNames.FriendsUI => UIIcon.Friends,
        ScreenNames.AwardsScreen => UIIcon.Medal,
        ScreenNames.LeaderhelmUI or ScreenNames.TopRunUI or ScreenNames.RankScreen or ScreenNames.RankLoadingPopup => UIIcon.Trophy,
        ScreenNames.CelebrationPopup => UIIcon.Star,
        ScreenNames.SaveMePopup => UIIcon.Heart,
        ScreenNames.TaskPopup => UIIcon.Missions,
        ScreenNames.DailyChallengePopup => UIIcon.Calendar,
        ScreenNames.SettingsPopup => UIIcon.Gear,
        ScreenNames.WatchVideoPopup => UIIcon.Video,
        ScreenNames.GetFreeRewardPopup => UIIcon.Gift,
        ScreenNames.NoNetworkPopup => UIIcon.Cross,
        ScreenNames.NotEnoughCurencyPopup => UIIcon.Key,
        ScreenNames.RatingPopup => UIIcon.Star,
        _ => UIIcon.Info,
    };

    public static UIBaseScreen Screen(string name) => new TitledPage(name);

    public static UIBaseScreen Popup(string name) => new TitledPopup(name);

    /// <summary>Says once per scene that a page is a stand-in.</summary>
    internal static void Announce(string name) =>
        Scene.Current?.Services.GetOrAdd<LogOnce>().Info($"The page '{name}' is a stand-in (its title and a way back) until its real page is in the game.");
}

/// <summary>A menu page that is not built yet: its title, an icon, a line saying so, and a back button.</summary>
public class TitledPage : UIBaseScreen
{
    public TitledPage(string name) : base(name)
    {
        var back = Add(UIStyle.Round(new UIButtonChangeScreen("BackButton", null, UIButtonChangeScreen.ScreenChangeType.PushScreen, ScreenNames.FrontUI),
            new Vector2(UIStyle.Margin + 44f, UIStyle.Margin + 44f), 88f, UIIcon.Back));
        back.IsDefaultFocus = true;
        if (ScreenNames.DefaultBack(name) is { screenChangeType: BackBtn.ScreenChangeType.BackToPrevious })
        {
            back.screenChangeType = UIButtonChangeScreen.ScreenChangeType.BackToPrevious;
            back.functionName = "BackToPrevious";
        }
        UIStyle.Title(this, StandInPages.TitleOf(name), UIStyle.Margin + 4f, UIStyle.TitleSize, 480f);
        var card = UIStyle.Card(this, new UIRect(UIStyle.Margin, 220f, 720f - 2f * UIStyle.Margin, 520f));
        card.Add(new UISprite("Icon", UIShape.Icon) { Icon = StandInPages.IconOf(name), Color = UIStyle.Yellow, Frame = new UIRect(card.Size.X * 0.5f - 90f, 70f, 180f, 180f) });
        UIStyle.Label(card, "Coming soon", new UIRect(0f, 290f, card.Size.X, 60f), UIStyle.HeadingSize);
        UIStyle.Label(card, "This page is on its way.", new UIRect(40f, 360f, card.Size.X - 80f, 50f), UIStyle.BodySize, UIStyle.SoftInk);
        // The four shops carry the footer, with their own button selected.
        var shop = Array.IndexOf(new[] { ScreenNames.CharacterScreen, ScreenNames.HelmScreen, ScreenNames.UpgradesShop, ScreenNames.CoinsShop }, name);
        if (shop >= 0)
        {
            FooterPrefab = () => new UIFooterHandler();
            selectedFooterButton = shop + 1;
        }
    }

    public override void Init()
    {
        base.Init();
        StandInPages.Announce(ScreenName);
    }
}

/// <summary>A popup that is not built yet: its card with a title, an icon, a line saying so, and a close button.</summary>
public class TitledPopup : UIPopupScreen
{
    public TitledPopup(string name) : base(name, 600f, 620f)
    {
        UIStyle.Title(Card, StandInPages.TitleOf(name), 36f, UIStyle.HeadingSize, 520f);
        Card.Add(new UISprite("Icon", UIShape.Icon) { Icon = StandInPages.IconOf(name), Color = UIStyle.Yellow, Frame = new UIRect(220f, 130f, 160f, 160f) });
        UIStyle.Label(Card, "Coming soon", new UIRect(40f, 320f, 520f, 60f), UIStyle.BodySize + 4f);
        var close = Card.Add(UIStyle.Primary(new UIButtonChangeScreen("CloseButton", "CLOSE", UIButtonChangeScreen.ScreenChangeType.ClosePopup),
            new UIRect(160f, 460f, 280f, UIStyle.ButtonHeight)));
        close.IsDefaultFocus = true;
    }

    public override void Init()
    {
        base.Init();
        StandInPages.Announce(ScreenName);
    }
}
