using Tovrin.Common;
using Tovrin.Profile;

namespace Tovrin.UI.Hints;

/// <summary>
/// When each one-off hint is due, read from the profile's flags, and marking one shown. Each hint shows
/// once: its "shown" flag is set (and its "should show" flag cleared) when it is queued, and saved.
/// <list type="bullet">
/// <item>Hoverboard: a run has ended while the player owns boards (that run sets "should show"); shown on the next menu.</item>
/// <item>Turbo-headstart introduction: on a menu once the player owns a headstart.</item>
/// <item>Keys: on a menu once the save-me offer is switched on (from the fourth run) and the player holds keys.</item>
/// <item>Mission-2: a run has ended with the first mission set finished (multiplier x2 or more; "should show"); on the next menu.</item>
/// <item>Mission-1: right behind the missions popup the mission-1 flag brings to the menu.</item>
/// <item>Hoverboard customization: the first time the hoverboard shop comes into view.</item>
/// </list>
/// </summary>
public static class HintRules
{
    /// <summary>The order the menu offers its hints in, one per menu show.</summary>
    public static readonly IReadOnlyList<HintKind> MenuOrder = new[] { HintKind.Hoverboard, HintKind.TurboHeadstart, HintKind.Keys, HintKind.Mission2 };

    /// <summary>The end of a run: sets the "should show" flags the run earned.</summary>
    public static void AfterRun(PlayerInfo profile)
    {
        if (!profile.hasShownHoverboardPopup && profile.GetUpgradeAmount(nameof(PropType.helmet)) >= 1) profile.shouldShowHoverboardPopup = true;
        if (!profile.hasShownMission2Popup && profile.rawMultiplier >= 2) profile.shouldShowMission2Popup = true;
    }

    /// <summary>Whether the hint is due now (the menu's hints and the shop's; the mission-1 hint follows its popup).</summary>
    public static bool IsDue(PlayerInfo profile, HintKind kind) => kind switch
    {
        HintKind.Hoverboard => profile.shouldShowHoverboardPopup && !profile.hasShownHoverboardPopup,
        HintKind.TurboHeadstart => !profile.hasShownTurboHeadstartIntroductionPopup && profile.GetUpgradeAmount(nameof(PropType.headstart2000)) >= 1,
        HintKind.Keys => !profile.hasShownKeysPopup && profile.isSaveMePopupEnabled && profile.amountOfKeys >= 1,
        HintKind.Mission2 => profile.shouldShowMission2Popup && !profile.hasShownMission2Popup,
        HintKind.HoverboardCustomization => !profile.hasShownHoverboardCustomizationPopup,
        _ => false, // the mission-1 hint
    };

    /// <summary>The hint the menu shows next, or null when none is due.</summary>
    public static HintKind? NextForMenu(PlayerInfo profile)
    {
        foreach (var kind in MenuOrder)
            if (IsDue(profile, kind)) return kind;
        return null;
    }

    /// <summary>The hint is on its way to the player: never again. The profile is saved.</summary>
    public static void MarkShown(PlayerInfo profile, HintKind kind)
    {
        switch (kind)
        {
            case HintKind.Hoverboard:
                profile.hasShownHoverboardPopup = true;
                profile.shouldShowHoverboardPopup = false;
                break;
            case HintKind.HoverboardCustomization:
                profile.hasShownHoverboardCustomizationPopup = true;
                break;
            case HintKind.TurboHeadstart:
                profile.hasShownTurboHeadstartIntroductionPopup = true;
                break;
            case HintKind.Mission2:
                profile.hasShownMission2Popup = true;
                profile.shouldShowMission2Popup = false;
                break;
            case HintKind.Keys:
                profile.hasShownKeysPopup = true;
                break;
            case HintKind.Mission1:
                break; // its flags belong to the missions popup, which the menu marks itself
        }
        profile.SaveIfDirty();
    }
}
