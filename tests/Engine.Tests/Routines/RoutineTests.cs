/*
 * Drives iterator routines with hand-called ticks and checks when their steps run, how waits and
 * nesting behave, and what a stop reaches. Most tests start an iterator on a Host, where its first
 * step runs inside StartRoutine, then tick the scene and compare the log the iterator wrote. A
 * manual routine is stepped by its caller instead, and the delta-time test works on Time alone.
 * Time and the current scene are static, so the constructor and Dispose both set them up afresh.
 */
using System.Collections;

namespace Tovrin.EngineTests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly LogErrorCheck _log = new();
    private readonly Tovrin.Engine.Scene _scene;
    private readonly Host _host;

    public RoutineTests()
    {
        Time.Reset();
        Time.fixedStep = 0.1f;
        _scene = Tovrin.Engine.Scene.CreateCurrent();
        _host = new GameObject("host").AddComponent<Host>();
    }

    public void Dispose()
    {
        Time.Reset();
        Tovrin.Engine.Scene.Current = null;
        _log.Dispose();
    }

    private sealed class Host : Behaviour { }

    /// <summary>
    /// Logs before it waits, so the log's length is the number of steps run. The wait is asked for
    /// anew at each step, giving each pause its own wait object.
    /// </summary>
    private static IEnumerator Counting(List<int> log, Func<object?> wait)
    {
        for (var i = 0; i < 3; i++)
        {
            log.Add(i);
            yield return wait();
        }
    }

    [Fact]
    public void First_step_runs_inside_the_start_call()
    {
        var log = new List<int>();
        _host.StartRoutine(Counting(log, () => null));
        Assert.Equal(new[] { 0 }, log);
        _scene.Tick(0);
        Assert.Equal(new[] { 0, 1 }, log);
    }

    [Theory]
    [InlineData(true, 1)]   // scaled wait: frozen while the time scale is 0
    [InlineData(false, 2)]  // real wait: runs on
    public void Waits_under_a_zero_time_scale(bool scaled, int expectedSteps)
    {
        var log = new List<int>();
        _host.StartRoutine(Counting(log, () => scaled ? Wait.Seconds(0.25f) : Wait.Realtime(0.25f)));
        // Set after the start call, so the first step has already run; that is the single step
        // expected of the scaled wait.
        Time.timeScale = 0f;
        // At the 0.1 step four ticks make 0.4 seconds: the real wait of 0.25 ends on the third,
        // and the next one has not ended by the fourth.
        for (var i = 0; i < 4; i++) _scene.Tick(0);
        Assert.Equal(expectedSteps, log.Count);
    }

    [Fact]
    public void Nested_routine_starts_at_once_and_the_outer_continues_when_it_ends()
    {
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner1");
            yield return null;
            log.Add("inner2");
        }
        IEnumerator Outer()
        {
            log.Add("outer1");
            yield return Inner();
            log.Add("outer2");
        }
        _host.StartRoutine(Outer());
        Assert.Equal(new[] { "outer1", "inner1" }, log);
        _scene.Tick(0);
        // One tick finishes the inner routine and resumes the outer one, so returning from a
        // nested routine costs no extra frame.
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2" }, log);
    }

    // The outermost waiting body sits in a field and deeper ones in a stack: every depth, and a second nesting
    // after the first has ended, must come back out in order.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Nesting_to_any_depth_unwinds_in_order_and_nests_again(int depth)
    {
        var log = new List<string>();
        IEnumerator Level(int n, string tag)
        {
            log.Add($"{tag}{n}+");
            // Just the deepest level waits for a frame. With depth 2 the start logs a1+ a2+, the
            // first tick a2- a1- b1+ b2+, and the second b2- b1- end.
            if (n < depth) yield return Level(n + 1, tag);
            else yield return null;
            log.Add($"{tag}{n}-");
        }
        IEnumerator Outer()
        {
            yield return Level(1, "a");
            yield return Level(1, "b");
            log.Add("end");
        }
        var routine = _host.StartRoutine(Outer());
        // The limit of 4 ticks makes a routine that never ends fail the checks below instead of
        // hanging the test.
        for (var i = 0; i < 4 && !routine.IsDone; i++) _scene.Tick(0);

        var expected = new List<string>();
        foreach (var tag in new[] { "a", "b" })
        {
            for (var n = 1; n <= depth; n++) expected.Add($"{tag}{n}+");
            for (var n = depth; n >= 1; n--) expected.Add($"{tag}{n}-");
        }
        expected.Add("end");
        Assert.Equal(expected, log);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Stop_all_cancels_every_routine_of_the_component_only()
    {
        var mine = new List<int>();
        var other = new List<int>();
        var otherHost = new GameObject("other").AddComponent<Host>();
        var a = _host.StartRoutine(Counting(mine, () => null));
        _host.StartRoutine(Counting(mine, () => null));
        otherHost.StartRoutine(Counting(other, () => null));
        _host.StopAllRoutines();
        _scene.Tick(0);
        Assert.True(a.IsDone);
        // Two entries are the first steps of the two stopped routines, both run inside
        // StartRoutine; the other host's 2 are one routine's first step and its step in the tick.
        Assert.Equal(2, mine.Count);
        Assert.Equal(2, other.Count);
    }

    [Fact]
    public void Manual_routine_advances_only_when_stepped()
    {
        var log = new List<int>();
        var r = Routine.Manual(Counting(log, () => null));
        _scene.Tick(0);
        // Neither creating a manual routine nor ticking the scene runs even its first step.
        Assert.Empty(log);
        r.Step();
        // Moves the clock on by hand, since no scene tick comes between the two steps.
        Time.Advance(0.1f);
        r.Step();
        Assert.Equal(new[] { 0, 1 }, log);
    }

    [Fact]
    public void Delta_time_is_clamped_and_scaled()
    {
        Time.Reset();
        Time.timeScale = 0.5f;
        Time.Advance(1f);
        // The clamp to 1/15 comes before the scale: 1 becomes 0.0667, then 0.0333. Scaling first
        // would give 0.5, clamped to 0.0667. The unscaled delta keeps the full 1.
        Assert.Equal(1f / 15f * 0.5f, Time.deltaTime, 5);
        Assert.Equal(1f, Time.unscaledDeltaTime);
        Assert.Equal(1, Time.frameCount);
    }
}
