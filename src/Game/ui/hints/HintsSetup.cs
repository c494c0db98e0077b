using Tovrin.Engine;
using Tovrin.Profile;

namespace Tovrin.UI.Hints;

/// <summary>
/// Puts the hints into a scene: a popup template for each hint card, and the hoverboard shop's moment
/// (its customization hint shows the first time the shop comes into view).
/// </summary>
public static class HintsSetup
{
    public static void Install(Scene scene, UIScreenController screens)
    {
        var templates = UITemplates.For(scene);
        foreach (var hint in Hint.All)
        {
            var card = hint;
            templates.RegisterPopup(card.PopupName, () => new HintPopup(card));
        }
        screens.OnChangedScreen += name =>
        {
            if (name == ScreenNames.HelmScreen) ShowIfDue(screens, PlayerInfo.Instance, HintKind.HoverboardCustomization);
        };
    }

    /// <summary>Queues the hint's card when it is due (and marks it shown); false when it is not due.</summary>
    public static bool ShowIfDue(UIScreenController screens, PlayerInfo profile, HintKind kind)
    {
        if (!profile.tutorialCompleted || !HintRules.IsDue(profile, kind)) return false;
        Queue(screens, profile, kind);
        return true;
    }

    /// <summary>Queues the hint's card and marks it shown.</summary>
    public static void Queue(UIScreenController screens, PlayerInfo profile, HintKind kind)
    {
        HintRules.MarkShown(profile, kind);
        Log.Info("Hint shown: " + kind + ".");
        screens.QueuePopup(Hint.Of(kind).PopupName);
    }
}
