/*
 * Builds a card with a sound button and a name field, and refills both from the stored values on
 * each Show, so one instance can be opened again and again. The field's submit event and the save
 * button both end in SaveName, which checks the text, writes it to the profile's run data, reports
 * the change and passes the name to TopRunManager when there is one. The sound button flips the
 * setting directly and is then redrawn from it.
 */
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Online;
using Tovrin.Profile;

namespace Tovrin.UI.Meta;

/// <summary>
/// "SettingsPopup": sound on or off, and the name the leaderboard shows, checked before it is kept
/// (the reason shows under the field) and then saved and sent to the service.
/// </summary>
[UITemplate(UITemplates.PopupsFolder + ScreenNames.SettingsPopup)]
public sealed class SettingsPopup : UIPopupScreen
{
    private readonly UIButton _sound;
    private readonly UITextField _name;
    private readonly UILabel _message;

    public SettingsPopup() : base(ScreenNames.SettingsPopup, 600f, 760f)
    {
        UIStyle.Title(Card, "Settings", 36f, UIStyle.HeadingSize, 540f);
        UIStyle.Label(Card, "Sound", new UIRect(48f, 150f, 260f, 60f), UIStyle.BodySize + 4f, UIStyle.Ink, UIAlign.Left);
        _sound = Card.Add(UIStyle.Primary(new UIButton("SoundButton", ""), new UIRect(330f, 140f, 222f, 80f)));
        _sound.IsDefaultFocus = true;
        _sound.Click += _ => ToggleSound();

        UIStyle.Label(Card, "Your name on the leaderboard", new UIRect(48f, 250f, 504f, 44f), UIStyle.SmallSize + 2f, UIStyle.SoftInk, UIAlign.Left);
        // The field takes four characters more than the name limit, so a slightly long name
        // reaches PlayerNameCheck instead of being cut off while typing.
        _name = Card.Add(new UITextField("NameField", "Your name") { Frame = new UIRect(48f, 300f, 504f, 84f), MaxLength = LeaderboardNames.MaxLength + 4 });
        _name.Submitted += (_, text) => SaveName(text);
        _message = UIStyle.Label(Card, "", new UIRect(48f, 392f, 504f, 40f), UIStyle.SmallSize, UIStyle.SoftInk, name: "NameMessage");
        var save = Card.Add(UIStyle.SecondaryButton(new UIButton("SaveNameButton", "SAVE NAME"), new UIRect(150f, 446f, 300f, 84f)));
        save.Click += _ => SaveName(_name.Text);
        var close = Card.Add(UIStyle.Primary(new UIButton("CloseButton", "CLOSE"), new UIRect(150f, 600f, 300f, UIStyle.ButtonHeight)));
        close.Click += _ => UIScreenController.Instance?.ClosePopup(this);
    }

    public string Message => _message.Text ?? "";
    public UITextField NameField => _name;

    public override void Show()
    {
        base.Show();
        // Text typed but not saved last time is replaced by the stored name here.
        _name.Text = PlayerInfo.Instance.TopRunData.playerName ?? "";
        _message.Text = "";
        ShowSound();
    }

    private void ToggleSound()
    {
        Settings.optionSound = !Settings.optionSound;
        ShowSound();
    }

    /// <summary>
    /// Reads the setting back instead of keeping a copy, so the button cannot disagree with it.
    /// LayoutContent comes last because it places the label and icon set above it.
    /// </summary>
    private void ShowSound()
    {
        var on = Settings.optionSound;
        _sound.Label.Text = on ? "ON" : "OFF";
        _sound.Icon = on ? UIIcon.Sound : UIIcon.SoundOff;
        _sound.Color = on ? UIStyle.Yellow : UIStyle.Secondary;
        _sound.LayoutContent();
    }

    /// <summary>Checks and keeps the typed name; false (with the reason shown) when it is refused.</summary>
    public bool SaveName(string typed)
    {
        var data = PlayerInfo.Instance.TopRunData;
        // A null result means the name is accepted. From here on the checked name is used, not the
        // typed text, since the two may differ.
        if (PlayerNameCheck.Check(typed, data.playerName, out var name) is { } reason)
        {
            _message.Text = reason;
            _message.Color = UIStyle.Warning;
            return false;
        }
        data.playerName = name;
        PlayerInfo.Instance.TopRunDataHasChanged();
        // Without a TopRunManager the name is still kept in the profile; only the sending is
        // skipped.
        if (TopRunManager.HasInstance) TopRunManager.Instance.UpdateUserName(name, null);
        _name.Text = name;
        _message.Text = "Saved.";
        _message.Color = UIStyle.Good;
        Log.Info("The leaderboard name is now '" + name + "'.");
        return true;
    }
}
