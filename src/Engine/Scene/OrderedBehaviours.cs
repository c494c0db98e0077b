using System.Runtime.InteropServices;

namespace Tovrin.Engine;

/// <summary>
/// Behaviours kept in update order (execution order, then the order they joined the scene) without sorting
/// the whole list again. Each list owns one bit of a behaviour's <see cref="Behaviour.ListBits"/> (it is in
/// the list) and one of <see cref="Behaviour.SlotBits"/> (it has a slot in the arrays). Taking one out only
/// clears its bit; putting one in parks it among the newcomers. Before the list is read, the newcomers are
/// sorted among themselves and merged in, and the slots left empty are squeezed out, in one pass: switching
/// a whole track piece on or off costs one pass, not one shift of the list per behaviour.
/// </summary>
internal sealed class OrderedBehaviours
{
    private readonly List<Behaviour> _items = new();
    private readonly List<Behaviour> _incoming = new();
    private readonly byte _bit;
    private int _stale;

    public OrderedBehaviours(byte bit) { _bit = bit; }

    /// <summary>Bumped whenever the membership changes; snapshots use it to know when to copy again.</summary>
    public int Version { get; private set; }

    /// <summary>Slots in the list, including those of behaviours taken out since it was last squeezed.</summary>
    public int SlotCount
    {
        get { Settle(); return _items.Count; }
    }

    /// <summary>The behaviour in a slot; check <see cref="Contains"/>, it may have been taken out since.</summary>
    public Behaviour SlotAt(int index) => _items[index];

    public bool Contains(Behaviour b) => (b.ListBits & _bit) != 0;

    public void Add(Behaviour b)
    {
        if ((b.ListBits & _bit) != 0) return;
        b.ListBits |= _bit;
        Version++;
        if ((b.SlotBits & _bit) != 0)
        {
            _stale--; // taken out and put back before the list was squeezed: its slot is still there
            return;
        }
        b.SlotBits |= _bit;
        _incoming.Add(b);
    }

    public void Remove(Behaviour b)
    {
        if ((b.ListBits & _bit) == 0) return;
        b.ListBits &= (byte)~_bit;
        Version++;
        _stale++;
    }

    /// <summary>Drops the behaviour's slot at once (it moves to another scene, whose lists use the same bits).</summary>
    public void Purge(Behaviour b)
    {
        if ((b.SlotBits & _bit) == 0) return;
        if ((b.ListBits & _bit) != 0) { b.ListBits &= (byte)~_bit; Version++; }
        else _stale--;
        if (!_items.Remove(b)) _incoming.Remove(b);
        b.SlotBits &= (byte)~_bit;
    }

    /// <summary>Takes out every member for which <paramref name="drop"/> holds.</summary>
    public void RemoveWhere(Predicate<Behaviour> drop)
    {
        Settle();
        foreach (var b in _items)
            if ((b.ListBits & _bit) != 0 && drop(b)) Remove(b);
    }

    /// <summary>Copies the members, in order, into <paramref name="buffer"/> (grown when too small); returns how many.</summary>
    public int CopyTo(ref Behaviour[] buffer)
    {
        Settle();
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
        foreach (var b in _incoming) changed |= RefreshKey(b);
        foreach (var b in _items) changed |= RefreshKey(b);
        return changed;
    }

    private static bool RefreshKey(Behaviour b)
    {
        var order = b.ExecutionOrder;
        if (order == b.SortOrder) return false;
        b.SortOrder = order;
        return true;
    }

    /// <summary>Sorts the list again after keys changed (rare: an execution order that is not a constant).</summary>
    public void Resort()
    {
        Settle();
        _items.Sort(CompareItems);
        Version++;
    }

    /// <summary>
    /// Merges the newcomers in and squeezes out the empty slots, when there are any, in place: the list grows
    /// only when it holds more than ever before (a second list to merge into would grow again, from whatever
    /// it last held, the first time the warm-up's thousands of newcomers are merged).
    /// </summary>
    public void Settle()
    {
        if (_incoming.Count == 0 && _stale == 0) return;
        var kept = Squeeze(_items);
        var incoming = Squeeze(_incoming);
        _incoming.Sort(CompareItems);
        var total = kept + incoming;
        // Half as much again to spare: after the warm-up has merged the pieces' thousands, the coins and the
        // objects a game over switches on fit without the list doubling (half a megabyte) in some frame of a run.
        if (_items.Capacity < total) _items.Capacity = total + total / 2 + 4;
        CollectionsMarshal.SetCount(_items, total);
        var items = CollectionsMarshal.AsSpan(_items);
        var newcomers = CollectionsMarshal.AsSpan(_incoming);
        // From the back, so the members still to be placed are never overwritten; ties keep the members first.
        int i = kept - 1, j = incoming - 1, k = total - 1;
        while (j >= 0)
            items[k--] = i >= 0 && Compare(items[i], newcomers[j]) > 0 ? items[i--] : newcomers[j--];
        _incoming.Clear();
        _stale = 0;
    }

    /// <summary>Moves the members to the front of the list, in order, and cuts it there; returns how many.</summary>
    private int Squeeze(List<Behaviour> list)
    {
        var span = CollectionsMarshal.AsSpan(list);
        var n = 0;
        foreach (var b in span)
        {
            if ((b.ListBits & _bit) != 0) span[n++] = b;
            else b.SlotBits &= (byte)~_bit;
        }
        list.RemoveRange(n, list.Count - n);
        return n;
    }

    private static readonly Comparison<Behaviour> CompareItems = Compare;

    private static int Compare(Behaviour a, Behaviour b)
    {
        var byOrder = a.SortOrder.CompareTo(b.SortOrder);
        return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
    }
}
