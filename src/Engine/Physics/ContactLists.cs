namespace Tovrin.Engine;

/// <summary>
/// Spare contact lists by size. A proxy that touches nothing holds <see cref="None"/>; its first contact
/// takes a small spare list, and a full list is traded for a roomier one (its contacts copied over in their
/// order). A proxy whose contacts have all ended (parked or switched off) hands its list back. Made ahead, so
/// neither a piece's first lay nor a busy one (a tube touching dozens of coins and markers) grows a list.
/// </summary>
internal sealed class ContactLists
{
    /// <summary>The room of the smallest spare list.</summary>
    public const int Smallest = 4;
    private const int Sizes = 6; // 4, 8, 16, 32, 64, 128
    private readonly Stack<List<ColliderProxy>>[] _spare = new Stack<List<ColliderProxy>>[Sizes];

    /// <summary>The list of every proxy that touches nothing: always empty, never added to.</summary>
    public readonly List<ColliderProxy> None = new(0);

    public ContactLists()
    {
        for (var i = 0; i < Sizes; i++) _spare[i] = new Stack<List<ColliderProxy>>();
    }

    /// <summary>Spare lists for this many colliders: small ones for half of them, one in 8 with room for 8, one in 16 for 16, and so on.</summary>
    public void Reserve(int colliders)
    {
        for (var size = 0; size < Sizes; size++)
        {
            var room = Smallest << size;
            var wanted = size == 0 ? colliders / 2 : colliders / (2 * room);
            if (size == Sizes - 1) wanted = Math.Max(wanted, colliders / 128);
            var stack = _spare[size];
            stack.EnsureCapacity(wanted + colliders / 4);
            while (stack.Count < wanted) stack.Push(new List<ColliderProxy>(room));
        }
    }

    /// <summary>Adds <paramref name="other"/> to <paramref name="p"/>'s contacts, moving them to a roomier spare list when full.</summary>
    public void Add(ColliderProxy p, ColliderProxy other)
    {
        var list = p.Contacts;
        if (list == None)
            p.Contacts = list = _spare[0].TryPop(out var spare) ? spare : new List<ColliderProxy>(Smallest);
        else if (list.Count == list.Capacity)
        {
            var size = SizeOf(list.Capacity) + 1;
            if (size < Sizes && _spare[size].TryPop(out var roomier))
            {
                roomier.AddRange(list);
                list.Clear();
                Give(list);
                p.Contacts = list = roomier;
            }
        }
        list.Add(other);
    }

    /// <summary>A proxy whose contacts all ended hands its list back.</summary>
    public void Release(ColliderProxy p)
    {
        var list = p.Contacts;
        if (list == None || list.Count != 0) return;
        Give(list);
        p.Contacts = None;
    }

    private void Give(List<ColliderProxy> list)
    {
        if (list.Capacity < Smallest) return; // a proxy made on the spot had none; nothing worth keeping
        _spare[Math.Min(SizeOf(list.Capacity), Sizes - 1)].Push(list);
    }

    /// <summary>0 for room for 4 (or less), 1 for 8 (up to 15), 2 for 16, ...</summary>
    private static int SizeOf(int capacity)
    {
        var size = 0;
        for (var room = Smallest * 2; room <= capacity; room *= 2) size++;
        return capacity < Smallest ? -1 : size;
    }
}
