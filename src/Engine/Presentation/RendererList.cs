namespace Tovrin.Engine;

/// <summary>
/// The scene's active-and-enabled <see cref="MeshRenderer"/>s, kept as they come and go so that a renderer
/// finds what to draw without walking the scene. Their world boxes sit side by side in one array and are
/// worked out again only for renderers whose transform moved, so culling a frame touches little memory.
/// The order is not kept: a removal moves the last one into the gap.
/// </summary>
public sealed class RendererList
{
    private MeshRenderer[] _items = new MeshRenderer[256];
    private Transform[] _transforms = new Transform[256];
    private int[] _versions = new int[256];
    private Bounds[] _bounds = new Bounds[256];
    private int _count;

    public int Count => _count;
    public MeshRenderer this[int index] => index < _count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Every renderer's world box, in the list's order, brought up to date for those that moved.</summary>
    public ReadOnlySpan<Bounds> CurrentBounds()
    {
        for (var i = 0; i < _count; i++)
        {
            var version = _transforms[i].Version;
            if (version == _versions[i]) continue;
            _bounds[i] = _items[i].Bounds;
            _versions[i] = version;
        }
        return _bounds.AsSpan(0, _count);
    }

    internal void Add(MeshRenderer r)
    {
        if (r.ListIndex >= 0) return;
        if (_count == _items.Length)
        {
            var size = _count * 2;
            Array.Resize(ref _items, size);
            Array.Resize(ref _transforms, size);
            Array.Resize(ref _versions, size);
            Array.Resize(ref _bounds, size);
        }
        r.ListIndex = _count;
        _items[_count] = r;
        _transforms[_count] = r.Transform;
        _versions[_count] = -1;
        _count++;
    }

    internal void Remove(MeshRenderer r)
    {
        var i = r.ListIndex;
        if (i < 0 || i >= _count || !ReferenceEquals(_items[i], r)) return;
        var last = _count - 1;
        _items[i] = _items[last];
        _transforms[i] = _transforms[last];
        _versions[i] = _versions[last];
        _bounds[i] = _bounds[last];
        _items[i].ListIndex = i;
        _items[last] = null!;
        _transforms[last] = null!;
        _count = last;
        r.ListIndex = -1;
    }

    /// <summary>The renderer's shape or size changed: its box is worked out again before the next use.</summary>
    internal void Invalidate(MeshRenderer r)
    {
        var i = r.ListIndex;
        if (i >= 0 && i < _count && ReferenceEquals(_items[i], r)) _versions[i] = -1;
    }
}
