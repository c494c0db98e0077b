using System.Numerics;

namespace Tovrin.Engine;

/// <summary>
/// Collision and trigger bookkeeping for one scene. Enabled colliders sit in a spatial grid; only the
/// ones whose transform or shape changed are looked at again. <see cref="Step"/> (called first in every
/// frame) delivers the trigger enter and exit callbacks found since the last step.
/// Colliders parked far below the world (entirely under <see cref="ParkingDepth"/>) sleep: they block
/// nothing, are hit by no ray and touch nothing until they are moved back up.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly SpatialGrid _grid = new();
    private readonly List<ColliderProxy> _gridDirty = new();
    private readonly TriggerTracker _triggers;
    private int _nextId;
    /// <summary>Counts the changes of parents and character controllers in the scene: the cached bodies hold while it stands.</summary>
    private int _hierarchyEpoch;
    private float _parkingDepth = -500f;

    public PhysicsWorld(Scene scene)
    {
        Scene = scene;
        _triggers = new TriggerTracker(_grid);
    }

    public Scene Scene { get; }

    /// <summary>How many colliders are enabled in this world (parked ones included).</summary>
    public int ColliderCount => _grid.Count;

    /// <summary>
    /// Makes the broad phase ready for colliders spread over this many of its cells (cubes of
    /// <see cref="SpatialGrid.CellSize"/>), so that colliders moving into new ones during play allocate nothing.
    /// </summary>
    public void ReserveCells(int cells) => _grid.Reserve(cells);

    /// <summary>
    /// Makes the lists of what moved ready for this many colliders moving in one step, so that the step that
    /// moves more of them than ever before (a restart parks every laid piece) does not grow them; the list of
    /// enabled colliders gets as much room, and spare contact lists are kept for colliders that touch others.
    /// </summary>
    public void ReserveMoves(int colliders)
    {
        _gridDirty.EnsureCapacity(colliders);
        _grid.ReserveListed(colliders);
        _triggers.Reserve(colliders);
    }

    /// <summary>
    /// Colliders whose top is below this height are parked (pooled coins, spare track pieces, hidden
    /// obstacles wait at −1000). Set it to negative infinity to keep every collider awake.
    /// </summary>
    public float ParkingDepth
    {
        get => _parkingDepth;
        set
        {
            _parkingDepth = value;
            foreach (var p in _grid.All) MarkMoved(p);
        }
    }

    internal ControllerSolver Solver { get; } = new();

    /// <summary>Adds every enabled collider to <paramref name="results"/> (debug views, diagnostics).</summary>
    public void GetColliders(List<Collider> results)
    {
        foreach (var p in _grid.All) results.Add(p.Collider);
    }

    private readonly List<ColliderProxy> _overlaps = new(8192);

    /// <summary>
    /// Adds the enabled colliders that are not parked and whose box may overlap the given one, as the world
    /// placed them at its last step (a margin covers what moved since); check their bounds for an exact answer.
    /// </summary>
    public void OverlapBox(Vector3 min, Vector3 max, List<Collider> results)
    {
        min = Vector3.Max(min, _grid.OccupiedMin);
        max = Vector3.Min(max, _grid.OccupiedMax + new Vector3(SpatialGrid.CellSize));
        if (min.X > max.X || min.Y > max.Y || min.Z > max.Z) return;
        _overlaps.Clear();
        _grid.Query(min, max, _overlaps);
        foreach (var p in _overlaps) results.Add(p.Collider);
        _overlaps.Clear();
    }

    // ---- registration --------------------------------------------------------------------

    /// <summary>
    /// Makes the collider's proxy and room in its transform's list ahead, when it joins the scene (built with its
    /// piece, cloned, added), so that it allocates nothing when it is first enabled. Its number is still given
    /// when it is first enabled (<see cref="Register"/>), so the trigger callbacks keep their order.
    /// </summary>
    internal void Prepare(Collider collider)
    {
        if (collider.Proxy is { } existing && existing.World == this) return;
        if (collider.Proxy is { Active: true }) return; // still enabled in another world: that one lets it go first
        collider.Proxy = new ColliderProxy(collider, this, 0, _triggers.NoContacts);
        var transform = collider.Transform;
        var colliders = 0;
        var comps = collider.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Collider) colliders++;
        if (transform.Colliders == null) transform.Colliders = new List<Collider>(Math.Max(colliders, 1));
        else transform.Colliders.EnsureCapacity(colliders);
    }

    /// <summary>A parent changed, or a character controller came or went: bodies are looked up again.</summary>
    internal void HierarchyChanged() => _hierarchyEpoch++;

    internal void Register(Collider collider)
    {
        var p = collider.Proxy;
        if (p == null || p.World != this)
        {
            p = new ColliderProxy(collider, this, ++_nextId, _triggers.NoContacts);
            collider.Proxy = p;
        }
        else if (p.Id == 0) p.Id = ++_nextId;
        if (p.Active) return;
        p.Active = true;
        (collider.Transform.Colliders ??= new List<Collider>(1)).Add(collider);
        p.ShapeStale = true;
        ResolveBody(p);
        Place(p);
        p.Teleported = true; // an enabled collider reports what it already overlaps, not the way it came
        _triggers.MarkDirty(p);
    }

    internal void Unregister(Collider collider)
    {
        var p = collider.Proxy;
        if (p == null || !p.Active) return;
        p.Active = false;
        collider.Transform.Colliders?.Remove(collider);
        _grid.Remove(p);
        _triggers.MarkDirty(p); // its contacts end at the next step
    }

    internal void MarkMoved(ColliderProxy p)
    {
        p.ShapeStale = true;
        if (!p.GridDirty)
        {
            p.GridDirty = true;
            _gridDirty.Add(p);
        }
        _triggers.MarkDirty(p);
    }

    private void ResolveBody(ColliderProxy p)
    {
        if (p.BodyEpoch == _hierarchyEpoch) return;
        p.Body = FindBody(p.Collider);
        p.BodyEpoch = _hierarchyEpoch;
    }

    private static CharacterController? FindBody(Collider collider)
    {
        if (collider is CharacterController self) return self;
        for (var t = collider.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is CharacterController c) return c;
        }
        return null;
    }

    /// <summary>Brings the grid up to date with everything that moved since the last query.</summary>
    internal void SyncBroadPhase()
    {
        if (_gridDirty.Count == 0) return;
        for (var i = 0; i < _gridDirty.Count; i++)
        {
            var p = _gridDirty[i];
            p.GridDirty = false;
            if (!p.Active) continue;
            ResolveBody(p);
            Place(p);
        }
        _gridDirty.Clear();
    }

    /// <summary>Re-reads the shape and puts the collider where it now belongs: its grid cells, or the parking.</summary>
    private void Place(ColliderProxy p)
    {
        p.RefreshShape();
        p.Parked = p.Shape.Max.Y < _parkingDepth;
        if (p.InGrid) _grid.Update(p);
        else _grid.Insert(p);
    }

    // ---- the step ------------------------------------------------------------------------

    /// <summary>Finds the trigger contacts begun and ended since the last step and delivers them (enters first).</summary>
    public void Step()
    {
        SyncBroadPhase();
        _triggers.Step();
    }

    // ---- queries -------------------------------------------------------------------------

    /// <summary>Every enabled solid (non-trigger) collider whose bounds overlap the box, except those of <paramref name="body"/>.</summary>
    internal void QuerySolids(Vector3 min, Vector3 max, CharacterController? body, List<ColliderProxy> results)
    {
        SyncBroadPhase();
        results.Clear();
        _grid.Query(min, max, results);
        for (var i = results.Count - 1; i >= 0; i--)
        {
            var p = results[i];
            if (p.IsTrigger || (body != null && p.Body == body)) results.RemoveAt(i);
        }
    }

    /// <summary>The nearest solid (non-trigger unless asked) collider along the ray within the layer mask.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, bool hitTriggers = false)
    {
        hit = default;
        var lengthSq = direction.LengthSquared();
        if (lengthSq < 1e-12f || !float.IsFinite(lengthSq) || !(maxDistance >= 0f) || !IsFinite(origin)) return false;
        var dir = direction / MathF.Sqrt(lengthSq);
        SyncBroadPhase();

        var best = new RaycastHit { Distance = float.PositiveInfinity };
        var found = false;
        var cellReach = MathF.Min(maxDistance, ExitDistance(origin, dir, _grid.OccupiedMin, _grid.OccupiedMax));
        var cellCount = RayCellEstimate(dir, cellReach);
        if (cellCount > 2048)
        {
            foreach (var p in _grid.All)
                if (!p.Parked) TestRay(p, origin, dir, maxDistance, layerMask, hitTriggers, ref best, ref found);
            return Finish(found, best, out hit);
        }

        var stamp = _grid.NextStamp();
        foreach (var p in _grid.Large)
        {
            p.QueryStamp = stamp;
            TestRay(p, origin, dir, maxDistance, layerMask, hitTriggers, ref best, ref found);
        }

        // Walk the cells along the ray in order; stop once the nearest hit lies before the next cell.
        var cx = SpatialGrid.Cell(origin.X);
        var cy = SpatialGrid.Cell(origin.Y);
        var cz = SpatialGrid.Cell(origin.Z);
        var stepX = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0;
        var stepY = dir.Y > 0 ? 1 : dir.Y < 0 ? -1 : 0;
        var stepZ = dir.Z > 0 ? 1 : dir.Z < 0 ? -1 : 0;
        var nextX = NextBoundary(origin.X, dir.X, cx);
        var nextY = NextBoundary(origin.Y, dir.Y, cy);
        var nextZ = NextBoundary(origin.Z, dir.Z, cz);
        var deltaX = stepX == 0 ? float.PositiveInfinity : SpatialGrid.CellSize / MathF.Abs(dir.X);
        var deltaY = stepY == 0 ? float.PositiveInfinity : SpatialGrid.CellSize / MathF.Abs(dir.Y);
        var deltaZ = stepZ == 0 ? float.PositiveInfinity : SpatialGrid.CellSize / MathF.Abs(dir.Z);
        var cellStart = 0f;
        for (var visited = 0; visited <= cellCount + 2; visited++)
        {
            if (cellStart > cellReach || (found && cellStart > best.Distance)) break;
            if (_grid.TryGetCell(cx, cy, cz, out var cell))
                foreach (var p in cell)
                {
                    if (p.QueryStamp == stamp) continue;
                    p.QueryStamp = stamp;
                    TestRay(p, origin, dir, maxDistance, layerMask, hitTriggers, ref best, ref found);
                }
            if (nextX <= nextY && nextX <= nextZ) { cellStart = nextX; nextX += deltaX; cx += stepX; }
            else if (nextY <= nextZ) { cellStart = nextY; nextY += deltaY; cy += stepY; }
            else { cellStart = nextZ; nextZ += deltaZ; cz += stepZ; }
        }
        return Finish(found, best, out hit);
    }

    private static bool Finish(bool found, RaycastHit best, out RaycastHit hit)
    {
        hit = found ? best : default;
        return found;
    }

    private static float NextBoundary(float origin, float dir, int cell)
    {
        if (dir > 0) return ((cell + 1) * SpatialGrid.CellSize - origin) / dir;
        if (dir < 0) return (cell * SpatialGrid.CellSize - origin) / dir;
        return float.PositiveInfinity;
    }

    private static float RayCellEstimate(Vector3 dir, float distance)
    {
        if (float.IsPositiveInfinity(distance)) return float.PositiveInfinity;
        if (distance < 0f) return 0f;
        var span = dir * distance;
        return (MathF.Abs(span.X) + MathF.Abs(span.Y) + MathF.Abs(span.Z)) / SpatialGrid.CellSize + 3f;
    }

    /// <summary>How far along the ray it leaves the box (negative when it never meets it).</summary>
    private static float ExitDistance(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max)
    {
        if (min.X > max.X) return -1f; // nothing was ever placed
        float tMin = 0f, tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            float d = axis == 0 ? dir.X : axis == 1 ? dir.Y : dir.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return -1f;
                continue;
            }
            var t1 = (lo - o) / d;
            var t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return -1f;
        }
        return tMax;
    }

    private static void TestRay(ColliderProxy p, Vector3 origin, Vector3 dir, float maxDistance, int layerMask,
        bool hitTriggers, ref RaycastHit best, ref bool found)
    {
        if (p.IsTrigger && !hitTriggers) return;
        var layer = p.Collider.GameObject.Layer;
        if (layer is < 0 or > 31 || (layerMask & (1 << layer)) == 0) return;
        var limit = MathF.Min(maxDistance, best.Distance);
        if (!Geometry.Ray(p.Shape, origin, dir, limit, out var distance, out var normal)) return;
        if (found && distance >= best.Distance) return;
        best = new RaycastHit { Collider = p.Collider, Distance = distance, Point = origin + dir * distance, Normal = normal };
        found = true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/// <summary>What a ray cast struck.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public readonly Transform Transform => Collider.Transform;
}

/// <summary>Static entry points on the current scene's physics.</summary>
public static class Physics
{
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, bool hitTriggers = false)
    {
        hit = default;
        return Scene.Current?.Physics.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers) ?? false;
    }
}
