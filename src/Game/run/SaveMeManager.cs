using Tovrin.Common;
using Tovrin.Engine;

namespace Tovrin.Run;

/// <summary>
/// Stand-in for the save-me offer until its popup exists: the purchase flags the run clock reads, and
/// the request to show the offer (<see cref="RunEvents.SaveMeOfferRequested"/>, which, with no popup,
/// nobody takes up).
/// </summary>
public static class SaveMeManager
{
    public const string SAVE_ME_LOCALES_KEY = "save_me_locales";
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

    public static int GetNumberOfKeysToSaveMe() => _numberOfUsedKeysInCurrentRun;

    public static void ResetSaveMeForNewRun() => _numberOfUsedKeysInCurrentRun = 1;

    /// <summary>Asks the scene of <paramref name="events"/> for the offer; a listener that shows it sets <see cref="IsOfferHandled"/>.</summary>
    public static void QueueSaveMeOffer(RunEvents events)
    {
        IsOfferHandled = false;
        events.RaiseSaveMeOfferRequested();
        if (!IsOfferHandled)
            HostContext.Current.Services.GetOrAdd<LogOnce>().Info("The save-me offer is not in the game yet: a death ends the run.");
    }
}

/// <summary>What <see cref="SaveMeManager"/> keeps for one host.</summary>
internal sealed class SaveMeManagerHostState
{
    public static SaveMeManagerHostState Current => HostContext.Current.Services.GetOrAdd<SaveMeManagerHostState>();

    public bool IS_PURCHASE_MADE_FROM_INGAME;
    public bool IS_PURCHASE_RUNNING_INGAME;
    public int _numberOfUsedKeysInCurrentRun = 1;
    public bool IsOfferHandled;
}
