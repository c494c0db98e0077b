using System.Globalization;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;

namespace Tovrin.UI.Screens;

/// <summary>One mission as the pause page lists it: its text, its progress ("12 / 20") and whether it is done.</summary>
public readonly record struct MissionLine(string Text, string Progress, bool Done);

/// <summary>
/// Where the screens read the current mission set. Until the missions themselves are in the game, the
/// three lines come from the profile's saved progress of the current set, with plain texts.
/// </summary>
public static class MissionView
{
    private static readonly (string Text, int Aim)[] Placeholders =
    {
        ("Collect coins in one run", 100),
        ("Jump over trains", 10),
        ("Score points in one run", 5000),
    };

    public static IReadOnlyList<MissionLine> Current()
    {
        HostContext.Current.Services.GetOrAdd<LogOnce>().Info("The mission texts are not in the game yet: the pause page shows plain missions with the saved progress.");
        var progress = PlayerInfo.Instance.currentTaskProgress;
        var lines = new MissionLine[3];
        for (var i = 0; i < 3; i++)
        {
            var (text, aim) = Placeholders[i];
            var have = progress != null && i < progress.Count ? Math.Clamp(progress[i], 0, aim) : 0;
            lines[i] = new MissionLine(text, have.ToString(CultureInfo.InvariantCulture) + " / " + aim.ToString(CultureInfo.InvariantCulture), have >= aim);
        }
        return lines;
    }
}
