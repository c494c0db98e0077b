namespace Tovrin.DesktopTests;

/// <summary>The window's warm-up begins a piece while the frame has time, and now and then in any case.</summary>
public sealed class WindowWarmupTests
{
    private const long Budget = 5000;

    public static TheoryData<string, long, int, bool> Cases => new()
    {
        // what happened, the frame's work so far, frames since a piece was last begun, whether one may be begun
        { "early in the frame", 1000, 1, true },
        { "early, after one this frame", 4999, 0, true },
        { "the budget spent", 5000, 1, false },
        { "the budget spent, after one this frame", 9000, 0, false },
        { "the budget spent, but none for a while", 20000, Desktop.WindowWarmup.MostFramesWithout, true },
        { "the budget spent, one frame short of that", 20000, Desktop.WindowWarmup.MostFramesWithout - 1, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_piece_is_begun_within_the_budget_or_when_none_was_for_a_while(string what, long elapsed, int framesSinceLast, bool expected) =>
        Assert.True(Desktop.WindowWarmup.MayBegin(elapsed, Budget, framesSinceLast) == expected, what);
}
