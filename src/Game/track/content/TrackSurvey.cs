namespace Tovrin.Tracks.Content;

/// <summary>
/// Measures what the track asks of a player: along the way through a piece that needs the fewest
/// moves, how many jumps, rolls and lane changes it takes, averaged over the piece's layouts and the
/// lanes it can be entered in; and, over a run's distance, the decisions per 100 metres and the share
/// of each kind of move in the mix the selector draws from there.
/// </summary>
public static class TrackSurvey
{
    public readonly record struct Demands(double Jumps, double Rolls, double LaneChanges)
    {
        public double Total => Jumps + Rolls + LaneChanges;
        public static Demands operator +(Demands a, Demands b) => new(a.Jumps + b.Jumps, a.Rolls + b.Rolls, a.LaneChanges + b.LaneChanges);
        public static Demands operator *(Demands a, double k) => new(a.Jumps * k, a.Rolls * k, a.LaneChanges * k);
    }

    /// <summary>One row of the difficulty curve.</summary>
    public sealed record Row(double Metres, double DecisionsPer100m, double JumpShare, double RollShare, double LaneChangeShare, int Pieces);

    /// <summary>The moves a piece asks for on its easiest way through, averaged over its layouts and entry lanes.</summary>
    public static Demands Of(TrackPiece piece, RunnerReach reach, int maxLayouts = 5000)
    {
        var sum = new Demands();
        var count = 0;
        WayThrough.ForEachLayout(piece, maxLayouts, out _, (_, p) =>
        {
            var map = WayThrough.RawLayout(p);
            WayThrough.ApplyMoveRules(map, reach);
            for (var lane = 0; lane < 3; lane++)
            {
                if (Cheapest(map, lane, reach) is not { } d) continue;
                sum += d;
                count++;
            }
            return true;
        });
        return count == 0 ? new Demands() : sum * (1.0 / count);
    }

    /// <summary>The difficulty curve: every <paramref name="stepMetres"/> up to <paramref name="toMetres"/>, over the ordinary pieces of the three environments.</summary>
    public static List<Row> Curve(IReadOnlyList<TrackPiece> pieces, double toMetres = 20000, double stepMetres = 1000, float unitsPerMetre = 8f)
    {
        var ordinary = pieces.Where(p => p.pieceType == PieceType.ZStaight && p.probability > 0).ToList();
        var cache = new Dictionary<(TrackPiece, float), Demands>();
        var rows = new List<Row>();
        for (var m = 0.0; m <= toMetres + 0.001; m += stepMetres)
        {
            var z = (float)(m * unitsPerMetre);
            // The moves a piece asks for hardly change with the speed: it is taken in steps of 50.
            var reach = RunnerReach.At(MathF.Round(RunnerReach.SpeedAt(z) / 50f) * 50f);
            var total = new Demands();
            var length = 0.0;
            var used = 0;
            foreach (var env in new[] { EnvType.Forest, EnvType.Mine, EnvType.Rock })
            {
                var eligible = ordinary.Where(p => p.envType == env && p.zMinimum <= z && z <= p.zMaximum).ToList();
                var weight = eligible.Sum(p => (double)p.probability);
                if (weight <= 0) continue;
                foreach (var p in eligible)
                {
                    if (!cache.TryGetValue((p, reach.Speed), out var d)) cache[(p, reach.Speed)] = d = Of(p, reach);
                    var share = p.probability / weight;
                    total += d * share;
                    length += share * p.zSize / unitsPerMetre;
                }
                used += eligible.Count;
            }
            var all = total.Total;
            rows.Add(new Row(m, length > 0 ? all / length * 100.0 : 0, all > 0 ? total.Jumps / all : 0, all > 0 ? total.Rolls / all : 0,
                all > 0 ? total.LaneChanges / all : 0, used));
        }
        return rows;
    }

    public static string Table(IEnumerable<Row> rows)
    {
        var lines = new List<string> { "    km  decisions/100m   jump   roll   lane  pieces" };
        foreach (var r in rows)
            lines.Add($"{r.Metres / 1000,6:0.0}  {r.DecisionsPer100m,14:0.00}  {r.JumpShare,5:P0}  {r.RollShare,5:P0}  {r.LaneChangeShare,5:P0}  {r.Pieces,6}");
        return string.Join("\n", lines);
    }

    private enum Kind : byte { None, Jump, Roll, Lane }

    /// <summary>The way through from <paramref name="lane"/> that takes the fewest moves (a 0-1 search), or null when there is none.</summary>
    private static Demands? Cheapest(WayThrough.LaneMap map, int lane, RunnerReach reach)
    {
        var n = map.Length;
        if (map.Blocked[lane][0]) return null;
        var cost = new int[n, 3, 2];
        var from = new (int z, int lane, int level, Kind kind)[n, 3, 2];
        for (var z = 0; z < n; z++) for (var l = 0; l < 3; l++) { cost[z, l, 0] = int.MaxValue; cost[z, l, 1] = int.MaxValue; }
        var queue = new LinkedList<(int z, int lane, int level)>();
        cost[0, lane, 0] = 0;
        queue.AddFirst((0, lane, 0));
        var change = (int)MathF.Ceiling(reach.LaneChange);
        (int z, int lane, int level)? goal = null;
        while (queue.Count > 0)
        {
            var (z, l, level) = queue.First!.Value;
            queue.RemoveFirst();
            var c = cost[z, l, level];
            if (z >= n - 1) { goal = (z, l, level); break; }
            foreach (var (nz, nl, nlevel, laneChange) in WayThrough.Steps(map, z, l, level, change))
            {
                var kind = laneChange ? Kind.Lane : Kind.None;
                var step = laneChange ? 1 : 0;
                if (kind == Kind.None && nlevel == 0 && map.Moves[nl][nz] != WayThrough.Move.None && (map.Moves[nl][nz - 1] != map.Moves[nl][nz]))
                {
                    kind = map.Moves[nl][nz] == WayThrough.Move.Jump ? Kind.Jump : Kind.Roll;
                    step = 1;
                }
                if (c + step >= cost[nz, nl, nlevel]) continue;
                cost[nz, nl, nlevel] = c + step;
                from[nz, nl, nlevel] = (z, l, level, kind);
                if (step == 0) queue.AddFirst((nz, nl, nlevel)); else queue.AddLast((nz, nl, nlevel));
            }
        }
        if (goal is not { } g) return null;
        double jumps = 0, rolls = 0, lanes = 0;
        var at = g;
        while (at.z > 0 || at.lane != lane || at.level != 0)
        {
            var (pz, pl, plevel, kind) = from[at.z, at.lane, at.level];
            if (kind == Kind.Jump) jumps++;
            else if (kind == Kind.Roll) rolls++;
            else if (kind == Kind.Lane) lanes++;
            at = (pz, pl, plevel);
        }
        return new Demands(jumps, rolls, lanes);
    }
}
