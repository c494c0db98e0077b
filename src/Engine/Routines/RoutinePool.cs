using System.Collections;

namespace Tovrin.Engine;

/// <summary>
/// Routines of one behaviour that run bodies of one kind again and again (a coin pull, a lane change)
/// without making a routine or a body each time. A body and its routine are used again once the routine
/// has ended and its scene has let go of it, so a routine started from the pool runs exactly as one from
/// <see cref="Behaviour.StartRoutine"/>: first step now, then once a frame in the order routines were
/// started. Nobody outside the pool holds its routines; stop them by name or with the owner's other routines.
/// A pool belongs to one owner: a behaviour keeps it in a field and makes a new one when the field holds
/// another's (a clone copies the field), see <see cref="Owner"/>.
/// </summary>
public sealed class RoutinePool<TBody> where TBody : class, IEnumerator
{
    // Each body comes with its routine, made with it, so starting one makes nothing.
    private sealed class Slot(TBody body, Routine routine)
    {
        public readonly TBody Body = body;
        public readonly Routine Routine = routine;
        public bool Taken;
    }

    private readonly List<Slot> _slots;
    private readonly Func<TBody> _make;
    private readonly string? _name;

    /// <param name="owner">The behaviour whose routines they are.</param>
    /// <param name="make">Makes a body when every one the pool has is running.</param>
    /// <param name="name">The routines' name (for <see cref="Behaviour.StopRoutine(string)"/>).</param>
    /// <param name="capacity">Bodies made at once, so the first ones to run make nothing.</param>
    public RoutinePool(Behaviour owner, Func<TBody> make, string? name = null, int capacity = 0)
    {
        Owner = owner;
        _make = make;
        _name = name;
        _slots = new List<Slot>(Math.Max(capacity, 4));
        for (var i = 0; i < capacity; i++) _slots.Add(NewSlot());
    }

    public Behaviour Owner { get; }

    /// <summary>Bodies the pool holds, running or not.</summary>
    public int Count => _slots.Count;

    /// <summary>A body that no routine runs now (a new one when all are busy): set it up, then <see cref="Start"/> it.</summary>
    public TBody Take()
    {
        for (var i = 0; i < _slots.Count; i++)
        {
            var slot = _slots[i];
            if (!slot.Taken && slot.Routine.Reusable)
            {
                slot.Taken = true;
                return slot.Body;
            }
        }
        var made = NewSlot();
        made.Taken = true;
        _slots.Add(made);
        return made.Body;
    }

    /// <summary>Starts a body from <see cref="Take"/> as a routine of the owner; its first step runs now.</summary>
    public void Start(TBody body)
    {
        var owner = Owner;
        Slot? slot = null;
        for (var i = 0; i < _slots.Count; i++)
            if (ReferenceEquals(_slots[i].Body, body) && _slots[i].Taken) { slot = _slots[i]; break; }
        if (slot == null) throw new InvalidOperationException("Start takes a body from this pool's Take.");
        // The slot stays taken through the first step, so a start from inside it never picks this body.
        owner.RestartRoutine(slot.Routine, body);
        slot.Taken = false;
    }

    private Slot NewSlot() => new(_make(), Routine.Ended(Owner, _name));
}
