/*
 * Runs the revive offer shown after a death, with SaveMeClock holding the time and SaveMeManager
 * deciding what each outcome does. Show starts the clock and lays out the buttons for the current
 * key price, then OnUpdate steps the clock and redraws it each frame. Running out and cancelling
 * both close the popup first and then call SaveMeManager.Decline. The video and key buttons leave
 * the popup open and hand over to the manager, the video only once it has been watched.
 */
using System.Globalization;
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Profile;
using Tovrin.Run;
using Tovrin.Text;
using Tovrin.UI.Screens;

namespace Tovrin.UI.Popups;

/// <summary>
/// The save-me offer: ten seconds on a clock to revive with a video (or keys, when the price is more than
/// one), a "no thanks" that works after the first second, and the end of the run when the clock runs out.
/// </summary>
[UITemplate("Prefabs/popups/SaveMePopup")]
public sealed class SaveMePopup : UIPopupScreen
{
    public readonly SaveMeClock Clock = new();
    private readonly UISprite _clock;
    private readonly UILabel _seconds, _keysOwned;
    private readonly UIButton _video, _keys, _cancel;
    private readonly float _videoX, _keysX;

    public SaveMePopup() : base(ScreenNames.SaveMePopup, 600f, 820f)
    {
        UIStyle.Title(Card, Strings.Get(LanguageKey.SAVE_ME_POPUP_TITLE), 30f, UIStyle.TitleSize, 540f);
        Card.Add(new UISprite("ClockBack", UIShape.Circle) { Frame = UIRect.Centered(new Vector2(300f, 290f), new Vector2(260f, 260f)), Color = new Color(1f, 1f, 1f, 0.15f) });
        _clock = Card.Add(new UISprite("Clock", UIShape.Circle)
        {
            Frame = UIRect.Centered(new Vector2(300f, 290f), new Vector2(260f, 260f)),
            Color = UIStyle.Yellow,
            FillMode = UIFillMode.Radial360,
        });
        // Added after the 260-wide yellow disc, this 200-wide one covers its middle, so the radial
        // fill reads as a ring 30 units thick.
        Card.Add(new UISprite("ClockFace", UIShape.Circle) { Frame = UIRect.Centered(new Vector2(300f, 290f), new Vector2(200f, 200f)), Color = UIStyle.DarkBlue });
        Card.Add(UISprite.IconAt(UIIcon.Heart, new Vector2(300f, 250f), 64f, UIStyle.Warning));
        _seconds = UIStyle.Label(Card, "10", new UIRect(200f, 280f, 200f, 70f), 60f, UIStyle.Ink);
        UIStyle.Label(Card, Strings.Get(LanguageKey.SAVE_ME_POPUP_BUTTON_LABEL), new UIRect(20f, 440f, 560f, 40f), UIStyle.BodySize, UIStyle.SoftInk);

        _video = Card.Add(UIStyle.Primary(new UIButton("WatchVideoButton", Strings.Get(LanguageKey.SAVE_ME_POPUP_WATCH_VIDEO).ToUpperInvariant()), new UIRect(60f, 500f, 480f, UIStyle.ButtonHeight + 8f)));
        _video.Icon = UIIcon.Video;
        _video.IconColor = UIStyle.DarkBlue;
        _video.IsDefaultFocus = true;
        _video.LayoutContent();
        _video.Click += _ => WatchVideoOnClick();
        _keys = Card.Add(UIStyle.SecondaryButton(new UIButton("UseKeysButton", "1"), new UIRect(60f, 500f, 480f, UIStyle.ButtonHeight + 8f)));
        _keys.Icon = UIIcon.Key;
        _keys.IconColor = UIStyle.KeyCyan;
        _keys.LayoutContent();
        _keys.Click += _ => UseKeysOnClick();
        // Left edges for the two-button layout: at 230 wide the video button spans 60 to 290 and
        // the key button 310 to 540, the same outer edges as one centred button of 480.
        _videoX = 60f;
        _keysX = 310f;
        _keysOwned = UIStyle.Label(Card, "", new UIRect(20f, 620f, 560f, 32f), UIStyle.SmallSize, UIStyle.KeyCyan);
        _cancel = Card.Add(UIStyle.TextButton(new UIButton("CancelButton", "No thanks"), new UIRect(150f, 680f, 300f, 80f)));
        _cancel.Click += _ => Cancel();
        AddComponent(new BackBtn(BackBtn.ScreenChangeType.SaveMePopup));
        // The message goes through Cancel, so it too is ignored during the first second.
        if (Scene.Current is { } scene) MessageCenter.For(scene).Register("CloseSaveMe", _ => Cancel());
    }

    public bool IsVideoButtonShown => _video.ActiveSelf;
    public bool IsKeyButtonShown => _keys.ActiveSelf;

    public override void Show()
    {
        base.Show();
        SaveMeManager.IsOfferOpen = true;
        Clock.Start();
        var controller = UIScreenController.Instance;
        // The pause button is hidden only when the HUD is the top screen; otherwise the error is
        // logged and the offer still opens.
        if (controller?.GetTopScreenName() == ScreenNames.IngameUI && controller.GetScreenFromCache(ScreenNames.IngameUI) is IngameScreen hud)
            hud.SetPauseButtonVisibility(false);
        else Log.Error("IngameScreen == NULL");
        var n = SaveMeManager.GetNumberOfKeysToSaveMe();
        // A price of 1 shows only the video, 2 shows both buttons side by side, and 3 or more
        // shows only the keys.
        var layout = SaveMeLayout.For(n);
        _video.SetActive(layout.VideoButton);
        _keys.SetActive(layout.KeyButton);
        var w = layout.Centred ? 480f : 230f;
        _video.Frame = new UIRect(layout.Centred ? 60f : _videoX, 500f, w, UIStyle.ButtonHeight + 8f);
        _keys.Frame = new UIRect(layout.Centred ? 60f : _keysX, 500f, w, UIStyle.ButtonHeight + 8f);
        _video.LayoutContent();
        _keys.Label.Text = n.ToString(CultureInfo.InvariantCulture);
        _keys.LayoutContent();
        _keysOwned.Text = KeysOwnedLine();
        // Step sets the fill before it takes the time off, so the ring is first drawn full.
        Clock.Step(Time.deltaTime); // the clock's first step runs as the popup appears
        Refresh();
    }

    public override void Hide()
    {
        Clock.Stop();
        base.Hide();
    }

    /// <summary>Back in front (after the key shop): the keys owned are shown again.</summary>
    public override void GainFocus() => _keysOwned.Text = KeysOwnedLine();

    private static string KeysOwnedLine() => "You have " + Tovrin.Text.Counts.Of(PlayerInfo.Instance.amountOfKeys, "key");

    protected override void OnUpdate(float deltaSeconds)
    {
        // While keys are being bought for the revive the offer waits where its clock stands.
        if (!isActive || !Clock.IsRunning || SaveMeManager.IS_PURCHASE_RUNNING_INGAME) return;
        // Step returns true only once, because it stops the clock as it does so; the run is
        // therefore declined a single time.
        if (Clock.Step(Time.deltaTime))
        {
            Log.Info("The save-me offer ran out.");
            Close();
            SaveMeManager.Decline();
            return;
        }
        Refresh();
    }

    private void Refresh()
    {
        _clock.FillAmount = Clock.Fill;
        // Rounding up shows 10 at 9.98 s and 1 at 0.4 s; the floor of zero keeps the label at 0
        // through the last 0.2 s, when the time left is negative.
        _seconds.Text = ((int)MathF.Ceiling(MathF.Max(Clock.timeLeft, 0f))).ToString(CultureInfo.InvariantCulture);
        _cancel.SetActive(Clock.CanCancel);
    }

    public void WatchVideoOnClick() => RewardedVideo.Show("save me", Save);

    /// <summary>The video was watched: revive, if this offer is still the one on screen.</summary>
    public void Save()
    {
        // The reward can arrive after the offer has ended, so the popup must be both in front and
        // active. A missing controller also counts as gone.
        if (UIScreenController.Instance?.GetCurrentPopupName() != ScreenNames.SaveMePopup || !isActive)
        {
            Log.Info("A rewarded video came after the save-me offer had gone; nobody is revived.");
            return;
        }
        SaveMeManager.SaveAfterVideo();
    }

    public void UseKeysOnClick() => SaveMeManager.PayWithKeys();

    /// <summary>"No thanks" (and the back key): only after the first second.</summary>
    public void Cancel()
    {
        // CanCancel is false on a stopped clock, so once Close has run a second press cannot
        // decline again.
        if (!isActive || !Clock.CanCancel) return;
        Log.Info("The save-me offer was declined.");
        Close();
        SaveMeManager.Decline();
    }

    private void Close()
    {
        Clock.Stop();
        var controller = UIScreenController.Instance;
        // ClosePopup is used only while the offer is the current popup; with another in front, or
        // no controller, it hides itself directly.
        if (controller?.GetCurrentPopupName() == ScreenNames.SaveMePopup) controller.ClosePopup(this);
        else Hide();
    }
}
