/*
 * Provides simple pages for the whole game loop: menu, in-run HUD, pause and game over.
 * Constructors lay out the widgets, and Show or the per-frame methods fill them from
 * PlayerInfo.Instance and GameStats.Instance. Pausing is split between two pages: showing the
 * pause page pauses the game, and showing the HUD again lifts the pause, so the buttons between
 * them merely change page. The pause and game-over pages share UIPopupLikePage, whose constructor
 * must have made the Card before theirs add to it.
 */
using System.Globalization;
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Profile;
using Tovrin.Run;
using Tovrin.Text;

namespace Tovrin.UI;

/// <summary>
/// A working main menu until the real one is in: the player's funds as pill badges, the title, a big
/// PLAY button, a row of round buttons to the popups and pages, and a footer with the four shops.
/// </summary>
public sealed class MenuStandIn : UIBaseScreen
{
    private readonly UILabel _coins, _keys, _best;
    private readonly UIButtonGame _play;
    /// <summary>
    /// Seconds of updates so far; the phase of the PLAY button's pulse.
    /// </summary>
    private float _breath;

    public MenuStandIn() : base(ScreenNames.FrontUI)
    {
        AnimateOnShow = false;
        _coins = UIStyle.Pill(this, UIIcon.Coin, "0", new UIRect(UIStyle.Margin, UIStyle.Margin, 220f, 64f), UIStyle.CoinGold, "Coins");
        // Starts 236 to the right of the coin pill's left edge: 220 for that pill and a gap of 16.
        _keys = UIStyle.Pill(this, UIIcon.Key, "0", new UIRect(UIStyle.Margin + 236f, UIStyle.Margin, 168f, 64f), UIStyle.KeyCyan, "Keys");
        Add(UIStyle.Round(new UIButtonChangeScreen("Settings", null, UIButtonChangeScreen.ScreenChangeType.QueuePopup, ScreenNames.SettingsPopup),
            new Vector2(720f - UIStyle.Margin - 40f, UIStyle.Margin + 32f), 80f, UIIcon.Gear));

        var title = UIStyle.Title(this, "TOVRIN", 150f, 112f, 600f);
        title.Outline = 5f;
        UIStyle.Label(this, "run the rails", new UIRect(60f, 290f, 600f, 44f), UIStyle.BodySize + 2f, UIStyle.Ink).Shadow = true;
        _best = UIStyle.Label(this, "", new UIRect(60f, 336f, 600f, 40f), UIStyle.SmallSize + 4f, UIStyle.Ink);
        _best.Shadow = true;

        _play = Add(UIStyle.Primary(new UIButtonGame("Play", "PLAY"), new UIRect(170f, 866f, 380f, 120f)));
        _play.Label.FontSize = 60f;
        _play.Radius = 30f;
        _play.Icon = UIIcon.Play;
        _play.IsDefaultFocus = true;
        _play.LayoutContent();

        // Name is both the target and, with "Button" added, the button's own name. Type has to
        // suit the target: popups are queued, full pages are pushed.
        var row = new (string Name, UIIcon Icon, UIButtonChangeScreen.ScreenChangeType Type)[]
        {
            (ScreenNames.TaskPopup, UIIcon.Missions, UIButtonChangeScreen.ScreenChangeType.QueuePopup),
            (ScreenNames.DailyChallengePopup, UIIcon.Calendar, UIButtonChangeScreen.ScreenChangeType.QueuePopup),
            (ScreenNames.TopRunUI, UIIcon.Trophy, UIButtonChangeScreen.ScreenChangeType.PushScreen),
            (ScreenNames.AwardsScreen, UIIcon.Medal, UIButtonChangeScreen.ScreenChangeType.PushScreen),
            (ScreenNames.GetFreeRewardPopup, UIIcon.Gift, UIButtonChangeScreen.ScreenChangeType.QueuePopup),
        };
        // Centres fall at x = 120, 240, 360, 480 and 600, symmetrical on a width of 720. A sixth
        // entry would be centred on the right edge, so it needs a new spacing.
        for (var i = 0; i < row.Length; i++)
            Add(UIStyle.Round(new UIButtonChangeScreen(row[i].Name + "Button", null, row[i].Type, row[i].Name),
                new Vector2(120f + i * 120f, 1036f), 84f, row[i].Icon));

        // A factory and not a node, so the constructor itself builds no footer.
        FooterPrefab = () => new UIFooterHandler();
    }

    public override void Show()
    {
        // Refreshing at once replaces the "0" placeholders, or the numbers of an earlier visit,
        // without waiting for the next update.
        base.Show();
        Refresh();
    }

    protected override void OnUpdate(float deltaSeconds)
    {
        // The one thing that moves on a still menu: PLAY breathes.
        _breath += deltaSeconds;
        // The scale swings between 1 and 1.03 every 1.8 seconds and never drops below the laid-out
        // size: 1.015 at the start, 1.03 after 0.45 seconds, 1 after 1.35.
        _play.Scale = 1f + 0.015f + 0.015f * MathF.Sin(_breath * MathF.Tau / 1.8f);
        // Polled each update, so coins or keys gained while the menu is up appear without any
        // event.
        Refresh();
    }

    /// <summary>
    /// A highest score of zero means there is no record to show, and the line is left empty.
    /// </summary>
    private void Refresh()
    {
        var profile = PlayerInfo.Instance;
        _coins.Text = UIStyle.Number(profile.amountOfCoins);
        _keys.Text = UIStyle.Number(profile.amountOfKeys);
        _best.Text = profile.highestScore > 0 ? "Best " + UIStyle.Number(profile.highestScore) : "";
    }
}

/// <summary>
/// A minimal in-run HUD until the real one is in: the score (six digits) and the coins at the top right,
/// the multiplier badge and the pause button at the top left. It recomputes the score every frame of
/// a run; its arrows steer the runner, so it takes no keyboard focus.
/// </summary>
public sealed class HudStandIn : UIBaseScreen
{
    private readonly UILabel _score, _coins, _multiplier;

    public HudStandIn() : base(ScreenNames.IngameUI)
    {
        AnimateOnShow = false;
        NavigationEnabled = false;
        // Right-aligned against the margin, so a score with more digits grows to the left and its
        // last digit stays put.
        _score = Add(new UILabel("Score", "000000", 52f)
        {
            Frame = new UIRect(360f, UIStyle.Margin, 720f - 360f - UIStyle.Margin, 64f),
            Align = UIAlign.Right,
            Outline = 2.5f,
        });
        Add(new UISprite("CoinIcon", UIShape.Icon) { Icon = UIIcon.Coin, Color = UIStyle.CoinGold, Frame = new UIRect(720f - UIStyle.Margin - 46f, 104f, 46f, 46f) });
        // The label ends 56 short of the right margin: 46 for the coin icon and a gap of 10.
        _coins = Add(new UILabel("Coins", "0", 40f)
        {
            Frame = new UIRect(300f, 100f, 720f - 300f - UIStyle.Margin - 56f, 52f),
            Align = UIAlign.Right,
            Outline = 2f,
        });
        var badge = Add(new UISprite("MultiplierBadge") { Frame = new UIRect(UIStyle.Margin, UIStyle.Margin, 112f, 60f), Color = UIStyle.Yellow, Radius = 30f, ShadowStrength = 0.25f, ShadowOffset = 4f });
        _multiplier = badge.Add(new UILabel("Multiplier", "x1", 36f) { Frame = new UIRect(0f, 0f, 112f, 60f), Color = UIStyle.DarkBlue });
        Add(UIStyle.Round(new UIButtonChangeScreen("PauseButton", null, UIButtonChangeScreen.ScreenChangeType.PushScreen, ScreenNames.PauseUI),
            new Vector2(UIStyle.Margin + 44f, 160f), 88f, UIIcon.Pause));
    }

    /// <summary>
    /// Lifts the pause that PauseStandIn.Show set. A game that is not paused, as when a run has
    /// just begun, is left alone, and so is a missing one.
    /// </summary>
    public override void Show()
    {
        base.Show();
        // Back from the pause page: the run goes on.
        if (Game.Instance is { isPaused: true } game) game.TriggerPause(false, false);
    }

    public override void AfterRunStep()
    {
        var game = Game.Instance;
        // Outside a run nothing is recalculated, and the labels keep their last text.
        if (game == null || !game.IsInGame.Value) return;
        // Does what the pause button does. The method carries on afterwards, so the labels are
        // still brought up to date in this step.
        if (Input.GetKeyDown(Key.P)) UIScreenController.Instance?.PushScreen(ScreenNames.PauseUI);
        var stats = GameStats.Instance;
        // Has to come before the score is read, or the label would show the value from an earlier
        // calculation.
        stats.CalculateScore();
        // Six digits are a minimum: 42 gives "000042", and 1234567 is shown in full. Clamping at
        // zero keeps a minus sign out of the display.
        _score.Text = Math.Max(stats.score, 0).ToString("D6", CultureInfo.InvariantCulture);
        _coins.Text = Counts.Of(stats.coins, "coin");
        _multiplier.Text = "x" + stats.ScoreMultiplier.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A minimal pause page until the real one is in: RESUME (held back after the window comes back) and HOME.</summary>
public sealed class PauseStandIn : UIPopupLikePage
{
    /// <summary>
    /// The two buttons leave by different routes. RESUME pushes the HUD, whose Show ends the pause,
    /// while HOME broadcasts "GoToMainMenuFromGame" and depends on a receiver registered under that
    /// name.
    /// </summary>
    public PauseStandIn() : base(ScreenNames.PauseUI)
    {
        UIStyle.Label(Card, "Take a breath. The run waits for you.", new UIRect(40f, 140f, 520f, 80f), UIStyle.BodySize, UIStyle.SoftInk).Wrap = true;
        var resume = Card.Add(UIStyle.Primary(new UIButtonChangeScreen("ResumeButton", "RESUME", UIButtonChangeScreen.ScreenChangeType.PushScreen, ScreenNames.IngameUI),
            new UIRect(100f, 250f, 400f, UIStyle.ButtonHeight + 8f)));
        resume.Icon = UIIcon.Play;
        resume.IsDefaultFocus = true;
        resume.LayoutContent();
        // The helper holds the same button object, so it can disable and relabel it when the
        // application returns; the page itself does no timing.
        Helper = AddComponent(new ResumeButtonHelper(resume));
        var home = Card.Add(UIStyle.SecondaryButton(new UIButtonMessageCenter("HomeButton", "HOME", "GoToMainMenuFromGame"),
            new UIRect(100f, 390f, 400f, UIStyle.ButtonHeight)));
        home.Icon = UIIcon.Home;
        home.LayoutContent();
    }

    public ResumeButtonHelper Helper { get; }

    /// <summary>
    /// Pauses on every showing, without asking whether the game is paused already. EnableButton
    /// then drops a wait left from an earlier visit and replaces the fixed "RESUME" with the
    /// localized label, if there is one.
    /// </summary>
    public override void Show()
    {
        base.Show();
        if (Game.Instance is { } game) game.TriggerPause(true, false);
        Helper.EnableButton();
    }
}

/// <summary>A minimal game-over page until the real one is in: the score and coins of the run, PLAY AGAIN and HOME.</summary>
public sealed class GameOverStandIn : UIPopupLikePage
{
    private readonly UILabel _score, _coins, _best;

    public GameOverStandIn() : base(ScreenNames.GameoverUI)
    {
        UIStyle.Label(Card, "SCORE", new UIRect(0f, 120f, 600f, 36f), UIStyle.SmallSize + 4f, UIStyle.SoftInk);
        _score = UIStyle.Label(Card, "0", new UIRect(20f, 156f, 560f, 92f), 80f, UIStyle.Ink);
        _score.Outline = 2f;
        _best = UIStyle.Label(Card, "", new UIRect(20f, 248f, 560f, 40f), UIStyle.BodySize, UIStyle.Yellow);
        Card.Add(new UISprite("CoinIcon", UIShape.Icon) { Icon = UIIcon.Coin, Color = UIStyle.CoinGold, Frame = new UIRect(200f, 306f, 52f, 52f) });
        _coins = UIStyle.Label(Card, "0", new UIRect(262f, 300f, 200f, 64f), UIStyle.HeadingSize, UIStyle.Ink, UIAlign.Left);
        var again = Card.Add(UIStyle.Primary(new UIGameOverScreenButton("PlayAgainButton", "PLAY AGAIN"), new UIRect(80f, 400f, 440f, UIStyle.ButtonHeight + 8f)));
        again.IsDefaultFocus = true;
        var home = Card.Add(UIStyle.SecondaryButton(new UIButtonChangeScreen("HomeButton", "HOME", UIButtonChangeScreen.ScreenChangeType.PushScreen, ScreenNames.FrontUI),
            new UIRect(80f, 530f, 440f, UIStyle.ButtonHeight)));
        home.Icon = UIIcon.Home;
        home.LayoutContent();
    }

    /// <summary>
    /// Reads the finished run once and does not recalculate, so the score is the one last computed.
    /// Negative values are shown as 0.
    /// </summary>
    public override void Show()
    {
        base.Show();
        var stats = GameStats.Instance;
        _score.Text = UIStyle.Number(Math.Max(stats.score, 0));
        _coins.Text = UIStyle.Number(Math.Max(stats.coins, 0));
        // Reaching the stored best is enough, so a run already saved as the record still counts:
        // 500 against 500 gives "NEW BEST!", 300 against 500 gives "Best 500". The test for a
        // score above zero keeps 0 against 0 from being called a record; that case leaves the line
        // empty.
        var best = PlayerInfo.Instance.highestScore;
        _best.Text = stats.score > 0 && stats.score >= best ? "NEW BEST!" : best > 0 ? "Best " + UIStyle.Number(best) : "";
    }
}

/// <summary>A full page laid out as a card in the middle of the background, with its title.</summary>
public class UIPopupLikePage : UIBaseScreen
{
    /// <summary>
    /// Derived pages place their content in the card's own coordinates, 600 by 680 from its top
    /// left corner, so resizing the card means revisiting their frames. The title is looked up from
    /// the page's name.
    /// </summary>
    public UIPopupLikePage(string name) : base(name)
    {
        Card = UIStyle.Card(this, UIRect.Centered(UIRoot.CanvasSize * 0.5f, new Vector2(600f, 680f)));
        UIStyle.Title(Card, StandInPages.TitleOf(name), 30f, UIStyle.TitleSize, 540f);
    }

    public UISprite Card { get; }

    /// <summary>
    /// Pops just the card, from 0.85 to full size in 0.3 seconds. A page without a root has no
    /// tweens to run, and the card simply stays as it is.
    /// </summary>
    protected override void PlayEntry()
    {
        if (Root is { } root) root.Tweens.PopScale(Card, 0.85f, 1f, 0.3f);
    }
}
