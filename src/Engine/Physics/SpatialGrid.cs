using System.Numerics;

namespace Tovrin.Engine;

/// <summary>
/// The broad phase: a sparse hash of cubic cells. A collider sits in every cell its bounds touch;
/// very large ones go to a short list that every query checks; parked ones are listed but in no cell.
/// Queries return each collider once.
/// Empty cells are recycled so a long run does not keep allocating.
/// </summary>
internal sealed class SpatialGrid
{
    public const float CellSize = 32f;
    private const float InverseCell = 1f / CellSize;
    private const int MaxCellsPerCollider = 512;
    private const int MaxCellsPerQuery = 4096;
    private const int CoordinateLimit = (1 << 20) - 1;


    private readonly Dictionary<long, List<ColliderProxy>> _cells = new();
    private readonly Stack<List<ColliderProxy>> _spareCells = new();
    /// <summary>Spare cells with more room, for a cell that fills up (lanes of coins, a station's many parts).</summary>
    private readonly Stack<List<ColliderProxy>> _spareRoomyCells = new();

    /// <summary>Makes room for <paramref name="cells"/> cells ahead (the table and spare cells), so placing colliders later allocates nothing.</summary>
    public void Reserve(int cells)
    {
        _cells.EnsureCapacity(cells);
        _spareCells.EnsureCapacity(cells);
        while (_cells.Count + _spareCells.Count < cells) _spareCells.Push(new List<ColliderProxy>(CellCapacity));
        var roomy = cells / RoomyShare;
        _spareRoomyCells.EnsureCapacity(roomy);
        while (_spareRoomyCells.Count < roomy) _spareRoomyCells.Push(new List<ColliderProxy>(RoomyCellCapacity));
    }

    /// <summary>Makes room to list this many colliders, so enabling them later allocates nothing.</summary>
    public void ReserveListed(int colliders)
    {
        if (_all.Capacity < colliders) _all.EnsureCapacity(colliders);
    }

    private const int CellCapacity = 8;
    private const int RoomyCellCapacity = 32;
    /// <summary>One roomy spare cell is kept for this many ordinary ones.</summary>
    private const int RoomyShare = 32;
    private readonly List<ColliderProxy> _large = new();
    private readonly List<ColliderProxy> _all = new();
    private int _stamp;
    private Vector3 _occupiedMin = new(float.PositiveInfinity);
    private Vector3 _occupiedMax = new(float.NegativeInfinity);

    /// <summary>A box around every cell that has ever held a collider (it only grows); rays are clipped to it.</summary>
    public Vector3 OccupiedMin => _occupiedMin;
    public Vector3 OccupiedMax => _occupiedMax;

    public int Count => _all.Count;
    public IReadOnlyList<ColliderProxy> All => _all;

    public static int Cell(float v)
    {
        var c = MathF.Floor(v * InverseCell);
        return c > CoordinateLimit ? CoordinateLimit : c < -CoordinateLimit ? -CoordinateLimit : (int)c;
    }

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (uint)(z & 0x1FFFFF);

    /// <summary>Adds an enabled collider; a parked one is listed but sits in no cell.</summary>
    public void Insert(ColliderProxy p)
    {
        if (p.InGrid) return;
        p.InGrid = true;
        p.AllIndex = _all.Count;
        _all.Add(p);
        if (!p.Parked) Place(p);
    }

    public void Remove(ColliderProxy p)
    {
        if (!p.InGrid) return;
        if (p.Placed) Unplace(p);
        var last = _all[^1];
        _all[p.AllIndex] = last;
        last.AllIndex = p.AllIndex;
        _all.RemoveAt(_all.Count - 1);
        p.AllIndex = -1;
        p.InGrid = false;
    }

    /// <summary>Moves the collider to the cells of its current bounds, or out of them when it is parked.</summary>
    public void Update(ColliderProxy p)
    {
        if (!p.InGrid) return;
        if (p.Parked)
        {
            if (p.Placed) Unplace(p);
            return;
        }
        if (!p.Placed) { Place(p); return; }
        var min = p.Shape.Min;
        var max = p.Shape.Max;
        int x0 = Cell(min.X), y0 = Cell(min.Y), z0 = Cell(min.Z), x1 = Cell(max.X), y1 = Cell(max.Y), z1 = Cell(max.Z);
        var large = IsLarge(x0, y0, z0, x1, y1, z1);
        if (large && p.InLargeList) return;
        if (!large && !p.InLargeList && x0 == p.CellMinX && y0 == p.CellMinY && z0 == p.CellMinZ &&
            x1 == p.CellMaxX && y1 == p.CellMaxY && z1 == p.CellMaxZ) return;
        Unplace(p);
        Place(p);
    }

    private static bool IsLarge(int x0, int y0, int z0, int x1, int y1, int z1) =>
        (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider;

    private void Place(ColliderProxy p)
    {
        p.Placed = true;
        var min = p.Shape.Min;
        var max = p.Shape.Max;
        p.CellMinX = Cell(min.X); p.CellMinY = Cell(min.Y); p.CellMinZ = Cell(min.Z);
        p.CellMaxX = Cell(max.X); p.CellMaxY = Cell(max.Y); p.CellMaxZ = Cell(max.Z);
        if (IsLarge(p.CellMinX, p.CellMinY, p.CellMinZ, p.CellMaxX, p.CellMaxY, p.CellMaxZ))
        {
            p.InLargeList = true;
            _large.Add(p);
            return;
        }
        p.InLargeList = false;
        _occupiedMin = Vector3.Min(_occupiedMin, new Vector3(p.CellMinX, p.CellMinY, p.CellMinZ) * CellSize);
        _occupiedMax = Vector3.Max(_occupiedMax, new Vector3(p.CellMaxX + 1, p.CellMaxY + 1, p.CellMaxZ + 1) * CellSize);
        for (var x = p.CellMinX; x <= p.CellMaxX; x++)
        for (var y = p.CellMinY; y <= p.CellMaxY; y++)
        for (var z = p.CellMinZ; z <= p.CellMaxZ; z++)
        {
            var key = Key(x, y, z);
            if (!_cells.TryGetValue(key, out var cell))
            {
                cell = _spareCells.Count > 0 ? _spareCells.Pop() : new List<ColliderProxy>(CellCapacity);
                _cells.Add(key, cell);
            }
            else if (cell.Count == cell.Capacity && _spareRoomyCells.Count > 0 && cell.Capacity < RoomyCellCapacity)
                cell = MoveToRoomyCell(key, cell);
            cell.Add(p);
        }
    }

    private void Unplace(ColliderProxy p)
    {
        p.Placed = false;
        if (p.InLargeList)
        {
            _large.Remove(p);
            p.InLargeList = false;
            return;
        }
        for (var x = p.CellMinX; x <= p.CellMaxX; x++)
        for (var y = p.CellMinY; y <= p.CellMaxY; y++)
        for (var z = p.CellMinZ; z <= p.CellMaxZ; z++)
        {
            var key = Key(x, y, z);
            if (!_cells.TryGetValue(key, out var cell)) continue;
            var i = cell.IndexOf(p);
            if (i < 0) continue;
            cell[i] = cell[^1];
            cell.RemoveAt(cell.Count - 1);
            if (cell.Count == 0)
            {
                _cells.Remove(key);
                (cell.Capacity > CellCapacity ? _spareRoomyCells : _spareCells).Push(cell);
            }
        }
    }

    /// <summary>A full cell's colliders, in their order, go to a roomy spare list instead of the list growing.</summary>
    private List<ColliderProxy> MoveToRoomyCell(long key, List<ColliderProxy> cell)
    {
        var roomy = _spareRoomyCells.Pop();
        roomy.AddRange(cell);
        cell.Clear();
        _spareCells.Push(cell);
        _cells[key] = roomy;
        return roomy;
    }

    /// <summary>Adds every collider whose bounds overlap the box to <paramref name="results"/> (each once).</summary>
    public void Query(Vector3 min, Vector3 max, List<ColliderProxy> results)
    {
        var stamp = NextStamp();
        int x0 = Cell(min.X), y0 = Cell(min.Y), z0 = Cell(min.Z), x1 = Cell(max.X), y1 = Cell(max.Y), z1 = Cell(max.Z);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > MaxCellsPerQuery)
        {
            foreach (var p in _all)
                if (!p.Parked && p.Shape.AabbOverlaps(min, max)) results.Add(p);
            return;
        }
        for (var x = x0; x <= x1; x++)
        for (var y = y0; y <= y1; y++)
        for (var z = z0; z <= z1; z++)
            if (_cells.TryGetValue(Key(x, y, z), out var cell))
                Collect(cell, min, max, stamp, results);
        Collect(_large, min, max, stamp, results);
    }

    private static void Collect(List<ColliderProxy> list, Vector3 min, Vector3 max, int stamp, List<ColliderProxy> results)
    {
        foreach (var p in list)
        {
            if (p.QueryStamp == stamp) continue;
            p.QueryStamp = stamp;
            if (p.Shape.AabbOverlaps(min, max)) results.Add(p);
        }
    }

    public int NextStamp() => ++_stamp == 0 ? ++_stamp : _stamp;

    public bool TryGetCell(int x, int y, int z, out List<ColliderProxy> cell) =>
        _cells.TryGetValue(Key(x, y, z), out cell!);

    public List<ColliderProxy> Large => _large;
}
