namespace Tovrin.Engine;

/// <summary>
/// Behaviours kept in update order (execution order, then the order they joined the scene), by inserting each
/// one where it belongs rather than sorting the whole list again. Each list owns one bit of a behaviour's
/// <see cref="Behaviour.ListBits"/> (it is in the list) and one of <see cref="Behaviour.SlotBits"/> (it still
/// has a slot in the array). Between <see cref="BeginBatch"/> and <see cref="EndBatch"/> a removal only clears
/// the first bit and the slots are squeezed out once at the end, so taking a large tree out costs one pass.
/// </summary>
internal sealed class OrderedBehaviours
{
    private readonly List<Behaviour> _items = new();
    private readonly byte _bit;
    private int _batchDepth;
    private int _stale;
    private readonly Predicate<Behaviour> _isStale;

    public OrderedBehaviours(byte bit)
    {
        _bit = bit;
        _isStale = b =>
        {
            if ((b.ListBits & _bit) != 0) return false;
            b.SlotBits &= (byte)~_bit;
            return true;
        };
    }

    /// <summary>Bumped whenever the membership changes; snapshots use it to know when to copy again.</summary>
    public int Version { get; private set; }

    /// <summary>Slots in the array, including those of behaviours taken out during a batch.</summary>
    public int SlotCount => _items.Count;

    public Behaviour SlotAt(int index) => _items[index];

    public bool Contains(Behaviour b) => (b.ListBits & _bit) != 0;

    public void Add(Behaviour b)
    {
        if ((b.ListBits & _bit) != 0) return;
        b.ListBits |= _bit;
        Version++;
        if ((b.SlotBits & _bit) != 0)
        {
            _stale--; // taken out and put back within one batch: its slot is still in place
            return;
        }
        b.SlotBits |= _bit;
        _items.Insert(InsertionIndex(b), b);
    }

    public void Remove(Behaviour b)
    {
        if ((b.ListBits & _bit) == 0) return;
        b.ListBits &= (byte)~_bit;
        Version++;
        if (_batchDepth > 0) { _stale++; return; }
        var index = IndexOf(b);
        if (index >= 0) _items.RemoveAt(index);
        b.SlotBits &= (byte)~_bit;
    }

    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0 || _stale == 0) return;
        _items.RemoveAll(_isStale);
        _stale = 0;
    }

    /// <summary>Takes out every member for which <paramref name="drop"/> holds, in one pass.</summary>
    public void RemoveWhere(Predicate<Behaviour> drop)
    {
        var removed = false;
        foreach (var b in _items)
            if ((b.ListBits & _bit) != 0 && drop(b)) { b.ListBits &= (byte)~_bit; _stale++; removed = true; }
        if (!removed) return;
        Version++;
        if (_batchDepth > 0) return;
        _items.RemoveAll(_isStale);
        _stale = 0;
    }

    /// <summary>Copies the members, in order, into <paramref name="buffer"/> (grown when too small); returns how many.</summary>
    public int CopyTo(ref Behaviour[] buffer)
    {
        if (buffer.Length < _items.Count) buffer = new Behaviour[Math.Max(_items.Count, buffer.Length * 2)];
        var n = 0;
        foreach (var b in _items)
            if ((b.ListBits & _bit) != 0) buffer[n++] = b;
        return n;
    }

    /// <summary>
    /// Reads each member's <see cref="Behaviour.ExecutionOrder"/> again (it may be changed after the behaviour
    /// joined); true when one differs from the key it is sorted by, which is then brought up to date.
    /// </summary>
    public bool RefreshKeys()
    {
        var changed = false;
        foreach (var b in _items)
        {
            var order = b.ExecutionOrder;
            if (order == b.SortOrder) continue;
            b.SortOrder = order;
            changed = true;
        }
        return changed;
    }

    /// <summary>Sorts the list again after keys changed (rare: an execution order that is not a constant).</summary>
    public void Resort()
    {
        _items.Sort(CompareItems);
        Version++;
    }

    private static readonly Comparison<Behaviour> CompareItems = Compare;

    private static int Compare(Behaviour a, Behaviour b)
    {
        var byOrder = a.SortOrder.CompareTo(b.SortOrder);
        return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
    }

    /// <summary>The slot after every behaviour that sorts before <paramref name="b"/>.</summary>
    private int InsertionIndex(Behaviour b)
    {
        int lo = 0, hi = _items.Count;
        // Newcomers usually sort last: check the end first.
        if (hi > 0 && Compare(_items[hi - 1], b) < 0) return hi;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (Compare(_items[mid], b) < 0) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private int IndexOf(Behaviour b)
    {
        var index = InsertionIndex(b);
        if (index < _items.Count && ReferenceEquals(_items[index], b)) return index;
        return _items.IndexOf(b); // the keys are fixed, so this is only a safety net
    }
}
