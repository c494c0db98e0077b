using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Platform;

namespace Tovrin.UI;

/// <summary>
/// A button that changes the page: it broadcasts its command ("PushScreen", "QueuePopup", ...) with
/// itself as the argument, and the screen controller reads <see cref="ScreenNameToOpen"/> from it.
/// </summary>
public class UIButtonChangeScreen : UIBasicButton
{
    public enum ScreenChangeType { PushScreen = 0, SwitchScreen = 1, BackToPrevious = 2, QueuePopup = 3, ClosePopup = 4, PushPopup = 5 }

    /// <summary>The pages that ask the host for a native advert when a button opens them.</summary>
    public static readonly IReadOnlySet<string> AdvertTargets = new HashSet<string>(StringComparer.Ordinal)
    {
        "PauseUI", "CoinsUI_shop", "CharacterScreen", "Task_popup", "DailyChallengePopup", "SettingsPopup", "FrontUI",
    };

    public ScreenChangeType screenChangeType;
    public string ScreenNameToOpen = "";
    /// <summary>The message root the command goes to (the scene's <see cref="MessageCenter"/> when null).</summary>
    public MessageCenter? target;
    public bool useSend = true;
    public string functionName = "";

    public UIButtonChangeScreen(string name = "", string? text = null, ScreenChangeType type = ScreenChangeType.PushScreen, string screen = "")
        : base(name, text)
    {
        screenChangeType = type;
        ScreenNameToOpen = screen;
        functionName = type.ToString();
    }

    /// <summary>Keeps the name for a direct call and sends nothing itself.</summary>
    public void SetScreenNameAndDoNotUseSendMessage(string name)
    {
        ScreenNameToOpen = name;
        useSend = false;
    }

    public override void Send()
    {
        if (!useSend) return;
        if (AdvertTargets.Contains(ScreenNameToOpen)) ADManager.Instance.ShowYS();
        if (!IsEnabled || !ActiveInHierarchy) return;
        if (ScreenNameToOpen.Length == 0 && screenChangeType is ScreenChangeType.PushScreen or ScreenChangeType.SwitchScreen or ScreenChangeType.QueuePopup)
            Log.Error(Name + " tried to send an empty Change Screen message");
        (target ?? MessageCenter.Instance)?.Broadcast(functionName.Length > 0 ? functionName : screenChangeType.ToString(), this);
    }
}

/// <summary>A button that broadcasts its own <see cref="functionName"/> to the message root.</summary>
public class UIButtonMessageCenter : UIBasicButton
{
    public MessageCenter? target;
    public string functionName;

    public UIButtonMessageCenter(string name = "", string? text = null, string function = "") : base(name, text)
    {
        functionName = function;
    }

    public override void Send()
    {
        if (string.IsNullOrEmpty(functionName) || !ActiveInHierarchy) return;
        var to = target ?? MessageCenter.Instance;
        if (to == null)
        {
            Log.Warning("MessageCenter called but not instanced.");
            return;
        }
        to.Broadcast(functionName, this);
    }
}
