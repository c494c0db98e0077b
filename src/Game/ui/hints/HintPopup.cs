/*
 * Shows one Hint record as a card that the player dismisses. The constructor sets the fixed parts
 * and leaves both lines empty; Show fills them from the profile, so a popup that is shown again
 * carries current numbers. The button and the back key both close it as a popup.
 */
using System.Numerics;
using Tovrin.Engine.UI;
using Tovrin.Profile;
using Tovrin.Text;

namespace Tovrin.UI.Hints;

/// <summary>
/// A one-off hint: a small card with the hint's icon, its title, one or two lines with the player's own
/// numbers, and "Got it", which closes it (as does the back key).
/// </summary>
public sealed class HintPopup : UIPopupScreen
{
    private readonly UILabel _first, _second;

    public HintPopup(Hint hint) : base(hint.PopupName, 600f, 600f)
    {
        Hint = hint;
        // A radius of half the 150 side makes the badge a circle, and the icon added next shares
        // its centre.
        Card.Add(new UISprite("HintBadge") { Frame = UIRect.Centered(new Vector2(300f, 118f), new Vector2(150f, 150f)), Color = UIStyle.PanelEdge, Radius = 75f });
        Card.Add(UISprite.IconAt(hint.Icon, new Vector2(300f, 118f), 104f, hint.IconColor));
        UIStyle.Title(Card, Strings.Get(hint.Title), 206f, UIStyle.HeadingSize, 540f);
        _first = UIStyle.Label(Card, "", new UIRect(40f, 278f, 520f, 84f), UIStyle.BodySize, UIStyle.Ink, name: "Line1");
        _first.Wrap = true;
        _second = UIStyle.Label(Card, "", new UIRect(40f, 366f, 520f, 70f), UIStyle.BodySize - 2f, UIStyle.SoftInk, name: "Line2");
        _second.Wrap = true;
        var ok = Card.Add(UIStyle.Primary(new UIButton("GotItButton", Strings.Get(LanguageKey.HINT_GOT_IT)), new UIRect(150f, 466f, 300f, UIStyle.ButtonHeight)));
        ok.Icon = UIIcon.Tick;
        ok.IsDefaultFocus = true;
        ok.LayoutContent();
        // Without a screen controller the click does nothing.
        ok.Click += _ => UIScreenController.Instance?.ClosePopup(this);
        AddComponent(new BackBtn(BackBtn.ScreenChangeType.ClosePopup));
    }

    public Hint Hint { get; }

    public string FirstLine => _first.Text ?? "";
    public string SecondLine => _second.Text ?? "";

    public override void Show()
    {
        // The lines are set before base.Show so that the card never appears with empty or old
        // text.
        var (first, second) = Hint.Lines(PlayerInfo.Instance);
        _first.Text = first;
        _second.Text = second;
        base.Show();
    }

    public override void Hide()
    {
        // Read before base.Hide, which may change it, so that hiding a popup that was not active
        // logs nothing.
        var wasShown = isActive;
        base.Hide();
        if (wasShown) Tovrin.Engine.Log.Info("Hint closed: " + Hint.Kind + ".");
    }
}
