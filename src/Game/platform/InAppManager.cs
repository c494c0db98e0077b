using System.Globalization;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Text;

namespace Tovrin.Platform;

/// <summary>The texts of the last shortage popup, for the popup screen to show.</summary>
public sealed class InAppManagerPopupData
{
    public string popupTitle = "";
    public string popupDescription = "";
    public bool canMakePurchase;
    public bool isCoinsPack;
    public bool isErrorMessage;
}

/// <summary>
/// The store's side of the bridge: when a purchase lacks coins or keys, it builds the shortage popup
/// "NotEnoughCurencyPopup" (how many are missing, from the string table) and asks the screen controller to
/// show it. One per game host, made by <see cref="Init"/> at start-up or on first use.
/// </summary>
public sealed class InAppManager
{
    public const string ObjectName = "InAppManager";
    public const string NotEnoughCurrencyPopupName = "NotEnoughCurencyPopup";

    private InAppManagerPopupData _popupData = new();

    private InAppManager() { }

    /// <summary>Makes the host's store manager when there is none; a second call keeps the first.</summary>
    public static void Init() => HostContext.Current.Services.GetOrAdd(() => new InAppManager());

    public static InAppManager Instance
    {
        get
        {
            Init();
            return HostContext.Current.Services.Require<InAppManager>();
        }
    }

    /// <summary>The data of the last shortage popup.</summary>
    public InAppManagerPopupData GetPopupData() => _popupData;

    /// <summary>
    /// A purchase costing <paramref name="cost"/> coins (or keys) cannot be paid: builds the shortage texts and,
    /// when the screen controller exists, shows "NotEnoughCurencyPopup". <paramref name="senderName"/> is not used.
    /// </summary>
    public void SetupNativePopup(int cost, string senderName, InAppData.DataType type)
    {
        var profile = PlayerInfo.Instance;
        var coins = type == InAppData.DataType.Coin;
        var shortage = cost - (coins ? profile.amountOfCoins : profile.amountOfKeys);
        var title = coins ? LanguageKey.NOT_ENOUGH_COINS : LanguageKey.NOT_ENOUGH_KEYS;
        var one = shortage <= 1;
        var description = coins
            ? one ? LanguageKey.PURCHASE_COINS_ONE_NO_INTERNET : LanguageKey.PURCHASE_COINS_MULTIPLE_NO_INTERNET
            : one ? LanguageKey.PURCHASE_KEYS_ONE_NO_INTERNET : LanguageKey.PURCHASE_KEYS_MULTIPLE_NO_INTERNET;

        var popups = HostContext.Current.Services.Find<IScreenPopups>();
        if (popups is not { Exists: true })
        {
            HostContext.Current.Services.GetOrAdd<LogOnce>()
                .Info("The shop's shortage popup is not shown: there is no screen controller yet.");
            return;
        }
        _popupData = new InAppManagerPopupData
        {
            popupTitle = Strings.Get(title),
            popupDescription = Strings.Format(description, shortage.ToString("N0", CultureInfo.InvariantCulture)), // 1,200 as people read it
            isCoinsPack = coins,
        };
        popups.PushPopup(NotEnoughCurrencyPopupName);
    }
}
