/*
 * Draws a hoverboard from plain rectangles and circles sized as fractions of the node, so it
 * scales with its frame. Paint picks the colours, OnUpdate advances the clock behind the bobbing,
 * and OnDraw reads both.
 */
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Powerups;

namespace Tovrin.UI.Shop;

/// <summary>A hoverboard seen from the side, bobbing on its glow: deck in the board's colour, a stripe in its theme's.</summary>
public sealed class BoardPortrait : UINode
{
    private float _time;

    public BoardPortrait(string name) : base(name) { }

    public Color Deck { get; set; } = UIStyle.BoardMagenta;
    public Color Stripe { get; set; } = UIStyle.Yellow;
    public bool Silhouette { get; set; }

    public void Paint(Helmets.HelmType board, HelmetThemes.HelmetTheme? theme)
    {
        // The fraction spreads neighbouring ids around the colour circle: board 0 has hue 0 and a
        // deck of about (0.55, 0.85, 0.17), board 3 has hue 0.146. A theme replaces both colours
        // below.
        var hue = (int)board * 0.381966f % 1f;
        Deck = new Color(0.55f + 0.45f * MathF.Sin(hue * MathF.Tau), 0.5f + 0.4f * MathF.Sin((hue + 0.33f) * MathF.Tau), 0.55f + 0.45f * MathF.Sin((hue + 0.66f) * MathF.Tau));
        Stripe = UIStyle.Yellow;
        if (theme is { } t)
        {
            Deck = new Color(t.buttonBgColor.r / 255f, t.buttonBgColor.g / 255f, t.buttonBgColor.b / 255f);
            Stripe = new Color(t.buttonIconColor.r / 255f, t.buttonIconColor.g / 255f, t.buttonIconColor.b / 255f);
        }
    }

    protected override void OnUpdate(float deltaSeconds) => _time += deltaSeconds;

    protected override void OnDraw(IUIRenderer r, in UITransform transform)
    {
        // A local function cannot capture an "in" parameter, so Ink uses this copy.
        var t = transform;
        var w = Size.X;
        var h = Size.Y;
        // Swings by 5% of the height, once in about 2.9 seconds; the glow leaves it out and stays
        // still.
        var bob = MathF.Sin(_time * 2.2f) * h * 0.05f;
        Color Ink(Color c) => t.Fade(Silhouette ? new Color(0.05f, 0.12f, 0.25f, 0.95f) : c);
        r.FillRect(t.Map(new UIRect(w * 0.12f, h * 0.78f, w * 0.76f, h * 0.1f)), t.Fade(UIStyle.KeyCyan with { A = Silhouette ? 0.1f : 0.35f }), h * 0.05f * t.Scale);
        var deck = new UIRect(w * 0.04f, h * 0.42f + bob, w * 0.92f, h * 0.22f);
        r.FillRect(t.Map(deck), Ink(Deck), deck.H * 0.5f * t.Scale);
        r.FillRect(t.Map(new UIRect(deck.X + deck.W * 0.18f, deck.Y + deck.H * 0.38f, deck.W * 0.64f, deck.H * 0.24f)), Ink(Stripe), deck.H * 0.12f * t.Scale);
        r.FillCircle(t.Map(new Vector2(deck.X + deck.W * 0.2f, deck.Y + deck.H * 1.15f)), h * 0.06f * t.Scale, Ink(UIStyle.KeyCyan));
        r.FillCircle(t.Map(new Vector2(deck.X + deck.W * 0.8f, deck.Y + deck.H * 1.15f)), h * 0.06f * t.Scale, Ink(UIStyle.KeyCyan));
        // Drawn last so that it lies on top, and sized by height alone so that it stays square.
        if (Silhouette)
            r.Icon(UIIcon.Padlock, t.Map(new UIRect(w * 0.5f - h * 0.16f, h * 0.08f, h * 0.32f, h * 0.32f)), t.Fade(UIStyle.SoftInk));
    }
}
