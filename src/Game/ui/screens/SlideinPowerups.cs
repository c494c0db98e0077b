using System.Globalization;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Run;
using Tovrin.Text;

namespace Tovrin.UI.Screens;

/// <summary>
/// The headstart and score-booster offers that slide in from the left for five seconds at the start of a
/// run, each while the player owns one; a press uses one (not while paused).
/// </summary>
public sealed class SlideinPowerups
{
    public const float ShowSeconds = 5f;
    public static readonly PropType[] types = { PropType.headstart2000, PropType.scorebooster };
    private readonly List<ScreenButton> _buttons = new();
    private float _hideAt = float.NegativeInfinity;

    public void Init(IngameScreen hud)
    {
        for (var i = 0; i < types.Length; i++)
        {
            var index = i;
            var label = types[i] == PropType.headstart2000
                ? Strings.Get(LanguageKey.INGAME_UI_HEADSTART)
                : Strings.Get(LanguageKey.INGAME_UI_SCOREBOOSTER);
            var b = new ScreenButton(label, 32, 900 + 130 * i, 300, 110, () => SlideinPowerupClicked(index)) { Visible = false, Style = ScreenButton.Look.Secondary };
            _buttons.Add(b);
            hud.Buttons.Add(b);
        }
    }

    public bool AnyShowing => _buttons.Any(b => b.Visible);

    public void ShowPowerups()
    {
        var profile = PlayerInfo.Instance;
        for (var i = 0; i < types.Length; i++)
        {
            var owned = profile.GetUpgradeAmount(types[i].ToString());
            _buttons[i].Visible = owned >= 1;
            _buttons[i].Caption = "x" + owned.ToString(CultureInfo.InvariantCulture);
        }
        _hideAt = Time.time + ShowSeconds;
    }

    public void HidePowerups()
    {
        foreach (var b in _buttons) b.Visible = false;
        _hideAt = float.NegativeInfinity;
    }

    public void Tick(bool saveMeShowing)
    {
        if (saveMeShowing || (AnyShowing && Time.time >= _hideAt)) HidePowerups();
    }

    public void SlideinPowerupClicked(int index)
    {
        var game = Game.Instance;
        if (game == null || game.isPaused || index < 0 || index >= _buttons.Count || !_buttons[index].Visible) return;
        var type = types[index];
        var stats = GameStats.Instance;
        if (type == PropType.scorebooster)
        {
            stats.scoreBoosterActivated = true;
            TasksManager.Instance.PlayerDidThis(TaskTarget.ScoreBooster, 1);
        }
        else
        {
            game.Megaheadstart();
            TasksManager.Instance.PlayerDidThis(TaskTarget.Headstart, 1);
        }
        _buttons[index].Visible = false;
        PlayerInfo.Instance.UseUpgrade(type.ToString());
    }

    public void Draw() { } // drawn with the HUD's buttons
}
