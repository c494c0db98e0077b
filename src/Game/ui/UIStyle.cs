using System.Numerics;
using Tovrin.Engine;
using Tovrin.Engine.UI;

namespace Tovrin.UI;

/// <summary>
/// The look shared by the game's pages: the palette, the type sizes and builders for the pieces every
/// page has (cards, titles, primary and secondary buttons, round icon buttons, pill badges, a popup's
/// backdrop), so every page reads as part of one game.
/// </summary>
public static class UIStyle
{
    public static readonly Color DarkBlue = Rgb(11, 42, 83);
    public static readonly Color Yellow = Rgb(255, 223, 12);
    public static readonly Color Panel = DarkBlue with { A = 0.92f };
    public static readonly Color PanelEdge = Rgb(44, 78, 122);
    public static readonly Color CoinGold = Rgb(255, 196, 0);
    public static readonly Color KeyCyan = Rgb(64, 200, 255);
    public static readonly Color BoardMagenta = Rgb(230, 80, 200);
    public static readonly Color Good = Rgb(60, 200, 90);
    public static readonly Color Warning = Rgb(255, 96, 80);
    public static readonly Color Secondary = new(1f, 1f, 1f, 0.9f);
    public static readonly Color Ink = Color.White;
    public static readonly Color SoftInk = new(0.82f, 0.88f, 0.96f);

    public const float TitleSize = 64f, HeadingSize = 44f, ButtonSize = 36f, BodySize = 28f, SmallSize = 22f;
    public const float Margin = 32f;
    public const float CardRadius = 24f, ButtonRadius = 18f;
    public const float ButtonHeight = 96f;

    public static Color Rgb(int r, int g, int b, float a = 1f) => new(r / 255f, g / 255f, b / 255f, a);

    /// <summary>A dark-blue card with a lighter top edge and a soft shadow.</summary>
    public static UISprite Card(UINode parent, UIRect frame, string name = "Card")
    {
        var card = parent.Add(new UISprite(name) { Frame = frame, Color = PanelEdge, Radius = CardRadius, ShadowStrength = 0.35f });
        card.Add(new UISprite(name + "Body") { Frame = new UIRect(0f, 5f, frame.W, frame.H - 5f), Color = DarkBlue, Radius = CardRadius });
        return card;
    }

    public static UILabel Label(UINode parent, string text, UIRect frame, float size = BodySize, Color? color = null, UIAlign align = UIAlign.Center, string name = "Label") =>
        parent.Add(new UILabel(name, text, size) { Frame = frame, Color = color ?? Ink, Align = align });

    /// <summary>A page or card title in yellow with a dark outline.</summary>
    public static UILabel Title(UINode parent, string text, float y, float size = HeadingSize, float width = 720f - 2f * Margin) =>
        parent.Add(new UILabel("Title", text, size)
        {
            Frame = new UIRect((parent.Size.X - width) * 0.5f, y, width, size * 1.4f),
            Color = Yellow,
            Outline = 3f,
            Shadow = true,
        });

    /// <summary>The round back button in a menu page's top-left corner, leading to the main menu.</summary>
    public static UIButtonChangeScreen BackToMenu(UINode page)
    {
        var back = page.Add(Round(new UIButtonChangeScreen("BackButton", null, UIButtonChangeScreen.ScreenChangeType.PushScreen, ScreenNames.FrontUI),
            new Vector2(Margin + 40f, Margin + 32f), 80f, UIIcon.Back));
        back.LayoutContent();
        return back;
    }

    /// <summary>A menu page's heading, left-aligned under its back button.</summary>
    public static UILabel PageHeading(UINode page, string text, float y = 100f)
    {
        var heading = Title(page, text, y + 8f, HeadingSize + 4f, 640f);
        heading.Align = UIAlign.Left;
        heading.Frame = new UIRect(Margin, y, 656f, 72f);
        return heading;
    }

    /// <summary>Styles a button as the page's main action: yellow with dark-blue text.</summary>
    public static T Primary<T>(T button, UIRect frame) where T : UIButton
    {
        button.Frame = frame;
        button.Color = Yellow;
        button.Gloss = true;
        button.Radius = ButtonRadius;
        button.Label.Color = DarkBlue;
        button.Label.FontSize = ButtonSize;
        button.IconColor = DarkBlue;
        button.LayoutContent();
        return button;
    }

    /// <summary>Styles a button as a second choice: white with dark-blue text.</summary>
    public static T SecondaryButton<T>(T button, UIRect frame) where T : UIButton
    {
        Primary(button, frame);
        button.Color = Secondary;
        button.Gloss = false;
        return button;
    }

    /// <summary>Styles a button as a quiet "no thanks": text only.</summary>
    public static T TextButton<T>(T button, UIRect frame) where T : UIButton
    {
        button.Frame = frame;
        button.DrawBody = false;
        button.ShadowStrength = 0f;
        button.Label.Color = SoftInk;
        button.Label.FontSize = BodySize;
        button.LayoutContent();
        return button;
    }

    /// <summary>Styles a round button with an icon (the menu's row, the pause button).</summary>
    public static T Round<T>(T button, Vector2 center, float size, UIIcon icon, Color? body = null, Color? iconColor = null) where T : UIButton
    {
        button.Frame = UIRect.Centered(center, new Vector2(size, size));
        button.Radius = size * 0.5f;
        button.Color = body ?? Secondary;
        button.Icon = icon;
        button.IconColor = iconColor ?? DarkBlue;
        button.IconScale = 0.58f;
        button.Label.Text = null;
        return button;
    }

    /// <summary>A pill badge with an icon and a number (coins, keys, boards); returns the number's label.</summary>
    public static UILabel Pill(UINode parent, UIIcon icon, string text, UIRect frame, Color iconColor, string name = "Pill")
    {
        var pill = parent.Add(new UISprite(name) { Frame = frame, Color = DarkBlue with { A = 0.85f }, Radius = frame.H * 0.5f, ShadowStrength = 0.25f, ShadowOffset = 4f });
        pill.Add(new UISprite(name + "Icon", UIShape.Icon)
        {
            Icon = icon,
            Color = iconColor,
            Frame = new UIRect(6f, 6f, frame.H - 12f, frame.H - 12f),
        });
        return pill.Add(new UILabel(name + "Text", text, frame.H * 0.52f)
        {
            Frame = new UIRect(frame.H, 0f, frame.W - frame.H - 14f, frame.H),
            Align = UIAlign.Right,
            Color = Ink,
        });
    }

    /// <summary>A popup's darkening backdrop, which also keeps presses off the page beneath.</summary>
    public static UISprite Backdrop(UINode parent) =>
        parent.Add(new UISprite("Backdrop") { Frame = new UIRect(0f, 0f, UIRoot.CanvasSize.X, UIRoot.CanvasSize.Y), Color = new Color(0f, 0f, 0f, 0.5f), BlocksPointer = true });

    /// <summary>Numbers grouped as people read them: 12,345.</summary>
    public static string Number(long n) => n.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows <paramref name="n"/> as <see cref="Number"/> writes it, after <paramref name="prefix"/>, without
    /// making a string: pages refresh their counts every frame, and the label makes one only when they change.
    /// </summary>
    public static void SetNumber(UILabel label, long n, string prefix = "")
    {
        Span<char> chars = stackalloc char[prefix.Length + 32];
        prefix.AsSpan().CopyTo(chars);
        n.TryFormat(chars[prefix.Length..], out var written, "N0", System.Globalization.CultureInfo.InvariantCulture);
        label.SetText(chars[..(prefix.Length + written)]);
    }
}
