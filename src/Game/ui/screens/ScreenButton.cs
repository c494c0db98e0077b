/*
 * Holds the rectangle, look and action of one button, and draws it in its current state. Its owner
 * does the hit test with Contains and invokes OnClick, as nothing here calls it. Position, label
 * and state can change at any time and count from the next call.
 */
using Tovrin.Engine;

namespace Tovrin.UI.Screens;

/// <summary>A pressable area of a screen on the overlay's canvas: a label, a look, and what it does.</summary>
public sealed class ScreenButton(string label, float x, float y, float w, float h, Action onClick)
{
    public enum Look { Primary, Secondary, TextOnly, Round }

    public string Label = label;
    public float X = x, Y = y, W = w, H = h;
    public readonly Action OnClick = onClick;
    public Look Style = Look.Primary;
    public bool Visible = true;
    public bool Enabled = true;
    /// <summary>A small line under the label (a price, a count-down).</summary>
    public string? Caption;

    /// <summary>
    /// Tests the rectangle alone, edges included, whatever Visible and Enabled say.
    /// </summary>
    public bool Contains(float cx, float cy) => cx >= X && cx <= X + W && cy >= Y && cy <= Y + H;

    public void Draw()
    {
        if (!Visible) return;
        var dim = Enabled ? 1f : 0.55f;
        switch (Style)
        {
            case Look.Primary:
                Draw2D.Card(X, Y, W, H, Draw2D.Scale(Palette.Yellow, dim));
                // A caption lifts the label from 21 to 32 above the middle: with Y 200 and H 100
                // the label goes from 229 to 218, and the caption is drawn at 256.
                Draw2D.Centred(Label, X + W / 2f, Y + H / 2f - (Caption == null ? 21f : 32f), 40, Palette.DarkBlue);
                break;
            case Look.Secondary:
                Draw2D.Card(X, Y, W, H, Draw2D.Scale(Palette.White90, dim));
                Draw2D.Centred(Label, X + W / 2f, Y + H / 2f - (Caption == null ? 16f : 28f), 30, Palette.DarkBlue);
                break;
            case Look.Round:
                Draw2D.Card(X, Y, W, H, Draw2D.Scale(Palette.PanelBlue, dim));
                Draw2D.Centred(Label, X + W / 2f, Y + H / 2f - (Caption == null ? 14f : 26f), 24, Palette.White);
                break;
            default:
                // TextOnly has no card to dim, so the label itself takes the dimming.
                Draw2D.Centred(Label, X + W / 2f, Y + H / 2f - 16f, 30, Draw2D.Scale(Palette.White, dim));
                break;
        }
        if (Caption != null)
            Draw2D.Centred(Caption, X + W / 2f, Y + H / 2f + 6f, 22, Style == Look.Round ? Palette.Yellow : Palette.DarkBlue);
    }
}
