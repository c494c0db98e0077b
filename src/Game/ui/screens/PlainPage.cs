using Tovrin.Common;
using Tovrin.Engine;

namespace Tovrin.UI.Screens;

/// <summary>
/// A page or popup whose own content is not in the game yet: its title and a way back, so nothing in the
/// queue or on the stack can get stuck on it. The log says once which one was opened.
/// </summary>
public sealed class PlainPage(string name, bool isPopup) : LoopScreen
{
    public override string Name => name;
    public override bool IsPopup => isPopup;
    public override bool HasBackground => !isPopup;

    public override void Init() => Button(isPopup ? "Close" : "Back", 210, 1040, 300, 110, Leave);

    public override void Show()
    {
        base.Show();
        HostContext.Current.Services.GetOrAdd<LogOnce>().Info($"The page '{name}' is not in the game yet: it shows its title and a way back.");
    }

    private void Leave()
    {
        if (isPopup) Controller.RemovePopup(name);
        else Controller.PushScreen(LoopScreens.FrontUI);
    }

    public override bool Back()
    {
        Leave();
        return true;
    }

    public override bool Confirm() => Back();

    public override void Draw()
    {
        if (isPopup) Draw2D.Dim();
        Draw2D.Card(80, 380, 560, 800, Palette.Panel);
        Draw2D.Centred(name, 360, 440, 44, Palette.White);
        Draw2D.Centred("Coming soon", 360, 640, 36, Palette.Yellow);
        base.Draw();
    }
}
