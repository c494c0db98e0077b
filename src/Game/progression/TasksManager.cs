using Tovrin.Common;
using Tovrin.Engine;
namespace Tovrin.Progression;

/// <summary>
/// Stand-in for the missions manager until missions exist: it only records what it is told,
/// so the run can report and tests can check the reports.
/// </summary>
public sealed class TasksManager
{
    public readonly record struct Report(TaskTarget target, int magnitude, int taskToIgnore);

    /// <summary>The host's missions.</summary>
    public static TasksManager Instance => HostContext.Current.Services.GetOrAdd(static () => new TasksManager());

    private readonly List<Report> _reports = new();
    private readonly HashSet<TaskTarget> _activeTargets = new();
    private readonly List<TaskTarget> _removedProgress = new();

    public IReadOnlyList<Report> Reports => _reports;
    public IReadOnlyList<TaskTarget> RemovedProgress => _removedProgress;

    /// <summary>Whether a run is being tracked.</summary>
    public bool inRun { get; set; }

    private readonly LogOnce _log = new();

    public void PlayerDidThis(TaskTarget target, int magnitude = 1, int taskToIgnore = -1)
    {
        _log.Info("Missions are not in the game yet: what the player does is only recorded.");
        if (_reports.Count > 10000) _reports.RemoveRange(0, 5000);
        _reports.Add(new Report(target, magnitude, taskToIgnore));
    }

    public void RemoveProgressForThis(TaskTarget target) => _removedProgress.Add(target);

    public bool IsTaskTargetActive(TaskTarget target) => _activeTargets.Contains(target);

    /// <summary>Marks a target as one of the current tasks (tests).</summary>
    public void SetTargetActive(TaskTarget target, bool active)
    {
        if (active) _activeTargets.Add(target);
        else _activeTargets.Remove(target);
    }

    public int Total(TaskTarget target) => _reports.Where(r => r.target == target).Sum(r => r.magnitude);

    public void Clear()
    {
        _reports.Clear();
        _removedProgress.Clear();
        _activeTargets.Clear();
    }
}
