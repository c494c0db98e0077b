using System.Text.Json;
using Tovrin.Engine;
using Tovrin.Progression;

namespace Tovrin.GameTests.Progression;

/// <summary>Small mission tables for a test, written the way the shipped files are and loaded through the loader.</summary>
internal static class MissionTables
{
    /// <summary>A template row: the target it counts and its flags (texts from the shipped language file when the kind has them).</summary>
    public static (TaskType kind, string row) Template(TaskType kind, TaskTarget target, bool singleRun = false, bool less = false, bool equal = false) =>
        (kind, JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["taskTarget"] = target.ToString(),
            ["singleRun"] = singleRun,
            ["completeIfLess"] = less,
            ["completeIfEqual"] = equal,
        }));

    public static string Sets(params (TaskType type, int goal)[][] sets) =>
        JsonSerializer.Serialize(sets.Select(set => JsonSerializer.Serialize(
            set.Select(t => JsonSerializer.Serialize(new Dictionary<string, object> { ["type"] = t.type.ToString(), ["goal"] = t.goal })))));

    /// <summary>Replaces the three mission tables with these and loads them.</summary>
    public static void Use((TaskType kind, string row)[] templates, (TaskType, int)[][] storyline, (TaskType, int)[][] repeatable)
    {
        TextResources.SetOverride(TasksData.TemplatesPath,
            "{" + string.Join(",", templates.Select(t => JsonSerializer.Serialize(t.kind.ToString()) + ":" + JsonSerializer.Serialize(t.row))) + "}");
        TextResources.SetOverride(TasksData.StorylinePath, Sets(storyline));
        TextResources.SetOverride(TasksData.RepeatablePath, Sets(repeatable));
        TasksData.LoadFiles();
    }

    public static void Clear()
    {
        TextResources.SetOverride(TasksData.TemplatesPath, null);
        TextResources.SetOverride(TasksData.StorylinePath, null);
        TextResources.SetOverride(TasksData.RepeatablePath, null);
        TasksData.Unload();
    }
}
