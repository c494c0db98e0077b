using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Profile;
using Tovrin.Text;

namespace Tovrin.UI.Hints;

/// <summary>The one-off hints the profile keeps a flag for.</summary>
public enum HintKind
{
    Hoverboard,
    HoverboardCustomization,
    TurboHeadstart,
    Mission1,
    Mission2,
    Keys,
}

/// <summary>
/// What a hint card says: its popup's name, an icon, a title and two lines (filled in with the player's own
/// numbers when it shows).
/// </summary>
public sealed record Hint(HintKind Kind, string PopupName, UIIcon Icon, Color IconColor, LanguageKey Title, LanguageKey Line1, LanguageKey Line2)
{
    public static readonly IReadOnlyList<Hint> All = new[]
    {
        new Hint(HintKind.Hoverboard, "HoverboardHintPopup", UIIcon.Board, UIStyle.BoardMagenta,
            LanguageKey.HINT_HOVERBOARD_TITLE, LanguageKey.HINT_HOVERBOARD_LINE_1, LanguageKey.HINT_HOVERBOARD_LINE_2),
        new Hint(HintKind.HoverboardCustomization, "HoverboardCustomizationHintPopup", UIIcon.Star, UIStyle.BoardMagenta,
            LanguageKey.HINT_CUSTOMIZATION_TITLE, LanguageKey.HINT_CUSTOMIZATION_LINE_1, LanguageKey.HINT_CUSTOMIZATION_LINE_2),
        new Hint(HintKind.TurboHeadstart, "TurboHeadstartHintPopup", UIIcon.Bolt, UIStyle.Yellow,
            LanguageKey.HINT_HEADSTART_TITLE, LanguageKey.HINT_HEADSTART_LINE_1, LanguageKey.HINT_HEADSTART_LINE_2),
        new Hint(HintKind.Mission1, "Mission1HintPopup", UIIcon.Missions, UIStyle.Yellow,
            LanguageKey.HINT_MISSION1_TITLE, LanguageKey.HINT_MISSION1_LINE_1, LanguageKey.HINT_MISSION1_LINE_2),
        new Hint(HintKind.Mission2, "Mission2HintPopup", UIIcon.Trophy, UIStyle.Good,
            LanguageKey.HINT_MISSION2_TITLE, LanguageKey.HINT_MISSION2_LINE_1, LanguageKey.HINT_MISSION2_LINE_2),
        new Hint(HintKind.Keys, "KeysHintPopup", UIIcon.Key, UIStyle.KeyCyan,
            LanguageKey.HINT_KEYS_TITLE, LanguageKey.HINT_KEYS_LINE_1, LanguageKey.HINT_KEYS_LINE_2),
    };

    public static Hint Of(HintKind kind)
    {
        for (var i = 0; i < All.Count; i++)
            if (All[i].Kind == kind) return All[i];
        throw new ArgumentOutOfRangeException(nameof(kind), kind, "No hint of that kind.");
    }

    /// <summary>The hint a popup name belongs to, or null. Asked every frame (autoplay), so a plain loop.</summary>
    public static Hint? Named(string? popupName)
    {
        for (var i = 0; i < All.Count; i++)
            if (All[i].PopupName == popupName) return All[i];
        return null;
    }

    /// <summary>The card's two lines with the player's numbers in them.</summary>
    public (string First, string Second) Lines(PlayerInfo profile) => (Strings.Format(Line1, Count(profile)), Strings.Get(Line2));

    private object Count(PlayerInfo profile) => Kind switch
    {
        HintKind.Hoverboard => Counts.Of(profile.GetUpgradeAmount(nameof(PropType.helmet)), "board"),
        HintKind.TurboHeadstart => Counts.Of(profile.GetUpgradeAmount(nameof(PropType.headstart2000)), "headstart"),
        HintKind.Keys => Counts.Of(profile.amountOfKeys, "key"),
        HintKind.Mission2 => profile.rawMultiplier,
        _ => "",
    };
}
