namespace Tovrin.Run;

/// <summary>
/// Stand-in for the save-me offer until its popup exists: the purchase flags the run clock reads, and
/// the request to show the offer (which, with no popup, nobody takes up).
/// </summary>
public static class SaveMeManager
{
    public const string SAVE_ME_LOCALES_KEY = "save_me_locales";
    public static bool IS_PURCHASE_MADE_FROM_INGAME;
    public static bool IS_PURCHASE_RUNNING_INGAME;
    private static int _numberOfUsedKeysInCurrentRun = 1;

    /// <summary>Raised when a death asks for the save-me offer; a handler that shows it sets <see cref="IsOfferHandled"/>.</summary>
    public static event Action? OnOfferRequested;

    /// <summary>Someone is showing the offer and will revive or skip.</summary>
    public static bool IsOfferHandled { get; set; }

    public static int GetNumberOfKeysToSaveMe() => _numberOfUsedKeysInCurrentRun;

    public static void ResetSaveMeForNewRun() => _numberOfUsedKeysInCurrentRun = 1;

    public static void QueueSaveMeOffer()
    {
        IsOfferHandled = false;
        OnOfferRequested?.Invoke();
    }
}
