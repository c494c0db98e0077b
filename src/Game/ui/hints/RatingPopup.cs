using System.Numerics;
using Tovrin.Engine.UI;

namespace Tovrin.UI.Hints;

/// <summary>The menu's rating request: the <see cref="RatingCard"/> on a popup card; any choice closes it.</summary>
[UITemplate("Prefabs/popups/" + ScreenNames.RatingPopup)]
public sealed class RatingPopup : UIPopupScreen
{
    public RatingPopup() : base(ScreenNames.RatingPopup, RatingCard.Width, RatingCard.Height + 20f)
    {
        Rating = Card.Add(new RatingCard { Position = new Vector2(0f, 10f) });
        Rating.Finished += _ => UIScreenController.Instance?.ClosePopup(this);
        AddComponent(new BackBtn(BackBtn.ScreenChangeType.ClosePopup));
    }

    public RatingCard Rating { get; }

    public override void Show()
    {
        Rating.Reset();
        base.Show();
    }
}
