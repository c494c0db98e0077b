/*
 * Reads the mission tables from text resources into state held per host, as templates keyed by
 * TaskType and arrays of three-task sets. LoadFiles drives the work: LoadSets reads both set
 * tables, LoadTemplates reads the templates, and the host's TasksManager, if there is one, is told
 * once all three are in place. Each table is judged alone, so a fault in one leaves the others
 * loaded. The static properties look up the current host's state on each access; until something
 * is loaded they give empty tables, and IsLoaded is false.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Text;

namespace Tovrin.Progression;

/// <summary>
/// The mission tables, loaded once at start-up: the template of every task kind ("Text/Task/taskTemplates"),
/// the storyline sets ("Text/Task/storylineTasks") and the repeatable sets that cycle after them
/// ("Text/Task/repeatableTasks"). A table with a name that is not known, or a set of fewer than three
/// tasks, is a data error: it is logged and that table stays empty.
/// </summary>
public static class TasksData
{
    public const string Folder = "Text/Task/";
    public const string TemplatesPath = Folder + "taskTemplates";
    public const string StorylinePath = Folder + "storylineTasks";
    public const string RepeatablePath = Folder + "repeatableTasks";

    /// <summary>Tasks used of each set; a set may list more, the rest are ignored.</summary>
    public const int TasksPerSet = 3;

    /// <summary>
    /// A load or unload replaces these collections instead of editing them, so a reference kept
    /// from before still shows the old tables. Read the property again after a reload.
    /// </summary>
    public static Dictionary<TaskType, TaskTemplate> taskTemplates => TasksDataHostState.Current.taskTemplates;
    public static MissionTask[][] singleuseTasks => TasksDataHostState.Current.singleuseTasks;
    public static MissionTask[][] repeatableTasks => TasksDataHostState.Current.repeatableTasks;

    /// <summary>Whether there is at least one set and the templates are there.</summary>
    public static bool IsLoaded => taskTemplates.Count > 0 && singleuseTasks.Length + repeatableTasks.Length > 0;

    /// <summary>Loads the repeatable sets, the storyline sets and the templates, in that order.</summary>
    public static void LoadFiles()
    {
        var state = TasksDataHostState.Current;
        state.repeatableTasks = LoadSets(RepeatablePath);
        state.singleuseTasks = LoadSets(StorylinePath);
        // All three assignments come before TablesChanged, so the manager does not see new sets
        // beside old templates.
        state.taskTemplates = LoadTemplates(TemplatesPath);
        // The manager follows the tables: a reload shows in its current tasks.
        HostContext.Current.Services.Find<TasksManager>()?.TablesChanged();
    }

    /// <summary>Forgets the loaded tables (tests that loaded their own).</summary>
    public static void Unload()
    {
        var state = TasksDataHostState.Current;
        state.taskTemplates = new();
        state.singleuseTasks = [];
        state.repeatableTasks = [];
        HostContext.Current.Services.Find<TasksManager>()?.TablesChanged();
    }

    /// <summary>
    /// A missing resource is logged here and comes back as null, which both loaders turn into an
    /// empty table without logging again.
    /// </summary>
    private static string? Read(string path)
    {
        if (!TextResources.Exists(path))
        {
            Log.Error("The file is not exist. (" + path + ")");
            return null;
        }
        return TextResources.Load(path);
    }

    /// <summary>
    /// Builds the whole dictionary or none of it: the first bad row ends the loop through Stop,
    /// which returns it emptied.
    /// </summary>
    public static Dictionary<TaskType, TaskTemplate> LoadTemplates(string path)
    {
        var result = new Dictionary<TaskType, TaskTemplate>();
        var text = Read(path);
        if (text == null) return result;
        var members = TableJson.ParseMembers(text, path);
        if (members == null) return result;
        foreach (var (name, value) in members)
        {
            if (!EnumNames<TaskType>.TryParse(name, ignoreCase: true, out var type))
                return Stop(path, "'" + name + "' is not a TaskType", result);
            // Each row is JSON inside a JSON string, so it is parsed a second time. The path and
            // name passed along say which row is being parsed.
            if (!TableJson.TryGetString(value, out var rowText) || TableJson.Parse(rowText, path + ": " + name) is not JsonObject row)
                return Stop(path, "the template of " + name + " should be a string holding a JSON object", result);
            var template = new TaskTemplate();
            // Each reader returns null on success or an error text, so the ?? chain goes on only
            // while there is no error. The first bad key ends it, and only that one is logged for
            // the row.
            var error = ReadKey(row, "description", ref template.description)
                        ?? ReadKey(row, "descriptionSingle", ref template.descriptionSingle)
                        ?? ReadKey(row, "ultraShortDescription", ref template.ultraShortDescription)
                        ?? ReadKey(row, "ultraShortDescriptionSingle", ref template.ultraShortDescriptionSingle)
                        ?? ReadEnum(row, "taskTarget", ref template.taskTarget)
                        ?? ReadBool(row, "singleRun", ref template.singleRun)
                        ?? ReadBool(row, "completeIfLess", ref template.completeIfLess)
                        ?? ReadBool(row, "completeIfEqual", ref template.completeIfEqual);
            if (error != null) return Stop(path, name + ": " + error, result);
            // Names are matched without regard to case, so two spellings of one kind share a key
            // and the later row replaces the earlier.
            result[type] = template;
        }
        return result;
    }

    /// <summary>
    /// The table is nested three deep: an array of strings, each holding an array of strings, each
    /// holding an object with a type and a goal. Every level has to be parsed in turn, and a fault
    /// at any of them gives up the whole table.
    /// </summary>
    public static MissionTask[][] LoadSets(string path)
    {
        var text = Read(path);
        if (text == null) return [];
        if (TableJson.Parse(text, path) is not JsonArray sets)
        {
            Log.Error(path + " should be a JSON array of sets; no sets loaded.");
            return [];
        }
        var result = new List<MissionTask[]>();
        for (var s = 0; s < sets.Count; s++)
        {
            // Set and task numbers in the log count from 0, so "set 0" is the first one in the
            // table.
            var where = path + " set " + s.ToString(CultureInfo.InvariantCulture);
            if (!TableJson.TryGetString(sets[s], out var setText) || TableJson.Parse(setText, where) is not JsonArray tasks)
                return StopSets(where, "should be a string holding a JSON array of tasks");
            // With 2 tasks the whole table is refused; with 5 the first three are read, and the
            // last two are not even parsed, so a mistake in them goes unreported.
            if (tasks.Count < TasksPerSet)
                return StopSets(where, "has " + tasks.Count.ToString(CultureInfo.InvariantCulture) + " tasks, fewer than " + TasksPerSet);
            var set = new MissionTask[TasksPerSet];
            for (var t = 0; t < TasksPerSet; t++)
            {
                if (!TableJson.TryGetString(tasks[t], out var taskText) || TableJson.Parse(taskText, where) is not JsonObject task)
                    return StopSets(where, "task " + t + " should be a string holding a JSON object");
                if (!TableJson.TryGetString(task["type"], out var typeName) || !EnumNames<TaskType>.TryParse(typeName, ignoreCase: true, out var type))
                    return StopSets(where, "task " + t + " has type '" + (task["type"]?.ToString() ?? "") + "', which is not a TaskType");
                if (!TableJson.TryGetInt(task["goal"], out var goal))
                    return StopSets(where, "task " + t + " has no whole-number goal");
                set[t] = new MissionTask(type, goal);
            }
            result.Add(set);
        }
        return result.ToArray();
    }

    /// <summary>
    /// An absent key is no error: the field keeps the value it had, here the default of a new
    /// TaskTemplate. A key that is present but does not name a LanguageKey returns the error text
    /// and leaves the field alone.
    /// </summary>
    private static string? ReadKey(JsonObject row, string key, ref LanguageKey field)
    {
        if (!row.TryGetPropertyValue(key, out var node)) return null;
        if (TableJson.TryGetString(node, out var name) && EnumNames<LanguageKey>.TryParse(name, ignoreCase: true, out var value))
        {
            field = value;
            return null;
        }
        return key + " '" + node + "' is not a LanguageKey";
    }

    private static string? ReadEnum(JsonObject row, string key, ref TaskTarget field)
    {
        if (!row.TryGetPropertyValue(key, out var node)) return null;
        if (TableJson.TryGetString(node, out var name) && EnumNames<TaskTarget>.TryParse(name, ignoreCase: true, out var value))
        {
            field = value;
            return null;
        }
        return key + " '" + node + "' is not a TaskTarget";
    }

    /// <summary>
    /// An absent flag stays false, so a row needs to list only the flags it turns on.
    /// </summary>
    private static string? ReadBool(JsonObject row, string key, ref bool field)
    {
        if (!row.TryGetPropertyValue(key, out var node)) return null;
        if (TableJson.TryGetBool(node, out var value))
        {
            field = value;
            return null;
        }
        return key + " should be true or false";
    }

    /// <summary>
    /// Clears the caller's own dictionary, so rows read before the fault are lost too: a bad third
    /// row leaves 0 templates, not 2.
    /// </summary>
    private static Dictionary<TaskType, TaskTemplate> Stop(string path, string why, Dictionary<TaskType, TaskTemplate> partial)
    {
        Log.Error(path + ": " + why + "; the templates are not loaded.");
        partial.Clear();
        return partial;
    }

    /// <summary>
    /// The sets gathered so far stay behind in the caller's list; returning this empty array is
    /// what drops them.
    /// </summary>
    private static MissionTask[][] StopSets(string where, string why)
    {
        Log.Error(where + " " + why + "; no sets loaded from this table.");
        return [];
    }
}

/// <summary>What <see cref="TasksData"/> keeps for one host.</summary>
internal sealed class TasksDataHostState
{
    public static TasksDataHostState Current => HostContext.Current.Services.GetOrAdd<TasksDataHostState>();

    /// <summary>
    /// The tables start empty, not null, so IsLoaded can count them before any load.
    /// </summary>
    public Dictionary<TaskType, TaskTemplate> taskTemplates = new();
    public MissionTask[][] singleuseTasks = [];
    public MissionTask[][] repeatableTasks = [];
}
