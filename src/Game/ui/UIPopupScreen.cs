using System.Numerics;
using Tovrin.Engine;
using Tovrin.Engine.UI;

namespace Tovrin.UI;

/// <summary>
/// A popup: a darkening backdrop over the page beneath and a card in the middle that pops up from 0.8
/// to full size when it shows. Build the popup's content on <see cref="Card"/>.
/// </summary>
public class UIPopupScreen : UIBaseScreen
{
    public const int DefaultDepth = 10;

    public UIPopupScreen(string name, float cardWidth = 600f, float cardHeight = 640f) : base(name)
    {
        Depth = DefaultDepth;
        Backdrop = UIStyle.Backdrop(this);
        Card = UIStyle.Card(this, UIRect.Centered(UIRoot.CanvasSize * 0.5f, new Vector2(cardWidth, cardHeight)));
    }

    public UISprite Backdrop { get; }
    public UISprite Card { get; }

    protected override void PlayEntry()
    {
        var root = Root;
        if (root == null) return;
        root.Tweens.PopScale(Card, 0.8f, 1f, 0.3f);
        Backdrop.Alpha = 0f;
        root.Tweens.AlphaTo(Backdrop, 1f, 0.2f);
    }
}
