namespace Tovrin.Progression;

/// <summary>
/// One current mission as the screens show it: its task and template, the progress to show (the run's
/// own count for an unfinished single-run task during a run), whether it is done, and its text.
/// </summary>
public readonly record struct TaskInfo(MissionTask task, TaskTemplate template, int progress, bool complete)
{
    /// <summary>The one line a player reads, e.g. "Collect 500 coins in one run."</summary>
    public string Description => template.Describe(task.aim);

    /// <summary>The short line, e.g. "Jump 20 times".</summary>
    public string ShortDescription => template.DescribeShort(task.aim);

    public int aim => task.aim;
}
