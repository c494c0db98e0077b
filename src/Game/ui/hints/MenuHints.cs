using Tovrin.Profile;
using Tovrin.UI.Screens;

namespace Tovrin.UI.Hints;

/// <summary>
/// What the main menu offers besides its own popups, one thing per show and only once the tutorial is
/// done: the mission-1 hint right behind the missions popup the menu queues; otherwise, when the menu
/// queued and pushed nothing, nothing else waits and it is not the first menu of this program run, the
/// next hint that is due, or else the rating request.
/// </summary>
public static class MenuHints
{
    public static void Offer(UIScreenController screens, PlayerInfo profile, MenuPopups.Decision decision, int showTimes)
    {
        if (!profile.tutorialCompleted) return;
        if (decision.Queued.Contains(MenuPopups.TaskPopup))
        {
            HintsSetup.Queue(screens, profile, HintKind.Mission1);
            return;
        }
        if (decision.Queued.Count > 0 || decision.Pushed != null || showTimes < 1 || !screens.IsPopupQueueEmpty()) return;
        if (HintRules.NextForMenu(profile) is { } kind)
        {
            HintsSetup.Queue(screens, profile, kind);
            return;
        }
        if (!RatingRequest.IsDueOnMenu(profile)) return;
        RatingRequest.AskedFromMenu();
        screens.QueuePopup(ScreenNames.RatingPopup);
    }
}
