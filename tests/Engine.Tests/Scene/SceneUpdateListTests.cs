/*
 * Checks which behaviours a scene steps, in what order, and how its counts, walks and searches
 * keep up as objects are switched, destroyed, added or moved to another scene. Add makes a Stepper
 * that logs its Start and Update into the test's own list, while Still and LateOnly stand for
 * behaviours with no hook or only a late one. Most checks run a Tick or two and compare the log;
 * others read BehaviourCounts, which gives all behaviours, the active ones, those with an Update
 * and those with a LateUpdate.
 */
namespace Tovrin.EngineTests.Scene;

/// <summary>
/// The scene steps only active behaviours that have something to do in a frame, in execution order then the
/// order they joined, and keeps that order as objects come and go without sorting everything again.
/// </summary>
public sealed class SceneUpdateListTests : IDisposable
{
    private readonly LogErrorCheck _log = new();
    private readonly Tovrin.Engine.Scene _scene;
    private readonly List<string> _calls = new();

    public SceneUpdateListTests()
    {
        HostContext.BeginNew();
        Time.Reset();
        _scene = Tovrin.Engine.Scene.CreateCurrent();
    }

    public void Dispose()
    {
        Tovrin.Engine.Scene.Current = null;
        _log.Dispose();
    }

    private sealed class Stepper : Behaviour
    {
        public string Id = "";
        public int Order;
        /// <summary>
        /// Null until Add sets it, which is early enough because only Start and Update use it and
        /// neither runs inside AddComponent.
        /// </summary>
        public List<string> Calls = null!;
        public Action? OnStart;
        public override int ExecutionOrder => Order;
        protected internal override void Start() { Calls.Add(Id + ".Start"); OnStart?.Invoke(); }
        protected internal override void Update() => Calls.Add(Id + ".Update");
    }

    /// <summary>
    /// Overrides no hook, so it is counted and can be searched for but is never stepped.
    /// </summary>
    private sealed class Still : Behaviour { }

    private sealed class LateOnly : Behaviour
    {
        protected internal override void LateUpdate() { }
    }

    /// <summary>
    /// The scene has already taken the behaviour in when Order is assigned, so the ordering tests
    /// rely on ExecutionOrder being read again before the frame.
    /// </summary>
    private Stepper Add(string id, int order = 0, GameObject? on = null)
    {
        var s = (on ?? new GameObject(id)).AddComponent<Stepper>();
        s.Id = id; s.Order = order; s.Calls = _calls;
        return s;
    }

    [Fact]
    public void Only_active_behaviours_with_a_hook_are_stepped_and_parked_trees_cost_nothing()
    {
        var parked = new GameObject("parked");
        for (var i = 0; i < 50; i++)
        {
            var child = new GameObject("c" + i);
            child.Transform.SetParent(parked.Transform, false);
            child.AddComponent<Still>();
            child.AddComponent<LateOnly>();
            Add("s" + i, on: child);
        }
        new GameObject("still").AddComponent<Still>();
        // 50 children with three behaviours each, plus the single Still: 151. Each child adds one
        // Update and one LateUpdate.
        Assert.Equal((151, 151, 50, 50), _scene.BehaviourCounts);

        parked.SetActive(false);
        // Parked behaviours stay in the total but leave the active count and both step lists, so
        // only the lone Still remains active.
        Assert.Equal((151, 1, 0, 0), _scene.BehaviourCounts);
        _scene.Tick(1f / 60f);
        Assert.Empty(_calls);

        parked.SetActive(true);
        Assert.Equal((151, 151, 50, 50), _scene.BehaviourCounts);
        // Outside a frame Destroy takes effect at once, so the counts drop without a Tick.
        GameObject.Destroy(parked);
        Assert.Equal((1, 1, 0, 0), _scene.BehaviourCounts);
    }

    [Theory]
    // Orders given as the behaviours join; the frame runs them by order, then by joining.
    [InlineData(new[] { 0, 0, 0 }, "a b c")]
    [InlineData(new[] { 5, -5, 0 }, "b c a")]
    [InlineData(new[] { 1, 1, -1 }, "c a b")]
    public void Updates_follow_execution_order_then_joining_order(int[] orders, string expected)
    {
        var ids = new[] { "a", "b", "c" };
        for (var i = 0; i < ids.Length; i++) Add(ids[i], orders[i]);
        // Uses up the Start calls, so that the second frame logs updates alone.
        _scene.Tick(1f / 60f);
        _calls.Clear();

        _scene.Tick(1f / 60f);

        Assert.Equal(expected.Split(' ').Select(id => id + ".Update"), _calls);
    }

    [Fact]
    public void Order_holds_through_switching_off_and_on_and_a_changed_execution_order()
    {
        var a = Add("a"); var b = Add("b"); var c = Add("c");
        _scene.Tick(1f / 60f);
        // Switching off and on must not count as joining again: a and c both leave, yet a keeps
        // its place ahead of c.
        a.GameObject.SetActive(false);
        c.Enabled = false;
        a.GameObject.SetActive(true);
        c.Enabled = true;
        b.Order = 10; // read again before the frame
        _calls.Clear();

        _scene.Tick(1f / 60f);

        Assert.Equal(new[] { "a.Update", "c.Update", "b.Update" }, _calls);
    }

    [Fact]
    public void One_switched_on_by_a_start_starts_before_updates_and_one_made_in_a_start_waits_a_frame()
    {
        var woken = Add("woken");
        // Switched off before its first frame, so its Start is still owed when the maker wakes it.
        woken.GameObject.SetActive(false);
        var maker = Add("maker", order: -1);
        maker.OnStart = () =>
        {
            // Both happen during the starts of one frame: the woken object had joined earlier and
            // starts in that frame, while the new one has neither Start nor Update until the next.
            woken.GameObject.SetActive(true);
            Add("made");
        };

        _scene.Tick(1f / 60f);
        Assert.Equal(new[] { "maker.Start", "woken.Start", "maker.Update", "woken.Update" }, _calls);

        _calls.Clear();
        _scene.Tick(1f / 60f);
        // Starts come before all updates, so "made" starts first, but it updates last because it
        // joined after "woken" at the same order.
        Assert.Equal(new[] { "made.Start", "maker.Update", "woken.Update", "made.Update" }, _calls);
    }

    [Fact]
    public void Active_behaviours_can_switch_objects_while_they_are_walked()
    {
        var steppers = Enumerable.Range(0, 4).Select(i => Add("s" + i)).ToList();
        var seen = new List<string>();

        foreach (var s in _scene.ActiveBehaviours<Stepper>())
        {
            seen.Add(s.Id);
            if (s.Id == "s0") steppers[2].GameObject.SetActive(false); // switched off before it is reached
            if (s.Id == "s1") Add("late"); // joined after the walk began
        }

        Assert.Equal(new[] { "s0", "s1", "s3" }, seen);
        // A new walk takes in "late" and still leaves out s2, which stays switched off.
        Assert.Equal(new[] { "s0", "s1", "s3", "late" }, _scene.ActiveBehaviours<Stepper>().Select(s => s.Id));
    }

    [Fact]
    public void A_search_for_a_type_finds_it_as_it_comes_and_goes()
    {
        // Searching before any Still exists matters: the empty answer must not be kept once one is
        // added.
        Assert.Null(_scene.FindObjectOfType<Still>(includeInactive: true));
        var first = new GameObject("first").AddComponent<Still>();
        first.GameObject.SetActive(false);
        Assert.Same(first, _scene.FindObjectOfType<Still>(includeInactive: true));
        Assert.Null(_scene.FindObjectOfType<Still>());

        GameObject.Destroy(first.GameObject);
        Assert.Null(_scene.FindObjectOfType<Still>(includeInactive: true));
        var second = new GameObject("second").AddComponent<Still>();
        Assert.Same(second, _scene.FindObjectOfType<Still>());
        // A search by base type has to find it too, not just one by its exact type.
        Assert.Same(second, _scene.FindObjectOfType<Behaviour>());
    }

    [Fact]
    public void A_behaviour_moved_to_another_scene_updates_there_and_no_longer_here()
    {
        // Making a second scene does not make it current, so the objects added next still join the
        // first one.
        var other = new Tovrin.Engine.Scene("other");
        var moved = Add("moved");
        var stays = Add("stays");
        _scene.Tick(1f / 60f);
        moved.GameObject.SetActive(false); // leaves a slot behind in this scene's lists
        var holder = new GameObject("holder", other);
        // Taking a parent from the other scene is what moves the object there.
        moved.GameObject.Transform.SetParent(holder.Transform);
        moved.GameObject.SetActive(true);
        _calls.Clear();

        // Both scenes log into the same list, so the entries follow the order of these two Tick
        // calls, and a behaviour stepped by both would show twice.
        _scene.Tick(1f / 60f);
        other.Tick(1f / 60f);

        Assert.Equal(new[] { "stays.Update", "moved.Update" }, _calls);
        Assert.Same(moved, other.FindObjectOfType<Stepper>());
        Assert.Same(stays, _scene.FindObjectOfType<Stepper>());
        Assert.Equal((1, 1, 1, 0), _scene.BehaviourCounts);
    }
}
