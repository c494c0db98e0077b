namespace Tovrin.Engine;

/// <summary>
/// Copies of an object's components or children, taken before a pass whose callbacks may change them, in
/// buffers kept from pass to pass. Passes nest (a callback switches other objects on or off), so each depth has
/// its own buffer, handed back in the reverse order of taking. One per scene, used on the scene's thread.
/// </summary>
internal sealed class CopyStack<T> where T : class
{
    private T[]?[] _buffers = new T[]?[8];
    private int _depth;

    /// <summary>The items of <paramref name="source"/> in a buffer of at least their number.</summary>
    public T[] Take(List<T> source)
    {
        if (_depth == _buffers.Length) Array.Resize(ref _buffers, _depth * 2);
        var buffer = _buffers[_depth];
        if (buffer == null || buffer.Length < source.Count)
            _buffers[_depth] = buffer = new T[Math.Max(source.Count, Math.Max(8, (buffer?.Length ?? 0) * 2))];
        source.CopyTo(buffer);
        _depth++;
        return buffer;
    }

    /// <summary>Hands back the buffer last taken, cleared, so it holds on to nothing.</summary>
    public void Give(T[] buffer, int count)
    {
        Array.Clear(buffer, 0, count);
        if (_depth > 0 && ReferenceEquals(_buffers[_depth - 1], buffer)) _depth--;
    }
}
