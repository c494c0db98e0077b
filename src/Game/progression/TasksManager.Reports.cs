using System.Globalization;
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Text;

namespace Tovrin.Progression;

// What the game reports, and how a report advances and completes the current tasks.
public sealed partial class TasksManager
{
    /// <summary>
    /// The player did something <paramref name="magnitude"/> times (or worth that much). Each current task
    /// whose template counts <paramref name="target"/> advances, except the one at <paramref name="taskToIgnore"/>.
    /// A report that completes the set stops there: the next set starts from its own reports.
    /// </summary>
    public void PlayerDidThis(TaskTarget target, int magnitude = 1, int taskToIgnore = -1)
    {
        Record(target, magnitude, taskToIgnore);
        if (!Build()) return; // no tables, or a template missing (logged once)
        var profile = playerinfo;
        var set = profile.currentTaskSet;
        var combined = _combinedArray!;
        var templates = _templates!;
        for (var i = 0; i < combined.Length; i++)
        {
            if (profile.currentTaskSet != set || !ReferenceEquals(profile, playerinfo)) return; // the set was completed by this report
            if (i == taskToIgnore) continue;
            var template = templates[i];
            if (template.taskTarget != target) continue;
            if (template.singleRun && _currentRunProgress == null) continue;
            var aim = combined[i].aim;
            var lifetime = profile.GetCurrentTaskProgress(i);
            var progress = template.singleRun && lifetime < aim ? _currentRunProgress![i] : lifetime;
            var newValue = unchecked(progress + magnitude);

            if (template.completeIfLess)
            {
                if (template.singleRun)
                {
                    // Decided when the run ends: until then the run's count is only kept.
                    _currentRunProgress![i] = newValue;
                }
                // Over the aim is not kept: stored, it would read as done. Each report is judged on its own.
                else if (newValue > aim) continue;
                else if (lifetime < aim)
                {
                    profile.SetCurrentTaskProgress(i, aim);
                    Complete(i, 1.0f, false);
                }
            }
            else if (template.completeIfEqual)
            {
                var value = target == TaskTarget.GetExactlyAmountOfCoins ? magnitude : newValue;
                if (value == aim && lifetime < aim)
                {
                    profile.SetCurrentTaskProgress(i, aim);
                    Complete(i, 1.0f, false);
                }
            }
            else if (newValue >= aim)
            {
                profile.SetCurrentTaskProgress(i, aim);
                if (progress < aim) Complete(i, 1.0f, false);
            }
            else if (template.singleRun) _currentRunProgress![i] = newValue;
            else
            {
                if (_currentRunProgress != null) _currentRunProgress[i] = newValue;
                profile.SetCurrentTaskProgress(i, newValue);
            }
        }
    }

    /// <summary>Drops the progress of every open current task that counts <paramref name="target"/> (a streak is broken).</summary>
    public void RemoveProgressForThis(TaskTarget target)
    {
        _removedProgress.Add(target);
        if (_removedProgress.Count > MaxRecorded) _removedProgress.RemoveRange(0, MaxRecorded / 2);
        if (!Build()) return;
        for (var i = 0; i < _templates!.Length; i++)
            if (_templates[i].taskTarget == target) ResetProgressForTaskIndex(i);
    }

    /// <summary>An open task starts again from 0 (in the profile and in the run).</summary>
    public void ResetProgressForTaskIndex(int index)
    {
        if (!Build()) return;
        var profile = playerinfo;
        if (profile.GetCurrentTaskProgress(index) >= _combinedArray![index].aim) return;
        profile.SetCurrentTaskProgress(index, 0);
        if (_currentRunProgress != null) _currentRunProgress[index] = 0;
    }

    /// <summary>
    /// The bookkeeping of a completed task: the completion message, the statistic, and when all three are
    /// done the set: the next one is loaded (raising the multiplier), and a repeatable set wins a super box.
    /// Does nothing unless <paramref name="completedFactor"/> is exactly 1.
    /// </summary>
    public void Complete(int task, float completedFactor, bool sendEvenIfInRun)
    {
        if (completedFactor != 1.0f || !Build()) return;
        var profile = playerinfo;
        var combined = _combinedArray!;
        if (onTaskComplete != null)
        {
            var aim = combined[task].aim;
            onTaskComplete(_templates![task].DescribeShort(aim));
        }
        profile.stats[Stat.TaskCompleted] += 1;
        profile.lastTaskCompleted = task;
        _completedKinds[combined[task].type] = _completedKinds.GetValueOrDefault(combined[task].type) + 1;
        for (var i = 0; i < combined.Length; i++)
            if (profile.GetCurrentTaskProgress(i) < combined[i].aim) return;

        PlayerDidThis(TaskTarget.TaskSet, 1);
        if (_currentRunProgress != null) Array.Clear(_currentRunProgress);

        var s = profile.currentTaskSet;
        if (s + 1 > taskSetStoryCount)
        {
            RewardManager.AddRewardToUnlock(CelebrationRewardOrigin.SuperChest);
            if (_currentRunProgress == null) RewardManager.QueueChest();
        }
        if (s >= taskSetCount - 1) s -= RepeatableCount;
        profile.taskCompletedSum += 1;
        setsCompletedHere++;
        var next = s + 1;
        var count = next >= 0 && next < taskSetCount ? SetAt(next).Length : 0;
        if (next == profile.currentTaskSet)
        {
            // A single repeatable set follows itself: it starts again from nothing.
            for (var i = 0; i < count; i++) profile.SetCurrentTaskProgress(i, 0);
            profile.TriggerOnScoreMultiplierChanged();
        }
        else profile.InitCurrentTaskSet(next, count, true);
        Log.Info("Mission set " + (profile.taskCompletedSum).ToString(CultureInfo.InvariantCulture)
                 + " completed: the multiplier is now x" + profile.rawMultiplier.ToString(CultureInfo.InvariantCulture) + ".");
        onTaskSetComplete?.Invoke();
        PlayerDidThis(TaskTarget.ReachTaskSet, 1);
    }

    private readonly Dictionary<TaskType, int> _completedKinds = new();

    /// <summary>The missions completed on this host, by kind.</summary>
    public IReadOnlyDictionary<TaskType, int> CompletedKinds => _completedKinds;

    /// <summary>The mission sets completed on this host.</summary>
    public int setsCompletedHere { get; private set; }

    // ---- run tracking ----------------------------------------------------------------------------------

    private void StartRun()
    {
        Build();
        _currentRunProgress = new int[TasksData.TasksPerSet];
    }

    /// <summary>
    /// The run is over. Unless it was left from the pause page, a stay-below task of the run whose count
    /// stayed at or below its aim is done. Then the time in the last lane counts for the lane task, the
    /// run's own progress is dropped and run tracking ends.
    /// </summary>
    public void EndRun(bool leftFromPause, int secondsInLane)
    {
        if (_currentRunProgress == null) return;
        if (!leftFromPause && Build())
        {
            var profile = playerinfo;
            var set = profile.currentTaskSet;
            for (var i = 0; i < _combinedArray!.Length && profile.currentTaskSet == set; i++)
            {
                var template = _templates![i];
                if (!template.singleRun || !template.completeIfLess) continue;
                if (profile.GetCurrentTaskProgress(i) >= _combinedArray[i].aim || _currentRunProgress[i] > _combinedArray[i].aim) continue;
                profile.SetCurrentTaskProgress(i, _combinedArray[i].aim);
                Complete(i, 1.0f, false);
            }
        }
        PlayerDidThis(TaskTarget.StayInOneLane, Math.Max(secondsInLane, 0));
        RemoveProgressForThis(TaskTarget.StayInOneLane);
        _currentRunProgress = null;
    }

    // ---- the record of reports -------------------------------------------------------------------------

    /// <summary>One report as the game sent it.</summary>
    public readonly record struct Report(TaskTarget target, int magnitude, int taskToIgnore);

    private const int MaxRecorded = 10000;
    private readonly List<Report> _reports = new(MaxRecorded); // full size at once: growing it would allocate mid-run
    private readonly List<TaskTarget> _removedProgress = new(MaxRecorded + 1); // sized once, as the reports are
    private readonly long[] _totals = new long[Enum.GetValues<TaskTarget>().Max(t => (int)t) + 1];

    /// <summary>The latest reports, oldest first (the record keeps the last few thousand).</summary>
    public IReadOnlyList<Report> Reports => _reports;

    /// <summary>The targets whose progress was dropped, oldest first.</summary>
    public IReadOnlyList<TaskTarget> RemovedProgress => _removedProgress;

    /// <summary>The sum of the magnitudes reported for a target since the record was last cleared.</summary>
    public int Total(TaskTarget target) => (int)Math.Clamp(_totals[(int)target], int.MinValue, int.MaxValue);

    /// <summary>Forgets the record of reports (the missions themselves are untouched).</summary>
    public void Clear()
    {
        _reports.Clear();
        _removedProgress.Clear();
        Array.Clear(_totals);
    }

    private void Record(TaskTarget target, int magnitude, int taskToIgnore)
    {
        if (_reports.Count >= MaxRecorded) _reports.RemoveRange(0, MaxRecorded / 2);
        _reports.Add(new Report(target, magnitude, taskToIgnore));
        if ((uint)target < (uint)_totals.Length) _totals[(int)target] += magnitude;
    }
}
