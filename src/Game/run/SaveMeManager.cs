using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Progression;

namespace Tovrin.Run;

/// <summary>
/// The save-me offer's state and its ways out: the price in keys (one for every revive of a run), the
/// purchase flags that freeze the run clock while keys are being bought from the offer, the payment with
/// keys, the revive after a watched video, and the skip when a purchase fails. A revive happens only
/// while the offer is open and the runner lies dead and may still be revived: a video reported late, or
/// a second tap, brings nobody back.
/// </summary>
public static class SaveMeManager
{
    public const string SAVE_ME_LOCALES_KEY = "save_me_locales";
    public const string InGameScreenName = "IngameUI";

    public static bool IS_PURCHASE_MADE_FROM_INGAME
    {
        get => SaveMeManagerHostState.Current.IS_PURCHASE_MADE_FROM_INGAME;
        set => SaveMeManagerHostState.Current.IS_PURCHASE_MADE_FROM_INGAME = value;
    }
    public static bool IS_PURCHASE_RUNNING_INGAME
    {
        get => SaveMeManagerHostState.Current.IS_PURCHASE_RUNNING_INGAME;
        set => SaveMeManagerHostState.Current.IS_PURCHASE_RUNNING_INGAME = value;
    }
    private static int _numberOfUsedKeysInCurrentRun
    {
        get => SaveMeManagerHostState.Current._numberOfUsedKeysInCurrentRun;
        set => SaveMeManagerHostState.Current._numberOfUsedKeysInCurrentRun = value;
    }

    /// <summary>Someone is showing the offer and will revive or skip.</summary>
    public static bool IsOfferHandled
    {
        get => SaveMeManagerHostState.Current.IsOfferHandled;
        set => SaveMeManagerHostState.Current.IsOfferHandled = value;
    }

    /// <summary>The offer is on screen: from its popup showing until revive, cancel, time-out or a failed purchase.</summary>
    public static bool IsOfferOpen
    {
        get => SaveMeManagerHostState.Current.IsOfferOpen;
        set => SaveMeManagerHostState.Current.IsOfferOpen = value;
    }

    public static int GetNumberOfKeysToSaveMe() => _numberOfUsedKeysInCurrentRun;

    /// <summary>Every run starts with a revive price of one key; declining the offer sets it back too.</summary>
    public static void ResetSaveMeForNewRun() => _numberOfUsedKeysInCurrentRun = 1;

    /// <summary>Asks the scene of <paramref name="events"/> for the offer; a listener that shows it sets <see cref="IsOfferHandled"/>.</summary>
    public static void QueueSaveMeOffer(RunEvents events)
    {
        IsOfferHandled = false;
        events.RaiseSaveMeOfferRequested();
        if (!IsOfferHandled)
            HostContext.Current.Services.GetOrAdd<LogOnce>().Info("No save-me offer is shown in this scene: a death ends the run.");
    }

    /// <summary>A revive may happen now: the offer is open and the runner lies dead with a revive left.</summary>
    public static bool CanReviveNow => IsOfferOpen && Game.Instance is { isDead: true, canRevive: true };

    /// <summary>The rewarded video of the offer was watched: revive, if the offer is still there to take.</summary>
    public static bool SaveAfterVideo()
    {
        if (!CanReviveNow)
        {
            Log.Info("SaveMeManager: a rewarded video came after the save-me offer had gone; nobody is revived.");
            return false;
        }
        ReviveNow();
        return true;
    }

    /// <summary>
    /// Pays for the revive with keys. With too few keys the key purchase opens and the run clock freezes
    /// until it ends; the revive then waits for <see cref="KeyPurchaseCompleted"/> or
    /// <see cref="SkipReviveIfPurchaseFailed"/>.
    /// </summary>
    public static bool PayWithKeys()
    {
        if (!CanReviveNow) return false;
        var n = _numberOfUsedKeysInCurrentRun;
        var profile = PlayerInfo.Instance;
        if (profile.amountOfKeys < n)
        {
            IS_PURCHASE_MADE_FROM_INGAME = true;
            IS_PURCHASE_RUNNING_INGAME = true;
            if (Screens is { } screens) screens.OfferKeyPurchase(n);
            else Log.Warning("SaveMeManager: UIScreenController instance null");
            return false;
        }
        profile.amountOfKeys -= n;
        ReviveGameSuc(n);
        return true;
    }

    /// <summary>Keys bought from the offer have arrived: pay and revive (nothing if the offer has gone meanwhile).</summary>
    public static void KeyPurchaseCompleted()
    {
        if (!IS_PURCHASE_MADE_FROM_INGAME) return;
        var n = _numberOfUsedKeysInCurrentRun;
        var profile = PlayerInfo.Instance;
        if (!CanReviveNow || profile.amountOfKeys < n)
        {
            ClearPurchaseFlags();
            return;
        }
        profile.amountOfKeys -= n;
        ReviveGameSuc(n);
    }

    /// <summary>The revive bought with keys: the pause button comes back, the runner revives, the offer closes.</summary>
    private static void ReviveGameSuc(int keysSpent)
    {
        ReviveNow();
        ClearPurchaseFlags();
        TasksManager.Instance.PlayerDidThis(TaskTarget.SpendKeys, keysSpent);
    }

    private static void ReviveNow()
    {
        Revive.SendRevive();
        IsOfferOpen = false;
        Screens?.CloseOffer(showPauseButton: true);
    }

    /// <summary>The key purchase started from the offer was declined: the death stands.</summary>
    public static void SkipReviveIfPurchaseFailed()
    {
        var screens = Screens;
        if (screens == null)
        {
            Log.Warning("SaveMeManager: UIScreenController instance null");
            return;
        }
        if (screens.TopScreenName != InGameScreenName || !IS_PURCHASE_MADE_FROM_INGAME) return;
        if (Revive.Instance == null)
        {
            Log.Warning("SaveMeManager: reviveInstance is null");
            return;
        }
        ClearPurchaseFlags();
        screens.CloseOffer(showPauseButton: false);
        Decline();
    }

    /// <summary>
    /// The key shop opened from the offer has closed: the purchase is over (the run clock runs again) and the
    /// offer, still open, goes on where its clock stood. The player pays with the keys now owned, or not.
    /// </summary>
    public static void BackToOfferAfterPurchase()
    {
        if (!IS_PURCHASE_MADE_FROM_INGAME) return;
        ClearPurchaseFlags();
        Log.Info($"Back to the save-me offer with {Tovrin.Text.Counts.Of(PlayerInfo.Instance.amountOfKeys, "key")} ({_numberOfUsedKeysInCurrentRun} needed).");
    }

    /// <summary>The offer is declined (cancel, time-out, failed purchase): the run ends and the price starts again at one key.</summary>
    public static void Decline()
    {
        IsOfferOpen = false;
        Revive.SendSkipRevive();
        ResetSaveMeForNewRun();
    }

    private static void ClearPurchaseFlags()
    {
        IS_PURCHASE_MADE_FROM_INGAME = false;
        IS_PURCHASE_RUNNING_INGAME = false;
    }

    private static ISaveMeScreens? Screens => Scene.Current?.Services.Find<ISaveMeScreens>();
}

/// <summary>What <see cref="SaveMeManager"/> keeps for one host.</summary>
internal sealed class SaveMeManagerHostState
{
    public static SaveMeManagerHostState Current => HostContext.Current.Services.GetOrAdd<SaveMeManagerHostState>();

    public bool IS_PURCHASE_MADE_FROM_INGAME;
    public bool IS_PURCHASE_RUNNING_INGAME;
    public int _numberOfUsedKeysInCurrentRun = 1;
    public bool IsOfferHandled;
    public bool IsOfferOpen;
}
