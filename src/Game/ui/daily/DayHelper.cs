/*
 * Shows one day of the challenge week and works out its own state from the player's streak. Init
 * stores the day's index and fills in the reward, which later refreshes leave alone. RefreshDay
 * turns the streak into the index of the current day, compares it with the stored index, and sets
 * the label, check mark and colours, the latter through Light. Init must come first, as an
 * uninitialised tile would act as day 0.
 */
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Pickups;
using Tovrin.Profile;
using Tovrin.Text;

namespace Tovrin.UI.Daily;

/// <summary>
/// One day tile of the daily-challenge popup: the day's label, its reward, a check mark once the day is
/// done. Four regular days, then the last day with its mystery box; today's tile is lit.
/// </summary>
public sealed class DayHelper : UISprite
{
    /// <summary>
    /// A tile left at _notset gets no refresh beyond a logged error.
    /// </summary>
    public enum DayType { _notset = 0, regular = 1, lastDay = 2 }

    public static readonly Color ActiveColor = UIStyle.Yellow;
    public static readonly Color InactiveColor = UIStyle.PanelEdge;
    public static readonly Color LastDayActiveColor = UIStyle.BoardMagenta;
    public static readonly Color LastDayInactiveColor = UIStyle.Rgb(92, 52, 110);

    /// <summary>
    /// Zero-based; the label adds 1, so index 0 reads as day 1.
    /// </summary>
    private int _dayIndex;

    public DayHelper(string name, DayType type, UIRect frame) : base(name)
    {
        dayType = type;
        Frame = frame;
        Radius = 18f;
        DayLabel = Add(new UILabel("Day", "", 24f) { Frame = new UIRect(4f, 8f, frame.W - 8f, 34f), Outline = 2f });
        RewardIcon = Add(new UISprite("RewardIcon", UIShape.Icon) { Frame = new UIRect(frame.W * 0.5f - 30f, 48f, 60f, 60f) });
        RewardLabel = Add(new UILabel("Reward", "", 24f) { Frame = new UIRect(4f, 112f, frame.W - 8f, 32f), Outline = 2f });
        // Lies exactly over RewardLabel, so RefreshDay shows one of the two and hides the other.
        CheckBackLabel = Add(new UILabel("CheckBack", "", 18f) { Frame = new UIRect(4f, 112f, frame.W - 8f, 32f), Color = UIStyle.SoftInk });
        // Hangs over the tile's corner on purpose: at a width of 112 it spans x 60 to 120 and
        // starts 14 above the top edge.
        CheckMark = Add(new UISprite("CheckMark", UIShape.Icon) { Icon = UIIcon.Tick, Color = UIStyle.Good, Frame = new UIRect(frame.W - 52f, -14f, 60f, 60f) });
    }

    public DayType dayType { get; set; }
    public UILabel DayLabel { get; }
    public UILabel RewardLabel { get; }
    public UILabel CheckBackLabel { get; }
    public UISprite RewardIcon { get; }
    public UISprite CheckMark { get; }
    public bool ForceActive { get; set; }
    public bool UnlockColors { get; set; }
    public bool IsLit { get; private set; }

    /// <summary>
    /// Also clears ForceActive and UnlockColors, so a caller that wants either must set it after
    /// this call.
    /// </summary>
    public void Init(int dayIndex)
    {
        _dayIndex = dayIndex;
        var reward = DailyWordRewards.Current.GetRewardForDay(dayIndex);
        RewardIcon.Icon = reward.type switch
        {
            DailyWordRewardType.Chest => UIIcon.Box,
            DailyWordRewardType.Keys => UIIcon.Key,
            _ => UIIcon.Coin,
        };
        RewardIcon.Color = reward.type == DailyWordRewardType.Keys ? UIStyle.KeyCyan : UIStyle.CoinGold;
        // A chest has no amount to show, so its label stays blank and the icon alone stands for
        // the reward.
        RewardLabel.Text = reward.type == DailyWordRewardType.Chest ? "" : UIStyle.Number(reward.Amount);
        CheckBackLabel.Text = Strings.Get(LanguageKey.DAILY_CHALLENGE_COME_BACK);
        ForceActive = false;
        UnlockColors = false;
    }

    /// <summary>Lights, labels and checks the tile from the profile's days in a row.</summary>
    public void RefreshDay()
    {
        // While UnlockColors is set the tile keeps its present look, texts and check mark
        // included.
        if (UnlockColors) return;
        var today = false;
        var n = PlayerInfo.Instance.GetDailyWordDaysInARow(ref today);
        // Index of the current day. The streak already counts today once the word is done, so that
        // day is taken off again: a streak of 2 gives 2 before today's word (third tile lit, two
        // checked) and 1 after it (second tile lit and checked).
        var a = Math.Clamp(n, 0, 5) - (today ? 1 : 0);
        switch (dayType)
        {
            case DayType.regular:
                CheckBackLabel.SetActive(false);
                RewardLabel.SetActive(true);
                if (a == _dayIndex)
                {
                    Light(true, ActiveColor);
                    DayLabel.Text = Strings.Get(LanguageKey.DAILY_CHALLENGE_TODAY_2);
                    CheckMark.SetActive(today);
                }
                else
                {
                    Light(false, InactiveColor);
                    DayLabel.Text = Strings.Get(LanguageKey.DAILY_CHALLENGE_DAY) + " " + (_dayIndex + 1);
                    // An unlit tile is checked if its day lies before the current one, and
                    // unchecked if it is still to come.
                    CheckMark.SetActive(a > _dayIndex);
                }
                break;
            case DayType.lastDay:
                // True once four days were completed before today. A streak of 4 that includes
                // today gives a = 3, so the fourth tile is still the lit one. ForceActive lights
                // this tile whatever the streak, but its check mark still follows today's word.
                if (a > 3 || ForceActive)
                {
                    Light(true, LastDayActiveColor);
                    DayLabel.Text = Strings.Get(LanguageKey.DAILY_CHALLENGE_TODAY_1);
                    CheckMark.SetActive(today);
                    CheckBackLabel.SetActive(today);
                    RewardLabel.SetActive(!today);
                }
                else
                {
                    Light(false, LastDayInactiveColor);
                    DayLabel.Text = Strings.Get(LanguageKey.DAILY_CHALLENGE_DAY_5);
                    RewardLabel.SetActive(true);
                    CheckMark.SetActive(false);
                    CheckBackLabel.SetActive(false);
                }
                break;
            default:
                Log.Error("Day was not set properly.");
                break;
        }
    }

    private void Light(bool lit, Color color)
    {
        IsLit = lit;
        Color = color;
        // A lit regular tile is yellow and takes dark text without an outline; other states, the
        // lit last day included, use the standard ink with an outline of 2.
        var ink = lit && dayType == DayType.regular ? UIStyle.DarkBlue : UIStyle.Ink;
        DayLabel.Color = ink;
        RewardLabel.Color = ink;
        DayLabel.Outline = RewardLabel.Outline = lit && dayType == DayType.regular ? 0f : 2f;
    }
}
