using System.Numerics;
using Tovrin.Engine;
using Tovrin.Engine.UI;

namespace Tovrin.UI.Shop;

/// <summary>
/// What the four shops share: the back button, the title, the coin and key box, a scrolling list of
/// cards between them and the footer with the four shops (this one selected). The rows are built once
/// when the page is first built and refreshed each time it shows and after every purchase.
/// </summary>
public abstract class ShopPage : UIBaseScreen
{
    public const float ListTop = 196f;

    protected ShopPage(string name, string title, int footerButton) : base(name)
    {
        var back = UIStyle.BackToMenu(this);
        UIStyle.PageHeading(this, title, 108f);
        List = Add(new UIScrollList("List")
        {
            Frame = new UIRect(UIStyle.Margin - 8f, ListTop, UIRoot.CanvasSize.X - 2f * UIStyle.Margin + 16f, UIRoot.CanvasSize.Y - ListTop - UIFooterHandler.Height - 12f),
            Spacing = 18f,
        });
        FooterPrefab = () => new UIFooterHandler();
        selectedFooterButton = footerButton;
    }

    /// <summary>The list of cards; each card is an item of its content.</summary>
    public UIScrollList List { get; }

    public override void Init()
    {
        base.Init();
        InitializeCoinbox(true, true, true);
        BuildRows();
        List.Layout();
    }

    public override void Show()
    {
        base.Show();
        RefreshRows();
    }

    /// <summary>Builds the page's cards into <see cref="List"/>.</summary>
    protected abstract void BuildRows();

    /// <summary>Brings every card up to date with the profile.</summary>
    public abstract void RefreshRows();

    /// <summary>A card of the list, <paramref name="height"/> tall.</summary>
    protected UISprite AddCard(string name, float height)
    {
        var width = List.Size.X - 2f * List.Padding;
        var card = List.Content.Add(new UISprite(name) { Size = new Vector2(width, height), Color = UIStyle.PanelEdge, Radius = UIStyle.CardRadius, ShadowStrength = 0.3f });
        card.Add(new UISprite(name + "Body") { Frame = new UIRect(0f, 4f, width, height - 4f), Color = UIStyle.DarkBlue, Radius = UIStyle.CardRadius });
        return card;
    }

    /// <summary>The card's action button: a price with its currency, or a word (Select, Equip, Owned).</summary>
    protected static UIButton AddAction(UINode card, string name, UIRect frame, Action click)
    {
        var button = card.Add(UIStyle.Primary(new UIButton(name, ""), frame));
        button.Label.FontSize = UIStyle.BodySize + 2f;
        button.Click += _ => click();
        return button;
    }

    /// <summary>Shows a price (with the coin or key icon) or a word on an action button, and whether it can be pressed.</summary>
    protected static void SetAction(UIButton button, string text, UIIcon icon, bool enabled, bool primary = true)
    {
        button.Label.Text = text;
        button.Icon = icon;
        button.IsEnabled = enabled;
        button.Color = primary ? UIStyle.Yellow : UIStyle.Secondary;
        button.Gloss = primary;
        button.LayoutContent();
    }
}
