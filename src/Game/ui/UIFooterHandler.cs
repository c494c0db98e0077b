using Tovrin.Engine;
using Tovrin.Engine.UI;

namespace Tovrin.UI;

/// <summary>
/// The shop footer of the menu pages: four buttons to the characters (1), the hoverboards (2), the
/// upgrades (3) and the coin shop (4). A page that sets <see cref="UIBaseScreen.FooterPrefab"/> gets
/// one, with its own button shown selected and locked.
/// </summary>
public sealed class UIFooterHandler : UINode
{
    public const float Height = 180f;

    private static readonly (string Screen, UIIcon Icon, string Text)[] Shops =
    {
        (ScreenNames.CharacterScreen, UIIcon.Person, "Runners"),
        (ScreenNames.HelmScreen, UIIcon.Board, "Boards"),
        (ScreenNames.UpgradesShop, UIIcon.Bolt, "Upgrades"),
        (ScreenNames.CoinsShop, UIIcon.Cart, "Shop"),
    };

    private readonly UIButtonChangeScreen[] _buttons = new UIButtonChangeScreen[4];

    public UIFooterHandler() : base("Footer")
    {
        Frame = new UIRect(0f, UIRoot.CanvasSize.Y - Height, UIRoot.CanvasSize.X, Height);
        Add(new UISprite("FooterBar") { Frame = new UIRect(0f, 0f, Size.X, Height), Color = UIStyle.DarkBlue with { A = 0.88f } });
        for (var i = 0; i < Shops.Length; i++)
        {
            var (screen, icon, text) = Shops[i];
            var button = Add(new UIButtonChangeScreen(screen + "Button", null, UIButtonChangeScreen.ScreenChangeType.PushScreen, screen)
            {
                Frame = new UIRect(UIStyle.Margin + i * 168f, 20f, 152f, 140f),
                Color = UIStyle.PanelEdge,
                Radius = 22f,
                Icon = icon,
                IconColor = UIStyle.Yellow,
                IconScale = 0.42f,
                IconLeftOfText = false,
            });
            button.Label.Text = null;
            Add(new UILabel(screen + "Caption", text, UIStyle.SmallSize) { Frame = new UIRect(UIStyle.Margin + i * 168f, 112f, 152f, 40f) });
            _buttons[i] = button;
        }
    }

    /// <summary>The footer's button for 1 = characters, 2 = hoverboards, 3 = upgrades, 4 = store; null for any other.</summary>
    public UIButtonChangeScreen? ButtonFor(int selected) => selected is >= 1 and <= 4 ? _buttons[selected - 1] : null;

    /// <summary>The four buttons take the footer-shop look.</summary>
    public void InitButtonType()
    {
        foreach (var b in _buttons)
        {
            b.Color = UIStyle.PanelEdge;
            b.IconColor = UIStyle.Yellow;
        }
    }

    /// <summary>Shows the footer's button for the page selected and locked in that look.</summary>
    public void OnButtonClick(int selected)
    {
        if (ButtonFor(selected) is not { } button)
        {
            Log.Warning("No button was selected in the footer?");
            return;
        }
        foreach (var b in _buttons)
        {
            b.Selected = ReferenceEquals(b, button);
            b.LockLook = ReferenceEquals(b, button);
            b.LockedLook = UIButtonLook.Selected;
        }
    }
}
