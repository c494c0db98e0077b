/*
 * Turns an icon value and a rectangle into shape calls on the renderer. Draw runs Shape twice over
 * the same unit coordinates: first through a Painter with a positive grow, in the dark colour,
 * then through one with zero grow, in the tint, so what sticks out from under the second pass is
 * left as the outline. Painter maps unit coordinates to canvas units and hides the difference
 * between the passes, so a case in Shape is written once and must not depend on the pass. Nothing
 * is kept between calls, and the order of calls is the order of painting.
 */
using System.Numerics;
using Tovrin.Engine.UI;
using static Raylib_cs.Raylib;
using EngineColor = Tovrin.Engine.Color;

namespace Tovrin.Desktop.UI;

/// <summary>
/// The icon set, drawn from shapes in one visual language: a filled shape in the tint with a darker
/// outline around it, and details in the darker colour. Each icon is laid out on a unit square
/// (0..1 on both axes, y down) that is fitted into the rectangle asked for.
/// </summary>
internal static class UIIconPainter
{
    /// <summary>
    /// Draws nothing for UIIcon.None or a tint with no alpha. In a rectangle that is not square the
    /// icon keeps its proportions and sits in the middle: 100 by 60 gives a 60 by 60 box.
    /// </summary>
    public static void Draw(RaylibUIRenderer r, UIIcon icon, UIRect rect, EngineColor tint)
    {
        if (icon == UIIcon.None || tint.A <= 0f) return;
        var side = MathF.Min(rect.W, rect.H);
        var box = UIRect.Centered(rect.Center, new Vector2(side, side));
        // The dark colour serves both as the outline and as the detail colour. A grey tint of 0.2
        // per channel sums to 0.6, below 0.9, so it gets black at a quarter of its alpha instead
        // of a darkened grey.
        var dark = new EngineColor(tint.R * 0.45f, tint.G * 0.45f, tint.B * 0.45f, tint.A);
        if (tint.R + tint.G + tint.B < 0.9f) dark = new EngineColor(0f, 0f, 0f, tint.A * 0.25f); // dark icons get a faint edge
        // In canvas units: a side of 100 gives 4.5, while below a side of about 33 the minimum of
        // 1.5 takes over. That minimum also keeps the value above zero, which is how Painter
        // recognises the outline pass.
        var outline = MathF.Max(side * 0.045f, 1.5f);
        var outlined = new Painter(r, box, dark, dark, outline);
        // The outline pass has to finish for the whole icon before the fill starts. Parts that
        // touch or overlap then cover each other's rims and read as one silhouette; outlining part
        // by part would leave dark seams between them.
        Shape(icon, outlined);
        var filled = new Painter(r, box, tint, dark, 0f);
        Shape(icon, filled);
    }

    /// <summary>Draws in unit coordinates; in the outline pass every shape is grown and drawn dark, details are skipped.</summary>
    private readonly struct Painter(RaylibUIRenderer r, UIRect box, EngineColor fill, EngineColor detail, float grow)
    {
        private bool OutlinePass => grow > 0f;
        /// <summary>
        /// Maps a unit point to canvas units, not window pixels; the renderer applies the window
        /// scale later.
        /// </summary>
        private Vector2 P(float x, float y) => new(box.X + x * box.W, box.Y + y * box.H);
        /// <summary>
        /// Uses the width for lengths on both axes, which holds because Draw passes a square box.
        /// </summary>
        private float L(float v) => v * box.W;

        public void Circle(float x, float y, float radius) => r.FillCircle(P(x, y), L(radius) + grow, fill);

        /// <summary>
        /// Moves the corner out by grow and adds it twice to each size, so the rectangle widens
        /// equally on its four sides. A rounded corner's radius grows too, which keeps the rim
        /// even, but a radius of 0 stays 0 so that square corners stay square.
        /// </summary>
        public void Rect(float x, float y, float w, float h, float radius = 0f) =>
            r.FillRect(new UIRect(box.X + x * box.W - grow, box.Y + y * box.H - grow, L(w) + grow * 2f, L(h) + grow * 2f), fill, radius > 0f ? L(radius) + grow : 0f);

        public void Line(float x1, float y1, float x2, float y2, float width)
        {
            r.Line(P(x1, y1), P(x2, y2), L(width) + grow * 2f, fill);
            // Round caps keep joints tidy.
            r.FillCircle(P(x1, y1), L(width) * 0.5f + grow, fill);
            r.FillCircle(P(x2, y2), L(width) * 0.5f + grow, fill);
        }

        /// <summary>
        /// Angles are in degrees with 0 at the top, running clockwise, since the renderer subtracts
        /// 90. The band grows inwards and outwards, and the renderer raises a negative inner radius
        /// to 0. The angles do not grow, so the cut ends of a partial ring get no rim.
        /// </summary>
        public void Ring(float x, float y, float inner, float outer, float from = 0f, float to = 360f) =>
            r.Ring(P(x, y), L(inner) - grow, L(outer) + grow, from, to, fill);

        /// <summary>
        /// The renderer skips a sector whose end angle is not above its start, so an arc across the
        /// top is given as 270 to 450, not 270 to 90. Only the curved edge grows, not the straight
        /// one.
        /// </summary>
        public void Sector(float x, float y, float radius, float from, float to) => r.Sector(P(x, y), L(radius) + grow, from, to, fill);

        public void Triangle(float x1, float y1, float x2, float y2, float x3, float y3)
        {
            var a = P(x1, y1);
            var b = P(x2, y2);
            var c = P(x3, y3);
            if (OutlinePass)
            {
                // Pushes each corner away from the centroid. Edges move less than corners, hence
                // the factor above 1: in an equilateral triangle a push of 1.6 × grow moves the
                // edges by 0.8 × grow. No corner may lie on the centroid, because normalising a
                // zero vector gives NaN.
                var centre = (a + b + c) / 3f;
                var push = grow * 1.6f;
                a += Vector2.Normalize(a - centre) * push;
                b += Vector2.Normalize(b - centre) * push;
                c += Vector2.Normalize(c - centre) * push;
            }
            // raylib fills a triangle whose corners run anticlockwise on the screen (y down): turn the others round.
            var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            // Play's corners give 0 × 0.34 - 0.68 × 0.56, which is negative, so they stay. Back's
            // arrowhead gives 0.3 × 0.3 + 0.3 × 0.3 = 0.18, so two corners swap. Callers can
            // therefore list corners in either direction.
            if (cross > 0f) (b, c) = (c, b);
            // FillTriangle takes window pixels and a raylib colour, unlike the renderer's other
            // shape calls, so both are converted here.
            r.FillTriangle(r.ToWindow(a), r.ToWindow(b), r.ToWindow(c), SceneRenderer.ToRaylib(fill));
        }

        /// <summary>A filled polygon given in order around its centre (fanned from the first point's centre).</summary>
        public void Polygon(float cx, float cy, params (float X, float Y)[] points)
        {
            // Makes one triangle per edge, with the modulo closing the last edge back to the first
            // point. The outline may be concave, as in the star, but the centre must have a
            // straight view of each edge, or triangles spill outside the shape.
            for (var i = 0; i < points.Length; i++)
            {
                var a = points[i];
                var b = points[(i + 1) % points.Length];
                Triangle(cx, cy, a.X, a.Y, b.X, b.Y);
            }
        }

        // Details: drawn in the darker colour, only in the fill pass.
        public void DetailCircle(float x, float y, float radius) { if (!OutlinePass) r.FillCircle(P(x, y), L(radius), detail); }
        public void DetailRect(float x, float y, float w, float h, float radius = 0f) { if (!OutlinePass) r.FillRect(new UIRect(box.X + x * box.W, box.Y + y * box.H, L(w), L(h)), detail, L(radius)); }
        /// <summary>
        /// Unlike Line, this adds no round caps, so the ends are cut square.
        /// </summary>
        public void DetailLine(float x1, float y1, float x2, float y2, float width) { if (!OutlinePass) r.Line(P(x1, y1), P(x2, y2), L(width), detail); }
        public void DetailRing(float x, float y, float inner, float outer, float from = 0f, float to = 360f) { if (!OutlinePass) r.Ring(P(x, y), L(inner), L(outer), from, to, detail); }
        public void DetailText(string text, float x, float y, float size)
        {
            if (OutlinePass) return;
            // The measurement comes back in canvas units, like P, so subtracting half of it
            // centres the text on the point.
            var measured = r.MeasureText(text, L(size));
            r.Text(text, P(x, y) - measured * 0.5f, L(size), detail);
        }
    }

    /// <summary>
    /// Runs once per pass. Later calls paint over earlier ones, so details follow the shapes they
    /// lie on. A value without a case draws nothing.
    /// </summary>
    private static void Shape(UIIcon icon, Painter p)
    {
        switch (icon)
        {
            case UIIcon.Coin:
                p.Circle(0.5f, 0.5f, 0.44f);
                p.DetailRing(0.5f, 0.5f, 0.3f, 0.35f);
                p.DetailRect(0.45f, 0.3f, 0.1f, 0.4f, 0.05f);
                break;
            case UIIcon.Key:
                p.Ring(0.3f, 0.32f, 0.1f, 0.22f);
                // The shaft starts about 0.17 from the ring's centre, inside the band from 0.1 to
                // 0.22; its cap of radius 0.06 reaches back to 0.11 and leaves the hole open.
                p.Line(0.42f, 0.44f, 0.82f, 0.84f, 0.12f);
                p.Line(0.66f, 0.68f, 0.76f, 0.58f, 0.1f);
                p.Line(0.78f, 0.8f, 0.88f, 0.7f, 0.1f);
                break;
            case UIIcon.Board:
                p.Line(0.2f, 0.74f, 0.8f, 0.26f, 0.24f);
                p.DetailLine(0.3f, 0.66f, 0.7f, 0.34f, 0.05f);
                break;
            case UIIcon.Box:
                p.Rect(0.1f, 0.1f, 0.8f, 0.8f, 0.1f);
                p.DetailRect(0.1f, 0.42f, 0.8f, 0.06f);
                p.DetailText("?", 0.5f, 0.5f, 0.5f);
                break;
            case UIIcon.Pause:
                p.Rect(0.24f, 0.18f, 0.18f, 0.64f, 0.05f);
                p.Rect(0.58f, 0.18f, 0.18f, 0.64f, 0.05f);
                break;
            case UIIcon.Play:
                p.Triangle(0.3f, 0.16f, 0.3f, 0.84f, 0.86f, 0.5f);
                break;
            case UIIcon.Sound:
            case UIIcon.SoundOff:
                p.Rect(0.12f, 0.36f, 0.18f, 0.28f, 0.03f);
                p.Triangle(0.22f, 0.5f, 0.5f, 0.14f, 0.5f, 0.86f);
                if (icon == UIIcon.Sound)
                {
                    // Both arcs are centred on 90 degrees, which points right, away from the
                    // speaker.
                    p.Ring(0.5f, 0.5f, 0.17f, 0.24f, 50f, 130f);
                    p.Ring(0.5f, 0.5f, 0.31f, 0.38f, 45f, 135f);
                }
                else
                {
                    p.Line(0.62f, 0.36f, 0.88f, 0.64f, 0.08f);
                    p.Line(0.62f, 0.64f, 0.88f, 0.36f, 0.08f);
                }
                break;
            case UIIcon.Trophy:
                p.Ring(0.2f, 0.36f, 0.07f, 0.13f, 180f, 360f);
                p.Ring(0.8f, 0.36f, 0.07f, 0.13f, 0f, 180f);
                // From 90 to 270 degrees is the lower half disc. The rim below covers its straight
                // top edge, and the stem starts 0.04 above its lowest point.
                p.Sector(0.5f, 0.22f, 0.32f, 90f, 270f);
                p.Rect(0.18f, 0.14f, 0.64f, 0.1f, 0.02f);
                p.Rect(0.44f, 0.5f, 0.12f, 0.22f);
                p.Rect(0.28f, 0.72f, 0.44f, 0.14f, 0.04f);
                p.DetailText("1", 0.5f, 0.3f, 0.24f);
                break;
            case UIIcon.Gift:
                p.Circle(0.36f, 0.22f, 0.12f);
                p.Circle(0.64f, 0.22f, 0.12f);
                p.Rect(0.12f, 0.32f, 0.76f, 0.18f, 0.04f);
                p.Rect(0.18f, 0.5f, 0.64f, 0.38f, 0.04f);
                p.DetailRect(0.45f, 0.32f, 0.1f, 0.56f);
                p.DetailRect(0.18f, 0.48f, 0.64f, 0.04f);
                break;
            case UIIcon.Gear:
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.PI / 4f;
                    // Teeth stand 45 degrees apart. Each starts at radius 0.2, hidden by the disc
                    // of 0.3, and its cap carries it to 0.36 + 0.07 = 0.43.
                    p.Line(0.5f + MathF.Cos(a) * 0.2f, 0.5f + MathF.Sin(a) * 0.2f, 0.5f + MathF.Cos(a) * 0.36f, 0.5f + MathF.Sin(a) * 0.36f, 0.14f);
                }
                p.Circle(0.5f, 0.5f, 0.3f);
                p.DetailCircle(0.5f, 0.5f, 0.12f);
                break;
            case UIIcon.Star:
                p.Polygon(0.5f, 0.54f, StarPoints(0.5f, 0.54f, 0.44f, 0.19f));
                break;
            case UIIcon.Padlock:
                p.Ring(0.5f, 0.4f, 0.15f, 0.24f, 270f, 450f);
                // These bars continue the two ends of the half ring down into the body, which
                // starts at 0.46.
                p.Rect(0.26f, 0.4f, 0.08f, 0.1f);
                p.Rect(0.66f, 0.4f, 0.08f, 0.1f);
                p.Rect(0.18f, 0.46f, 0.64f, 0.44f, 0.08f);
                p.DetailCircle(0.5f, 0.64f, 0.07f);
                p.DetailRect(0.47f, 0.66f, 0.06f, 0.12f);
                break;
            case UIIcon.Tick:
                p.Line(0.18f, 0.52f, 0.4f, 0.74f, 0.14f);
                p.Line(0.4f, 0.74f, 0.82f, 0.28f, 0.14f);
                break;
            case UIIcon.Cross:
                p.Line(0.24f, 0.24f, 0.76f, 0.76f, 0.14f);
                p.Line(0.24f, 0.76f, 0.76f, 0.24f, 0.14f);
                break;
            case UIIcon.Back:
                p.Line(0.34f, 0.5f, 0.8f, 0.5f, 0.14f);
                p.Triangle(0.14f, 0.5f, 0.44f, 0.2f, 0.44f, 0.8f);
                break;
            case UIIcon.Heart:
                p.Circle(0.33f, 0.38f, 0.2f);
                p.Circle(0.67f, 0.38f, 0.2f);
                // At height 0.46 the circles' outer edges lie at about 0.147 and 0.853, so the
                // triangle's top corners meet them almost without a step.
                p.Triangle(0.15f, 0.46f, 0.85f, 0.46f, 0.5f, 0.88f);
                break;
            case UIIcon.Home:
                p.Triangle(0.08f, 0.5f, 0.92f, 0.5f, 0.5f, 0.12f);
                p.Rect(0.2f, 0.46f, 0.6f, 0.42f, 0.03f);
                p.DetailRect(0.42f, 0.6f, 0.16f, 0.28f, 0.03f);
                break;
            case UIIcon.Video:
                p.Rect(0.08f, 0.24f, 0.6f, 0.52f, 0.1f);
                p.Triangle(0.64f, 0.5f, 0.92f, 0.26f, 0.92f, 0.74f);
                p.DetailCircle(0.38f, 0.5f, 0.1f);
                break;
            case UIIcon.Missions:
                p.Rect(0.18f, 0.12f, 0.64f, 0.78f, 0.08f);
                p.Rect(0.36f, 0.06f, 0.28f, 0.12f, 0.04f);
                for (var i = 0; i < 3; i++)
                {
                    p.DetailRect(0.28f, 0.3f + i * 0.18f, 0.1f, 0.1f, 0.02f);
                    // Each bar starts 0.02 below its box, so both share a middle line: 0.35 in the
                    // first row.
                    p.DetailRect(0.44f, 0.32f + i * 0.18f, 0.28f, 0.06f, 0.02f);
                }
                break;
            case UIIcon.Calendar:
                p.Rect(0.12f, 0.18f, 0.76f, 0.7f, 0.1f);
                p.DetailRect(0.12f, 0.18f, 0.76f, 0.16f, 0.06f);
                // Drawn after the dark header band so that the tabs show over it in the tint.
                p.Rect(0.28f, 0.08f, 0.08f, 0.18f, 0.03f);
                p.Rect(0.64f, 0.08f, 0.08f, 0.18f, 0.03f);
                for (var row = 0; row < 2; row++)
                    for (var col = 0; col < 3; col++)
                        p.DetailRect(0.24f + col * 0.2f, 0.46f + row * 0.2f, 0.12f, 0.12f, 0.02f);
                break;
            case UIIcon.Leaderboard:
                p.Rect(0.36f, 0.3f, 0.28f, 0.6f, 0.03f);
                p.Rect(0.08f, 0.48f, 0.28f, 0.42f, 0.03f);
                p.Rect(0.64f, 0.58f, 0.28f, 0.32f, 0.03f);
                p.DetailText("1", 0.5f, 0.44f, 0.22f);
                break;
            case UIIcon.Cart:
                p.Line(0.06f, 0.2f, 0.2f, 0.2f, 0.07f);
                p.Polygon(0.52f, 0.42f, (0.18f, 0.28f), (0.9f, 0.28f), (0.8f, 0.6f), (0.28f, 0.6f));
                p.Circle(0.34f, 0.8f, 0.08f);
                p.Circle(0.74f, 0.8f, 0.08f);
                break;
            case UIIcon.Person:
                p.Circle(0.5f, 0.3f, 0.18f);
                p.Sector(0.5f, 0.92f, 0.38f, 270f, 450f);
                break;
            case UIIcon.Friends:
                p.Circle(0.66f, 0.32f, 0.14f);
                p.Sector(0.66f, 0.86f, 0.28f, 270f, 450f);
                p.Circle(0.36f, 0.36f, 0.16f);
                p.Sector(0.36f, 0.94f, 0.32f, 270f, 450f);
                break;
            case UIIcon.Plus:
                p.Line(0.5f, 0.2f, 0.5f, 0.8f, 0.16f);
                p.Line(0.2f, 0.5f, 0.8f, 0.5f, 0.16f);
                break;
            case UIIcon.Bolt:
                // The last three points are the first three turned half a circle about the centre;
                // move them in pairs to keep the symmetry.
                p.Polygon(0.5f, 0.5f, (0.58f, 0.06f), (0.62f, 0.42f), (0.8f, 0.42f), (0.42f, 0.94f), (0.38f, 0.58f), (0.2f, 0.58f));
                break;
            case UIIcon.Magnet:
                p.Ring(0.5f, 0.44f, 0.16f, 0.36f, 270f, 450f);
                // The legs are as wide as the ring's band, 0.36 - 0.16 = 0.2, and start at its
                // centre height, so they join flush.
                p.Rect(0.14f, 0.44f, 0.2f, 0.3f);
                p.Rect(0.66f, 0.44f, 0.2f, 0.3f);
                p.DetailRect(0.14f, 0.64f, 0.2f, 0.12f);
                p.DetailRect(0.66f, 0.64f, 0.2f, 0.12f);
                break;
            case UIIcon.Shield:
                p.Polygon(0.5f, 0.46f, (0.5f, 0.08f), (0.86f, 0.2f), (0.8f, 0.6f), (0.5f, 0.92f), (0.2f, 0.6f), (0.14f, 0.2f));
                p.DetailLine(0.5f, 0.2f, 0.5f, 0.8f, 0.06f);
                break;
            case UIIcon.Medal:
                p.Triangle(0.28f, 0.06f, 0.46f, 0.06f, 0.5f, 0.5f);
                p.Triangle(0.72f, 0.06f, 0.54f, 0.06f, 0.5f, 0.5f);
                // Comes after the ribbons to cover their lower tips, which reach down to 0.5 while
                // the disc starts at 0.37.
                p.Circle(0.5f, 0.64f, 0.27f);
                p.DetailRing(0.5f, 0.64f, 0.16f, 0.2f);
                break;
            case UIIcon.Mail:
                p.Rect(0.08f, 0.22f, 0.84f, 0.56f, 0.08f);
                p.DetailLine(0.14f, 0.3f, 0.5f, 0.56f, 0.06f);
                p.DetailLine(0.86f, 0.3f, 0.5f, 0.56f, 0.06f);
                break;
            case UIIcon.Info:
                p.Circle(0.5f, 0.5f, 0.42f);
                p.DetailCircle(0.5f, 0.3f, 0.07f);
                p.DetailRect(0.44f, 0.42f, 0.12f, 0.34f, 0.04f);
                break;
        }
    }

    private static (float, float)[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var points = new (float, float)[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts straight up, as y runs down, and steps 36 degrees, with even points on the
            // outer radius and odd ones on the inner. For the Star icon the first point is (0.5,
            // 0.1) and the second about (0.61, 0.39).
            var a = -MathF.PI / 2f + i * MathF.PI / 5f;
            var rad = i % 2 == 0 ? outer : inner;
            points[i] = (cx + MathF.Cos(a) * rad, cy + MathF.Sin(a) * rad);
        }
        return points;
    }
}
