using Tovrin.Text;

namespace Tovrin.Progression;

/// <summary>What a <see cref="TaskType"/> means: the event that advances it, how it counts, and its texts.</summary>
public sealed class TaskTemplate
{
    /// <summary>Long description, a format with {0} for the aim.</summary>
    public LanguageKey description;
    /// <summary>Long description used when the aim is 1.</summary>
    public LanguageKey descriptionSingle;
    /// <summary>Short text, a format with {0} for the aim.</summary>
    public LanguageKey ultraShortDescription;
    public LanguageKey ultraShortDescriptionSingle;

    /// <summary>The reported event that advances the task.</summary>
    public TaskTarget taskTarget;
    /// <summary>Progress must be made within one run.</summary>
    public bool singleRun;
    /// <summary>Done while the counted value stays at or below the aim (single-run ones are decided when the run ends).</summary>
    public bool completeIfLess;
    /// <summary>Done only when the value equals the aim exactly.</summary>
    public bool completeIfEqual;

    /// <summary>The long text for this aim, its number filled in.</summary>
    public string Describe(int aim) => Strings.Format(aim == 1 ? descriptionSingle : description, aim);

    /// <summary>The short text for this aim, its number filled in (the completion message).</summary>
    public string DescribeShort(int aim) => Strings.Format(aim == 1 ? ultraShortDescriptionSingle : ultraShortDescription, aim);
}
