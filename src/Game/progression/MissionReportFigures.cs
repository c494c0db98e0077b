using Tovrin.Common;
using Tovrin.Profile;

namespace Tovrin.Progression;

/// <summary>The missions and the mystery boxes in the run report: what was completed, the multiplier, the boxes opened and what they paid.</summary>
public static class MissionReportFigures
{
    public static void AddTo(RunReport report)
    {
        var tasks = TasksManager.Instance;
        if (tasks.taskSetCount == 0) return;
        var profile = PlayerInfo.Instance;
        report.Set("tasksCompleted", profile.stats[Stat.TaskCompleted]);
        report.Set("tasksCompletedByKind", tasks.CompletedKinds.OrderBy(p => p.Key.ToString(), StringComparer.Ordinal)
            .ToDictionary(p => p.Key.ToString(), p => (object?)p.Value));
        report.Set("setsCompleted", profile.taskCompletedSum);
        report.Set("setsCompletedThisSession", tasks.setsCompletedHere);
        report.Set("missionSet", tasks.currentTaskSet);
        report.Set("multiplierAtStart", tasks.multiplierAtLoad);
        report.Set("multiplier", tasks.multiplier);
        report.Set("currentMissions", tasks.GetTaskInfo()
            .Select(t => (object?)(t.Description + " " + t.progress + "/" + t.aim + (t.complete ? " (done)" : ""))).ToList());
        report.Set("boxesOpened", RewardManager.Paid.boxesOpened);
        report.Set("boxPrizes", RewardManager.Paid.AsReport());
        report.Set("rewardsWaiting", RewardManager.rewardsToUnlockCount);
    }
}
