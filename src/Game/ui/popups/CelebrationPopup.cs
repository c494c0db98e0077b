using System.Numerics;
using Tovrin.Audio;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Profile;

namespace Tovrin.UI.Popups;

/// <summary>Shows the waiting rewards one by one and pays each as it is collected; it closes after the last.</summary>
[UITemplate("Prefabs/popups/CelebrationPopup")]
public sealed class CelebrationPopup : UIPopupScreen
{
    private readonly UILabel _title, _line;

    public CelebrationPopup() : base(ScreenNames.CelebrationPopup, 600f, 560f)
    {
        for (var i = 0; i < 7; i++)
        {
            var a = i * MathF.Tau / 7f;
            Card.Add(UISprite.IconAt(UIIcon.Star, new Vector2(300f + MathF.Cos(a) * 230f, 180f + MathF.Sin(a) * 90f), 36f, UIStyle.Yellow));
        }
        Card.Add(UISprite.IconAt(UIIcon.Trophy, new Vector2(300f, 185f), 110f, UIStyle.Yellow));
        UIStyle.Title(Card, StandInPages.TitleOf(ScreenNames.CelebrationPopup), 24f, UIStyle.HeadingSize, 540f);
        _title = UIStyle.Label(Card, "", new UIRect(20f, 270f, 560f, 70f), UIStyle.TitleSize, UIStyle.Yellow);
        _title.Outline = 2f;
        _line = UIStyle.Label(Card, "", new UIRect(20f, 340f, 560f, 50f), UIStyle.BodySize + 4f, UIStyle.Ink);
        var collect = Card.Add(UIStyle.Primary(new UIButton("CollectButton", "COLLECT"), new UIRect(100f, 420f, 400f, UIStyle.ButtonHeight)));
        collect.IsDefaultFocus = true;
        collect.Click += _ => Collect();
    }

    public CelebrationItem? Showing { get; private set; }

    public override void Show()
    {
        base.Show();
        ShowFront(announce: true);
    }

    private void ShowFront(bool announce)
    {
        Showing = Scene.Current is { } scene ? CelebrationQueue.For(scene).Front : null;
        _title.Text = Showing?.Title ?? "Well done!";
        _line.Text = Showing?.Line ?? "";
        switch (announce ? Showing?.Kind : null)
        {
            case CelebrationKind.Box: SoundManager.Instance?.PlayJingle(LoopType.chestshow); break;
            case CelebrationKind.Unlock: SoundManager.Instance?.PlayJingle(LoopType.unlock); break;
        }
    }

    public void Collect()
    {
        if (Scene.Current is not { } scene) return;
        var paid = CelebrationQueue.For(scene).PayNext(PlayerInfo.Instance);
        if (paid != null) Log.Info("Celebration collected: " + paid.Title);
        if (paid?.Kind == CelebrationKind.Box) SoundManager.Instance?.PlayJingle(LoopType.chestopen);
        ShowFront(announce: paid?.Kind != CelebrationKind.Box); // the box's opening jingle is not cut short
        if (CelebrationQueue.For(scene).rewardsToUnlockCount == 0 || paid == null) UIScreenController.Instance?.ClosePopup(this);
    }
}
