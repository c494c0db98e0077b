namespace Tovrin.Engine;

/// <summary>
/// The scene's active-and-enabled <see cref="MeshRenderer"/>s, kept as they come and go so that a renderer
/// finds what to draw without walking the scene. The order is not kept: a removal moves the last one into
/// the gap.
/// </summary>
public sealed class RendererList
{
    private readonly List<MeshRenderer> _items = new();

    public int Count => _items.Count;
    public MeshRenderer this[int index] => _items[index];

    internal void Add(MeshRenderer r)
    {
        if (r.ListIndex >= 0) return;
        r.ListIndex = _items.Count;
        _items.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        var i = r.ListIndex;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], r)) return;
        var last = _items[^1];
        _items[i] = last;
        last.ListIndex = i;
        _items.RemoveAt(_items.Count - 1);
        r.ListIndex = -1;
    }
}
