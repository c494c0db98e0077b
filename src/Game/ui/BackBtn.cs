using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Run;

namespace Tovrin.UI;

/// <summary>
/// What the device back key (Escape, gamepad B) does on a screen or popup. The screen controller
/// hands each press to one back button only: the front popup's, else the top screen's.
/// </summary>
public sealed class BackBtn : IUINodeComponent
{
    public enum ScreenChangeType
    {
        PushScreen = 0, SwitchScreen = 1, BackToPrevious = 2, QueuePopup = 3, ClosePopup = 4, ExitGame = 5, SaveMePopup = 6, NotEnoughCurrency = 7,
    }

    public ScreenChangeType screenChangeType;
    public string ScreenNameToOpen = "";
    /// <summary>The message root the command goes to (the scene's <see cref="MessageCenter"/> when null).</summary>
    public MessageCenter? target;
    public string functionName = "";
    public bool enabled = true;

    public BackBtn() { }

    public BackBtn(ScreenChangeType type, string screen = "")
    {
        screenChangeType = type;
        ScreenNameToOpen = screen;
    }

    /// <summary>The screen or popup the back button sits on.</summary>
    public UINode? Owner { get; private set; }

    void IUINodeComponent.Attached(UINode owner) => Owner = owner;

    /// <summary>The command a back press sends.</summary>
    public static string CommandOf(ScreenChangeType type) => type switch
    {
        ScreenChangeType.SaveMePopup => "CloseSaveMe",
        ScreenChangeType.NotEnoughCurrency => "CloseNotEnoughCurrency",
        _ => type.ToString(),
    };

    /// <summary>A back press: the command goes out unless a celebration is in front or this button is off or hidden.</summary>
    public void Send()
    {
        var controller = UIScreenController.Instance;
        if (controller != null && controller.GetCurrentPopupName() == ScreenNames.CelebrationPopup) return;
        var command = CommandOf(screenChangeType);
        if (!enabled || Owner == null || !Owner.ActiveInHierarchy) return;
        var center = target ?? MessageCenter.Instance;
        switch (command)
        {
            case "CloseSaveMe":
                if (center?.Broadcast(command, Owner) > 0) return;
                // Until the revive offer has its own cancel, the back key declines it.
                controller?.ClosePopup(Owner);
                if (Game.Instance is { isDead: true, canRevive: true }) Revive.SendSkipRevive();
                return;
            case "CloseNotEnoughCurrency":
                controller?.ClosePopup(Owner);
                // Keys short for a revive: the purchase is given up, the offer closes and the death stands.
                if (SaveMeManager.IS_PURCHASE_MADE_FROM_INGAME) SaveMeManager.SkipReviveIfPurchaseFailed();
                else if (Game.Instance is { } game && game.IsInGame.Value)
                {
                    Revive.SendSkipRevive();
                    SaveMeManager.ResetSaveMeForNewRun();
                }
                return;
        }
        var receivers = center?.Broadcast(command, Owner) ?? 0;
        if (receivers == 0 && command == "ExitGame")
            Scene.Current?.Services.GetOrAdd<LogOnce>().Info("Leaving the game from the back key is not in the game yet; close the window instead.");
    }
}
