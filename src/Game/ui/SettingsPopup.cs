using Tovrin.Engine.UI;
using Tovrin.Platform;
using Tovrin.Profile;
using Tovrin.Text;

namespace Tovrin.UI;

/// <summary>
/// The settings popup: the sound and reminder options, and the host's links (privacy policy, support
/// mail, more games), each shown only while the host offers it. <see cref="IsInGameOver"/> says whether
/// it was opened over the game-over page.
/// </summary>
[UITemplate(UITemplates.PopupsFolder + ScreenNames.SettingsPopup)]
public sealed class SettingsPopup : UIPopupScreen
{
    public const string PolicyName = "PolicyButton", MailName = "SupportMailLabel", MoreGamesName = "MoreGamesButton";

    private readonly UIToggle _sound, _reminder;
    private readonly HostLinkButton[] _links;

    public SettingsPopup() : base(ScreenNames.SettingsPopup, 620f, 860f)
    {
        UIStyle.Title(Card, Strings.Get(LanguageKey.SETTINGS_TITLE), 36f, UIStyle.HeadingSize, 540f);
        _sound = Card.Add(new UIToggle("SoundToggle", Strings.Get(LanguageKey.SETTINGS_SOUND)) { Frame = new UIRect(50f, 130f, 520f, 90f) });
        _sound.Changed += (_, on) => Settings.optionSound = on;
        _reminder = Card.Add(new UIToggle("ReminderToggle", Strings.Get(LanguageKey.SETTINGS_REMINDER)) { Frame = new UIRect(50f, 230f, 520f, 90f) });
        _reminder.Changed += (_, on) => Settings.optionReminder = on;

        _links =
        [
            Card.Add(UIStyle.SecondaryButton(new HostLinkButton(new PolicyManager(PolicyName), Strings.Get(LanguageKey.SETTINGS_POLICY)), new UIRect(80f, 350f, 460f, UIStyle.ButtonHeight))),
            Card.Add(UIStyle.TextButton(new HostLinkButton(new EmailManager(MailName), ""), new UIRect(40f, 460f, 540f, 70f))),
            Card.Add(UIStyle.SecondaryButton(new HostLinkButton(new MoreGameManager(MoreGamesName), Strings.Get(LanguageKey.SETTINGS_MORE_GAMES)), new UIRect(80f, 550f, 460f, UIStyle.ButtonHeight))),
        ];
        _links[0].Icon = UIIcon.Info;
        _links[1].Icon = UIIcon.Mail;
        _links[2].Icon = UIIcon.Star;
        foreach (var link in _links) link.LayoutContent();

        var close = Card.Add(UIStyle.Primary(new UIButtonChangeScreen("CloseButton", Strings.Get(LanguageKey.POPUP_CLOSE), UIButtonChangeScreen.ScreenChangeType.ClosePopup),
            new UIRect(170f, 720f, 280f, UIStyle.ButtonHeight)));
        close.IsDefaultFocus = true;
    }

    /// <summary>Opened over the game-over page (the page sets it).</summary>
    public bool IsInGameOver { get; set; }

    public HostLinkButton Policy => _links[0];
    public HostLinkButton SupportMail => _links[1];
    public HostLinkButton MoreGames => _links[2];
    public UIToggle Sound => _sound;

    public override void Show()
    {
        _sound.SetValueSilently(Settings.optionSound);
        _reminder.SetValueSilently(Settings.optionReminder);
        base.Show();
        foreach (var link in _links) link.Enable();
    }

    /// <summary>The links the host offers, stacked in the middle of the room between the switches and Close.</summary>
    protected override void OnUpdate(float deltaSeconds)
    {
        base.OnUpdate(deltaSeconds);
        const float top = 340f, bottom = 700f, gap = 18f;
        var shown = _links.Where(l => l.ActiveSelf).ToList();
        var height = shown.Sum(l => l.Size.Y) + gap * Math.Max(shown.Count - 1, 0);
        var y = top + (bottom - top - height) * 0.5f;
        foreach (var link in shown)
        {
            link.Position = link.Position with { Y = y };
            y += link.Size.Y + gap;
        }
    }

    public override void Hide()
    {
        foreach (var link in _links) link.Disable();
        base.Hide();
    }
}
