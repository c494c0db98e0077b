using System.Numerics;
using Tovrin.Engine.UI;
using Tovrin.Platform;
using Tovrin.Profile;
using Tovrin.Text;
using Tovrin.UI.Meta;

namespace Tovrin.UI;

/// <summary>
/// The settings popup: the sound and reminder options, the leaderboard name, and the host's links
/// (privacy policy, support mail, more games), each shown only while the host offers it. The card is
/// as tall as what it shows: without links it ends under the name row. <see cref="IsInGameOver"/> says
/// whether it was opened over the game-over page.
/// </summary>
[UITemplate(UITemplates.PopupsFolder + ScreenNames.SettingsPopup)]
public sealed class SettingsPopup : UIPopupScreen
{
    public const string PolicyName = "PolicyButton", MailName = "SupportMailLabel", MoreGamesName = "MoreGamesButton";

    private const float CardWidth = 640f, Inset = 50f;
    private const float NameTop = 318f, LinksTop = NameTop + LeaderboardNameEntry.Height + 46f, Gap = 18f;

    private readonly UIToggle _sound, _reminder;
    private readonly LeaderboardNameEntry _name;
    private readonly UISprite _linksDivider;
    private readonly HostLinkButton[] _links;
    private readonly UIButton _close;
    private int _laidOutFor = -1;

    public SettingsPopup() : base(ScreenNames.SettingsPopup, CardWidth, 1000f)
    {
        UIStyle.Title(Card, Strings.Get(LanguageKey.SETTINGS_TITLE), 30f, UIStyle.HeadingSize, 540f);
        _sound = Card.Add(new UIToggle("SoundToggle", Strings.Get(LanguageKey.SETTINGS_SOUND)) { Frame = new UIRect(Inset, 112f, CardWidth - 2f * Inset, 84f) });
        _sound.Changed += (_, on) => Settings.optionSound = on;
        _reminder = Card.Add(new UIToggle("ReminderToggle", Strings.Get(LanguageKey.SETTINGS_REMINDER)) { Frame = new UIRect(Inset, 200f, CardWidth - 2f * Inset, 84f) });
        _reminder.Changed += (_, on) => Settings.optionReminder = on;
        Divider("NameDivider", NameTop - 18f);

        _name = Card.Add(new LeaderboardNameEntry());
        _name.Position = new Vector2((CardWidth - LeaderboardNameEntry.Width) * 0.5f, NameTop);
        _linksDivider = Divider("LinksDivider", LinksTop - 22f);

        _links =
        [
            Card.Add(UIStyle.SecondaryButton(new HostLinkButton(new PolicyManager(PolicyName), Strings.Get(LanguageKey.SETTINGS_POLICY)), new UIRect(90f, LinksTop, 460f, UIStyle.ButtonHeight))),
            Card.Add(UIStyle.TextButton(new HostLinkButton(new EmailManager(MailName), ""), new UIRect(40f, LinksTop, CardWidth - 80f, 64f))),
            Card.Add(UIStyle.SecondaryButton(new HostLinkButton(new MoreGameManager(MoreGamesName), Strings.Get(LanguageKey.SETTINGS_MORE_GAMES)), new UIRect(90f, LinksTop, 460f, UIStyle.ButtonHeight))),
        ];
        _links[0].Icon = UIIcon.Info;
        _links[1].Icon = UIIcon.Mail;
        _links[2].Icon = UIIcon.Star;
        foreach (var link in _links) link.LayoutContent();

        _close = Card.Add(UIStyle.Primary(new UIButtonChangeScreen("CloseButton", Strings.Get(LanguageKey.POPUP_CLOSE), UIButtonChangeScreen.ScreenChangeType.ClosePopup),
            new UIRect((CardWidth - 280f) * 0.5f, LinksTop, 280f, UIStyle.ButtonHeight)));
        _close.IsDefaultFocus = true;
        LayOut();
    }

    /// <summary>Opened over the game-over page (the page sets it).</summary>
    public bool IsInGameOver { get; set; }

    public HostLinkButton Policy => _links[0];
    public HostLinkButton SupportMail => _links[1];
    public HostLinkButton MoreGames => _links[2];
    public UIToggle Sound => _sound;
    public LeaderboardNameEntry LeaderboardName => _name;
    public UIButton Close => _close;

    public override void Show()
    {
        _sound.SetValueSilently(Settings.optionSound);
        _reminder.SetValueSilently(Settings.optionReminder);
        _name.Refresh();
        base.Show();
        foreach (var link in _links) link.Enable();
        LayOut();
    }

    /// <summary>The host answers about its links a frame or more after the popup shows: the card follows.</summary>
    protected override void OnUpdate(float deltaSeconds)
    {
        base.OnUpdate(deltaSeconds);
        LayOut();
    }

    /// <summary>The links the host offers stacked under the name row, Close under them, and the card cut to fit, centred.</summary>
    private void LayOut()
    {
        var shownMask = 0;
        for (var i = 0; i < _links.Length; i++)
            if (_links[i].ActiveSelf) shownMask |= 1 << i;
        if (shownMask == _laidOutFor) return;
        _laidOutFor = shownMask;

        var y = LinksTop;
        foreach (var link in _links)
        {
            if (!link.ActiveSelf) continue;
            link.Position = link.Position with { Y = y };
            y += link.Size.Y + Gap;
        }
        _linksDivider.SetActive(shownMask != 0);
        var closeY = shownMask == 0 ? LinksTop - 10f : y + 18f;
        _close.Position = _close.Position with { Y = closeY };
        var height = closeY + _close.Size.Y + 40f;
        Card.Frame = UIRect.Centered(UIRoot.CanvasSize * 0.5f, new Vector2(CardWidth, height));
        if (Card.Find<UISprite>("CardBody") is { } body) body.Size = body.Size with { Y = height - 5f };
    }

    private UISprite Divider(string name, float y) =>
        Card.Add(new UISprite(name) { Color = UIStyle.PanelEdge, Frame = new UIRect(Inset, y, CardWidth - 2f * Inset, 3f) });

    public override void Hide()
    {
        foreach (var link in _links) link.Disable();
        base.Hide();
    }
}
