using Tovrin.UI.Screens;

namespace Tovrin.UI.Popups;

/// <summary>The notice that the network cannot be reached, with a button to close it.</summary>
public sealed class NoNetworkPopup : LoopScreen
{
    public const string PopupName = "NoNetworkPopup";
    public override string Name => PopupName;
    public override bool IsPopup => true;

    public override void Init() => Button("OK", 210, 760, 300, 110, () => Controller.RemovePopup(Name));

    public override bool Confirm()
    {
        Controller.RemovePopup(Name);
        return true;
    }

    public override bool Back() => Confirm();

    public override void Draw()
    {
        Draw2D.Dim();
        Draw2D.Card(80, 440, 560, 480, Palette.Panel);
        Draw2D.Centred("No network", 360, 480, 56, Palette.Warn);
        Draw2D.Centred("Check your connection", 360, 580, 30, Palette.White);
        Draw2D.Centred("and try again.", 360, 620, 30, Palette.White);
        base.Draw();
    }
}
