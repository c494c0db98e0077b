namespace Tovrin.DesktopTests;

/// <summary>The window's deadlines: a period apart, a late frame made up by the next wait, a stall not caught up.</summary>
public sealed class FramePacerTests
{
    private const long Period = 1000;

    public static TheoryData<string, long, long, long> Deadlines => new()
    {
        // what happened, the frame's deadline, when its wait ended, the next deadline
        { "on time", 5000, 5000, 6000 },
        { "a little late: the next wait is shorter", 5000, 5400, 6000 },
        { "late by a whole period: still the next in line", 5000, 6000, 6000 },
        { "later than a period: afresh from now", 5000, 6001, 7001 },
        { "a long stall: no burst of short frames after it", 5000, 20000, 21000 },
    };

    [Theory]
    [MemberData(nameof(Deadlines))]
    public void The_next_deadline_follows_a_period_on(string what, long deadline, long now, long expected) =>
        Assert.True(Desktop.FramePacer.NextDeadline(deadline, now, Period) == expected, what);
}
