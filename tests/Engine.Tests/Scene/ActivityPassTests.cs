namespace Tovrin.EngineTests.Scene;

/// <summary>
/// Switching a tree on or off tells every behaviour below it, from copies of each object's components and
/// children taken before the callbacks run: passes started from inside a callback, and callbacks that change
/// the tree, must not disturb the pass that is under way.
/// </summary>
public sealed class ActivityPassTests : IDisposable
{
    private readonly LogErrorCheck _log = new();
    private readonly List<string> _calls = new();

    public ActivityPassTests() => Tovrin.Engine.Scene.CreateCurrent();

    public void Dispose()
    {
        Tovrin.Engine.Scene.Current = null;
        _log.Dispose();
    }

    private sealed class Recorder : Behaviour
    {
        public string Id = "";
        public List<string>? Calls;
        /// <summary>Switched to the opposite state when this one is enabled or disabled.</summary>
        public GameObject? Toggle;
        /// <summary>Moved under <see cref="MoveTo"/> when this one is enabled or disabled.</summary>
        public Transform? Move, MoveTo;

        protected internal override void OnEnable() => Happen("+");
        protected internal override void OnDisable() => Happen("-");

        private void Happen(string sign)
        {
            Calls?.Add(sign + Id);
            if (Toggle != null) Toggle.SetActive(!Toggle.ActiveSelf);
            if (Move != null) Move.SetParent(MoveTo, false);
        }
    }

    /// <summary>A root with <paramref name="width"/> children, each with two behaviours, all recording.</summary>
    private GameObject Tree(string name, int width, out List<Recorder> recorders)
    {
        recorders = new List<Recorder>();
        var root = new GameObject(name);
        for (var i = 0; i < width; i++)
        {
            var child = new GameObject(name + i);
            child.Transform.SetParent(root.Transform, false);
            for (var k = 0; k < 2; k++)
            {
                var r = child.AddComponent<Recorder>();
                r.Id = name + i + (k == 0 ? "a" : "b");
                r.Calls = _calls;
                recorders.Add(r);
            }
        }
        return root;
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(40, 25)] // wider than the first buffers, on both levels
    public void A_pass_started_inside_a_callback_leaves_the_outer_pass_whole(int outerWidth, int innerWidth)
    {
        var inner = Tree("in", innerWidth, out var innerRecorders);
        inner.SetActive(false);
        var outer = Tree("out", outerWidth, out var outerRecorders);
        outer.SetActive(false);
        outerRecorders[0].Toggle = inner; // the first of the outer pass starts the inner one, in the middle of it
        _calls.Clear();

        outer.SetActive(true);

        Assert.All(outerRecorders, r => Assert.True(r.IsActiveAndEnabled, r.Id));
        Assert.All(innerRecorders, r => Assert.True(r.IsActiveAndEnabled, r.Id));
        var expected = new List<string> { "+out0a" };
        expected.AddRange(innerRecorders.Select(r => "+" + r.Id));
        expected.AddRange(outerRecorders.Skip(1).Select(r => "+" + r.Id));
        Assert.Equal(expected, _calls);
    }

    [Fact]
    public void Once_the_copies_are_grown_switching_a_nested_tree_off_and_on_again_allocates_nothing()
    {
        // Eight children (the first buffer's size exactly) under a chain deeper than the first stack of buffers.
        var root = Tree("deep", 8, out var recorders);
        var leaf = root;
        for (var i = 0; i < 12; i++)
        {
            var next = Tree("level" + i, 8, out var more);
            next.Transform.SetParent(leaf.Transform, false);
            recorders.AddRange(more);
            leaf = next;
        }
        foreach (var r in recorders) r.Calls = null; // recording makes strings
        for (var i = 0; i < 3; i++) { root.SetActive(false); root.SetActive(true); }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) { root.SetActive(false); root.SetActive(true); }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_child_moved_out_by_a_callback_is_still_told_in_that_pass(bool switchingOn)
    {
        var root = Tree("t", 4, out var recorders);
        var elsewhere = new GameObject("elsewhere");
        if (switchingOn) root.SetActive(false);
        // The first child's first behaviour moves the last child out of the tree when the pass reaches it.
        recorders[0].Move = root.Transform.GetChild(3);
        recorders[0].MoveTo = elsewhere.Transform;
        _calls.Clear();

        root.SetActive(switchingOn);

        var sign = switchingOn ? "+" : "-";
        Assert.Equal(recorders.Select(r => sign + r.Id), _calls.Where(c => c.StartsWith(sign, StringComparison.Ordinal)));
        Assert.Same(elsewhere.Transform, recorders[^1].Transform.Parent);
    }
}
