using Tovrin.Engine;
using Tovrin.Platform;

namespace Tovrin.UI;

/// <summary>
/// Where the host bridge meets the pages: the store's popups go to the scene's screen controller, and
/// "ExitGame" from any button or the back key of the main menu leaves through the host (which saves).
/// </summary>
public sealed class HostBridgeScreens : IScreenPopups
{
    public bool Exists => UIScreenController.Instance != null;

    public void PushPopup(string popupName) => UIScreenController.Instance?.PushPopup(popupName);

    /// <summary>Connects the bridge to the pages of <paramref name="scene"/>.</summary>
    public static void Attach(Scene scene)
    {
        scene.Context.Services.Register<IScreenPopups>(new HostBridgeScreens());
        MessageCenter.For(scene).Register("ExitGame", _ => ADManager.Instance.ExitGame());
    }
}
