using System.Numerics;

namespace Tovrin.Engine;

/// <summary>
/// Trigger contacts: pairs of overlapping colliders of which at least one is a trigger. Only colliders
/// that moved, changed shape, or were enabled or disabled since the last step are examined; a moving
/// one is tested along the path it took (sampled finely enough that it cannot skip a thin collider),
/// so passing through a trigger within one frame still reports both enter and exit.
/// </summary>
internal sealed class TriggerTracker
{
    /// <summary>A jump longer than this in one step is a placement (pooling, parking), not a path.</summary>
    private const float TeleportDistance = 100f;
    /// <summary>A contact ends only once the shapes are this far apart, so resting contacts do not flicker.</summary>
    private const float StayMargin = 1e-3f;
    private const int MaxSamples = 256;
    private const float MinSampleSpacing = 0.05f;

    private readonly SpatialGrid _grid;
    // Sized for a track piece laid at once (its colliders all new and moved), so a step does not grow them.
    private readonly List<ColliderProxy> _dirty = new(1024);
    private readonly List<ColliderProxy> _processing = new(1024);
    private readonly List<ColliderProxy> _candidates = new(256);
    private readonly HashSet<long> _pairsDone = new(1024);
    private readonly List<Contact> _enters = new(128);
    private readonly List<Contact> _exits = new(128);
    private readonly ContactLists _lists = new();
    private bool _delivering;

    public TriggerTracker(SpatialGrid grid) => _grid = grid;

    /// <summary>The contact list of a proxy that touches nothing (shared, always empty).</summary>
    public List<ColliderProxy> NoContacts => _lists.None;

    private readonly struct Contact
    {
        public Contact(ColliderProxy a, ColliderProxy b)
        {
            if (a.Id < b.Id) { A = a; B = b; }
            else { A = b; B = a; }
        }

        public readonly ColliderProxy A;
        public readonly ColliderProxy B;
    }

    private static int Compare(in Contact x, in Contact y) =>
        x.A.Id != y.A.Id ? x.A.Id.CompareTo(y.A.Id) : x.B.Id.CompareTo(y.B.Id);

    // Insertion sorts: the lists are short and nearly sorted, and List.Sort with a comparer allocates.
    private static void SortContacts(List<Contact> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && Compare(list[j], item) > 0) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }

    private static void SortById(List<ColliderProxy> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].Id > item.Id) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }

    /// <summary>Sizes the lists of a step for this many colliders moving at once (a restart moves every piece).</summary>
    public void Reserve(int colliders)
    {
        _dirty.EnsureCapacity(colliders);
        _processing.EnsureCapacity(colliders);
        _pairsDone.EnsureCapacity(colliders);
        _enters.EnsureCapacity(colliders);
        _exits.EnsureCapacity(colliders); // the contacts of every parked piece end together
        _lists.Reserve(colliders);
    }

    public void MarkDirty(ColliderProxy p)
    {
        if (p.StepDirty) return;
        p.StepDirty = true;
        _dirty.Add(p);
    }

    public void Step()
    {
        if (_delivering || _dirty.Count == 0) return;
        _processing.AddRange(_dirty);
        _dirty.Clear();
        SortById(_processing);

        foreach (var p in _processing)
        {
            p.StepDirty = false;
            p.StepDelta = Vector3.Zero;
            if (!p.Active) continue;
            p.RefreshShape();
            if (p.HasStepPose && !p.Teleported)
            {
                var delta = p.Shape.Center - p.StepCenter;
                if (delta.LengthSquared() <= TeleportDistance * TeleportDistance) p.StepDelta = delta;
            }
        }

        _pairsDone.Clear();
        foreach (var p in _processing)
        {
            if (p.Active && !p.Parked) Examine(p);
            else EndAllContacts(p);
        }

        foreach (var p in _processing)
        {
            p.StepDelta = Vector3.Zero;
            p.Teleported = false;
            p.HasStepPose = p.Active;
            if (p.Active) p.StepCenter = p.Shape.Center;
        }
        _processing.Clear();
        Deliver();
    }

    private void EndAllContacts(ColliderProxy p)
    {
        foreach (var q in p.Contacts)
        {
            q.Contacts.Remove(p);
            if (MarkPair(p, q)) _exits.Add(new Contact(p, q));
        }
        if (p.Contacts.Count > 0) p.Contacts.Clear();
        _lists.Release(p);
    }

    private void Examine(ColliderProxy p)
    {
        // Contacts that held until now: still overlapping?
        for (var i = p.Contacts.Count - 1; i >= 0; i--)
        {
            var q = p.Contacts[i];
            if (!MarkPair(p, q)) continue;
            if (q.Active && !q.Parked && Relevant(p, q) && Geometry.Overlap(p.Shape, q.Shape, StayMargin)) continue;
            p.Contacts.RemoveAt(i);
            q.Contacts.Remove(p);
            _exits.Add(new Contact(p, q));
        }

        // New contacts along the way it came.
        var min = Vector3.Min(p.Shape.Min, p.Shape.Min - p.StepDelta);
        var max = Vector3.Max(p.Shape.Max, p.Shape.Max - p.StepDelta);
        _candidates.Clear();
        _grid.Query(min, max, _candidates);
        foreach (var q in _candidates)
        {
            if (q == p || !q.Active || q.Parked || !Relevant(p, q) || !MarkPair(p, q)) continue;
            if (Geometry.Overlap(p.Shape, q.Shape))
            {
                _lists.Add(p, q);
                _lists.Add(q, p);
                _enters.Add(new Contact(p, q));
                continue;
            }
            var relative = p.StepDelta - q.StepDelta;
            if (relative != Vector3.Zero && OverlappedOnTheWay(p.Shape, q.Shape, relative))
            {
                var passed = new Contact(p, q);
                _enters.Add(passed);
                _exits.Add(passed);
            }
        }
    }

    /// <summary>Colliders report each other when one is a trigger, they are on different objects and not parts of the same character.</summary>
    private static bool Relevant(ColliderProxy p, ColliderProxy q) =>
        (p.IsTrigger || q.IsTrigger) && (p.Body == null || p.Body != q.Body) &&
        !ReferenceEquals(p.Owner, q.Owner);

    private bool MarkPair(ColliderProxy p, ColliderProxy q)
    {
        var key = p.Id < q.Id ? ((long)p.Id << 32) | (uint)q.Id : ((long)q.Id << 32) | (uint)p.Id;
        return _pairsDone.Add(key);
    }

    /// <summary>
    /// Whether <paramref name="a"/>, which now ends its step where it is after moving by
    /// <paramref name="relative"/> (relative to <paramref name="b"/>), overlapped b at some point on the way.
    /// </summary>
    private static bool OverlappedOnTheWay(in WorldShape a, in WorldShape b, Vector3 relative)
    {
        // a's pose at s in [-1, 0] is a translated by s·relative; restrict s to where the bounds overlap.
        float s0 = -1f, s1 = 0f;
        if (!Slab(a.Min.X, a.Max.X, b.Min.X, b.Max.X, relative.X, ref s0, ref s1) ||
            !Slab(a.Min.Y, a.Max.Y, b.Min.Y, b.Max.Y, relative.Y, ref s0, ref s1) ||
            !Slab(a.Min.Z, a.Max.Z, b.Min.Z, b.Max.Z, relative.Z, ref s0, ref s1)) return false;

        var spacing = MathF.Max(0.5f * MathF.Min(a.Thickness, b.Thickness), MinSampleSpacing);
        var length = relative.Length() * (s1 - s0);
        var samples = Math.Clamp((int)MathF.Ceiling(length / spacing), 1, MaxSamples);
        for (var k = 0; k <= samples; k++)
        {
            var s = s0 + (s1 - s0) * k / samples;
            if (Geometry.Overlap(a.Translated(relative * s), b)) return true;
        }
        return false;
    }

    private static bool Slab(float aMin, float aMax, float bMin, float bMax, float d, ref float s0, ref float s1)
    {
        // Need aMin + s·d <= bMax and aMax + s·d >= bMin.
        float lo = bMin - aMax, hi = bMax - aMin;
        if (MathF.Abs(d) < 1e-9f) return lo <= 0f && hi >= 0f;
        var from = lo / d;
        var to = hi / d;
        if (from > to) (from, to) = (to, from);
        if (from > s0) s0 = from;
        if (to < s1) s1 = to;
        return s0 <= s1;
    }

    // ---- delivery ------------------------------------------------------------------------

    private void Deliver()
    {
        if (_enters.Count == 0 && _exits.Count == 0) return;
        SortContacts(_enters);
        SortContacts(_exits);
        _delivering = true;
        try
        {
            foreach (var c in _enters)
            {
                Send(c.A.Collider, c.B.Collider, enter: true);
                Send(c.B.Collider, c.A.Collider, enter: true);
            }
            foreach (var c in _exits)
            {
                Send(c.A.Collider, c.B.Collider, enter: false);
                Send(c.B.Collider, c.A.Collider, enter: false);
            }
        }
        finally
        {
            _enters.Clear();
            _exits.Clear();
            _delivering = false;
        }
    }

    /// <summary>Calls every enabled behaviour on the collider's object with the other collider.</summary>
    private static void Send(Collider self, Collider other, bool enter)
    {
        if (!self.IsAttached) return;
        var components = self.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                if (enter) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                Log.Error($"{b.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")} on '{self.Name}' failed: {e}");
            }
        }
    }
}
