namespace Tovrin.Engine;

/// <summary>What a routine may yield besides null (next frame), another IEnumerator (nested) or a <see cref="Routine"/>.</summary>
public abstract class Wait
{
    /// <summary>Resume after this many seconds of scaled game time (halts while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new ScaledSeconds(seconds);

    /// <summary>Resume after this many real seconds, whatever the time scale.</summary>
    public static Wait Realtime(float seconds) => new RealSeconds(seconds);

    /// <summary>Resume on the first frame the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new Condition(condition);

    internal sealed class ScaledSeconds(float seconds) : Wait { public readonly float Duration = seconds; }
    internal sealed class RealSeconds(float seconds) : Wait { public readonly float Duration = seconds; }
    internal sealed class Condition(Func<bool> test) : Wait { public readonly Func<bool> Test = test; }
}
