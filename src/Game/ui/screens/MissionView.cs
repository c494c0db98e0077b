using System.Globalization;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Progression;

namespace Tovrin.UI.Screens;

/// <summary>One mission as the pause page lists it: its text, its progress ("12 / 20") and whether it is done.</summary>
public readonly record struct MissionLine(string Text, string Progress, bool Done);

/// <summary>Where the screens read the current mission set: the three missions of the mission manager, as lines.</summary>
public static class MissionView
{
    public static IReadOnlyList<MissionLine> Current()
    {
        var infos = TasksManager.Instance.GetTaskInfo();
        if (infos.Length == 0)
        {
            HostContext.Current.Services.GetOrAdd<LogOnce>().Info("No mission tables are loaded: the pages show no missions.");
            return [];
        }
        return infos.Select(Line).ToArray();
    }

    /// <summary>A mission as a line: the progress shown never passes the aim, and a done mission reads as its aim.</summary>
    public static MissionLine Line(TaskInfo info)
    {
        var have = info.complete ? info.aim : Math.Clamp(info.progress, 0, info.aim);
        return new MissionLine(info.Description,
            have.ToString(CultureInfo.InvariantCulture) + " / " + info.aim.ToString(CultureInfo.InvariantCulture), info.complete);
    }
}
