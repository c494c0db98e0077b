using System.Numerics;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Profile;
using Tovrin.Text;

namespace Tovrin.UI.Hints;

/// <summary>
/// The rating request's content, shared by the "RatingPopup" and the game-over page's panel: the big
/// and the small label, five stars to pick, "Rate now" (once a star is picked), "Later" and "Don't ask
/// again". <see cref="Finished"/> is raised once the player has chosen any of the three.
/// </summary>
public sealed class RatingCard : UINode
{
    public const float Width = 600f, Height = 470f;
    private static readonly Color Unpicked = UIStyle.Rgb(88, 118, 160);

    private readonly UIButton[] _stars = new UIButton[RatingRequest.Stars];
    private readonly UIButton _rate;
    private readonly UILabel _pick;

    public RatingCard(string name = "RatingCard") : base(name)
    {
        Size = new Vector2(Width, Height);
        UIStyle.Title(this, Strings.Get(LanguageKey.POPUP_RATING_BIG_LABEL), 22f, UIStyle.HeadingSize, 560f).Name = "BigLabel";
        var small = UIStyle.Label(this, Strings.Get(LanguageKey.POPUP_RATING_SMALL_LABEL), new UIRect(30f, 90f, 540f, 40f), UIStyle.BodySize, UIStyle.Ink, name: "SmallLabel");
        small.Wrap = true;
        for (var i = 0; i < _stars.Length; i++)
        {
            var count = i + 1;
            var star = Add(new UIButton("Star" + count)
            {
                Frame = UIRect.Centered(new Vector2(Width * 0.5f + (i - 2) * 100f, 186f), new Vector2(92f, 92f)),
                DrawBody = false,
                ShadowStrength = 0f,
                Icon = UIIcon.Star,
                IconScale = 0.9f,
            });
            star.Label.Text = null;
            star.LayoutContent();
            star.Click += _ => Pick(count);
            _stars[i] = star;
        }
        _pick = UIStyle.Label(this, "", new UIRect(30f, 236f, 540f, 32f), UIStyle.SmallSize, UIStyle.SoftInk, name: "PickLabel");
        _rate = Add(UIStyle.Primary(new UIButton("RateButton", Strings.Get(LanguageKey.POPUP_RATING_YES).ToUpperInvariant()), new UIRect(140f, 276f, 320f, UIStyle.ButtonHeight)));
        _rate.Icon = UIIcon.Star;
        _rate.LayoutContent();
        _rate.Click += _ => RateNow();
        var later = Add(UIStyle.TextButton(new UIButton("LaterButton", Strings.Get(LanguageKey.POPUP_RATING_LATER)), new UIRect(40f, 390f, 250f, 64f)));
        later.IsDefaultFocus = true;
        later.Click += _ => Close(RatingChoice.Later);
        var never = Add(UIStyle.TextButton(new UIButton("NeverButton", Strings.Get(LanguageKey.POPUP_RATING_NEVER)), new UIRect(310f, 390f, 250f, 64f)));
        never.Click += _ =>
        {
            RatingRequest.NeverAsk(PlayerInfo.Instance);
            Close(RatingChoice.Never);
        };
        Reset();
    }

    /// <summary>The stars picked, 0 while none is.</summary>
    public int Picked { get; private set; }

    /// <summary>The player chose: rated, later or never.</summary>
    public event Action<RatingChoice>? Finished;

    public UIButton RateButton => _rate;

    /// <summary>Back to no star picked.</summary>
    public void Reset() => Pick(0);

    /// <summary>Picks <paramref name="stars"/> (0 for none): the stars up to it light up and "Rate now" can be pressed.</summary>
    public void Pick(int stars)
    {
        Picked = Math.Clamp(stars, 0, _stars.Length);
        for (var i = 0; i < _stars.Length; i++) _stars[i].IconColor = i < Picked ? UIStyle.Yellow : Unpicked;
        _rate.IsEnabled = Picked > 0;
        _pick.Text = Picked > 0 ? Counts.Of(Picked, "star") : Strings.Get(LanguageKey.POPUP_RATING_PICK);
    }

    public void RateNow()
    {
        if (Picked < 1 || !RatingRequest.Rate(PlayerInfo.Instance, Picked)) return;
        Close(RatingChoice.Rated);
    }

    private void Close(RatingChoice choice) => Finished?.Invoke(choice);
}

public enum RatingChoice
{
    Rated,
    Later,
    Never,
}
