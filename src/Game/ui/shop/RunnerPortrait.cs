using System.Numerics;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Progression;

namespace Tovrin.UI.Shop;

/// <summary>
/// The runner figure of the game drawn flat for the shop: cap, head, shirt, arms, trousers and shoes in
/// the runner's colours (or an outfit's), turning slowly on the spot. A locked runner is a dark shape.
/// </summary>
public sealed class RunnerPortrait : UINode
{
    private float _turn;

    public RunnerPortrait(string name) : base(name) { }

    public Color Shirt { get; set; } = new(0.95f, 0.45f, 0.1f);
    public Color Trousers { get; set; } = new(0.15f, 0.25f, 0.55f);
    public Color Cap { get; set; } = new(0.85f, 0.1f, 0.15f);
    public bool Silhouette { get; set; }
    /// <summary>Turns per second; 0 stands still, facing the player.</summary>
    public float TurnSpeed { get; set; } = 0.25f;

    private static readonly Color Skin = new(0.93f, 0.76f, 0.6f);
    private static readonly Color Shoes = new(0.95f, 0.95f, 0.95f);

    /// <summary>A runner's own colours: the runners differ in shirt, trousers and cap.</summary>
    public void Wear(Characters.CharacterType runner, CharacterTheme? outfit)
    {
        var i = (int)runner;
        var hue = i * 0.61803f % 1f;
        Shirt = Hsv(hue, 0.75f, 0.95f);
        Trousers = Hsv((hue + 0.55f) % 1f, 0.55f, 0.45f);
        Cap = Hsv((hue + 0.12f) % 1f, 0.85f, 0.85f);
        if (outfit != null)
        {
            Shirt = From(outfit.buttonBgColor);
            Cap = From(outfit.buttonIconColor);
        }
    }

    protected override void OnUpdate(float deltaSeconds) => _turn = (_turn + deltaSeconds * TurnSpeed) % 1f;

    protected override void OnDraw(IUIRenderer r, in UITransform transform)
    {
        var t = transform;
        // Seen from the side the figure is narrower; the cap's peak shows which way it faces.
        var angle = _turn * MathF.Tau;
        var width = 0.45f + 0.55f * MathF.Abs(MathF.Cos(angle));
        var facing = MathF.Sin(angle);
        var w = Size.X;
        var h = Size.Y;
        var cx = w * 0.5f;
        Color Ink(Color c) => t.Fade(Silhouette ? new Color(0.05f, 0.12f, 0.25f, 0.95f) : c);
        UIRect Box(float x, float y, float bw, float bh) => t.Map(new UIRect(cx + (x - bw * 0.5f) * width, y, bw * width, bh));

        r.FillRect(t.Map(new UIRect(cx - w * 0.32f, h * 0.93f, w * 0.64f, h * 0.06f)), t.Fade(new Color(0f, 0f, 0f, 0.25f)), h * 0.03f * t.Scale);
        // Legs and shoes.
        r.FillRect(Box(-w * 0.11f, h * 0.60f, w * 0.16f, h * 0.30f), Ink(Trousers), 6f * t.Scale);
        r.FillRect(Box(w * 0.11f, h * 0.60f, w * 0.16f, h * 0.30f), Ink(Trousers), 6f * t.Scale);
        r.FillRect(Box(-w * 0.11f + facing * w * 0.03f, h * 0.88f, w * 0.22f, h * 0.07f), Ink(Shoes), 5f * t.Scale);
        r.FillRect(Box(w * 0.11f + facing * w * 0.03f, h * 0.88f, w * 0.22f, h * 0.07f), Ink(Shoes), 5f * t.Scale);
        // Arms behind the body, then the body.
        r.FillRect(Box(-w * 0.27f, h * 0.32f, w * 0.12f, h * 0.28f), Ink(Skin), 6f * t.Scale);
        r.FillRect(Box(w * 0.27f, h * 0.32f, w * 0.12f, h * 0.28f), Ink(Skin), 6f * t.Scale);
        r.FillRect(Box(0f, h * 0.30f, w * 0.46f, h * 0.34f), Ink(Shirt), 12f * t.Scale);
        // Head and cap.
        var head = t.Map(new Vector2(cx, h * 0.20f));
        r.FillCircle(head, w * 0.16f * t.Scale, Ink(Skin));
        r.FillRect(Box(0f, h * 0.055f, w * 0.34f, h * 0.09f), Ink(Cap), 10f * t.Scale);
        r.FillRect(Box(facing * w * 0.16f, h * 0.115f, w * 0.22f, h * 0.035f), Ink(Cap), 4f * t.Scale);
        if (Silhouette)
            r.Icon(UIIcon.Padlock, t.Map(new UIRect(cx - w * 0.17f, h * 0.36f, w * 0.34f, w * 0.34f)), t.Fade(UIStyle.SoftInk));
    }

    private static Color From(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f);

    private static Color Hsv(float h, float s, float v)
    {
        var i = (int)(h * 6f) % 6;
        var f = h * 6f - MathF.Floor(h * 6f);
        float p = v * (1f - s), q = v * (1f - f * s), u = v * (1f - (1f - f) * s);
        return i switch
        {
            0 => new Color(v, u, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, u),
            3 => new Color(p, q, v),
            4 => new Color(u, p, v),
            _ => new Color(v, p, q),
        };
    }
}
