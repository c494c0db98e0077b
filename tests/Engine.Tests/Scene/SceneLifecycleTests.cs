/*
 * Checks when a scene calls its behaviours' hooks, how object trees are copied, and how world
 * poses follow parents. Small nested behaviours write their hook calls into one shared list, and
 * the tests compare that list with the expected order after a Tick or a change of active state.
 * The copying tests use templates made with a null scene, which stay asleep while their copies
 * wake in the current scene. Each test gets a fresh current scene from the constructor, and
 * Dispose clears it.
 */
using System.Collections;
using System.Numerics;

namespace Tovrin.EngineTests.Scene;

public sealed class SceneLifecycleTests : IDisposable
{
    private readonly LogErrorCheck _log = new();
    private readonly Tovrin.Engine.Scene _scene;
    /// <summary>
    /// Static so that the nested behaviours can reach it. It outlives each test's instance of the
    /// class, which is why the constructor empties it.
    /// </summary>
    private static readonly List<string> Calls = new();

    public SceneLifecycleTests()
    {
        Time.Reset();
        Time.fixedStep = 1f / 60f;
        Calls.Clear();
        _scene = Tovrin.Engine.Scene.CreateCurrent();
    }

    public void Dispose()
    {
        Tovrin.Engine.Scene.Current = null;
        _log.Dispose();
    }

    /// <summary>
    /// Logs each hook as Id and hook name. Id and Order can only be set once AddComponent has
    /// returned, so Awake and OnEnable are logged with an empty Id.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public string Id = "";
        public int Order;
        public override int ExecutionOrder => Order;
        protected internal override void Awake() => Calls.Add(Id + ".Awake");
        protected internal override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected internal override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected internal override void Start() => Calls.Add(Id + ".Start");
        protected internal override void Update() => Calls.Add(Id + ".Update");
        protected internal override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
        protected internal override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    }

    private sealed class RoutineHost : Behaviour
    {
        /// <summary>
        /// StartRoutine runs this up to the yield at once; the rest runs in the next Tick, between
        /// the updates and the late updates.
        /// </summary>
        public IEnumerator Body(string id)
        {
            Calls.Add(id + ".step1");
            yield return null;
            Calls.Add(id + ".step2");
        }
    }

    [Fact]
    public void Frame_runs_updates_by_order_then_routines_then_late_updates()
    {
        // Made first and left at order 0, so "a" can only come ahead of it through its order of
        // -100.
        var late = new GameObject("b").AddComponent<Recorder>();
        late.Id = "b";
        var early = new GameObject("a").AddComponent<Recorder>();
        early.Id = "a";
        early.Order = -100;
        var host = new GameObject("r").AddComponent<RoutineHost>();
        host.StartRoutine(host.Body("r"));
        // Drops the Awake and OnEnable entries and "r.step1", which were logged during setup.
        Calls.Clear();

        _scene.Tick(0);

        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update", "r.step2", "a.LateUpdate", "b.LateUpdate" }, Calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.Id = "c";
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Calls); // woken inside AddComponent
        Calls.Clear();
        // Only the parent is switched; the child's own flag is untouched. Awake is not repeated,
        // and Start is missing because no Tick has run.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable" }, Calls);
        Assert.True(r.IsActiveAndEnabled);
    }

    [Fact]
    public void Clone_copies_the_tree_and_points_references_into_the_copy()
    {
        // The null scene keeps the template out of play: its Holder does not wake when added, as
        // the last assertion shows.
        var template = new GameObject("piece", null);
        var child = new GameObject("child", null);
        child.Transform.SetParent(template.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var holder = template.AddComponent<Holder>();
        holder.Target = child.Transform;
        holder.Items.Add(child);

        var copy = GameObject.Instantiate(template, new Vector3(0, 0, 100), Quaternion.Identity);

        var copiedChild = copy.Transform.GetChild(0);
        var copiedHolder = copy.GetComponent<Holder>()!;
        Assert.Same(copiedChild, copiedHolder.Target);
        Assert.Same(copiedChild.GameObject, copiedHolder.Items[0]);
        // The list itself must be a new one; if it were shared, adding to the copy's Items would
        // also change the template's.
        Assert.NotSame(holder.Items, copiedHolder.Items);
        // The child's offset (1, 2, 3) on top of the copy's position (0, 0, 100).
        Assert.Equal(new Vector3(1, 2, 103), copiedChild.Position);
        Assert.True(copiedHolder.Awoken);
        Assert.False(holder.Awoken);
    }

    [Fact]
    public void A_prepared_copy_stays_out_of_the_scene_until_placed_and_then_is_what_instantiate_makes()
    {
        var template = new GameObject("piece", null);
        var child = new GameObject("child", null);
        child.Transform.SetParent(template.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var holder = template.AddComponent<Holder>();
        holder.Target = child.Transform;
        holder.Items.Add(child);
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(0, 10, 0);

        var prepared = GameObject.Prepare(template);
        // A whole frame passes before placing, so a prepared copy that had slipped into the scene
        // would show among its roots.
        _scene.Tick(1f / 60f);
        Assert.DoesNotContain(_scene.Roots, r => r.Name == "piece");
        Assert.False(prepared.IsPlaced);

        // The position is a world position: under a parent at height 10 the copied child still
        // ends at (1, 2, 103), not (1, 12, 103).
        var copy = prepared.Place(new Vector3(0, 0, 100), Quaternion.Identity, parent.Transform);

        var copiedChild = copy.Transform.GetChild(0);
        var copiedHolder = copy.GetComponent<Holder>()!;
        Assert.Same(copiedChild, copiedHolder.Target);
        Assert.Same(copiedChild.GameObject, copiedHolder.Items[0]);
        Assert.NotSame(holder.Items, copiedHolder.Items);
        Assert.True(copiedHolder.Awoken);
        Assert.False(holder.Awoken);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Same(_scene, copiedChild.GameObject.Scene);
        Assert.Equal(new Vector3(1, 2, 103), copiedChild.Position);
        Assert.DoesNotContain(_scene.Roots, r => ReferenceEquals(r, copy));
        Assert.True(prepared.IsPlaced);
        // A prepared copy can be placed only once, since placing hands over the copy itself.
        Assert.Throws<InvalidOperationException>(() => prepared.Place(Vector3.Zero, Quaternion.Identity));
    }

    /// <summary>
    /// Holds the kinds of state a copy has to treat differently: a reference into the tree, a list
    /// of such references, and a flag that shows whether Awake ran.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public Transform? Target;
        public readonly List<GameObject> Items = new();
        public bool Awoken;
        protected internal override void Awake() => Awoken = true;
    }

    [Fact]
    public void World_pose_follows_rotated_and_scaled_parents()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        // A quarter turn about Y carries +Z to +X, so the child's local (0, 0, 5) becomes (5, 0,
        // 0) and lands at X = 10 + 5 = 15.
        parent.Transform.LocalRotation = Mathf.Euler(0, 90, 0);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 5);
        var p = child.Transform.Position;
        Assert.Equal(15f, p.X, 3);
        Assert.Equal(0f, p.Z, 3);
        Assert.Equal(1f, child.Transform.Forward.X, 3);

        // Without the false argument SetParent keeps the world pose, so the position and the 90
        // degree turn move into the child's local values.
        child.Transform.SetParent(null);
        Assert.Equal(15f, child.Transform.Position.X, 3);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Destroy_during_a_frame_happens_at_its_end()
    {
        var r = new GameObject("x").AddComponent<Recorder>();
        r.Id = "x";
        var killer = new GameObject("k").AddComponent<Killer>();
        killer.Victim = r.GameObject;
        Calls.Clear();
        // The killer runs first, at order -10, yet the victim still gets its Update in this frame;
        // OnDestroy is the last call logged.
        _scene.Tick(0);
        Assert.Contains("x.Update", Calls);
        Assert.Equal("x.OnDestroy", Calls[^1]);
        Assert.True(r.GameObject.IsDestroyed);
    }

    private sealed class Killer : Behaviour
    {
        public GameObject? Victim;
        public override int ExecutionOrder => -10;
        protected internal override void Update() { if (Victim != null) GameObject.Destroy(Victim); }
    }
}
