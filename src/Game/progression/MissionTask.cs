using System.Globalization;

namespace Tovrin.Progression;

/// <summary>One mission of a set: its kind and the goal to reach (or, for a stay-below kind, not to pass).</summary>
public sealed record MissionTask(TaskType type, int aim)
{
    public override string ToString() => type + " " + aim.ToString(CultureInfo.InvariantCulture);
}
