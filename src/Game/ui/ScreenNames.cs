/*
 * Holds the string keys for pages and popups, sorts them into two lists, and picks a back action
 * for each name. IsScreen and IsPopup look a name up in those lists. DefaultBack tries the
 * explicitly named pages first, then sends any other popup to ClosePopup, and everything else,
 * such as RankScreen, to BackToPrevious. The arms for SaveMePopup and NotEnoughCurencyPopup must
 * therefore stay above the general popup arm, or these two would just close.
 */
namespace Tovrin.UI;

/// <summary>The names of every screen and popup the game can ask for; they double as template names.</summary>
public static class ScreenNames
{
    public const string FrontUI = "FrontUI";
    public const string IngameUI = "IngameUI";
    public const string PauseUI = "PauseUI";
    public const string GameoverUI = "GameoverUI";
    public const string CharacterScreen = "CharacterScreen";
    public const string HelmScreen = "HelmScreen";
    /// <summary>
    /// The text differs from the constant's name here, as it does for CoinsShop, TaskPopup and
    /// CoinsQuick, so pass the constant and not its name as a string.
    /// </summary>
    public const string UpgradesShop = "UpgradesUI_shop";
    public const string CoinsShop = "CoinsUI_shop";
    public const string EarnCoinsScreen = "EarnCoinsScreen";
    public const string FriendsUI = "FriendsUI";
    public const string AwardsScreen = "AwardsScreen";
    public const string LeaderhelmUI = "LeaderhelmUI";
    public const string TopRunUI = "TopRunUI";
    public const string RankScreen = "RankScreen";

    public const string CelebrationPopup = "CelebrationPopup";
    public const string SaveMePopup = "SaveMePopup";
    public const string TaskPopup = "Task_Popup";
    public const string DailyChallengePopup = "DailyChallengePopup";
    public const string SettingsPopup = "SettingsPopup";
    public const string WatchVideoPopup = "WatchVideoPopup";
    public const string GetFreeRewardPopup = "GetFreeRewardPopup";
    public const string NoNetworkPopup = "NoNetworkPopup";
    /// <summary>
    /// NotEnoughCurencyPopup builds its template path from this text, so a change of spelling also
    /// changes the template it asks for.
    /// </summary>
    public const string NotEnoughCurencyPopup = "NotEnoughCurencyPopup";
    public const string RankLoadingPopup = "RankLoadingPopup";
    public const string RatingPopup = "RatingPopup";
    public const string CoinsQuick = "CoinsUI_quick";

    /// <summary>
    /// In neither list: IsScreen and IsPopup both answer false for the background panel.
    /// </summary>
    public const string NotebookPanel = "NotebookPanel";

    /// <summary>
    /// A new page needs an entry here as well as a constant, or IsScreen will not know it.
    /// </summary>
    public static readonly IReadOnlyList<string> Screens = new[]
    {
        FrontUI, IngameUI, PauseUI, GameoverUI, CharacterScreen, HelmScreen, UpgradesShop, CoinsShop, EarnCoinsScreen,
        FriendsUI, AwardsScreen, LeaderhelmUI, TopRunUI, RankScreen,
    };

    /// <summary>
    /// Membership also decides the back action: a popup left out of this list would get
    /// BackToPrevious instead of ClosePopup.
    /// </summary>
    public static readonly IReadOnlyList<string> Popups = new[]
    {
        CelebrationPopup, SaveMePopup, TaskPopup, DailyChallengePopup, SettingsPopup, WatchVideoPopup, GetFreeRewardPopup,
        NoNetworkPopup, NotEnoughCurencyPopup, RankLoadingPopup, RatingPopup, CoinsQuick,
    };

    /// <summary>Pages drawn over the 3D world instead of on the background panel.</summary>
    public static readonly IReadOnlyList<string> WithoutBackground = new[] { FrontUI, IngameUI };

    /// <summary>
    /// The match is exact and case-sensitive, here and in IsPopup: "Task_Popup" is a popup,
    /// "TaskPopup" is not.
    /// </summary>
    public static bool IsScreen(string name) => Screens.Contains(name);
    public static bool IsPopup(string name) => Popups.Contains(name);

    /// <summary>The default back navigation of a page: the back button a page gets when its template sets none.</summary>
    public static BackBtn? DefaultBack(string name) => name switch
    {
        FrontUI => new BackBtn(BackBtn.ScreenChangeType.ExitGame),
        FriendsUI or AwardsScreen or LeaderhelmUI or CharacterScreen or UpgradesShop or CoinsShop or GameoverUI or HelmScreen
            or EarnCoinsScreen or TopRunUI => new BackBtn(BackBtn.ScreenChangeType.PushScreen, FrontUI),
        PauseUI => new BackBtn(BackBtn.ScreenChangeType.PushScreen, IngameUI),
        IngameUI => new BackBtn(BackBtn.ScreenChangeType.PushScreen, PauseUI),
        SaveMePopup => new BackBtn(BackBtn.ScreenChangeType.SaveMePopup),
        NotEnoughCurencyPopup => new BackBtn(BackBtn.ScreenChangeType.NotEnoughCurrency),
        _ when IsPopup(name) => new BackBtn(BackBtn.ScreenChangeType.ClosePopup),
        _ => new BackBtn(BackBtn.ScreenChangeType.BackToPrevious),
    };
}
