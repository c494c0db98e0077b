using System.Buffers;
using System.Collections;

namespace Tovrin.Engine;

/// <summary>
/// The active-and-enabled behaviours of one type, in update order. A pass works on a copy of the scene's
/// list borrowed from a shared pool, so the behaviours it visits may switch objects on and off, and a
/// <c>foreach</c> over it allocates nothing.
/// </summary>
public readonly struct ActiveBehaviourSet<T> : IEnumerable<T> where T : class
{
    private readonly OrderedBehaviours _list;

    internal ActiveBehaviourSet(OrderedBehaviours list) { _list = list; }

    public Enumerator GetEnumerator() => new(_list);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private Behaviour[]? _items;
        private readonly int _count;
        private int _index;
        private T? _current;

        internal Enumerator(OrderedBehaviours list)
        {
            _items = ArrayPool<Behaviour>.Shared.Rent(Math.Max(list.SlotCount, 1));
            _count = list.CopyTo(ref _items);
            _index = -1;
            _current = null;
        }

        public readonly T Current => _current!;
        readonly object IEnumerator.Current => _current!;

        public bool MoveNext()
        {
            if (_items == null) return false;
            while (++_index < _count)
                if (_items[_index] is T t && _items[_index].IsActiveAndEnabled)
                {
                    _current = t;
                    return true;
                }
            _current = null;
            return false;
        }

        public void Reset() => _index = -1;

        public void Dispose()
        {
            if (_items == null) return;
            Array.Clear(_items, 0, _count);
            ArrayPool<Behaviour>.Shared.Return(_items);
            _items = null;
        }
    }
}
