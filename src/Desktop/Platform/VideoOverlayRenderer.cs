using System.Numerics;
using Tovrin.App;
using Tovrin.Platform;
using Tovrin.Text;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Tovrin.Desktop.Platform;

/// <summary>
/// Draws the simulated rewarded video over everything: the window darkened, "Rewarded video", a 3-2-1
/// countdown in a circle whose ring fills as it goes, then the reward cue (a burst of rays and a coin that
/// flies up to the counters). Laid out on the overlay's portrait canvas, like the HUD.
/// </summary>
internal sealed class VideoOverlayRenderer(OverlayRenderer text)
{
    private static readonly Rl.Color DarkBlue = new(11, 42, 83, 242);
    private static readonly Rl.Color Yellow = new(255, 223, 12, 255);
    private static readonly Rl.Color Gold = new(255, 196, 0, 255);
    private static readonly Rl.Color GoldRim = new(196, 138, 0, 255);
    private static readonly Rl.Color Green = new(60, 200, 90, 255);
    private static readonly Rl.Color Track = new(255, 255, 255, 46);

    private const float CentreX = 360f, CentreY = 640f, Radius = 150f, RingWidth = 16f;

    public void Draw(SimulatedVideo video, ScreenLayout layout)
    {
        if (!video.IsShowing) return;
        var scale = layout.CanvasScale;
        Vector2 At(float x, float y) => layout.CanvasToWindow(x, y);
        var fadeIn = (float)Math.Clamp(video.Elapsed / 0.15, 0, 1);

        DrawRectangle(0, 0, layout.WindowWidth, layout.WindowHeight, new Rl.Color((byte)4, (byte)10, (byte)22, (byte)(232 * fadeIn)));

        var white = Engine.Color.White;
        var title = At(CentreX, 330f);
        text.DrawShadowedText(Strings.Get(LanguageKey.REWARDED_VIDEO_TITLE), title.X, title.Y, 56f * scale, white with { A = fadeIn }, Engine.TextAlign.Center);

        var centre = At(CentreX, CentreY);
        var radius = Radius * scale;
        DrawCircleV(centre, radius, DarkBlue);
        DrawRing(centre, radius - RingWidth * scale, radius, 0f, 360f, 72, Track);

        if (!video.InCue) DrawCountdown(video, centre, radius, scale);
        else DrawCue(video, layout, centre, radius, scale);
    }

    private void DrawCountdown(SimulatedVideo video, Vector2 centre, float radius, float scale)
    {
        var sweep = 360f * video.CountdownProgress;
        if (sweep > 0.5f) DrawRing(centre, radius - RingWidth * scale, radius, -90f, -90f + sweep, 72, Yellow);

        // Each number lands large and settles within its second.
        var intoSecond = (float)Math.Clamp(video.Number - video.Remaining, 0, 1);
        var pop = 1f + 0.3f * MathF.Pow(1f - intoSecond, 3f);
        var size = 150f * scale * pop;
        var number = Math.Max(video.Number, 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.DrawShadowedText(number, centre.X, centre.Y - size * 0.55f, size, Engine.Color.White, Engine.TextAlign.Center);

        var note = centre + new Vector2(0f, radius + 70f * scale);
        text.DrawShadowedText(Strings.Get(LanguageKey.REWARDED_VIDEO_NOTE), note.X, note.Y, 28f * scale, Engine.Color.White with { A = 0.8f }, Engine.TextAlign.Center);
    }

    private void DrawCue(SimulatedVideo video, ScreenLayout layout, Vector2 centre, float radius, float scale)
    {
        var t = video.CueProgress;
        DrawRing(centre, radius - RingWidth * scale, radius, 0f, 360f, 72, Green);

        // A burst of rays from the circle's edge.
        var reach = radius + 150f * scale * EaseOut(t);
        var rayAlpha = (byte)(255 * (1f - t));
        for (var i = 0; i < 16; i++)
        {
            var angle = i * MathF.Tau / 16f + 0.2f;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var inner = radius + 10f * scale + (reach - radius) * 0.45f;
            DrawLineEx(centre + dir * inner, centre + dir * reach, 8f * scale, new Rl.Color(Yellow.R, Yellow.G, Yellow.B, rayAlpha));
        }

        // The coin springs up in the circle, then flies to the counters at the top right.
        var fly = Math.Clamp((t - 0.45f) / 0.55f, 0f, 1f);
        var target = layout.CanvasToWindow(610f, 150f);
        var coinAt = Vector2.Lerp(centre, target, EaseIn(fly));
        var coinRadius = radius * 0.6f * Overshoot(Math.Clamp(t / 0.35f, 0f, 1f)) * (1f - 0.7f * fly);
        DrawCoin(coinAt, coinRadius);

        var line = centre + new Vector2(0f, radius + 70f * scale);
        text.DrawShadowedText(Strings.Get(LanguageKey.REWARDED_VIDEO_DONE), line.X, line.Y, 48f * scale, new Engine.Color(1f, 0.875f, 0.05f), Engine.TextAlign.Center);
    }

    private static void DrawCoin(Vector2 at, float radius)
    {
        if (radius <= 1f) return;
        DrawCircleV(at, radius, GoldRim);
        DrawCircleV(at, radius * 0.88f, Gold);
        DrawRing(at, radius * 0.55f, radius * 0.64f, 0f, 360f, 48, GoldRim);
    }

    private static float EaseOut(float t) => 1f - MathF.Pow(1f - t, 3f);
    private static float EaseIn(float t) => t * t * t;

    /// <summary>0 to 1 with a little overshoot on the way, like a spring settling.</summary>
    private static float Overshoot(float t)
    {
        const float c = 1.70158f;
        var u = t - 1f;
        return 1f + (c + 1f) * u * u * u + c * u * u;
    }
}
