using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Run;
using Tovrin.Runner;

namespace Tovrin.Progression;

/// <summary>
/// The missions: three current tasks from the set the profile is at. The game reports what the player
/// does (<see cref="PlayerDidThis"/>); a task's lifetime progress is kept in the profile and its progress
/// within the current run here. When all three tasks are done the set is complete: the profile moves
/// to the next set, which raises the score multiplier, and the repeatable sets cycle after the
/// storyline, each won with a super mystery box.
/// </summary>
public sealed partial class TasksManager
{
    /// <summary>The host's missions.</summary>
    public static TasksManager Instance => HostContext.Current.Services.GetOrAdd(static () => new TasksManager());

    /// <summary>A task is done; the argument is its short text ("Jump 20 times").</summary>
    public event Action<string>? onTaskComplete;

    /// <summary>All three tasks of a set are done and the next set is loaded.</summary>
    public event Action? onTaskSetComplete;

    private int[]? _currentRunProgress;
    private MissionTask[]? _combinedArray;
    private TaskTemplate[]? _templates;
    private int _currentTaskSetLoaded = -1;
    private PlayerInfo? _profileLoaded;
    private readonly LogOnce _log = new();
    private readonly HashSet<TaskType> _missingTemplates = new();

    private static PlayerInfo playerinfo => PlayerInfo.Instance;

    // ---- the tables ------------------------------------------------------------------------------------

    /// <summary>Every set: the storyline sets, then the repeatable ones.</summary>
    public MissionTask[][] tasks => TasksData.singleuseTasks.Concat(TasksData.repeatableTasks).ToArray();

    public int taskSetCount => TasksData.singleuseTasks.Length + TasksData.repeatableTasks.Length;
    public int taskSetStoryCount => TasksData.singleuseTasks.Length;
    private int RepeatableCount => TasksData.repeatableTasks.Length;

    private MissionTask[] SetAt(int index) =>
        index < TasksData.singleuseTasks.Length ? TasksData.singleuseTasks[index] : TasksData.repeatableTasks[index - TasksData.singleuseTasks.Length];

    /// <summary>The tables were (re)loaded: the current tasks are rebuilt on next use.</summary>
    internal void TablesChanged()
    {
        _missingTemplates.Clear();
        _currentTaskSetLoaded = -1;
        _combinedArray = null;
        _templates = null;
    }

    // ---- the current set -------------------------------------------------------------------------------

    /// <summary>The profile's set (a new player starts set 0). Setting starts that set from no progress.</summary>
    public int currentTaskSet
    {
        get
        {
            EnsureSet();
            return playerinfo.currentTaskSet;
        }
        set
        {
            if (taskSetCount == 0) return;
            var set = Math.Clamp(value, 0, taskSetCount - 1);
            if (set == playerinfo.currentTaskSet) return;
            playerinfo.InitCurrentTaskSet(set, SetAt(set).Length, true);
        }
    }

    /// <summary>The score multiplier the missions have raised (the current set + 1, at most 30).</summary>
    public int multiplier
    {
        get
        {
            EnsureSet();
            return playerinfo.rawMultiplier;
        }
    }

    /// <summary>The multiplier the profile had when the missions first read it (what the last session saved).</summary>
    public int multiplierAtLoad
    {
        get
        {
            Build();
            return _multiplierAtLoad;
        }
    }

    private int _multiplierAtLoad = 1;

    /// <summary>The three tasks of the current set; null when no mission tables are loaded.</summary>
    public MissionTask[]? combinedArray => Build() ? _combinedArray : null;

    /// <summary>The templates of the three current tasks; null when they cannot be built.</summary>
    public TaskTemplate[]? templates => Build() ? _templates : null;

    /// <summary>
    /// Whether a run is being tracked. Ending it decides the stay-below tasks (see <see cref="EndRun"/>); a run
    /// ended while the game is paused was left from the pause page.
    /// </summary>
    public bool inRun
    {
        get => _currentRunProgress != null;
        set
        {
            if (value) StartRun();
            else if (_currentRunProgress != null) EndRun(leftFromPause: Game.Instance?.isPaused ?? false, SecondsInLane());
        }
    }

    /// <summary>Whole seconds the current scene's runner has stayed in its lane.</summary>
    private static int SecondsInLane() => Character.Instance is { } runner ? (int)(Time.time - runner.sameLaneTimeStamp) : 0;

    /// <summary>A runner's grounded flag changed: touching the ground (below height 1) ends a run of coins taken in the air.</summary>
    public void OnChangeIsCharacterOnGround(Transform characterTransform)
    {
        if (characterTransform.LocalPosition.Y < 1.0f) RemoveProgressForThis(TaskTarget.EarnCoinWithoutTouchingGround);
    }

    /// <summary>A new player is put at set 0; a set whose progress list does not fit gets a fresh one.</summary>
    private bool EnsureSet()
    {
        if (taskSetCount == 0)
        {
            _log.Info("No mission tables are loaded: what the player does counts for no mission.");
            return false;
        }
        var profile = playerinfo;
        if (profile.currentTaskSet < 0) profile.InitCurrentTaskSet(0, SetAt(0).Length, true);
        return true;
    }

    /// <summary>Index into the tables of the profile's set; a set beyond the tables (older content) falls into the repeatable cycle.</summary>
    private int TableIndex(int set)
    {
        if (set < taskSetCount) return set;
        if (RepeatableCount == 0) return taskSetCount - 1;
        return taskSetStoryCount + (set - taskSetStoryCount) % RepeatableCount;
    }

    private bool Build()
    {
        if (!EnsureSet()) return false;
        var profile = playerinfo;
        var set = profile.currentTaskSet;
        if (set == _currentTaskSetLoaded && ReferenceEquals(profile, _profileLoaded) && _combinedArray != null && _templates != null)
            return true;
        var combined = SetAt(TableIndex(set));
        var templates = new TaskTemplate[combined.Length];
        for (var i = 0; i < combined.Length; i++)
        {
            if (!TasksData.taskTemplates.TryGetValue(combined[i].type, out var template))
            {
                if (_missingTemplates.Add(combined[i].type)) Log.Error("currentTemplates == null: no template for " + combined[i].type + ".");
                _templates = null;
                return false;
            }
            templates[i] = template;
        }
        profile.EnsureCurrentTaskProgress(combined.Length);
        if (!ReferenceEquals(profile, _profileLoaded)) _multiplierAtLoad = profile.rawMultiplier;
        _combinedArray = combined;
        _templates = templates;
        _currentTaskSetLoaded = set;
        _profileLoaded = profile;
        return true;
    }

    // ---- what the screens read -------------------------------------------------------------------------

    /// <summary>The three current tasks with their progress and text; empty when no mission tables are loaded.</summary>
    public TaskInfo[] GetTaskInfo()
    {
        if (!Build()) return [];
        // A plain loop: the first game-over page compiles no query over the struct for it.
        var infos = new TaskInfo[_combinedArray!.Length];
        for (var i = 0; i < infos.Length; i++) infos[i] = GetTaskInfo(i);
        return infos;
    }

    public TaskInfo GetTaskInfo(int index)
    {
        if (!Build()) throw new InvalidOperationException("No mission tables are loaded.");
        var task = _combinedArray![index];
        var template = _templates![index];
        var progress = playerinfo.GetCurrentTaskProgress(index);
        var complete = progress >= task.aim;
        if (!complete && template.singleRun && _currentRunProgress != null) progress = _currentRunProgress[index];
        return new TaskInfo(task, template, progress, complete);
    }

    /// <summary>For the first current task with this target: whether it is still open. False when no task has it.</summary>
    public bool IsTaskTargetActive(TaskTarget target)
    {
        if (!Build()) return false;
        for (var i = 0; i < _templates!.Length; i++)
            if (_templates[i].taskTarget == target) return playerinfo.GetCurrentTaskProgress(i) < _combinedArray![i].aim;
        return false;
    }
}
