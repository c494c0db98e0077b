/*
 * Builds its whole card in the constructor and keeps no state of its own.
 * GetFreeRewardPopup.Accept queues it, after closing itself, when the controller's network check
 * fails.
 */
using Tovrin.Engine.UI;

namespace Tovrin.UI.Popups;

/// <summary>The notice that the network cannot be reached, with a button to close it.</summary>
[UITemplate("Prefabs/popups/NoNetworkPopup")]
public sealed class NoNetworkPopup : UIPopupScreen
{
    public NoNetworkPopup() : base(ScreenNames.NoNetworkPopup, 600f, 440f)
    {
        UIStyle.Title(Card, StandInPages.TitleOf(ScreenNames.NoNetworkPopup), 30f, UIStyle.HeadingSize, 540f).Color = UIStyle.Warning;
        UIStyle.Label(Card, "Check your connection and try again.", new UIRect(40f, 120f, 520f, 90f), UIStyle.BodySize, UIStyle.Ink).Wrap = true;
        var ok = Card.Add(UIStyle.Primary(new UIButton("OkButton", "OK"), new UIRect(150f, 260f, 300f, UIStyle.ButtonHeight)));
        ok.IsDefaultFocus = true;
        // The controller is looked up at the click, not at construction; without one the click
        // does nothing.
        ok.Click += _ => UIScreenController.Instance?.ClosePopup(this);
        AddComponent(new BackBtn(BackBtn.ScreenChangeType.ClosePopup));
    }
}
