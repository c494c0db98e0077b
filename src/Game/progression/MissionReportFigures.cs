using Tovrin.Common;

namespace Tovrin.Progression;

/// <summary>The missions and the mystery boxes in the run report: what this session completed, the multiplier it started and ended with, the boxes opened and what they paid.</summary>
public static class MissionReportFigures
{
    public static void AddTo(RunReport report)
    {
        var tasks = TasksManager.Instance;
        if (tasks.taskSetCount == 0) return;
        // What this session did: a profile carried over from an earlier session changes none of these.
        report.Set("tasksCompleted", tasks.CompletedKinds.Values.Sum());
        report.Set("tasksCompletedByKind", tasks.CompletedKinds.OrderBy(p => p.Key.ToString(), StringComparer.Ordinal)
            .ToDictionary(p => p.Key.ToString(), p => (object?)p.Value));
        report.Set("setsCompleted", tasks.setsCompletedHere);
        report.Set("multiplierAtStart", tasks.multiplierAtLoad);
        report.Set("multiplier", tasks.multiplier);
        report.Set("boxesOpened", RewardManager.Paid.boxesOpened);
        report.Set("boxPrizes", RewardManager.Paid.AsReport());
    }
}
