using System.Globalization;
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Run;
using Tovrin.Text;
using Tovrin.UI.Screens;

namespace Tovrin.UI.Popups;

/// <summary>
/// The save-me offer: ten seconds on a clock to revive with a video (or keys, when the price is more than
/// one), a "no thanks" that works after the first second, and the end of the run when the clock runs out.
/// </summary>
public sealed class SaveMePopup : LoopScreen
{
    public override string Name => LoopScreens.SaveMePopupName;
    public override bool IsPopup => true;

    public readonly SaveMeClock Clock = new();
    private ScreenButton _video = null!, _keys = null!, _cancel = null!;

    public override void Init()
    {
        _video = Button(Strings.Get(LanguageKey.SAVE_ME_POPUP_WATCH_VIDEO), 160, 780, 400, 120, WatchVideoOnClick);
        _keys = Button(Strings.Get(LanguageKey.SAVE_ME_POPUP_USE_KEYS), 160, 780, 400, 120, UseKeysOnClick);
        _cancel = Button("No thanks", 220, 930, 280, 80, Cancel, ScreenButton.Look.TextOnly);
    }

    public override void Show()
    {
        base.Show();
        SaveMeManager.IsOfferOpen = true;
        Clock.Start();
        if (Controller.GetTopScreenName() == LoopScreens.IngameUI)
            Controller.Get<IngameScreen>(LoopScreens.IngameUI)?.SetPauseButtonVisibility(false);
        else Log.Error("IngameScreen == NULL");
        var n = SaveMeManager.GetNumberOfKeysToSaveMe();
        var layout = SaveMeLayout.For(n);
        _video.Visible = layout.VideoButton;
        _keys.Visible = layout.KeyButton;
        _video.X = layout.Centred ? 160 : 60;
        _keys.X = layout.Centred ? 160 : 370;
        _video.W = _keys.W = layout.Centred ? 400 : 290;
        _keys.Caption = n.ToString(CultureInfo.InvariantCulture) + (n == 1 ? " key" : " keys");
        Clock.Step(Time.deltaTime); // the clock's first step runs as the popup appears
    }

    public override void Hide()
    {
        Clock.Stop();
        base.Hide();
    }

    public override void Tick()
    {
        _cancel.Enabled = Clock.CanCancel;
        if (RewardedVideo.IsPlaying) return; // the offer's clock waits while a video plays
        if (!Clock.Step(Time.deltaTime)) return;
        Log.Info("The save-me offer ran out.");
        Controller.RemovePopup(Name);
        SaveMeManager.Decline();
    }

    public void WatchVideoOnClick() => RewardedVideo.Show("save me", Save);

    /// <summary>The video was watched: revive, if the offer is still the one on screen.</summary>
    public void Save()
    {
        if (Controller.GetCurrentPopupName() != Name)
        {
            Log.Info("A rewarded video came after the save-me offer had gone; nobody is revived.");
            return;
        }
        SaveMeManager.SaveAfterVideo();
    }

    public void UseKeysOnClick() => SaveMeManager.PayWithKeys();

    /// <summary>"No thanks": only after the first second.</summary>
    public void Cancel()
    {
        if (!Clock.CanCancel) return;
        Log.Info("The save-me offer was declined.");
        Controller.RemovePopup(Name);
        SaveMeManager.Decline();
    }

    public override bool Confirm()
    {
        if (_video.Visible) WatchVideoOnClick();
        else UseKeysOnClick();
        return true;
    }

    public override bool Back()
    {
        Cancel();
        return true;
    }

    public override void Draw()
    {
        Draw2D.Dim();
        Draw2D.Card(80, 300, 560, 760, Palette.Panel);
        Draw2D.Centred(Strings.Get(LanguageKey.SAVE_ME_POPUP_TITLE), 360, 330, 64, Palette.White);
        Draw2D.Clock(360, 560, 150, Clock.Fill);
        Draw2D.Centred(((int)MathF.Ceiling(MathF.Max(Clock.timeLeft, 0f))).ToString(CultureInfo.InvariantCulture), 360, 500, 110, Palette.Yellow);
        Draw2D.Centred(Strings.Get(LanguageKey.SAVE_ME_POPUP_BUTTON_LABEL), 360, 720, 30, Palette.White90);
        Draw2D.Centred("You have " + PlayerInfo.Instance.amountOfKeys.ToString(CultureInfo.InvariantCulture) + " keys", 360, 1010, 22, Palette.Key);
        foreach (var b in Buttons)
            if (b != _cancel || Clock.CanCancel) b.Draw();
    }
}
