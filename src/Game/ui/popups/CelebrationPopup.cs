/*
 * Steps through the scene's CelebrationQueue on one card whose controls are reused for each
 * reward. Show calls ShowFront, which looks at the front item without taking it, hands it to
 * Present to dress the card, and plays a jingle for its kind. The collect button calls Collect,
 * which has the queue pay the front item, shows the next one and closes the popup when none is
 * left. The queue holds what is waiting; the popup only remembers the item on display, so payment
 * goes by the queue's front and not by Showing.
 */
using System.Numerics;
using Tovrin.Audio;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Powerups;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Text;
using Tovrin.UI.Shop;

namespace Tovrin.UI.Popups;

/// <summary>
/// Shows the waiting rewards one by one and pays each as it is collected; it closes after the last. Each
/// reward stands in a burst of its colour: a new runner as the runner figure in its colours (an outfit's
/// when one was bought), a new board as the board, a mystery box with the prize it held, a new best score
/// as the trophy and the score. The back key does nothing while it is in front.
/// </summary>
[UITemplate("Prefabs/popups/CelebrationPopup")]
public sealed class CelebrationPopup : UIPopupScreen
{
    private const float CardW = 620f, CardH = 860f;
    /// <summary>
    /// The common centre of the burst and the three figures; the prize badge is placed from it too,
    /// down and to the right.
    /// </summary>
    private static readonly Vector2 Middle = new(CardW * 0.5f, 250f);

    private readonly CelebrationBurst _burst;
    private readonly RunnerPortrait _runner;
    private readonly BoardPortrait _board;
    private readonly UISprite _icon, _badge, _prize;
    private readonly UILabel _title, _line, _detail, _more;

    public CelebrationPopup() : base(ScreenNames.CelebrationPopup, CardW, CardH)
    {
        _more = UIStyle.Label(Card, "", new UIRect(20f, 22f, CardW - 40f, 30f), UIStyle.SmallSize, UIStyle.SoftInk, name: "More");
        _burst = Card.Add(new CelebrationBurst("Burst") { Frame = UIRect.Centered(Middle, new Vector2(470f, 420f)) });
        // The icon, runner and board overlap around the same point. Present leaves just one of
        // them active.
        _icon = Card.Add(UISprite.IconAt(UIIcon.Trophy, Middle, 190f, UIStyle.Yellow));
        _icon.Name = "Figure";
        _runner = Card.Add(new RunnerPortrait("Runner") { Frame = UIRect.Centered(Middle + new Vector2(0f, 8f), new Vector2(190f, 300f)), TurnSpeed = 0.3f });
        _board = Card.Add(new BoardPortrait("Board") { Frame = UIRect.Centered(Middle + new Vector2(0f, 10f), new Vector2(380f, 190f)) });
        _badge = Card.Add(new UISprite("PrizeBadge", UIShape.Circle)
        {
            Frame = UIRect.Centered(Middle + new Vector2(110f, 100f), new Vector2(120f, 120f)),
            Color = UIStyle.DarkBlue,
            OutlineWidth = 5f,
            OutlineColor = UIStyle.Yellow,
        });
        // Placed in the badge's own coordinates: (60, 60) is the middle of its 120 by 120 frame.
        _prize = _badge.Add(UISprite.IconAt(UIIcon.Coin, new Vector2(60f, 60f), 76f, UIStyle.CoinGold));
        _prize.Name = "PrizeIcon";
        _title = UIStyle.Label(Card, StandInPages.TitleOf(ScreenNames.CelebrationPopup), new UIRect(20f, 468f, CardW - 40f, 80f), UIStyle.TitleSize, UIStyle.Yellow, name: "Title");
        _title.Outline = 2f;
        _line = UIStyle.Label(Card, "", new UIRect(20f, 552f, CardW - 40f, 64f), UIStyle.HeadingSize, UIStyle.Ink, name: "Line");
        _detail = UIStyle.Label(Card, "", new UIRect(20f, 622f, CardW - 40f, 40f), UIStyle.BodySize, UIStyle.SoftInk, name: "Detail");
        var collect = Card.Add(UIStyle.Primary(new UIButton("CollectButton", Strings.Get(LanguageKey.CELEBRATION_COLLECT)), new UIRect(100f, 700f, CardW - 200f, UIStyle.ButtonHeight)));
        collect.IsDefaultFocus = true;
        collect.Click += _ => Collect();
    }

    /// <summary>
    /// Null before the first Show, without a current scene, or when nothing waits.
    /// </summary>
    public CelebrationItem? Showing { get; private set; }

    public string TitleText => _title.Text ?? "";
    public string LineText => _line.Text ?? "";
    public string DetailText => _detail.Text ?? "";

    /// <summary>What stands in the burst: "Runner", "Board", or the icon's name (Box, Trophy, Star).</summary>
    public string FigureShown => _runner.ActiveSelf ? "Runner" : _board.ActiveSelf ? "Board" : _icon.Icon.ToString();

    /// <summary>The runner figure as it is drawn (its colours), for the runner's celebration.</summary>
    public RunnerPortrait RunnerFigure => _runner;

    public override void Show()
    {
        base.Show();
        ShowFront(announce: true);
    }

    /// <summary>
    /// Looks at the front item again and redraws the card; nothing is paid or removed here. With
    /// announce false the item appears without a jingle.
    /// </summary>
    private void ShowFront(bool announce)
    {
        Showing = Scene.Current is { } scene ? CelebrationQueue.For(scene).Front : null;
        Present(Showing);
        // A null kind matches no case, so an unannounced or missing item is silent, and so is
        // plain news.
        switch (announce ? Showing?.Kind : null)
        {
            case CelebrationKind.Box: SoundManager.Instance?.PlayJingle(LoopType.chestshow); break;
            case CelebrationKind.Unlock or CelebrationKind.HighScore: SoundManager.Instance?.PlayJingle(LoopType.unlock); break;
        }
    }

    /// <summary>
    /// Sets the texts, sizes and visibility again for each item, because the controls still hold
    /// the previous one's look. A null item gives the default title, empty lines and a star.
    /// </summary>
    private void Present(CelebrationItem? item)
    {
        _title.Text = item?.Title ?? StandInPages.TitleOf(ScreenNames.CelebrationPopup);
        _line.Text = item?.Line ?? "";
        _detail.Text = item?.Detail ?? "";
        var highScore = item?.Kind == CelebrationKind.HighScore;
        // The score is drawn larger in a taller frame, from 546 to 642, so the detail line moves
        // down from 622 to 640. Both layouts are written out so that the item after a high score
        // gets the normal one back.
        _line.FontSize = highScore ? 88f : UIStyle.HeadingSize;
        _line.Frame = highScore ? new UIRect(20f, 546f, CardW - 40f, 96f) : new UIRect(20f, 552f, CardW - 40f, 64f);
        _line.Color = highScore ? UIStyle.Yellow : UIStyle.Ink;
        _line.Outline = highScore ? 2f : 0f;
        _detail.Frame = new UIRect(20f, highScore ? 640f : 622f, CardW - 40f, 40f);
        // The item on display is still in the queue, so it is taken off the count: three waiting
        // gives 2 more. An empty queue gives -1, which the test below hides.
        var waiting = Scene.Current is { } scene ? CelebrationQueue.For(scene).rewardsToUnlockCount - 1 : 0;
        _more.Text = waiting > 0 ? Strings.Format(LanguageKey.CELEBRATION_MORE_WAITING, waiting) : "";

        var reward = item?.Reward;
        // The figure follows the type of the reward, while the badge below follows the kind of the
        // item.
        _runner.SetActive(reward?.rewardType == CelebrationRewardType.character);
        _board.SetActive(reward?.rewardType == CelebrationRewardType.specialHelm);
        // Must come after the two lines above, as it reads the states they have just set.
        _icon.SetActive(!_runner.ActiveSelf && !_board.ActiveSelf);
        var box = item?.Kind == CelebrationKind.Box;
        _badge.SetActive(box);
        _burst.Tint = UIStyle.Yellow;
        if (_runner.ActiveSelf && reward != null)
        {
            // A theme index above 0 means an outfit was won, and its theme is looked up; at 0 the
            // runner is dressed with no theme.
            _runner.Wear(reward.characterType, reward.characterThemeIndex > 0 ? CharacterThemes.GetThemeForCharacter(reward.characterType, reward.characterThemeIndex) : null);
            _runner.Silhouette = false;
            _burst.Tint = UIStyle.Yellow; // gold behind every runner, whatever its colours
        }
        else if (_board.ActiveSelf && reward != null)
        {
            _board.Paint(reward.helmType, ThemeWith(reward.helmType, reward.helmPower));
            _board.Silhouette = false;
            _burst.Tint = UIStyle.BoardMagenta;
        }
        else if (box)
        {
            // A super box differs from the other boxes only in colour, on both the icon and the
            // burst. The badge then shows the prize, with the coin as the fallback for types not
            // listed.
            var super = reward?.CelebrationRewardOrigin == CelebrationRewardOrigin.SuperChest;
            _icon.Icon = UIIcon.Box;
            _icon.Color = super ? UIStyle.BoardMagenta : UIStyle.Yellow;
            _burst.Tint = super ? UIStyle.BoardMagenta : UIStyle.Yellow;
            (_prize.Icon, _prize.Color) = reward?.rewardType switch
            {
                CelebrationRewardType.keys => (UIIcon.Key, UIStyle.KeyCyan),
                CelebrationRewardType.symbol => (UIIcon.Person, UIStyle.Good),
                CelebrationRewardType.powerup => (PowerupIcon(reward.powerupType), UIStyle.Yellow),
                _ => (UIIcon.Coin, UIStyle.CoinGold),
            };
        }
        else
        {
            // The star covers plain news, an empty queue, and unlocks that are neither a runner
            // nor a board.
            _icon.Icon = highScore ? UIIcon.Trophy : UIIcon.Star;
            _icon.Color = UIStyle.Yellow;
        }
        // The tweens belong to the root, so without one the card is filled but not animated.
        // Inactive figures are skipped.
        if (Root is { } root)
        {
            _burst.Restart();
            foreach (var figure in new UINode[] { _icon, _runner, _board, _badge })
                if (figure.ActiveSelf) root.Tweens.PopScale(figure, 0.4f, 1f, 0.45f);
        }
    }

    /// <summary>
    /// Turns the power stored in the reward into the board's theme carrying it. None stands for the
    /// plain board and gives no theme.
    /// </summary>
    private static HelmetThemes.HelmetTheme? ThemeWith(Helmets.HelmType board, Helmet.HelmAbility ability) =>
        ability == Helmet.HelmAbility.None ? null : BoardOffers.Themes(board).FirstOrDefault(t => t.power == ability);

    /// <summary>
    /// Types without an icon of their own here fall back to the star.
    /// </summary>
    private static UIIcon PowerupIcon(Tovrin.Common.PropType type) => type switch
    {
        Tovrin.Common.PropType.headstart2000 or Tovrin.Common.PropType.flypack => UIIcon.Bolt,
        Tovrin.Common.PropType.helmet => UIIcon.Board,
        Tovrin.Common.PropType.coinmagnet => UIIcon.Magnet,
        Tovrin.Common.PropType.shield => UIIcon.Shield,
        _ => UIIcon.Star,
    };

    /// <summary>
    /// Pays first, then shows the next item, then decides whether to close. With two waiting, the
    /// first press pays one and leaves the other on the card; the second press pays that one and
    /// closes the popup. Without a current scene nothing is paid and the popup stays.
    /// </summary>
    public void Collect()
    {
        if (Scene.Current is not { } scene) return;
        var paid = CelebrationQueue.For(scene).PayNext(PlayerInfo.Instance);
        if (paid != null) Log.Info("Celebration collected: " + paid.Title + " " + paid.Line);
        if (paid?.Kind == CelebrationKind.Box) SoundManager.Instance?.PlayJingle(LoopType.chestopen);
        // Whatever follows a box, even another box, therefore appears without its own jingle.
        ShowFront(announce: paid?.Kind != CelebrationKind.Box); // the box's opening jingle is not cut short
        // The count is read after the payment. A null payment means there was nothing to collect,
        // and closing then keeps the player from being left with an empty card.
        if (CelebrationQueue.For(scene).rewardsToUnlockCount == 0 || paid == null) UIScreenController.Instance?.ClosePopup(this);
    }
}
