/*
 * Puts two offer buttons on a HUD screen and turns a press into a used upgrade. The constructor
 * creates them off-screen; ShowPowerups slides in those the profile owns and sets a shared
 * deadline, and Tick, which has to be called repeatedly, slides them out once it passes. Buttons
 * and types share one index, and a button's ColliderEnabled flag doubles as the record of whether
 * it is showing.
 */
using System.Globalization;
using System.Numerics;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Run;
using Tovrin.Text;

namespace Tovrin.UI.Screens;

/// <summary>
/// The headstart and score-booster offers that slide in from the left for five seconds at the start of a
/// run, each while the player owns one; a press uses one (never while paused, and nothing is used then).
/// </summary>
public sealed class SlideinPowerups
{
    public const float ShowSeconds = 5f;
    /// <summary>
    /// The order fixes each button's index and row. A third entry would need its own branches: the
    /// constructor takes anything but headstart2000 for the booster, and the click takes anything
    /// but scorebooster for a headstart.
    /// </summary>
    public static readonly PropType[] types = { PropType.headstart2000, PropType.scorebooster };
    /// <summary>
    /// A button 320 wide at x -330 ends at -10, just past the left edge. With yOff, button 0 sits
    /// at y 900 and button 1 at 1030, which leaves 20 between buttons 110 high.
    /// </summary>
    public static readonly Vector2 positionOff = new(-330f, 900f), positionOn = new(UIStyle.Margin, 900f);
    public const float yOff = 130f;

    private readonly List<UIButton> _buttons = new();
    private readonly UIBaseScreen _hud;
    private float _hideAt = float.NegativeInfinity;

    public SlideinPowerups(UIBaseScreen hud)
    {
        _hud = hud;
        for (var i = 0; i < types.Length; i++)
        {
            // The click handler captures this per-pass copy; capturing i would give both handlers
            // the loop's final value, 2, which the range check refuses.
            var index = i;
            var text = types[i] == PropType.headstart2000 ? Strings.Get(LanguageKey.INGAME_UI_HEADSTART) : Strings.Get(LanguageKey.INGAME_UI_SCOREBOOSTER);
            var b = hud.Add(UIStyle.SecondaryButton(new UIButton("Slidein" + i, text), new UIRect(positionOff.X, positionOff.Y + yOff * i, 320f, 110f)));
            b.Icon = types[i] == PropType.headstart2000 ? UIIcon.Bolt : UIIcon.Star;
            b.IconColor = UIStyle.DarkBlue;
            b.LayoutContent();
            b.Add(new UILabel("Amount", "", UIStyle.SmallSize) { Frame = new UIRect(250f, 72f, 64f, 30f), Color = UIStyle.DarkBlue });
            b.ColliderEnabled = false;
            b.Click += _ => SlideinPowerupClicked(index);
            _buttons.Add(b);
        }
    }

    public bool AnyShowing => _buttons.Any(b => b.ColliderEnabled);
    public bool IsShowing(int index) => _buttons[index].ColliderEnabled;

    public void ShowPowerups()
    {
        var profile = PlayerInfo.Instance;
        for (var i = 0; i < types.Length; i++)
        {
            var owned = profile.GetUpgradeAmount(types[i].ToString());
            _buttons[i].Find<UILabel>("Amount")!.Text = "x" + owned.ToString(CultureInfo.InvariantCulture);
            if (owned < 1) continue;
            _buttons[i].ColliderEnabled = true;
            Slide(_buttons[i], positionOn + new Vector2(0f, yOff * i), instant: false);
        }
        // One deadline serves both buttons and is set even when neither is owned, so Tick also
        // asks AnyShowing.
        _hideAt = Time.time + ShowSeconds;
    }

    public void HidePowerups(bool instant = false)
    {
        for (var i = 0; i < _buttons.Count; i++) Hide(i, instant);
        _hideAt = float.NegativeInfinity;
    }

    private void Hide(int i, bool instant)
    {
        // Skipping hidden buttons keeps Tick from starting a new spring on each call while
        // saveMeShowing is true. An instant hide still goes through, to place the button at once.
        if (!_buttons[i].ColliderEnabled && !instant) return;
        _buttons[i].ColliderEnabled = false;
        Slide(_buttons[i], positionOff + new Vector2(0f, yOff * i), instant);
    }

    private void Slide(UIButton b, Vector2 to, bool instant)
    {
        if (instant || Scene.Current is not { } scene) b.Position = to;
        else UIRoot.For(scene).Tweens.SpringPosition(b, to, 10f);
    }

    public void Tick(bool saveMeShowing)
    {
        if (saveMeShowing || (AnyShowing && Time.time >= _hideAt)) HidePowerups();
    }

    public void SlideinPowerupClicked(int index)
    {
        var game = Game.Instance;
        // The range is tested before the index is used. The collider test makes a second press do
        // nothing, because Hide clears that flag below.
        if (game == null || game.isPaused || index < 0 || index >= _buttons.Count || !_buttons[index].ColliderEnabled) return;
        var type = types[index];
        if (type == PropType.scorebooster)
        {
            GameStats.Instance.scoreBoosterActivated = true;
            TasksManager.Instance.PlayerDidThis(TaskTarget.ScoreBooster, 1);
        }
        else
        {
            game.Megaheadstart();
            TasksManager.Instance.PlayerDidThis(TaskTarget.Headstart, 1);
        }
        Hide(index, instant: false);
        PlayerInfo.Instance.UseUpgrade(type.ToString());
        Log.Info("Used a " + IngameScreen.PowerupName(type) + " at the start of the run.");
    }
}
