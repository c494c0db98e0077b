using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.UI.Screens;

namespace Tovrin.UI.Popups;

/// <summary>Shows the waiting rewards one by one and pays each as it is collected; it closes after the last.</summary>
public sealed class CelebrationPopup : LoopScreen
{
    public override string Name => LoopScreens.CelebrationPopupName;
    public override bool IsPopup => true;

    public CelebrationItem? Showing { get; private set; }

    public override void Init() => Button("Collect", 160, 780, 400, 120, Collect);

    public override void Show()
    {
        base.Show();
        Showing = CelebrationQueue.Current.Items.FirstOrDefault();
        if (Showing == null) Controller.RemovePopup(Name);
    }

    public void Collect()
    {
        var paid = CelebrationQueue.Current.PayNext(PlayerInfo.Instance);
        if (paid != null) Log.Info("Celebration collected: " + paid.Title + ".");
        Showing = CelebrationQueue.Current.Items.FirstOrDefault();
        if (Showing == null) Controller.RemovePopup(Name);
    }

    public override bool Confirm()
    {
        Collect();
        return true;
    }

    public override void Draw()
    {
        Draw2D.Dim();
        Draw2D.Card(80, 360, 560, 580, Palette.Panel);
        for (var i = 0; i < 7; i++)
        {
            var a = i * MathF.Tau / 7f;
            Overlay.Rect(360 + MathF.Cos(a) * 200f - 8f, 520 + MathF.Sin(a) * 110f - 8f, 16, 16, Palette.Yellow);
        }
        if (Showing != null)
        {
            Draw2D.Centred(Showing.Title, 360, 470, 64, Palette.Yellow);
            Draw2D.Centred(Showing.Line, 360, 580, 36, Palette.White);
        }
        base.Draw();
    }
}
