using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Online;
using Tovrin.Profile;
using Tovrin.Text;

namespace Tovrin.UI.Meta;

/// <summary>
/// The leaderboard name as a settings row: the field with the name, the reason a typed name is refused
/// under it, and a save button. A name that passes the checks is kept in the profile and sent to the
/// service. 504 by 230 canvas units; the settings popup places it.
/// </summary>
public sealed class LeaderboardNameEntry : UINode
{
    private readonly UITextField _name;
    private readonly UILabel _message;

    public LeaderboardNameEntry() : base("LeaderboardName")
    {
        Size = new System.Numerics.Vector2(504f, 230f);
        UIStyle.Label(this, Strings.Get(LanguageKey.NAME_LABEL), new UIRect(0f, 0f, 504f, 40f), UIStyle.SmallSize + 2f, UIStyle.SoftInk, UIAlign.Left);
        _name = Add(new UITextField("NameField", "Your name") { Frame = new UIRect(0f, 44f, 504f, 80f), MaxLength = LeaderboardNames.MaxLength + 4 });
        _name.Submitted += (_, text) => Save(text);
        _message = UIStyle.Label(this, "", new UIRect(0f, 128f, 504f, 36f), UIStyle.SmallSize, UIStyle.SoftInk, name: "NameMessage");
        var save = Add(UIStyle.SecondaryButton(new UIButton("SaveNameButton", Strings.Get(LanguageKey.NAME_SAVE)), new UIRect(102f, 166f, 300f, 64f)));
        save.Click += _ => Save(_name.Text);
    }

    public string Message => _message.Text ?? "";
    public UITextField NameField => _name;

    /// <summary>Shows the name the profile holds (the popup calls it when it shows).</summary>
    public void Refresh()
    {
        _name.Text = PlayerInfo.Instance.TopRunData.playerName ?? "";
        _message.Text = "";
    }

    /// <summary>Checks and keeps the typed name; false (with the reason shown) when it is refused.</summary>
    public bool Save(string typed)
    {
        var data = PlayerInfo.Instance.TopRunData;
        if (PlayerNameCheck.Check(typed, data.playerName, out var name) is { } reason)
        {
            _message.Text = reason;
            _message.Color = UIStyle.Warning;
            return false;
        }
        data.playerName = name;
        PlayerInfo.Instance.TopRunDataHasChanged();
        if (TopRunManager.HasInstance) TopRunManager.Instance.UpdateUserName(name, null);
        _name.Text = name;
        _message.Text = Strings.Get(LanguageKey.NAME_SAVED);
        _message.Color = UIStyle.Good;
        Log.Info("The leaderboard name is now '" + name + "'.");
        return true;
    }
}
