using Tovrin.Profile;

namespace Tovrin.UI.Screens;

/// <summary>
/// The one-off popups the main menu offers when it is shown: the video offer at most once a UTC day (never
/// on the first menu of a program run and not on the first day after installing), the missions popup once,
/// and the character screen once. Decides and updates the profile's flags; the menu carries it out. The
/// first menu a profile ever shows is its install date.
/// </summary>
public static class MenuPopups
{
    public const string WatchVideoPopup = "WatchVideoPopup";
    public const string TaskPopup = "Task_Popup";
    public const string CharacterScreen = "CharacterScreen";

    /// <summary>What one menu show does.</summary>
    public sealed record Decision(IReadOnlyList<string> Queued, string? Pushed, bool EndsShow);

    public static readonly Decision Nothing = new(Array.Empty<string>(), null, false);

    /// <param name="showTimes">How often the menu has been shown before in this program run.</param>
    public static Decision Decide(PlayerInfo profile, DateTime utcNow, int showTimes)
    {
        if (profile.firstInstallDate == DateTime.MinValue) profile.firstInstallDate = utcNow;
        if (!profile.tutorialCompleted) return Nothing;
        var queued = new List<string>();
        if (WholeDaysBetween(profile.firstInstallDate, utcNow) >= 1)
        {
            if (WholeDaysBetween(profile.lastShowWatchVideoPopupDate, utcNow) >= 1 && showTimes >= 1)
            {
                queued.Add(WatchVideoPopup);
                profile.lastShowWatchVideoPopupDate = utcNow;
            }
            else if (profile.shouldShowMission1Popup && !profile.hasShownMission1Popup)
            {
                queued.Add(TaskPopup);
                profile.hasShownMission1Popup = true;
                profile.shouldShowMission1Popup = false;
                return new Decision(queued, null, true);
            }
        }
        string? pushed = null;
        if (profile.shouldShowPlayerMenuPopup && !profile.hasShownPlayerMenuPopup)
        {
            pushed = CharacterScreen;
            profile.hasShownPlayerMenuPopup = true;
            profile.shouldShowPlayerMenuPopup = false;
        }
        return new Decision(queued, pushed, false);
    }

    /// <summary>The difference of the two UTC calendar dates in days.</summary>
    public static int WholeDaysBetween(DateTime earlier, DateTime laterUtc)
    {
        var a = earlier.Kind == DateTimeKind.Local ? earlier.ToUniversalTime() : earlier;
        var b = laterUtc.Kind == DateTimeKind.Local ? laterUtc.ToUniversalTime() : laterUtc;
        return (int)(b.Date - a.Date).TotalDays;
    }
}
