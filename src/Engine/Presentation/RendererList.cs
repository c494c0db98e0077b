namespace Tovrin.Engine;

/// <summary>
/// The scene's active-and-enabled <see cref="MeshRenderer"/>s, kept as they come and go so that a renderer
/// finds what to draw without walking the scene. Their world boxes sit side by side in one array. A listed
/// renderer's transform tells the list when it moves, and only the boxes of those that moved are worked out
/// again, so a renderer that stays put (a parked piece, a coin in the pool) costs nothing per frame.
/// The order is not kept: a removal moves the last one into the gap.
/// </summary>
public sealed class RendererList
{
    private MeshRenderer[] _items = new MeshRenderer[256];
    private Bounds[] _bounds = new Bounds[256];
    private int _count;
    // Renderers whose box is out of date, each once; one that left the list since is skipped.
    private readonly List<MeshRenderer> _moved = new(256);

    public int Count => _count;
    public MeshRenderer this[int index] => index < _count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>How many renderers the list holds before it must grow.</summary>
    public int Capacity => _items.Length;

    /// <summary>
    /// Makes room for <paramref name="count"/> renderers (and their moves) at once, so the list does not grow
    /// by doubling in the frames that first switch that many on (a scene sizes it while it loads).
    /// </summary>
    public void Reserve(int count)
    {
        if (count <= _items.Length) return;
        Array.Resize(ref _items, count);
        Array.Resize(ref _bounds, count);
        _moved.Capacity = Math.Max(_moved.Capacity, count + 1024 + 1);
    }

    /// <summary>Renderers waiting for their box to be worked out again (for tests and reports).</summary>
    public int MovedCount => _moved.Count;

    /// <summary>Every renderer's world box, in the list's order, brought up to date for those that moved.</summary>
    public ReadOnlySpan<Bounds> CurrentBounds()
    {
        var moved = _moved;
        for (var m = 0; m < moved.Count; m++)
        {
            var r = moved[m];
            if (!ReferenceEquals(r.MovedIn, this)) continue; // already worked out, or waiting in another list
            r.MovedIn = null;
            var i = r.ListIndex;
            if (i >= 0 && i < _count && ReferenceEquals(_items[i], r)) _bounds[i] = r.Bounds;
        }
        moved.Clear();
        return _bounds.AsSpan(0, _count);
    }

    internal void Add(MeshRenderer r)
    {
        if (r.ListIndex >= 0) return;
        if (_count == _items.Length)
        {
            var size = _count * 2;
            Array.Resize(ref _items, size);
            Array.Resize(ref _bounds, size);
        }
        r.ListIndex = _count;
        r.List = this;
        _items[_count] = r;
        _count++;
        (r.Transform.Renderers ??= new List<MeshRenderer>(1)).Add(r);
        MarkMoved(r);
    }

    internal void Remove(MeshRenderer r)
    {
        var i = r.ListIndex;
        if (i < 0 || i >= _count || !ReferenceEquals(_items[i], r)) return;
        var last = _count - 1;
        _items[i] = _items[last];
        _bounds[i] = _bounds[last];
        _items[i].ListIndex = i;
        _items[last] = null!;
        _count = last;
        r.ListIndex = -1;
        r.List = null;
        r.Transform.Renderers?.Remove(r);
    }

    /// <summary>The renderer moved, or its shape or size changed: its box is worked out again before the next use.</summary>
    internal void MarkMoved(MeshRenderer r)
    {
        if (ReferenceEquals(r.MovedIn, this)) return;
        // Without a renderer reading the boxes (a headless run) the list would keep the renderers that left.
        if (_moved.Count >= _count + 1024) DropLeavers();
        r.MovedIn = this;
        _moved.Add(r);
    }

    private void DropLeavers()
    {
        var kept = 0;
        for (var i = 0; i < _moved.Count; i++)
        {
            var m = _moved[i];
            if (ReferenceEquals(m.List, this)) { _moved[kept++] = m; continue; }
            if (ReferenceEquals(m.MovedIn, this)) m.MovedIn = null;
        }
        _moved.RemoveRange(kept, _moved.Count - kept);
    }
}
