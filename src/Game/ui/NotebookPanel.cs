using Tovrin.Engine;
using Tovrin.Engine.UI;

namespace Tovrin.UI;

/// <summary>
/// The full-screen background behind every page but the main menu and the HUD: a deep blue gradient
/// with faint diagonal rails, drawn instead of the 3D world.
/// </summary>
public sealed class NotebookPanel : UIBaseScreen
{
    private const float Overhang = 2400f;

    public NotebookPanel() : base(ScreenNames.NotebookPanel)
    {
        Depth = -100;
        AnimateOnShow = false;
        // Wider than the canvas, so a wide window is covered from edge to edge, not only in the game's column.
        Add(new UISprite("Gradient", UIShape.Gradient)
        {
            Frame = new UIRect(-Overhang, 0f, UIRoot.CanvasSize.X + 2f * Overhang, UIRoot.CanvasSize.Y),
            Color = UIStyle.Rgb(24, 74, 138),
            ColorBottom = UIStyle.Rgb(8, 30, 62),
        });
        Add(new Stripes());
    }

    /// <summary>Soft diagonal bands, like rails seen from above.</summary>
    private sealed class Stripes : UINode
    {
        public Stripes() : base("Stripes") => Size = UIRoot.CanvasSize;

        protected override void OnDraw(IUIRenderer r, in UITransform t)
        {
            var ink = t.Fade(new Color(1f, 1f, 1f, 0.035f));
            for (var x = -1280f - Overhang; x < 720f + Overhang; x += 90f)
                r.Line(t.Map(new System.Numerics.Vector2(x, 1280f)), t.Map(new System.Numerics.Vector2(x + 1280f, 0f)), 26f * t.Scale, ink);
        }
    }
}

/// <summary>The coin and key box shop pages carry at their top: pill badges with the player's funds.</summary>
public sealed class CoinBoxSizer : UINode
{
    private UILabel? _coins, _keys;

    public CoinBoxSizer() : base("CoinboxQuick")
    {
        Frame = new UIRect(UIRoot.CanvasSize.X - UIStyle.Margin - 404f, UIStyle.Margin, 404f, 64f);
    }

    public void Init(bool fundsEnabled, bool coinsEnabled, bool keysEnabled)
    {
        SetActive(fundsEnabled);
        if (coinsEnabled) _coins = UIStyle.Pill(this, UIIcon.Coin, "0", new UIRect(0f, 0f, 220f, 64f), UIStyle.CoinGold, "Coins");
        if (keysEnabled) _keys = UIStyle.Pill(this, UIIcon.Key, "0", new UIRect(236f, 0f, 168f, 64f), UIStyle.KeyCyan, "Keys");
    }

    protected override void OnUpdate(float deltaSeconds)
    {
        var profile = Profile.PlayerInfo.Instance;
        if (_coins != null) UIStyle.SetNumber(_coins, profile.amountOfCoins);
        if (_keys != null) UIStyle.SetNumber(_keys, profile.amountOfKeys);
    }
}
