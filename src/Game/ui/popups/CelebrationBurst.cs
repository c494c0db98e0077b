using System.Numerics;
using Tovrin.Engine;
using Tovrin.Engine.UI;

namespace Tovrin.UI.Popups;

/// <summary>
/// The burst behind a celebrated reward: a soft glow, slowly turning rays and a ring of twinkling stars,
/// in the reward's colour. It draws in its own frame; the reward sits in the middle.
/// </summary>
public sealed class CelebrationBurst : UINode
{
    public const int Rays = 14;
    public const int Sparkles = 9;
    private float _time;

    public CelebrationBurst(string name) : base(name) { }

    public Color Tint { get; set; } = UIStyle.Yellow;

    /// <summary>Starts the burst again (a new reward comes to the front).</summary>
    public void Restart() => _time = 0f;

    protected override void OnUpdate(float deltaSeconds) => _time += deltaSeconds;

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    protected override void OnDraw(IUIRenderer r, in UITransform transform)
    {
        var t = transform;
        var centre = t.Map(Size * 0.5f);
        var radius = MathF.Min(Size.X, Size.Y) * 0.5f * t.Scale;
        // The burst opens out over its first half second, then breathes.
        var open = 1f - MathF.Pow(1f - MathF.Min(_time / 0.5f, 1f), 3f);
        var breathe = 1f + 0.03f * MathF.Sin(_time * 3f);
        var reach = radius * open * breathe;

        // Two rings of rays, the inner ones brighter, and a warm glow in the middle: brighter towards the reward.
        var turn = _time * 14f; // degrees per second
        var half = 180f / Rays * 0.5f;
        for (var i = 0; i < Rays; i++)
        {
            var a = turn + i * 360f / Rays;
            r.Sector(centre, reach, a - half, a + half, t.Fade(Tint with { A = 0.26f }));
            r.Sector(centre, reach * 0.7f, a - half * 0.8f, a + half * 0.8f, t.Fade(Mix(Tint, Color.White, 0.3f) with { A = 0.3f }));
        }
        r.FillCircle(centre, reach * 0.46f, t.Fade(Tint with { A = 0.22f }));
        r.FillCircle(centre, reach * 0.32f, t.Fade(Mix(Tint, Color.White, 0.5f) with { A = 0.3f }));

        for (var i = 0; i < Sparkles; i++)
        {
            var angle = i * MathF.Tau / Sparkles + 0.35f;
            var distance = reach * (0.78f + 0.12f * MathF.Sin(i * 2.3f));
            var twinkle = 0.55f + 0.45f * MathF.Sin(_time * 4f + i * 1.7f);
            var size = (18f + 10f * (i % 3)) * twinkle * t.Scale * open;
            var at = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance;
            r.Icon(UIIcon.Star, new UIRect(at.X - size * 0.5f, at.Y - size * 0.5f, size, size), t.Fade(Color.White with { A = 0.5f + 0.5f * twinkle }));
        }
    }
}
