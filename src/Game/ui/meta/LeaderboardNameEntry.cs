using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Online;
using Tovrin.Text;

namespace Tovrin.UI.Meta;

/// <summary>
/// The leaderboard name as a settings row: a caption, the field with the name and a save button beside
/// it, and under them the reason a typed name is refused (or that it was saved). A name that passes the
/// checks is kept in the profile (the leaderboard's view of it) and sent to the service when the
/// leaderboard is on. <see cref="Width"/> by <see cref="Height"/>
/// canvas units; the settings popup places it.
/// </summary>
public sealed class LeaderboardNameEntry : UINode
{
    public const float Width = 540f, Height = 176f;

    private readonly UITextField _name;
    private readonly UILabel _message;

    public LeaderboardNameEntry() : base("LeaderboardName")
    {
        Size = new System.Numerics.Vector2(Width, Height);
        UIStyle.Label(this, Strings.Get(LanguageKey.NAME_LABEL), new UIRect(0f, 0f, Width, 36f), UIStyle.SmallSize + 2f, UIStyle.SoftInk, UIAlign.Left);
        _name = Add(new UITextField("NameField", Strings.Get(LanguageKey.SETTINGS_PLAYER_NAME)) { Frame = new UIRect(0f, 42f, 360f, 88f), MaxLength = LeaderboardNames.MaxLength + 4 });
        _name.Submitted += (_, text) => Save(text);
        var save = Add(UIStyle.Primary(new UIButton("SaveNameButton", Strings.Get(LanguageKey.NAME_SAVE)), new UIRect(376f, 42f, 164f, 88f)));
        save.Click += _ => Save(_name.Text);
        _message = UIStyle.Label(this, "", new UIRect(0f, 138f, Width, 36f), UIStyle.SmallSize, UIStyle.SoftInk, name: "NameMessage");
    }

    public string Message => _message.Text ?? "";
    public UITextField NameField => _name;

    /// <summary>Shows the name the profile holds (the popup calls it when it shows).</summary>
    public void Refresh()
    {
        _name.Text = LeaderboardProfile.Current.TopRunData.playerName ?? "";
        _message.Text = "";
    }

    /// <summary>Checks and keeps the typed name; false (with the reason shown) when it is refused.</summary>
    public bool Save(string typed)
    {
        var profile = LeaderboardProfile.Current;
        var data = profile.TopRunData;
        if (PlayerNameCheck.Check(typed, data.playerName, out var name) is { } reason)
        {
            _message.Text = reason;
            _message.Color = UIStyle.Warning;
            return false;
        }
        data.playerName = name;
        profile.TopRunDataHasChanged();
        if (TopRunManager.HasInstance) TopRunManager.Instance.UpdateUserName(name, null);
        _name.Text = name;
        _message.Text = Strings.Get(LanguageKey.NAME_SAVED);
        _message.Color = UIStyle.Good;
        Log.Info("The leaderboard name is now '" + name + "'.");
        return true;
    }
}
