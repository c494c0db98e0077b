using System.Numerics;

namespace Tovrin.Engine;

/// <summary>
/// Collision and trigger bookkeeping for one scene. Enabled colliders sit in a spatial grid; only the
/// ones whose transform or shape changed are looked at again. <see cref="Step"/> (called first in every
/// frame) delivers the trigger enter and exit callbacks found since the last step.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly SpatialGrid _grid = new();
    private readonly List<ColliderProxy> _gridDirty = new();
    private readonly TriggerTracker _triggers;
    private int _nextId;

    public PhysicsWorld(Scene scene)
    {
        Scene = scene;
        _triggers = new TriggerTracker(this, _grid);
    }

    public Scene Scene { get; }

    /// <summary>How many colliders are enabled in this world.</summary>
    public int ColliderCount => _grid.Count;

    internal ControllerSolver Solver { get; } = new();

    // ---- registration --------------------------------------------------------------------

    internal void Register(Collider collider)
    {
        var p = collider.Proxy;
        if (p == null || p.World != this)
        {
            p = new ColliderProxy(collider, this, ++_nextId);
            collider.Proxy = p;
        }
        if (p.Active) return;
        p.Active = true;
        (collider.Transform.Colliders ??= new List<Collider>(1)).Add(collider);
        p.ShapeStale = true;
        p.RefreshShape();
        p.Body = FindBody(collider);
        _grid.Insert(p);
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
            p.RefreshShape();
            p.Body = FindBody(p.Collider);
            _grid.Update(p);
        }
        _gridDirty.Clear();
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
        var cellCount = RayCellEstimate(origin, dir, maxDistance);
        if (cellCount > 2048)
        {
            foreach (var p in _grid.All) TestRay(p, origin, dir, maxDistance, layerMask, hitTriggers, ref best, ref found);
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
            if (cellStart > maxDistance || (found && cellStart > best.Distance)) break;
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

    private float RayCellEstimate(Vector3 origin, Vector3 dir, float maxDistance)
    {
        if (float.IsPositiveInfinity(maxDistance)) return float.PositiveInfinity;
        var span = dir * maxDistance;
        return (MathF.Abs(span.X) + MathF.Abs(span.Y) + MathF.Abs(span.Z)) / SpatialGrid.CellSize + 3f;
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
