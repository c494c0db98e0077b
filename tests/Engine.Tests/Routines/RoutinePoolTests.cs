/*
 * Runs pooled routine bodies through a real scene and checks when a body may be handed out again.
 * A test takes a body from the pool, fills it with Begin and passes it to Start, which runs the
 * first step before returning; each scene tick then allows one more step. The bodies write tag and
 * step number into a shared log, so comparing the log checks timing and order together. The scene
 * must be current before the host is made, as the routines run on that host.
 */
using System.Collections;

namespace Tovrin.EngineTests.Routines;

public sealed class RoutinePoolTests : IDisposable
{
    private readonly LogErrorCheck _log = new();
    private readonly Tovrin.Engine.Scene _scene;
    private readonly Host _host;

    public RoutinePoolTests()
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

    /// <summary>Logs its tag and its step, and ends after <c>steps</c> steps.</summary>
    private sealed class Steps(List<string> log) : IEnumerator
    {
        private string _tag = "";
        private int _left;
        private int _done;
        private Action? _first;

        /// <summary>
        /// Sets all four fields again, so a reused body carries nothing over from its last run. It
        /// returns the body itself so that the call fits inside pool.Start.
        /// </summary>
        public Steps Begin(string tag, int steps, Action? first = null)
        {
            _tag = tag;
            _left = steps;
            _done = 0;
            _first = first;
            return this;
        }

        /// <summary>
        /// Null asks for no special wait, so the next step comes on the next frame.
        /// </summary>
        public object? Current => null;

        public bool MoveNext()
        {
            // Ends a body begun with zero steps without logging, and keeps a finished one
            // finished.
            if (_left == 0) return false;
            log.Add($"{_tag}{++_done}");
            if (_done == 1) _first?.Invoke();
            // The last step logs and ends in the same call: with 3 steps the results are true,
            // true, false.
            return --_left > 0;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// The name "steps" is what StopRoutine is given to cancel these routines.
    /// </summary>
    private RoutinePool<Steps> Pool(List<string> log, int capacity = 0) => new(_host, () => new Steps(log), "steps", capacity);

    [Fact]
    public void A_pooled_routine_runs_as_a_started_one_first_step_now_then_once_a_frame()
    {
        var log = new List<string>();
        var pool = Pool(log);
        pool.Start(pool.Take().Begin("a", 3));
        Assert.Equal(new[] { "a1" }, log);
        _scene.Tick(0);
        _scene.Tick(0);
        // The second tick already ran a3 and ended the routine; this third one shows that nothing
        // more is logged.
        _scene.Tick(0);
        Assert.Equal(new[] { "a1", "a2", "a3" }, log);
    }

    [Fact]
    public void A_body_is_used_again_only_once_its_routine_has_ended_and_left_the_scene()
    {
        var log = new List<string>();
        var pool = Pool(log, capacity: 1);
        var first = pool.Take();
        pool.Start(first.Begin("a", 2));
        // Still running: the next one needs a body of its own.
        var second = pool.Take();
        Assert.NotSame(first, second);
        pool.Start(second.Begin("b", 1)); // ends inside the call, but the scene still lists it this frame
        // Both earlier bodies are still held by the scene, so a third is made, which brings Count
        // to 3.
        Assert.NotSame(second, pool.Take());
        Assert.Equal(3, pool.Count);

        _scene.Tick(0); // a ends; the pass lets go of both
        // Getting the first body back with Count still at 3 shows reuse rather than a new body.
        Assert.Same(first, pool.Take());
        Assert.Equal(3, pool.Count);
    }

    [Fact]
    public void Cancelling_by_name_stops_the_pooled_routine_and_its_body_comes_back()
    {
        var log = new List<string>();
        var pool = Pool(log, capacity: 1);
        var body = pool.Take();
        pool.Start(body.Begin("a", 5));
        _host.StopRoutine("steps");
        // The stopped routine takes no further step here, but the tick lets the scene drop it so
        // that its body can be taken again.
        _scene.Tick(0);
        Assert.Equal(new[] { "a1" }, log);

        var again = pool.Take();
        Assert.Same(body, again);
        pool.Start(again.Begin("b", 2));
        _scene.Tick(0);
        Assert.Equal(new[] { "a1", "b1", "b2" }, log);
    }

    [Fact]
    public void Order_among_other_routines_is_the_order_of_starting()
    {
        var log = new List<string>();
        var pool = Pool(log, capacity: 1);
        var reused = pool.Take();
        pool.Start(reused.Begin("p", 1));
        // p ended inside Start; this tick clears it from the scene, so its body is free for q.
        _scene.Tick(0);
        IEnumerator Plain()
        {
            log.Add("plain1");
            yield return null;
            log.Add("plain2");
        }
        _host.StartRoutine(Plain());
        pool.Start(pool.Take().Begin("q", 2)); // the reused routine goes after the plain one
        _scene.Tick(0);
        Assert.Equal(new[] { "p1", "plain1", "q1", "plain2", "q2" }, log);
    }

    [Theory]
    [InlineData(0)] // the first body, made on demand
    [InlineData(1)] // a body made ahead
    public void A_start_from_inside_a_first_step_gets_a_body_of_its_own(int capacity)
    {
        var log = new List<string>();
        var pool = Pool(log, capacity);
        var outer = pool.Take();
        // The callback runs in the middle of a's first step, while its body is in use, so the
        // inner Take must give another. The log gets a1, then b1, before the outer Start returns,
        // and the tick still runs a2 before b2.
        pool.Start(outer.Begin("a", 2, () => pool.Start(pool.Take().Begin("b", 2))));
        _scene.Tick(0);
        Assert.Equal(new[] { "a1", "b1", "a2", "b2" }, log);
        Assert.Equal(2, pool.Count);
    }

    [Fact]
    public void Starting_a_body_the_pool_did_not_hand_out_is_refused()
    {
        var log = new List<string>();
        var pool = Pool(log);
        // The body is otherwise ready to run; it is refused because it came from new and not from
        // Take.
        Assert.Throws<InvalidOperationException>(() => pool.Start(new Steps(log).Begin("x", 1)));
    }
}
